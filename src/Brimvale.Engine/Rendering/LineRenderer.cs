using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A straight band from <see cref="start"/> to <see cref="end"/> that turns about its own axis to face the
/// camera: bullet tracers, laser lines. Points are in world space unless <see cref="useWorldSpace"/> is off,
/// in which case they are in the object's local space. Drawn with the transparent things after the world.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3 start;
    public Vector3 end = Vector3.UnitZ;
    /// <summary>Width of the band in world units.</summary>
    public float width = 0.02f;
    public bool useWorldSpace = true;
    /// <summary>Adds its colour to what is behind (glowing tracers).</summary>
    public bool additive;

    public override void OnEnable() => RenderRegistry.lines.Add(this);
    public override void OnDisable() => RenderRegistry.lines.Remove(this);

    public void SetPositions(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
    }

    /// <summary>The two end points in world space.</summary>
    public void GetWorldPoints(out Vector3 from, out Vector3 to)
    {
        if (useWorldSpace)
        {
            from = start;
            to = end;
            return;
        }
        var m = transform.localToWorldMatrix;
        from = Vector3.Transform(start, m);
        to = Vector3.Transform(end, m);
    }

    public override void GetBoundingSphere(out Vector3 center, out float radius)
    {
        GetWorldPoints(out var a, out var b);
        center = (a + b) * 0.5f;
        radius = Vector3.Distance(a, b) * 0.5f + width;
    }
}
