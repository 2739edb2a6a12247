using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The auto-shoot switch of the settings page (menu and mission scenes). Creating the page or pressing the switch
/// makes the in-memory flag that the auto-shoot driver reads follow the stored setting, and writes the setting on
/// the button's label(s).
/// </summary>
public sealed class SettingsPage : Behaviour
{
    public Text? autoShootTxt, autoShootTxt2;

    public override void Awake() => CheckAutoShoot();

    /// <summary>The auto-shoot button: stores the opposite setting; a running mission's fire buttons follow it.</summary>
    public void AutoShoot()
    {
        GameData.SetAutoShootTo(GameData.IsAutoShoot(true) ? "false" : "true");
        if (GameManager.instance != null) GameManager.instance.CheckForAutoShoot();
        CheckAutoShoot();
    }

    /// <summary>Makes the flag and the labels follow the stored setting.</summary>
    public void CheckAutoShoot()
    {
        bool on = GameData.IsAutoShoot(true);
        Log.Info((on ? "True" : "False") + " Auto Shoot");
        GameData.canAutoShoot = on;
        string text = on ? "AUTO SHOOT ON" : "AUTO SHOOT OFF";
        if (autoShootTxt != null) autoShootTxt.text = text;
        if (autoShootTxt2 != null) autoShootTxt2.text = text;
    }
}
