using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Platform;

/// <summary>
/// The in-window views of the desktop's device services, on a canvas above everything else: the share sheet (a
/// card rising from the bottom edge over a dimmed window, with the share's text, a copy button and a done button)
/// and the toast near the bottom edge. It only reads the services' models and presses their buttons; labels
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
    string? _shownToast;
    GameObject? _share;
    Text? _shareTitle, _shareText, _copyCaption;
    Button? _copyButton, _doneButton;
    ShareSheet.Share? _shownShare;

    public bool toastVisible => _toast != null && _toast.activeSelf;
    public string toastText => _toastText != null ? _toastText.text : "";
    public bool shareVisible => _share != null && _share.activeSelf;
    /// <summary>The share sheet's buttons, for tests that press them the way a player would.</summary>
    public Button? copyButton => _copyButton;
    public Button? doneButton => _doneButton;

    public override void Awake()
    {
        _canvas = gameObject.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        var root = _canvas.rectTransform;

        _share = CanvasParts.Fill(root, "ShareSheet");
        _share.AddComponent<Image>().color = Dim; // catches pointers: the game waits under the sheet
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
        _copyCaption = _copyButton.GetComponentInChildren<Text>();
        _doneButton = CanvasParts.Button(card.transform, "Done", new Vector2(0.5f, 0f), new Vector2(130f, 52f), new Vector2(230f, 56f), "DONE", ShareSheet.Close);
        _share.SetActive(false);

        _toast = CanvasParts.At(root, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(720f, 58f));
        var back = _toast.AddComponent<Image>();
        back.color = ToastBack;
        back.cornerRadius = 29f;
        back.raycastTarget = false;
        _toastText = CanvasParts.Label(_toast.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, 0f), 22, TextAnchor.MiddleCenter, Color.white);
        _toast.SetActive(false);
    }

    public override void LateUpdate()
    {
        var share = ShareSheet.current;
        if (!ReferenceEquals(share, _shownShare))
        {
            _shownShare = share;
            _share!.SetActive(share != null);
            if (share != null)
            {
                _shareTitle!.text = share.title;
                _shareText!.text = share.text;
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

    void OnCopy()
    {
        if (_copyCaption != null) _copyCaption.text = ShareSheet.CopyText() ? "COPIED" : "NO CLIPBOARD";
    }
}
