using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Platform;

/// <summary>
/// The in-window views of the simulated ad networks, on a canvas above every game canvas: the top banner, and the
/// full-screen ad with its headline, a countdown bar for videos, a skip button once skipping is allowed, a close
/// button once the ad may be closed, and a "Learn more" button (the tap on the ad itself). The full-screen panel
/// catches every pointer, so the game's own buttons cannot be pressed through it; Escape closes it once it may be
/// closed. It only reads <see cref="AdScreen"/> and presses its buttons; labels are rebuilt when their value
/// changes, not every frame.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Draw order above the game's canvases.</summary>
    public const int SortingOrder = 1000;

    static readonly Color Dim = new(0f, 0f, 0f, 0.82f);
    static readonly Color Card = new(0.97f, 0.97f, 0.98f, 1f);
    static readonly Color Ink = new(0.12f, 0.12f, 0.15f, 1f);
    static readonly Color Muted = new(0.42f, 0.42f, 0.48f, 1f);
    static readonly Color BarBack = new(0.85f, 0.85f, 0.88f, 1f);

    Canvas? _canvas;
    GameObject? _fullScreen, _banner, _skip, _close, _bar;
    Image? _brand, _barFill, _bannerBrand;
    Text? _network, _headline, _countdown, _bannerText, _kind;
    Button? _skipButton, _closeButton, _learnButton, _bannerButton;

    FullScreenAd? _shownAd;
    NetworkBanner? _shownBanner;
    int _shownSeconds = -1;

    public Canvas? canvas => _canvas;
    /// <summary>The buttons, for tests that press them the way a player would.</summary>
    public Button? skipButton => _skipButton;
    public Button? closeButton => _closeButton;
    public Button? learnMoreButton => _learnButton;
    public Button? bannerButton => _bannerButton;
    public bool fullScreenVisible => _fullScreen != null && _fullScreen.activeSelf;
    public bool bannerVisible => _banner != null && _banner.activeSelf;
    public string countdownText => _countdown != null ? _countdown.text : "";

    public override void Awake()
    {
        _canvas = gameObject.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        var root = _canvas.rectTransform;

        // Top banner: the standard banner shape, centred at the top edge.
        _banner = Rect(root, "Banner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 64f));
        var bannerBack = _banner.AddComponent<Image>();
        bannerBack.color = Card;
        _bannerButton = _banner.AddComponent<Button>();
        _bannerButton.targetGraphic = bannerBack;
        _bannerButton.onClick.AddListener(OnBannerTapped);
        var strip = Rect(_banner.transform, "Brand", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 0f));
        _bannerBrand = strip.AddComponent<Image>();
        _bannerBrand.raycastTarget = false;
        _bannerText = Label(_banner.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-36f, 0f), 20, TextAnchor.MiddleLeft, Ink);
        _banner.SetActive(false);

        // Full-screen ad: a dim layer over the whole window, a card in the middle.
        _fullScreen = Rect(root, "FullScreenAd", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _fullScreen.AddComponent<Image>().color = Dim;
        var card = Rect(_fullScreen.transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 500f));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Card;
        cardImage.cornerRadius = 18f;
        var brand = Rect(card.transform, "Brand", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 200f));
        _brand = brand.AddComponent<Image>();
        _brand.cornerRadius = 18f;
        _brand.raycastTarget = false;
        _network = Label(card.transform, "Network", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(24f, -64f), new Vector2(-24f, -16f), 22, TextAnchor.UpperLeft, Color.white);
        _kind = Label(card.transform, "Kind", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(24f, -64f), new Vector2(-24f, -16f), 22, TextAnchor.UpperRight, Color.white);
        // The headline sits on the brand strip (the ad's "picture", the top 200 of the card's 500), below the
        // network and kind labels; its colour follows the strip's colour so it stays readable on every network.
        _headline = Label(card.transform, "Headline", new Vector2(0f, 0.6f), new Vector2(1f, 0.9f), new Vector2(40f, 0f), new Vector2(-40f, -40f), 40, TextAnchor.MiddleCenter, Color.white);
        _headline.fontStyle = FontStyle.Bold;
        _countdown = Label(card.transform, "Countdown", new Vector2(0f, 0.3f), new Vector2(1f, 0.45f), new Vector2(40f, 0f), new Vector2(-40f, 0f), 24, TextAnchor.MiddleCenter, Muted);

        _bar = Rect(card.transform, "Progress", new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.24f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 12f));
        var barBack = _bar.AddComponent<Image>();
        barBack.color = BarBack;
        barBack.raycastTarget = false;
        var fill = Rect(_bar.transform, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _barFill = fill.AddComponent<Image>();
        _barFill.type = ImageType.Filled;
        _barFill.fillMethod = FillMethod.Horizontal;
        _barFill.raycastTarget = false;

        _learnButton = MakeButton(card.transform, "LearnMore", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(240f, 56f), "Learn more", OnLearnMore);
        _skip = MakeButton(_fullScreen.transform, "Skip", new Vector2(1f, 0f), new Vector2(-120f, 60f), new Vector2(180f, 56f), "Skip  >>", OnSkip).gameObject;
        _skipButton = _skip.GetComponent<Button>();
        _close = MakeButton(_fullScreen.transform, "Close", new Vector2(1f, 1f), new Vector2(-56f, -56f), new Vector2(64f, 64f), "X", OnClose).gameObject;
        _closeButton = _close.GetComponent<Button>();
        _fullScreen.SetActive(false);
    }

    public override void LateUpdate()
    {
        // The back key (Escape) closes an ad that may be closed, as a phone's back button does. This runs after
        // every Update, so the game's own Escape handling in this frame still found the ad on the window.
        if (AdScreen.current != null && EngineInput.GetKeyDown(KeyCode.Escape)) AdScreen.current.Close();

        var ad = AdScreen.current;
        if (!ReferenceEquals(ad, _shownAd))
        {
            _shownAd = ad;
            _shownSeconds = -1;
            _fullScreen!.SetActive(ad != null);
            if (ad != null) FillCard(ad);
        }
        if (ad != null) RefreshVideo(ad);

        var banner = AdScreen.topBanner;
        if (!ReferenceEquals(banner, _shownBanner))
        {
            _shownBanner = banner;
            _banner!.SetActive(banner != null);
            if (banner != null)
            {
                _bannerText!.text = "Ad  |  " + banner.headline + "  -  " + banner.networkName;
                _bannerBrand!.color = BrandColour(banner.networkName);
            }
        }
    }

    void FillCard(FullScreenAd ad)
    {
        var brand = BrandColour(ad.network);
        var onBrand = TextOn(brand);
        _brand!.color = brand;
        _network!.text = ad.network + "  (simulated ad)";
        _network.color = onBrand;
        _kind!.text = ad.kind == FullScreenAdKind.Video ? "Video" : "Ad";
        _kind.color = onBrand;
        _headline!.text = ad.headline;
        _headline.color = onBrand;
        _barFill!.color = BrandColour(ad.network);
        _bar!.SetActive(ad.kind == FullScreenAdKind.Video);
        _countdown!.text = ad.kind == FullScreenAdKind.Video ? "" : "Tap X to return to the game";
    }

    void RefreshVideo(FullScreenAd ad)
    {
        if (_skip!.activeSelf != ad.canSkip) _skip.SetActive(ad.canSkip);
        if (_close!.activeSelf != ad.canClose) _close.SetActive(ad.canClose);
        if (ad.kind != FullScreenAdKind.Video) return;
        _barFill!.fillAmount = ad.videoSeconds > 0f ? ad.elapsed / ad.videoSeconds : 1f;
        int seconds = (int)MathF.Ceiling(ad.secondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown!.text = seconds > 0 ? "Video ends in " + seconds + " s" : "Thanks for watching";
    }

    void OnSkip() => AdScreen.current?.Skip();
    void OnClose() => AdScreen.current?.Close();
    void OnLearnMore() => AdScreen.current?.Click();

    void OnBannerTapped()
    {
        var b = AdScreen.topBanner;
        if (b != null) b.Click();
    }

    static Color BrandColour(string network) => network switch
    {
        "AdGrid" => new Color(0.16f, 0.45f, 0.86f, 1f),
        "PlayReel" => new Color(0.93f, 0.48f, 0.12f, 1f),
        "LumaAds" => new Color(0.55f, 0.25f, 0.78f, 1f),
        _ => new Color(0.3f, 0.3f, 0.35f, 1f),
    };

    /// <summary>White or dark ink, whichever stands out more against the given background.</summary>
    internal static Color TextOn(Color background) =>
        ContrastRatio(Color.white, background) >= ContrastRatio(Ink, background) ? Color.white : Ink;

    /// <summary>Contrast ratio of two opaque colours (1 for equal colours, 21 for black on white).</summary>
    internal static float ContrastRatio(Color a, Color b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float RelativeLuminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    static GameObject Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        CanvasParts.Rect(parent, name, anchorMin, anchorMax, pivot, position, size);

    static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax,
        int size, TextAnchor alignment, Color colour) => CanvasParts.Label(parent, name, anchorMin, anchorMax, offsetMin, offsetMax, size, alignment, colour);

    static Button MakeButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick) =>
        CanvasParts.Button(parent, name, anchor, position, size, caption, onClick);
}
