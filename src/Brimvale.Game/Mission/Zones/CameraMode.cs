using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// An object (a development camera, its rig) shown only while the development camera switch (<see cref="Control"/>)
/// is in this object's <see cref="mode"/>. <see cref="ChangeMode"/> is wired to the switch's change event in the scene.
/// </summary>
public sealed class CameraMode : Behaviour
{
    /// <summary>Camera views of the development switch: the orbit view, the main view and nine fixed cameras.</summary>
    public enum Mode
    {
        orbit = -1,
        main = 0,
        cam1 = 1, cam2 = 2, cam3 = 3, cam4 = 4, cam5 = 5, cam6 = 6, cam7 = 7, cam8 = 8, cam9 = 9,
    }

    /// <summary>The mode in which this object is shown.</summary>
    public Mode mode;

    /// <summary>Shows this object when the switch's new mode is its own, hides it otherwise.</summary>
    public void ChangeMode(int mode) => gameObject.SetActive(mode == (int)this.mode);
}
