using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// A pointer as a source reports it for one frame. position is in window pixels with the origin at the top-left.
/// held: the button or finger is down now. pressedThisFrame / releasedThisFrame: it went down / up since the last
/// frame (both may be set for a tap shorter than a frame). A pointer that is present but not held (a mouse that
/// hovers) has all three false.
/// </summary>
public readonly struct UiPointer
{
    public readonly int id;
    public readonly Vector2 position;
    public readonly bool held, pressedThisFrame, releasedThisFrame;

    public UiPointer(int id, Vector2 position, bool held, bool pressedThisFrame, bool releasedThisFrame)
    {
        this.id = id; this.position = position; this.held = held;
        this.pressedThisFrame = pressedThisFrame; this.releasedThisFrame = releasedThisFrame;
    }

    public bool hovering => !held && !pressedThisFrame && !releasedThisFrame;
}
