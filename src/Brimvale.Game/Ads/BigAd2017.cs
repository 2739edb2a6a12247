using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>
/// Prepares the big full-screen house ad for the configuration's big-ad game: one picture, downloaded once per
/// run after the configuration is parsed (<see cref="Initialize"/>), shown by the house-ad handler. The picture's
/// button opens the game's store link. <see cref="canShow"/> stays false until a picture arrived.
/// </summary>
public sealed class BigAd2017 : Behaviour
{
    /// <summary>A picture is ready.</summary>
    public bool canShow;
    /// <summary>Scene value: the close button and the area around the picture lead to the store first.</summary>
    public bool canclickable;
    /// <summary>Presses of the area around the picture that opened the store this run (it opens at most once).</summary>
    public static int noOfClickDone;
    public int maxCount;
    /// <summary>Scene value: part of the picture name (F + game + "BigAd" + playMod + ".jpg").</summary>
    public string playMod = "";
    /// <summary>The picture, with its button.</summary>
    public Image? bigAdPic;
    /// <summary>Template of the picture slots (scene).</summary>
    public GameObject? GuiTextuerHolder;
    public TextureSlot?[] moreGamesTextues = Array.Empty<TextureSlot?>();
    public List<JMoreGameClass> fetchedList = new();
    public List<JMoreGameClass> _UnInstalledList = new();
    public int currentUrlNo;

    internal static void OnWorldReset() => noOfClickDone = 0;

    bool _initialized;

    /// <summary>Builds the big ad from the parsed configuration; later calls in the same run do nothing.</summary>
    public void Initialize()
    {
        var helper = AdsDataHelper.instance;
        if (_initialized || helper == null) return;
        _initialized = true;
        DontDestroyOnLoad(transform.root.gameObject);
        maxCount = 1;
        var game = new JMoreGameClass(helper.bigAdGame);
        _UnInstalledList = new List<JMoreGameClass> { game };
        fetchedList = _UnInstalledList;
        currentUrlNo = 0;
        StartCoroutine(Build(game));
    }

    IEnumerator Build(JMoreGameClass game)
    {
        if (GuiTextuerHolder == null) yield break;
        string folder = JAdController.instance != null ? JAdController.instance.imagePathUrl ?? "" : JAds.imagePathUrl;
        var slot = TextureSlot.CreateFrom(GuiTextuerHolder);
        moreGamesTextues = new TextureSlot?[] { slot };
        game.texture = slot;
        yield return slot.Download(HousePictures.Address(folder, game.gameId + "BigAd" + playMod + ".jpg"));
        if (slot.texture == null) yield return slot.Download(HousePictures.Address(folder, game.gameId + ".jpg"));

        canShow = false;
        if (slot.texture == null || bigAdPic == null) yield break;
        bigAdPic.sprite = HousePictures.SpriteOf(slot.texture);
        HousePictures.OpenOnTap(bigAdPic, game.marketUrl);
        canShow = true;
    }

    /// <summary>Shows the picture and tells the handler which store link the close button may open.</summary>
    public void ShowBigAd()
    {
        if (bigAdPic != null) bigAdPic.gameObject.SetActive(true);
        var handler = JAdsHandler.instance;
        if (handler != null && _UnInstalledList.Count > 0) handler.closeUrl = _UnInstalledList[currentUrlNo].marketUrl;
    }

    /// <summary>The area around the picture: opens this game's store page, once per run, when the scene allows it.</summary>
    public void OnClickAble()
    {
        if (!canclickable || noOfClickDone != 0) return;
        Application.OpenURL(JAds.moreGameUrlAndroid);
        noOfClickDone++;
    }

    public void OpenUrl(string _url) => Application.OpenURL(_url);
}
