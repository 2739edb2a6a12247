using System.Numerics;
using Brimvale.Engine.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Keeps the loading page on screen over a new scene's first frame. That frame runs every Start, uploads the
/// scene's meshes and textures, draws its first shadow map and makes the graphics driver build the shader variants
/// its states need: tens of milliseconds a player would see as a stall at the start of a mission. So it is drawn in
/// full into the window's own buffers (the same states and formats as every later frame) and then covered by the
/// last picture shown before the scene changed, kept at the end of the frame that asked for the load. A scene
/// loaded outside a frame (the program's first scene) has no such picture and is covered by black.
/// </summary>
internal sealed class LoadingCover : IDisposable
{
    RlTexture _picture;
    bool _kept;
    int _seenLoads = -1;

    /// <summary>True when the frame being drawn is a new scene's first, which the player does not see.</summary>
    public bool covering { get; private set; }

    /// <summary>True when the coming frame will be a new scene's first (asked before its update, for its step).</summary>
    public bool nextIsNew => SceneManager.loadCount != _seenLoads;

    /// <summary>Before a frame is drawn: is it the first since a scene was loaded (or the window's first)?</summary>
    public void BeginFrame()
    {
        covering = nextIsNew;
        _seenLoads = SceneManager.loadCount;
    }

    /// <summary>
    /// After the frame's 3D view and interface: a new scene's first frame is covered. A frame that asks for a change
    /// of scene keeps the picture it leaves on screen (the loading page, or the cover again when a scene moves on in
    /// its very first frame): that picture stays up while the next scene loads and runs its own first frame.
    /// </summary>
    public void EndFrame()
    {
        if (covering) Draw();
        _kept = false;
        if (SceneManager.loadPending) Keep();
    }

    void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_kept)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var source = new Rectangle(0, 0, _picture.Width, _picture.Height);
        var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_picture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Copies the finished picture in the back buffer (read back opaque) into the kept texture.</summary>
    unsafe void Keep()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            return;
        }
        if (_picture.Id != 0 && _picture.Width == image.Width && _picture.Height == image.Height)
            Raylib.UpdateTexture(_picture, image.Data);
        else
        {
            if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
            _picture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.UnloadImage(image);
        _kept = _picture.Id != 0;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
        _picture = default;
        _kept = false;
    }
}
