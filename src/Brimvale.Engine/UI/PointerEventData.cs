using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse) as the handlers see it. The event system keeps one per pointer and reuses it;
/// handlers must not keep it past the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id (the mouse is finger 0 in the touch scheme, -1 in the keyboard-and-mouse scheme).</summary>
    public int pointerId { get; internal set; }
    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame, in pixels (y down).</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The graphic the pointer went down on (null when it went down on nothing).</summary>
    public Graphic? pressGraphic { get; internal set; }
    /// <summary>The object of the handler that took the press.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The graphic currently under the pointer (refreshed when the pointer is released or hovers).</summary>
    public Graphic? currentGraphic { get; internal set; }
    /// <summary>True in a click when the release happened over the element that took the press.</summary>
    public bool eligibleForClick { get; internal set; }
}
