using Brimvale.Desktop.Rendering;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Raylib_cs;
using Camera = Brimvale.Engine.Rendering.Camera;

namespace Brimvale.Desktop;

/// <summary>
/// The desktop window and everything drawn in it: the 3D view and the UI on top. Opened once per run;
/// <see cref="DrawFrame"/> draws the current state of the world (it never advances it).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Brimvale";

    TextureCache? _textures;
    SceneRenderer? _scene;
    FontSet? _fonts;
    Utf8Cache? _utf8;
    UiRenderer? _ui;
    readonly LoadingCover _cover = new();
    bool _open;
    int _windowedWidth, _windowedHeight;

    /// <summary>Solid shapes drawn in the last frame.</summary>
    public int drawnShapes => _scene?.drawnShapes ?? 0;
    /// <summary>Draw calls spent on solid shapes in the last frame.</summary>
    public int shapeDrawCalls => _scene?.shapeDrawCalls ?? 0;
    /// <summary>Triangles of batched shapes in the last frame.</summary>
    public int batchedTriangles => _scene?.batchedTriangles ?? 0;

    /// <summary>Opens the window; false (with the reason logged) when no window can be made here.</summary>
    public bool Open(int width, int height, bool fullscreen, bool vsync)
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (!LikelySoftwareRendering()) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title + " " + Application.version);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (is there a display? try --headless)");
            return false;
        }
        _open = true;
        SetIcon(Path.Combine(Application.contentPath, IconFile));
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        _windowedWidth = width;
        _windowedHeight = height;
        if (fullscreen) DisplaySettings.windowMode = WindowMode.Borderless;
        ApplyDisplay();
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _fonts = new FontSet(Path.Combine(Application.contentPath, "fonts"));
        _utf8 = new Utf8Cache();
        _ui = new UiRenderer(_textures, _fonts, _utf8);
        Text.measurer = new RaylibTextMeasurer(_fonts, _utf8);
        UpdateScreenSize();
        return true;
    }

    /// <summary>The window's icon in the content folder (drawn by tools/IconMaker).</summary>
    public const string IconFile = "icon.png";

    /// <summary>Gives the window the game's icon; a missing or unreadable file leaves the system's default, with a warning.</summary>
    static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("window: no icon at " + path);
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0 || icon.Format != PixelFormat.UncompressedR8G8B8A8)
            Log.Warning("window: " + path + " is not an RGBA picture; no window icon");
        else Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// True where OpenGL will almost surely be drawn by the CPU (Mesa's software rasteriser): asked for, or a Linux
    /// machine without any GPU device. Multisampling costs such a renderer several times its frame time, so it
    /// is only asked for where a GPU draws.
    /// </summary>
    static bool LikelySoftwareRendering()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Switches between a window and a borderless window covering the monitor (for this run only).</summary>
    public void ToggleFullscreen() =>
        DisplaySettings.windowMode = DisplaySettings.windowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    WindowMode _mode = WindowMode.Windowed;
    int _appliedDisplay = -1;

    /// <summary>Applies the display settings (window mode, vertical sync, frame cap) when they changed since the last call.</summary>
    public void ApplyDisplay()
    {
        if (_appliedDisplay == DisplaySettings.version) return;
        _appliedDisplay = DisplaySettings.version;
        var want = DisplaySettings.windowMode;
        if (want != _mode)
        {
            if (_mode == WindowMode.Windowed)
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
            }
            else if (_mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else Raylib.ToggleFullscreen();
            if (_mode != WindowMode.Windowed) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);

            if (want == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else if (want == WindowMode.FullScreen)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            _mode = want;
            Screen.fullScreen = want != WindowMode.Windowed;
            Log.Info("window: " + want);
        }
        if (DisplaySettings.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(DisplaySettings.frameCap);
        UpdateScreenSize();
    }

    /// <summary>Copies the window's size into <see cref="Screen"/>.</summary>
    public void UpdateScreenSize()
    {
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public bool closeRequested => Raylib.WindowShouldClose();
    public bool focused => Raylib.IsWindowFocused();

    /// <summary>True when the last frame drawn was a new scene's first, kept under the loading page (<see cref="LoadingCover"/>).</summary>
    public bool lastFrameCovered { get; private set; }

    float _lastStep = 1f / 60f;

    /// <summary>
    /// The real time the coming frame advances the game by: the length of the last frame, except around a new
    /// scene's covered first frame. That frame steps at least one physics step, so the fixed-step work (physics,
    /// every FixedUpdate) also runs for the first time under the cover. The load and the covered frame's warm-up
    /// are no play time, so the first frame the player sees steps as the covered one did.
    /// </summary>
    public float NextStep()
    {
        float length = Raylib.GetFrameTime(); // 0 before the window's first frame
        if (_cover.nextIsNew) _lastStep = Math.Max(length, Time.fixedDeltaTime);
        else if (!lastFrameCovered && length > 0f) _lastStep = length;
        return _lastStep;
    }

    /// <summary>
    /// Draws one frame: 3D view, then the UI (its command list is built here, after the world's update); a new
    /// scene's first frame is drawn in full but shown under the loading page. With <paramref name="capturePath"/>,
    /// the finished picture, as shown, is also written there as PNG.
    /// </summary>
    public bool DrawFrame(string? capturePath = null)
    {
        bool captured = true;
        _cover.BeginFrame();
        Raylib.BeginDrawing();
        _scene!.Render();
        _ui!.Draw();
        _cover.EndFrame();
        lastFrameCovered = _cover.covering;
        if (capturePath != null) captured = Capture(capturePath);
        Raylib.EndDrawing();
        _textures!.EndFrame();
        return captured;
    }

    /// <summary>
    /// Draws the world alone (no user interface, no first-person gun) as <paramref name="pose"/> sees it, and writes
    /// the picture to <paramref name="path"/> as PNG. The pose may be a camera that is off in play; every other camera
    /// is off for this one frame and the cameras are left as they were.
    /// </summary>
    public bool DrawPicture(Camera pose, string path)
    {
        var others = new List<Camera>();
        var cameras = RenderRegistry.cameras;
        for (int i = 0; i < cameras.Count; i++) if (cameras[i] != pose) others.Add(cameras[i]);
        foreach (var c in others) c.enabled = false;
        bool wasEnabled = pose.enabled;
        int mask = pose.cullingMask;
        pose.cullingMask = mask & ~(1 << Camera.WeaponLayer);
        pose.enabled = true;
        try
        {
            Raylib.BeginDrawing();
            _scene!.Render();
            bool captured = Capture(path);
            Raylib.EndDrawing();
            _textures!.EndFrame();
            return captured;
        }
        finally
        {
            pose.enabled = wasEnabled;
            pose.cullingMask = mask;
            foreach (var c in others) c.enabled = true;
        }
    }

    static unsafe bool Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info("screenshot written to " + full);
            else Log.Error("could not write the screenshot " + full);
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("could not write the screenshot " + path + ": " + ex.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        Text.measurer = null!; // back to the font-less estimate
        _scene?.Dispose();
        _cover.Dispose();
        _fonts?.Dispose();
        _utf8?.Dispose();
        _textures?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
