/*
 * Mirrors the state of GameServicesAccount, ShareSheet and ToastQueue in views that are built once
 * and then shown or hidden. Awake creates all of them hidden; LateUpdate compares each model with
 * the value last shown and touches a view only when the two differ. Buttons never hide a view
 * themselves: they call the model, and the change comes back through LateUpdate. The achievement
 * and leaderboard rows are the exception to building once, as FillRows makes them anew when their
 * page is shown.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Platform;

/// <summary>
/// The in-window views of the desktop's device services, on a canvas above everything else: the game-services
/// pages (signing in, the achievements and leaderboard screens, the unlock banner), the share sheet (a card rising
/// from the bottom edge over a dimmed window, with the share's text, a copy button and a done button) and the
/// toast near the bottom edge. It only reads the services' models and presses their buttons; labels
/// change when their value does, not every frame.
/// </summary>
public sealed class ServiceOverlay : Behaviour
{
    /// <summary>Above the house ads and the networks' ads: a toast shows over whatever page is up.</summary>
    public const int SortingOrder = 1100;

    static readonly Color ToastBack = new(0.12f, 0.12f, 0.14f, 0.92f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    static readonly Color Sheet = new(0.96f, 0.96f, 0.97f, 1f);
    static readonly Color Ink = new(0.12f, 0.12f, 0.15f, 1f);
    static readonly Color Accent = new(0.1f, 0.45f, 0.85f, 1f);

    Canvas? _canvas;
    GameObject? _toast;
    Text? _toastText;
    /// <summary>
    /// The toast last handled; null stands for a hidden toast, which is how Awake leaves it. The
    /// same holds for _shownShare and _shownBanner.
    /// </summary>
    string? _shownToast;
    GameObject? _share;
    Text? _shareTitle, _shareText, _copyCaption;
    Button? _copyButton, _doneButton;
    ShareSheet.Share? _shownShare;
    GameObject? _services, _signingIn, _list, _unlock;
    Text? _listTitle, _signingInText, _unlockText;
    Transform? _rows;
    GameServicesAccount.Page _shownPage;
    /// <summary>
    /// The opening count last handled. Together with _shownPage it lets LateUpdate notice that the
    /// same page was opened again.
    /// </summary>
    int _shownOpenings;
    string? _shownBanner;
    static readonly Color ServicesGreen = new(0.0f, 0.52f, 0.36f, 1f);
    static readonly Color Gold = new(0.95f, 0.74f, 0.2f, 1f);
    static readonly Color Locked = new(0.55f, 0.57f, 0.6f, 1f);

    /// <summary>
    /// False before Awake has built the toast, as well as while it is hidden.
    /// </summary>
    public bool toastVisible => _toast != null && _toast.activeSelf;
    public string toastText => _toastText != null ? _toastText.text : "";
    public bool shareVisible => _share != null && _share.activeSelf;
    /// <summary>The share sheet's buttons, for tests that press them the way a player would.</summary>
    public Button? copyButton => _copyButton;
    public Button? doneButton => _doneButton;
    public Button? servicesCloseButton { get; private set; }
    /// <summary>The lines of the achievements or leaderboard screen as shown (for tests and screenshots).</summary>
    public IReadOnlyList<string> listLines => _listLines;
    /// <summary>
    /// Filled by FillRows alongside the labels. The list is reused, so a caller holding listLines
    /// sees it change with the next fill.
    /// </summary>
    readonly List<string> _listLines = new();

    /// <summary>
    /// Must run before the first LateUpdate, which uses these fields without null checks once a
    /// model has something to show.
    /// </summary>
    public override void Awake()
    {
        _canvas = gameObject.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        var root = _canvas.rectTransform;

        _share = CanvasParts.Fill(root, "ShareSheet");
        _share.AddComponent<Image>().color = Dim; // catches pointers: the game waits under the sheet
        // Anchored to the middle of the bottom edge. The labels' offsets count down from the
        // card's top: heading 16 to 60, title 60 to 104, text 112 to 226, which leaves the lowest
        // 104 of its 330 units for the buttons.
        var card = CanvasParts.Rect(_share.transform, "Card", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(760f, 330f));
        var cardBack = card.AddComponent<Image>();
        cardBack.color = Sheet;
        cardBack.cornerRadius = 22f;
        var heading = CanvasParts.Label(card.transform, "Heading", new Vector2(0f, 1f), Vector2.One, new Vector2(32f, -60f), new Vector2(-32f, -16f), 20, TextAnchor.MiddleLeft, new Color(0.42f, 0.42f, 0.48f, 1f));
        heading.text = "Share (simulated share sheet)";
        _shareTitle = CanvasParts.Label(card.transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(32f, -104f), new Vector2(-32f, -60f), 28, TextAnchor.MiddleLeft, Ink);
        _shareTitle.fontStyle = FontStyle.Bold;
        _shareText = CanvasParts.Label(card.transform, "Text", new Vector2(0f, 1f), Vector2.One, new Vector2(32f, -226f), new Vector2(-32f, -112f), 20, TextAnchor.UpperLeft, Ink);
        _copyButton = CanvasParts.Button(card.transform, "Copy", new Vector2(0.5f, 0f), new Vector2(-130f, 52f), new Vector2(230f, 56f), "COPY TEXT", OnCopy, Accent);
        // Kept because the caption changes after a copy, while the helper hands back only the
        // button.
        _copyCaption = _copyButton.GetComponentInChildren<Text>();
        // Sits 260 units to the right of the copy button; at a width of 230 each, that leaves a
        // gap of 30. The sheet goes away once LateUpdate finds ShareSheet.current null.
        _doneButton = CanvasParts.Button(card.transform, "Done", new Vector2(0.5f, 0f), new Vector2(130f, 52f), new Vector2(230f, 56f), "DONE", ShareSheet.Close);
        // Must match the null in _shownShare: a sheet left active here would stay up, since
        // LateUpdate sees no change from null to null.
        _share.SetActive(false);

        BuildServicesPages(root);

        _toast = CanvasParts.At(root, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(720f, 58f));
        var back = _toast.AddComponent<Image>();
        back.color = ToastBack;
        back.cornerRadius = 29f;
        // The toast takes no pointers, so a press on it reaches whatever lies beneath.
        back.raycastTarget = false;
        _toastText = CanvasParts.Label(_toast.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, 0f), 22, TextAnchor.MiddleCenter, Color.white);
        _toast.SetActive(false);
    }

    /// <summary>
    /// Polls the models every frame. Each block stores the new value before updating its view, so
    /// one change is handled once.
    /// </summary>
    public override void LateUpdate()
    {
        var page = GameServicesAccount.page;
        // The count is compared as well as the page, so opening the page already shown fills it
        // again with current data.
        if (page != _shownPage || GameServicesAccount.pageOpenings != _shownOpenings)
        {
            _shownPage = page;
            _shownOpenings = GameServicesAccount.pageOpenings;
            ShowServicesPage(page);
        }
        var banner = GameServicesAccount.banner;
        // Compares the instance, not the letters, which is cheap enough for every frame. An equal
        // text in a new string counts as a change and is simply written again.
        if (!ReferenceEquals(banner, _shownBanner))
        {
            _shownBanner = banner;
            _unlock!.SetActive(banner != null);
            if (banner != null) _unlockText!.text = banner;
        }

        var share = ShareSheet.current;
        if (!ReferenceEquals(share, _shownShare))
        {
            _shownShare = share;
            _share!.SetActive(share != null);
            if (share != null)
            {
                _shareTitle!.text = share.title;
                _shareText!.text = share.text;
                // The caption may still read COPIED or NO CLIPBOARD from the previous share.
                _copyCaption!.text = "COPY TEXT";
            }
        }

        var toast = ToastQueue.current;
        if (!ReferenceEquals(toast, _shownToast))
        {
            _shownToast = toast;
            _toast!.SetActive(toast != null);
            if (toast != null) _toastText!.text = toast;
        }
    }

    /// <summary>
    /// The result of ShareSheet.CopyText picks the caption, which then stays until another share is
    /// shown.
    /// </summary>
    void OnCopy()
    {
        if (_copyCaption != null) _copyCaption.text = ShareSheet.CopyText() ? "COPIED" : "NO CLIPBOARD";
    }

    // ---------------------------------------------------------------- game services

    void BuildServicesPages(RectTransform root)
    {
        // The parent of both cards: its dimmed image fills the window behind them, and hiding it
        // hides whichever card is active.
        _services = CanvasParts.Fill(root, "GameServices");
        _services.AddComponent<Image>().color = Dim;

        _signingIn = CanvasParts.At(_services.transform, "SigningIn", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 170f));
        Card(_signingIn);
        // The top inset of 64 keeps the text clear of the 52-unit header strip that Card adds.
        _signingInText = CanvasParts.Label(_signingIn.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(28f, 20f), new Vector2(-28f, -64f), 24, TextAnchor.MiddleCenter, Ink);

        _list = CanvasParts.At(_services.transform, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, 580f));
        Card(_list);
        // The right inset of 90 leaves room for the close button, which is 48 wide and placed 40
        // in from that edge.
        _listTitle = CanvasParts.Label(_list.transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(28f, -118f), new Vector2(-90f, -70f), 30, TextAnchor.MiddleLeft, Ink);
        _listTitle.fontStyle = FontStyle.Bold;
        servicesCloseButton = CanvasParts.Button(_list.transform, "Close", Vector2.One, new Vector2(-40f, -94f), new Vector2(48f, 48f), "X", GameServicesAccount.CloseScreen);
        // Stretched with the card and hung from its top: 132 down, 780 - 56 = 724 wide and 580 -
        // 150 = 430 high. Six rows fit, as the sixth ends at 5 * 72 + 64 = 424.
        _rows = CanvasParts.Rect(_list.transform, "Rows", Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(-56f, -150f)).transform;
        _services.SetActive(false);

        // A child of the canvas root rather than of the services pages, so an unlock can show
        // while no page is open.
        _unlock = CanvasParts.At(root, "Unlocked", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(560f, 64f));
        var back = _unlock.AddComponent<Image>();
        back.color = ServicesGreen;
        back.cornerRadius = 32f;
        back.raycastTarget = false;
        _unlockText = CanvasParts.Label(_unlock.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, 0f), 22, TextAnchor.MiddleCenter, Color.white);
        _unlockText.fontStyle = FontStyle.Bold;
        _unlock.SetActive(false);
    }

    /// <summary>A white card with the platform's green header strip.</summary>
    static void Card(GameObject card)
    {
        var back = card.AddComponent<Image>();
        back.color = Sheet;
        back.cornerRadius = 18f;
        // Anchored to both top corners, so its width follows the card's and only its height, 52,
        // is fixed. Both cards lay out their contents below that.
        var strip = CanvasParts.Rect(card.transform, "Header", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 52f));
        var s = strip.AddComponent<Image>();
        s.color = ServicesGreen;
        s.cornerRadius = 18f;
        s.raycastTarget = false;
        var name = CanvasParts.Label(strip.transform, "Name", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, 0f), 20, TextAnchor.MiddleLeft, Color.white);
        name.fontStyle = FontStyle.Bold;
        name.text = "GAME SERVICES  (simulated)";
    }

    /// <summary>
    /// Shows at most one card and fills only the page being opened. The rows are a snapshot:
    /// progress made while the page is up appears after the page or its opening count changes.
    /// </summary>
    void ShowServicesPage(GameServicesAccount.Page page)
    {
        _services!.SetActive(page != GameServicesAccount.Page.None);
        _signingIn!.SetActive(page == GameServicesAccount.Page.SigningIn);
        _list!.SetActive(page is GameServicesAccount.Page.Achievements or GameServicesAccount.Page.Leaderboard);
        if (page == GameServicesAccount.Page.SigningIn) _signingInText!.text = "Signing in as " + GameServicesAccount.playerName + "...";
        if (page == GameServicesAccount.Page.Achievements) FillAchievements();
        if (page == GameServicesAccount.Page.Leaderboard) FillLeaderboard();
    }

    void FillAchievements()
    {
        _listTitle!.text = "Achievements";
        var list = GameServicesAccount.Achievements();
        int done = 0;
        // Counted ahead of building the rows for the title, which for 3 unlocked out of 12 reads
        // "Achievements   3 of 12". With an empty list the plain title stays and a hint to sign in
        // replaces the rows.
        foreach (var a in list) if (a.completed) done++;
        var lines = new List<(string text, string detail, bool lit)>();
        foreach (var a in list) lines.Add((a.name, a.description + (a.completed ? "   Unlocked" : "   Locked"), a.completed));
        if (list.Count > 0) _listTitle.text = "Achievements   " + done + " of " + list.Count;
        FillRows(lines, list.Count == 0 ? "Sign in to see your achievements." : null);
    }

    void FillLeaderboard()
    {
        var boards = GameServicesAccount.settings.leaderboards;
        // Only the first configured leaderboard is shown; with none configured the title falls
        // back to a general word.
        var board = boards.Count > 0 ? boards[0] : null;
        _listTitle!.text = board != null ? board.name : "Leaderboard";
        var lines = new List<(string text, string detail, bool lit)>();
        long? best = board != null ? GameServicesAccount.BestScore(board.id) : null;
        // The board holds a single row, the player's own best, so the rank is always 1.
        if (best != null) lines.Add(("1.  " + GameServicesAccount.playerName, "Score " + best.Value, true));
        // Being signed out takes precedence: the hint then replaces the row even if a best score
        // was found. "No scores yet." covers both a missing score and a missing board.
        FillRows(lines, !GameServicesAccount.isSignedIn ? "Sign in to see the leaderboard." : best == null ? "No scores yet." : null);
    }

    /// <summary>
    /// A non-null empty text is shown instead of the lines, whatever they hold; null means the
    /// lines are to be shown.
    /// </summary>
    void FillRows(List<(string text, string detail, bool lit)> lines, string? empty)
    {
        // Going from the last child down keeps the remaining indexes valid even if a destroyed
        // child leaves the parent at once.
        for (int i = _rows!.childCount - 1; i >= 0; i--) Destroy(_rows.GetChild(i).gameObject);
        _listLines.Clear();
        if (empty != null)
        {
            var t = CanvasParts.Label(_rows, "Empty", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -80f), Vector2.Zero, 24, TextAnchor.MiddleCenter, Ink);
            t.text = empty;
            _listLines.Add(empty);
            return;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var (text, detail, lit) = lines[i];
            // Rows are 64 high at steps of 72, leaving 8 between them; row 2 starts 144 below the
            // top.
            var row = CanvasParts.Rect(_rows, "Row " + i, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -i * 72f), new Vector2(0f, 64f));
            var badge = CanvasParts.Rect(row.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
            var b = badge.AddComponent<Image>();
            b.color = lit ? Gold : Locked;
            b.circle = true;
            b.raycastTarget = false;
            // The name takes the upper half of the row and the detail the lower; both start at 66,
            // which is 18 past the 48-wide badge.
            var name = CanvasParts.Label(row.transform, "Name", new Vector2(0f, 0.5f), Vector2.One, new Vector2(66f, 0f), Vector2.Zero, 22, TextAnchor.MiddleLeft, Ink);
            name.fontStyle = FontStyle.Bold;
            name.text = text;
            var sub = CanvasParts.Label(row.transform, "Detail", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(66f, 0f), Vector2.Zero, 18, TextAnchor.MiddleLeft, Locked);
            sub.text = detail;
            _listLines.Add(text + " - " + detail);
        }
    }
}
