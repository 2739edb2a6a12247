/*
 * Turns one call to Build into a tree of house-ad pages under the handler's object, all inactive
 * on a disabled canvas. Build makes a page per private method and stores what it returns on the
 * handler, while the page methods pass their pictures and buttons to the big ad, small banner and
 * catalogue components, which fill them later. Those components must therefore already sit on the
 * handler's object. Small helpers at the end (Picture, Card, Title, Tag, Row) give the pages their
 * common look. The class itself keeps only constants, so the finished layout lives in the handler
 * and its companions.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Platform;
using Brimvale.Game.Services;

namespace Brimvale.Game.Ads;

/// <summary>
/// Lays out the house-ad canvas and its pages on the handler's object and hands them to the handler, the big ad,
/// the small banner and the catalogue (their scene references). Made once, with the ads root. Canvas units: a
/// 1280 x 720 reference, y up. The pages leave room for the game's own dialogs where both show at once: the first
/// exit page sits along the top edge above the menu's quit question, the second along the bottom of the pause page.
/// Every picture slot shows the placeholder until its picture arrives.
/// </summary>
public static class HouseAdCanvas
{
    /// <summary>Above every game canvas, below the networks' own ads.</summary>
    public const int SortingOrder = 900;
    /// <summary>Icon slots of the more-games page (two rows of four).</summary>
    public const int IconSlots = 8;
    /// <summary>Games on the second exit page.</summary>
    public const int ExitGames = 4;

    /// <summary>
    /// Colour parts run from 0 to 1, alpha last. Slate is nearly opaque for cards, while Dim lets
    /// about a fifth of the game show through.
    /// </summary>
    static readonly Color Slate = new(0.16f, 0.2f, 0.26f, 0.98f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.78f);
    static readonly Color Amber = new(0.95f, 0.64f, 0.23f, 1f);
    static readonly Color Ink = new(0.93f, 0.94f, 0.96f, 1f);
    static readonly Color Green = new(0.2f, 0.6f, 0.32f, 1f);

    /// <summary>
    /// Anchors are fractions of the parent with y up, so offsets from Top or TopLeft need a
    /// negative y to move down into the page, and offsets from Bottom a positive one.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Where the small banner's picture sits normally: the bottom-left corner.</summary>
    public static readonly Vector2 SmallBannerPosition = new(115f, -665f);

    /// <summary>
    /// Expects the three companion components on the handler's object before the call. If one is
    /// missing its page is still built, but nobody receives the references, so its pictures keep
    /// the placeholder.
    /// </summary>
    public static void Build(JAdsHandler handler)
    {
        var owner = handler.gameObject;
        var big = owner.GetComponent<BigAd2017>();
        var small = owner.GetComponent<SmallAd2017>();
        var list = owner.GetComponent<JMoreGameList>();

        handler.camera_Ads = Child(owner.transform, "AdCamera");
        handler.camera_Ads.SetActive(false);
        // A model for picture slots, not a slot in use, hence inactive. BigAd2017 creates its own
        // slot from it and gives up on its picture when this reference is null.
        var template = Child(owner.transform, "GuiTextuerHolder");
        template.SetActive(false);
        template.AddComponent<TextureSlot>();
        if (big != null) big.GuiTextuerHolder = template;
        if (list != null) list.GuiTextuerHolder = template;

        var canvasObject = Child(owner.transform, "HouseAdCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // Showing a page takes two switches: this canvas enabled and the page object active.
        canvas.enabled = false;
        handler.canvas_Ads = canvas;
        var root = canvas.rectTransform;

        handler.smallAd = SmallBanner(root, handler, small);
        handler.bigAd = BigAd(root, handler, big);
        handler.exitPage = ExitPage(root, handler, list);
        handler.exitpage2 = ExitPage2(root, list);
        handler.moreGameContent = MoreGames(root, handler, list);
        handler.freeCreditPage = FreeCredit(root, handler);
    }

    static GameObject SmallBanner(RectTransform root, JAdsHandler handler, SmallAd2017? small)
    {
        var page = CanvasParts.Fill(root, "SmallAd"); // lays out only; the picture alone takes pointers
        var pic = Picture(page.transform, "Picture", TopLeft, SmallBannerPosition, new Vector2(96f, 96f));
        pic.cornerRadius = 12f;
        Tag(pic.transform);
        if (small != null) small.adPic = pic;
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Three targets share this page: the picture opens the store link set after its download, the
    /// cross calls the handler, and everything else belongs to the surrounding button.
    /// </summary>
    static GameObject BigAd(RectTransform root, JAdsHandler handler, BigAd2017? big)
    {
        var page = CanvasParts.Fill(root, "BigAd");
        page.AddComponent<Image>().color = Dim;
        // The area around the picture: a button of its own, so a tap beside the picture is the ad's "click-able area".
        var around = page.AddComponent<Button>();
        // Without this, pressing beside the picture could tint the whole dimmed background like an
        // ordinary button. Whether the press does anything is decided in OnClickAble.
        around.transition = SelectableTransition.None;
        if (big != null) around.onClick.AddListener(big.OnClickAble);

        var pic = Picture(page.transform, "Picture", Centre, new Vector2(0f, -10f), new Vector2(800f, 480f));
        Tag(pic.transform);
        if (big != null) big.bigAdPic = pic;
        // The picture reaches 400 to the right and 230 up (-10 + 480 / 2), so a 60-unit button
        // centred at (430, 255) starts at its right edge and does not cover it.
        CanvasParts.Button(page.transform, "Close", Centre, new Vector2(430f, 255f), new Vector2(60f, 60f), "X", handler.OnCloseBigAd);
        page.SetActive(false);
        return page;
    }

    static GameObject ExitPage(RectTransform root, JAdsHandler handler, JMoreGameList? list)
    {
        // The heights are tight: a size 20 title ends 45 below the top edge, and the 150-high
        // picture centred at -122 starts at -47. A larger title would run into the picture.
        var page = CanvasParts.Rect(root, "ExitPage", Top, Top, Top, new Vector2(0f, -6f), new Vector2(440f, 206f));
        Card(page);
        Title(page.transform, "BEFORE YOU GO, TRY THIS ONE", 20);
        var pic = Picture(page.transform, "Picture", Top, new Vector2(0f, -122f), new Vector2(300f, 150f));
        if (list != null) list.exitSprite = pic;
        CanvasParts.Button(page.transform, "Info", Top, new Vector2(196f, -26f), new Vector2(36f, 36f), "i", handler.OnShowInfoExitPage, fontSize: 20);

        // Same place and size as the picture, so it covers the picture while shown.
        var info = CanvasParts.At(page.transform, "Info Panel", Top, new Vector2(0f, -122f), new Vector2(300f, 150f));
        var back = info.AddComponent<Image>();
        back.color = new Color(0.05f, 0.07f, 0.1f, 0.92f);
        // Lets a tap on the panel's background reach the picture beneath, as the text on it
        // promises.
        back.raycastTarget = false;
        var text = CanvasParts.Label(info.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(16f, 12f), new Vector2(-16f, -12f), 18, TextAnchor.MiddleCenter, Ink);
        text.text = "A game from the makers of Brimvale.\nTap the picture to open\nits store page.";
        info.SetActive(false);
        handler.exitPageInfoContent = new GameObject?[] { info };
        page.SetActive(false);
        return page;
    }

    static GameObject ExitPage2(RectTransform root, JMoreGameList? list)
    {
        var page = CanvasParts.Rect(root, "ExitPage2", Bottom, Bottom, Bottom, new Vector2(0f, 12f), new Vector2(1000f, 290f));
        Card(page);
        Title(page.transform, "MORE GAMES FROM KORVANE");
        var pics = new Image?[ExitGames];
        var downloads = new Button?[ExitGames];
        for (int j = 0; j < ExitGames; j++)
        {
            // Centres the row on the page: four games give x = -360, -120, 120 and 360. With cells
            // 220 wide the row spans 940 of the card's 1000, so a fifth game would not fit.
            float x = (j - (ExitGames - 1) * 0.5f) * 240f;
            var game = CanvasParts.At(page.transform, "Game " + j, Bottom, new Vector2(x, 112f), new Vector2(220f, 200f));
            pics[j] = Picture(game.transform, "Picture", Top, new Vector2(0f, -62f), new Vector2(124f, 124f));
            pics[j]!.cornerRadius = 14f;
            // Made without an action, because the link depends on the game. The catalogue gets
            // both arrays, where the same index means the same game.
            downloads[j] = CanvasParts.Button(game.transform, "Download", Bottom, new Vector2(0f, 22f), new Vector2(170f, 44f), "DOWNLOAD", null, Green, 20);
        }
        if (list != null)
        {
            list.exitPics = pics;
            list.downloadPics = downloads;
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Returns two objects that belong together: showing the page without the backdrop would leave
    /// the game below open to presses.
    /// </summary>
    static GameObject?[] MoreGames(RectTransform root, JAdsHandler handler, JMoreGameList? list)
    {
        var backdrop = CanvasParts.Fill(root, "MoreGames Backdrop");
        backdrop.AddComponent<Image>().color = Dim; // catches pointers, so the game below cannot be pressed

        var page = CanvasParts.At(root, "MoreGames", Centre, Vector2.Zero, new Vector2(1040f, 660f));
        Card(page);
        Title(page.transform, "MORE GAMES");
        CanvasParts.Button(page.transform, "Close", Top, new Vector2(490f, -30f), new Vector2(52f, 52f), "X", handler.HideAll);
        var feature = Picture(page.transform, "Feature", Top, new Vector2(0f, -190f), new Vector2(600f, 240f));
        if (list != null) list.featureSprite = feature;

        var icons = new List<Image>(IconSlots);
        for (int j = 0; j < IconSlots; j++)
        {
            // Slot 5 is row 1, column 1, at x = -75 and y = -545. A third row would be centred at
            // -685, outside the 660-high card.
            int row = j / 4, column = j % 4;
            var icon = Picture(page.transform, "Icon " + j, Top, new Vector2((column - 1.5f) * 150f, -405f - row * 140f), new Vector2(124f, 124f));
            icon.cornerRadius = 14f;
            icons.Add(icon);
        }
        if (list != null) list.moreGameIcons = icons;
        backdrop.SetActive(false);
        page.SetActive(false);
        return new GameObject?[] { backdrop, page };
    }

    static GameObject FreeCredit(RectTransform root, JAdsHandler handler)
    {
        var page = CanvasParts.At(root, "FreeCredit", Centre, Vector2.Zero, new Vector2(640f, 500f));
        Card(page);
        Title(page.transform, "FREE COINS");
        CanvasParts.Button(page.transform, "Close", Top, new Vector2(290f, -30f), new Vector2(52f, 52f), "X", handler.HideAll);
        // The page is still active here, so the component can wake before the address and buttons
        // below are assigned.
        var credit = page.AddComponent<JFreeCredit>();
        credit.youTubeVideoUrl = JAds.youTubeVideoUrl;
        credit.subscribeYT = Row(page.transform, 0, "Subscribe to our channel", "+1000", credit.OnYoutubeSubscribeBy);
        credit.subscribeYT.gameObject.AddComponent<SubscribeButton>(); // switches off however the subscription was credited
        credit.watchBtn = Row(page.transform, 1, "Watch one of our videos", "+50", credit.WatchYouTubeVideo);
        // The facade is looked up at the moment of the press, since AdsRoot adds JAllCalls only
        // after this canvas is built. An instance captured here would be null.
        Row(page.transform, 2, "Share the game", "+200", () => Facade?.WhatsAppNormalShareToGetCoins());
        Row(page.transform, 3, "Share with a group", "+1000", () => Facade?.WhatsAppGroupShareToGetCoins());
        credit.signInG = Row(page.transform, 4, "Sign in to game services", "SIGN IN", () => Facade?.SignInGoogle());
        page.SetActive(false);
        return page;
    }

    /// <summary>One offer of the free-credit page: what to do on the left, the button with the coins on the right.</summary>
    static Button Row(Transform page, int index, string text, string coins, Action onClick)
    {
        // Rows are centred 78 apart, from -100 for the first to -412 for the fifth, which still
        // fits the 500-high card.
        float y = -100f - index * 78f;
        // The label stops 220 from the right edge, and the button covers 200 to 40, leaving a gap
        // of 20.
        var label = CanvasParts.Label(page, "Offer " + index, TopLeft, new Vector2(1f, 1f), new Vector2(40f, y - 30f), new Vector2(-220f, y + 30f), 24, TextAnchor.MiddleLeft, Ink);
        label.text = text;
        return CanvasParts.Button(page, "Offer " + index + " Button", new Vector2(1f, 1f), new Vector2(-120f, y), new Vector2(160f, 54f), coins, onClick, Green);
    }

    // ---------------------------------------------------------------- parts

    static JAllCalls? Facade => JAllCalls.instance != null ? JAllCalls.instance : null;

    static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A picture slot: the placeholder until its picture arrives, a button for its store link.</summary>
    static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = CanvasParts.At(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.sprite = HousePictures.placeholder;
        // The button must be on the same object as the image: HousePictures.OpenOnTap looks for it
        // there and silently does nothing when it finds none.
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        return image;
    }

    /// <summary>
    /// Called before a page's other parts are added, so the background and stripe lie beneath them.
    /// </summary>
    static void Card(GameObject page)
    {
        var back = page.AddComponent<Image>();
        back.color = Slate;
        back.cornerRadius = 18f;
        // Anchored to both top corners with no extra width, so the stripe follows the card's width
        // at a height of 6.
        var stripe = CanvasParts.Rect(page.transform, "Stripe", TopLeft, new Vector2(1f, 1f), Top, Vector2.Zero, new Vector2(0f, 6f));
        var s = stripe.AddComponent<Image>();
        s.color = Amber;
        s.raycastTarget = false;
    }

    static void Title(Transform page, string text, int size = 26)
    {
        // The height grows with the font: 26 gives about 48 units, 20 gives 37.
        var t = CanvasParts.Label(page, "Title", TopLeft, new Vector2(1f, 1f), new Vector2(24f, -8f - size * 1.85f), new Vector2(-24f, -8f), size, TextAnchor.MiddleCenter, Ink);
        t.fontStyle = FontStyle.Bold;
        t.text = text;
    }

    /// <summary>The small "AD" mark in a picture's top-left corner.</summary>
    static void Tag(Transform picture)
    {
        var tag = CanvasParts.Rect(picture, "Tag", TopLeft, TopLeft, TopLeft, new Vector2(6f, -6f), new Vector2(40f, 24f));
        var back = tag.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.7f);
        back.cornerRadius = 5f;
        // Keeps the mark's background from taking taps meant for the picture's button.
        back.raycastTarget = false;
        var t = CanvasParts.Label(tag.transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 16, TextAnchor.MiddleCenter, Amber);
        t.fontStyle = FontStyle.Bold;
        t.text = "AD";
    }
}
