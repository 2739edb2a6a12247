using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the 3D view. A renderer is drawn while it is enabled and its object is active;
/// switching it off (enabled = false) hides it without touching the object. The camera's culling mask is
/// tested against the object's layer.
/// </summary>
public abstract class Renderer : Behaviour, IRenderListMember
{
    /// <summary>Tint multiplied into the shape's lighting (alpha is used by billboards and tracers).</summary>
    public Color color = Color.white;

    int IRenderListMember.renderListSlot { get => _slot; set => _slot = value; }
    int _slot = -1;

    /// <summary>Shown in this frame: enabled and on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>World-space bounding sphere used for view culling.</summary>
    public abstract void GetBoundingSphere(out Vector3 center, out float radius);
}
