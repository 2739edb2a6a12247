namespace Brimvale.Engine.Rendering;

/// <summary>
/// The unit shapes a <see cref="MeshRenderer"/> draws, all centred on the object's origin before scaling:
/// Box 1×1×1; Sphere of diameter 1; Capsule of diameter 1 and height 2 (along Y); Cylinder of diameter 1 and
/// height 2 (along Y); Plane 10×10 in the XZ plane facing up (+Y), seen from above only.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
