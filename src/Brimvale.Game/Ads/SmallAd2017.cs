using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>
/// The small house banner: one catalogue picture with a tap that opens its game's store link. It gets its first
/// picture from the catalogue (<see cref="SetPics"/>) and a random other one each time the house-ad pages are
/// hidden (<see cref="GetANewPic"/>); until the first picture it cannot show.
/// </summary>
public sealed class SmallAd2017 : Singleton<SmallAd2017>
{
    /// <summary>False until a first picture arrived.</summary>
    public bool canShow;
    /// <summary>The banner's picture, with its button.</summary>
    public Image? adPic;
    /// <summary>Number of games the catalogue lists.</summary>
    public int currentMoreGameCount;

    public override void Awake() => instance = this;

    /// <summary>The first picture, from the catalogue.</summary>
    public void SetPics(Sprite newSprite, string urlToOpen)
    {
        canShow = true;
        if (adPic != null) adPic.sprite = newSprite;
        OpenOnTap(urlToOpen);
        var list = JMoreGameList.instance;
        currentMoreGameCount = list != null ? list._UnInstalledList.Count : 0;
    }

    /// <summary>Shows a random listed game's picture; keeps the current one when that game's picture did not arrive.</summary>
    public void GetANewPic()
    {
        if (!canShow) return;
        var list = JMoreGameList.instance;
        if (list == null || currentMoreGameCount <= 0) return;
        int index = Brimvale.Engine.Core.Random.Range(0, currentMoreGameCount);
        if (index >= list.moreGameSprite.Length || list.moreGameSprite[index] == null || index >= list._UnInstalledList.Count) return;
        if (adPic == null) return;
        adPic.sprite = list.moreGameSprite[index];
        OpenOnTap(list._UnInstalledList[index].marketUrl);
    }

    /// <summary>The store link a tap on the banner opens: that of the game it shows.</summary>
    public string link { get; private set; } = "";
    Action? _openLink;

    /// <summary>
    /// Points the banner's tap at <paramref name="url"/>. The button gets its one listener with the first picture;
    /// a new picture only changes the link, so the pages hiding (which brings one) allocate nothing.
    /// </summary>
    void OpenOnTap(string url)
    {
        link = url;
        if (_openLink != null || adPic == null) return;
        var button = adPic.GetComponent<Button>();
        if (button == null) return;
        _openLink = () => OpenUrl(link);
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(_openLink);
    }

    public void Close() => GetANewPic();

    public void DeTween() => GetANewPic();

    public void OpenUrl(string _url) => Application.OpenURL(_url);
}
