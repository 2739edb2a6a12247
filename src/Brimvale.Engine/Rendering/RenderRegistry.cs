using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Everything the renderer draws this frame. Components add themselves in OnEnable and leave in OnDisable,
/// so a member is always active in the hierarchy and enabled; a world reset empties every list. The live virtual
/// cameras that steer the real ones are kept here too.
/// </summary>
public static class RenderRegistry
{
    public static readonly RenderList<Camera> cameras = new();
    public static readonly RenderList<MeshRenderer> meshes = new();
    public static readonly RenderList<Billboard> billboards = new();
    public static readonly RenderList<LineRenderer> lines = new();
    public static readonly RenderList<Light> lights = new();
    /// <summary>Live virtual cameras in order of activation, the latest last (a handful, so a plain list).</summary>
    internal static readonly List<VirtualCamera> virtualCameras = new();

    internal static void Clear()
    {
        cameras.Clear();
        meshes.Clear();
        billboards.Clear();
        lines.Clear();
        lights.Clear();
        virtualCameras.Clear();
        RenderSettings.Reset();
    }
}
