using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The stand-in "Menu" scene until the front end exists: shows the coin balance, welcomes the player back from
/// a result page (and clears that marker, as the menu does when it starts), and starts a mission or the survival map.
/// Mission buttons are open only for unlocked missions.
/// </summary>
public class MenuPlaceholder : Behaviour
{
    public Text? coinsTxt;
    public Text? noteTxt;
    /// <summary>Mission that <see cref="PlayMission()"/> starts.</summary>
    public int missionNumber = 1;
    /// <summary>Mission buttons, one per mission number from 1 upwards; locked missions' buttons are not interactable.</summary>
    public List<Button> missionButtons = new();

    public override void Start()
    {
        bool fromResult = GameData.ComeFrom() == "Game";
        GameData.SetComeFrom("");
        if (coinsTxt != null) coinsTxt.text = GameData.GetCoins().ToString(CultureInfo.InvariantCulture);
        if (noteTxt != null) noteTxt.text = fromResult ? "Welcome back, soldier. Your coins are banked." : "Pick up where you left off.";
        for (int i = 0; i < missionButtons.Count; i++)
        {
            var button = missionButtons[i];
            if (button == null) continue;
            bool open = GameData.IsLevelUnlock(i + 1);
            button.interactable = open;
            var caption = button.GetComponentInChildren<Text>();
            if (caption != null && !open) caption.text = "MISSION " + (i + 1).ToString(CultureInfo.InvariantCulture) + " LOCKED";
        }
    }

    /// <summary>The play button: selects <see cref="missionNumber"/> and loads its scene.</summary>
    public void PlayMission() => PlayMission(missionNumber);

    /// <summary>A mission button: selects the mission and loads its scene, when it is unlocked.</summary>
    public void PlayMission(int number)
    {
        if (!GameData.IsLevelUnlock(number)) return;
        GameData.SetLevel(number);
        SceneManager.LoadScene("LeveL" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The survival map's button.</summary>
    public void PlaySurvive() => SceneManager.LoadScene("Survive");
}
