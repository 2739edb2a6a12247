using System.Numerics;

namespace Brimvale.Engine.Input;

/// <summary>
/// One finger on the screen in this frame. Positions are window pixels with the origin at the top-left corner and
/// y growing downwards (the same as <see cref="Input.mousePosition"/>); deltaPosition is the change since the last frame.
/// Finger 0 is the mouse in the touch scheme; fingers reported by the device have ids from 1.
/// </summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    /// <summary>1 for a fresh touch, 2 for a quick second tap at the same place, and so on.</summary>
    public int tapCount;
    /// <summary>Seconds (unscaled) since the last frame, the time over which deltaPosition happened.</summary>
    public float deltaTime;
}
