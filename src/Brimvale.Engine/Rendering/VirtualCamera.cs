using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A camera pose that draws nothing itself: the object's position and rotation and <see cref="fieldOfView"/>. It is
/// live while its object is active and the component enabled; the <see cref="CameraBrain"/> on a real camera shows
/// the live virtual camera of the highest <see cref="priority"/> and blends when that changes. Raising or lowering
/// the priority of a live camera takes effect on the brain's next frame.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins among the live virtual cameras; between equals the one activated last wins.</summary>
    public int priority = 10;
    /// <summary>Vertical field of view, degrees, given to the real camera while this one is shown.</summary>
    public float fieldOfView = 60f;

    public override void OnEnable()
    {
        // Kept in order of activation, the latest last, so a tie goes to the camera switched on most recently.
        var live = RenderRegistry.virtualCameras;
        live.Remove(this);
        live.Add(this);
    }

    public override void OnDisable() => RenderRegistry.virtualCameras.Remove(this);

    /// <summary>True while the camera can be shown (its object active in the hierarchy and the component enabled).</summary>
    public bool isLive => RenderRegistry.virtualCameras.Contains(this);

    /// <summary>The live virtual camera that wins: highest priority, then the latest activated; null when none is live.</summary>
    public static VirtualCamera? Highest()
    {
        var live = RenderRegistry.virtualCameras;
        VirtualCamera? best = null;
        for (int i = 0; i < live.Count; i++)
            if (best == null || live[i].priority >= best.priority) best = live[i];
        return best;
    }
}
