using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>
/// The game in a window on real time: each frame advances the world by the time the last one took (see
/// <see cref="GameWindow.NextStep"/>), draws it, then finishes the frame. Ends on window close, a quit request, the --frames/--seconds limit or, with
/// --autoplay, three seconds after the mission's end (then prints the summary line).
/// </summary>
public static class WindowedRunner
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var window = new GameWindow();
        if (!window.Open(options.width, options.height, options.fullscreen, vsync: DisplaySettings.vSync))
        {
            stderr.WriteLine("brimvale: could not open a window (no display?); --headless runs without one");
            return GameLauncher.ExitFailed;
        }
        // A replay's devices are the recording's: the window's are not read. A recording keeps the window's.
        bool replaying = Brimvale.Game.Input.InputTape.playback != null;
        Input.SetBackend(Brimvale.Game.Input.TapeDevices.For(replaying ? null : new RaylibInputBackend()));
        if (replaying) Time.steppedRealtime = true;
        AudioEngine.SetBackend(RaylibAudioBackend.Open());
        try { return Loop(options, window, stdout, stderr); }
        finally
        {
            AudioEngine.Shutdown();
            Input.SetBackend(null);
        }
    }

    /// <summary>Seconds the aim is held before a --screenshot-aim picture: the gun has come up by then.</summary>
    const double AimLead = 1.0;

    /// <summary>True once the game time is within <see cref="AimLead"/> of the screenshot (its time, or the run's end).</summary>
    static bool AimBeforeShot(LaunchOptions options, double now)
    {
        double? at = options.screenshotAt ?? options.seconds;
        return at.HasValue && now >= at.Value - AimLead;
    }

    /// <summary>Presses the aim button as the HUD's would; without a player in the scene nothing happens.</summary>
    static void HoldAim()
    {
        var manager = Brimvale.Game.Mission.GameManager.instance;
        if (manager != null && manager.inputConrol != null) manager.inputConrol.OnZoom(true);
    }

    static int Loop(LaunchOptions options, GameWindow window, TextWriter stdout, TextWriter stderr)
    {
        long limit = options.frameLimit;
        // Frame statistics are kept only for the summary line, so an open-ended session does not pile them up.
        var stats = options.printsSummary ? new RunStats(limit == long.MaxValue ? 1 << 14 : limit) : null;
        long frames = 0;
        var autoplayEnd = new AutoplayEnd();
        string? screenshot = options.screenshot;
        bool screenshotFailed = false;
        bool hasBeenFocused = false, focused = true;

        while (true)
        {
            stats?.BeginFrame();
            float dt = Brimvale.Game.Input.InputTape.BeginFrame(window.NextStep());
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.ToggleFullscreen();
            window.ApplyDisplay();
            window.UpdateScreenSize();

            // Focus changes count only once the window has had focus (a display without a window manager never gives it).
            bool nowFocused = window.focused;
            if (nowFocused) hasBeenFocused = true;
            if (hasBeenFocused && nowFocused != focused)
            {
                focused = nowFocused;
                World.SendFocus(focused);
            }

            if (options.screenshotAim && screenshot != null && AimBeforeShot(options, Time.unscaledTime)) HoldAim();
            World.Update(dt);
            bool last = frames + 1 >= limit || (options.seconds.HasValue && Time.unscaledTime >= options.seconds.Value);
            bool captureNow = screenshot != null &&
                (options.screenshotAt.HasValue ? Time.unscaledTime >= options.screenshotAt.Value : last);
            if (captureNow)
            {
                screenshotFailed = !window.DrawFrame(screenshot);
                screenshot = null;
            }
            else window.DrawFrame();
            World.EndFrame();
            stats?.EndFrame();
            frames++;

            if (last || window.closeRequested || Application.quitRequested) break;
            if (options.autoplay && autoplayEnd.Reached()) break;
        }

        // A run that ended before the screenshot time (closed, quit, limit) still leaves its picture.
        if (screenshot != null) screenshotFailed = !window.DrawFrame(screenshot);
        World.SendQuit();
        int tapeCode = GameLauncher.ExitOk;
        if (stats != null)
        {
            string summary = HeadlessRunner.Summary(stats);
            stdout.WriteLine(summary);
            stdout.Flush();
            tapeCode = GameLauncher.EndTape(summary, stderr);
        }
        if (screenshotFailed)
        {
            stderr.WriteLine("brimvale: the screenshot could not be written to " + options.screenshot);
            return GameLauncher.ExitFailed;
        }
        return tapeCode;
    }
}
