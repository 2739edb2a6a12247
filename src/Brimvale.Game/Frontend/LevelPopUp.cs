using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The mission detail pop-up of the mission list: picture, title, header, briefing and target of one row of the
/// mission table. Its continue button shows only when the mission can start: unlocked, and its scene is part of
/// the build; otherwise <see cref="stateTxt"/> says why not. The root object is hidden when the pop-up starts and
/// whenever it closes. Registered in <see cref="instance"/>.
/// </summary>
public sealed class LevelPopUp : Singleton<LevelPopUp>
{
    /// <summary>The mission table; the shipped one when the scene sets none.</summary>
    public LevelDetailManager? levelDetail;
    public Text? titleTxt, headerTxt, descriptionTxt, targetTxt, stateTxt;
    public Image? portrait;
    /// <summary>The pop-up's root object.</summary>
    public GameObject? parentObj;
    /// <summary>Optional entrance of the panel.</summary>
    public PageTween? panelTween;
    public Button? continueBtn;

    /// <summary>Mission shown, or 0 for the survival map.</summary>
    public int shownMission { get; private set; } = -1;
    public bool showingSurvive { get; private set; }

    public bool isOpen => parentObj != null && parentObj.activeSelf;

    public override void Start()
    {
        instance = this;
        levelDetail ??= LevelDetailManager.shipped;
        if (parentObj != null) parentObj.SetActive(false);
    }

    /// <summary>Opens the pop-up on mission <paramref name="lvl"/>.</summary>
    public void SetDetail(int lvl)
    {
        levelDetail ??= LevelDetailManager.shipped;
        showingSurvive = false;
        shownMission = lvl;
        var row = levelDetail.Get(lvl);
        string scene = "LeveL" + lvl.ToString(CultureInfo.InvariantCulture);
        bool unlocked = GameData.IsLevelUnlock(lvl);
        string state = !unlocked
            ? "LOCKED  -  win mission " + (lvl - 1).ToString(CultureInfo.InvariantCulture) + " to open it"
            : Menu.SceneExists(scene) ? "" : "This mission is not part of this build yet.";
        Open(row, "MISSION " + lvl.ToString(CultureInfo.InvariantCulture), unlocked && Menu.SceneExists(scene), state);
    }

    /// <summary>Opens the pop-up on the survival map.</summary>
    public void SetSurvive()
    {
        levelDetail ??= LevelDetailManager.shipped;
        showingSurvive = true;
        shownMission = 0;
        bool ready = Menu.SceneExists("Survive");
        Open(levelDetail.surviveDetail, "SURVIVAL", ready, ready ? "" : "The survival map is not part of this build yet.");
    }

    void Open(LevelDetail? row, string title, bool canStart, string state)
    {
        if (parentObj != null) parentObj.SetActive(true);
        if (panelTween != null) panelTween.TweenPage();
        SetText(titleTxt, row != null && row.title.Length > 0 ? title + "  -  " + row.title.ToUpperInvariant() : title);
        SetText(headerTxt, row?.header ?? "");
        SetText(descriptionTxt, row?.description ?? "");
        SetText(targetTxt, row != null ? "TARGET  " + row.target.ToString(CultureInfo.InvariantCulture) + " KILLS" : "");
        SetText(stateTxt, state);
        if (portrait != null) portrait.sprite = row != null ? MissionPictures.For(row) : null;
        if (continueBtn != null) continueBtn.gameObject.SetActive(canStart);
    }

    /// <summary>The continue button: starts the shown mission (or the survival map) through the menu, then closes.</summary>
    public void Continue()
    {
        var menu = Menu.instance;
        if (menu != null)
        {
            if (showingSurvive) menu.OnSurviveClick();
            else menu.ContinueLevel();
        }
        Close();
    }

    public void Close()
    {
        if (parentObj != null) parentObj.SetActive(false);
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
