using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// One card of the mission list: the mission's picture, number, name and lock state from the mission table and
/// the saved progress, refreshed each time the card is switched on (the list opens). Its button calls
/// <see cref="OnClick"/>, which opens the detail pop-up through the menu.
/// </summary>
public sealed class MissionCard : Behaviour
{
    /// <summary>Mission number of the card; ignored for the survival map's card.</summary>
    public int number = 1;
    public bool survive;
    public Image? picture;
    public Text? numberTxt, titleTxt;
    /// <summary>Shown while the mission is locked.</summary>
    public GameObject? lockIcon;
    /// <summary>Dims the picture of a locked mission or one whose scene is not in the build.</summary>
    public Image? shade;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var table = LevelDetailManager.shipped;
        var row = survive ? table.surviveDetail : table.Get(number);
        bool unlocked = survive || GameData.IsLevelUnlock(number);
        bool ready = Menu.SceneExists(survive ? "Survive" : "LeveL" + number.ToString(CultureInfo.InvariantCulture));
        if (picture != null) picture.sprite = row != null ? MissionPictures.For(row) : null;
        if (numberTxt != null) numberTxt.text = survive ? "S" : number.ToString("00", CultureInfo.InvariantCulture);
        if (titleTxt != null) titleTxt.text = (row?.title ?? "").ToUpperInvariant();
        if (lockIcon != null) lockIcon.SetActive(!unlocked);
        if (shade != null) shade.enabled = !unlocked || !ready;
    }

    public void OnClick()
    {
        var menu = Menu.instance;
        if (menu == null) return;
        if (survive)
        {
            if (menu.levelPopUp != null && !menu.loading) menu.levelPopUp.SetSurvive();
        }
        else menu.OnLevelClick(number);
    }
}
