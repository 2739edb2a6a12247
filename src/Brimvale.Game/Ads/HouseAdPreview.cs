using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Shows the house-ad pages one after another in the "HouseAds" scene, so whoever changes their layout or the
/// stand-in's pictures can look at every page in the window (or in a screenshot at a chosen second). It waits for
/// the catalogue's pictures, then each page stays up for <see cref="secondsPerPage"/> game seconds, in the order
/// big ad, small banner, exit page, second exit page, more games, free credit, and round again.
/// </summary>
public sealed class HouseAdPreview : Behaviour
{
    public float secondsPerPage = 2f;

    static readonly string[] Pages = { "big ad", "small banner", "exit page", "second exit page", "more games", "free credit" };

    int _shown = -1;
    float _since;

    /// <summary>The page on the window, or "" while the pictures are still on their way.</summary>
    public string currentPage => _shown < 0 ? "" : Pages[_shown % Pages.Length];

    public override void Update()
    {
        var handler = JAdsHandler.instance;
        var list = JMoreGameList.instance;
        var big = handler != null ? handler._bigAd2017 : null;
        if (handler == null || list == null || !list.isMoreGameReady || big == null || !big.canShow) return;
        _since += Time.deltaTime;
        if (_shown >= 0 && _since < secondsPerPage) return;
        _since = 0f;
        _shown++;
        handler.HideAll();
        switch (_shown % Pages.Length)
        {
            case 0: handler.ShowCBigAds(); break;
            case 1: handler.ShowCBannerAds(); break;
            case 2: handler.ShowExitPage(); break;
            case 3: handler.ShowExitPage2(); break;
            case 4: handler.ShowMoreGame(); break;
            default: handler.ShowFreeCredit(); break;
        }
        Log.Info("house ads preview: " + currentPage);
    }
}
