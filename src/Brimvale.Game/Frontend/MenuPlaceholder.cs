using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The stand-in "Menu" scene until the front end exists: shows the coin balance, welcomes the player back from
/// a result page (and clears that marker, as the menu does when it starts), and starts a mission.
/// </summary>
public class MenuPlaceholder : Behaviour
{
    public Text? coinsTxt;
    public Text? noteTxt;
    /// <summary>Mission that the play button starts.</summary>
    public int missionNumber = 1;

    public override void Start()
    {
        bool fromResult = GameData.ComeFrom() == "Game";
        GameData.SetComeFrom("");
        if (coinsTxt != null) coinsTxt.text = GameData.GetCoins().ToString(CultureInfo.InvariantCulture);
        if (noteTxt != null) noteTxt.text = fromResult ? "Welcome back, soldier. Your coins are banked." : "Pick up where you left off.";
    }

    /// <summary>The play button: selects the mission and loads its scene.</summary>
    public void PlayMission()
    {
        GameData.SetLevel(missionNumber);
        SceneManager.LoadScene("LeveL" + missionNumber.ToString(CultureInfo.InvariantCulture));
    }
}
