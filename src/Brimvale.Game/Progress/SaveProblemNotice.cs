using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Progress;

/// <summary>
/// A lasting notice across the top of every screen (the menu, the mission HUD) while the preference store cannot
/// save progress: "Progress is not being saved: " and the store's reason. One object for the whole run, kept across
/// scene loads and made by the program before the first scene; it hides itself again when saving works once more.
/// The label is rebuilt only when the reason changes. It never takes a touch.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    /// <summary>Draw order: above the game's canvases, below the ad overlay.</summary>
    public const int SortingOrder = 900;
    public const string Prefix = "Progress is not being saved: ";

    static GameObject? _object;
    internal static void OnWorldReset() => _object = null;

    GameObject? _strip;
    Text? _label;
    string _shown = "";

    /// <summary>The text on screen, "" while hidden.</summary>
    public string shownText => _strip != null && _strip.activeSelf && _label != null ? _label.text : "";

    /// <summary>The notice of this run, made on first call.</summary>
    public static SaveProblemNotice EnsureCreated()
    {
        if (_object == null)
        {
            _object = new GameObject("SaveProblemNotice");
            EngineObject.DontDestroyOnLoad(_object);
            _object.AddComponent<SaveProblemNotice>();
        }
        return _object.GetComponent<SaveProblemNotice>()!;
    }

    public override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        _strip = new GameObject("Strip");
        var rt = _strip.AddComponent<RectTransform>();
        _strip.transform.SetParent(canvas.rectTransform, false);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 40f);
        rt.anchoredPosition = Vector2.Zero;
        var back = _strip.AddComponent<Image>();
        back.color = new Color(0.62f, 0.1f, 0.08f, 0.9f);
        back.raycastTarget = false;

        var labelObject = new GameObject("Label");
        var lrt = labelObject.AddComponent<RectTransform>();
        labelObject.transform.SetParent(_strip.transform, false);
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = new Vector2(-24f, 0f);
        _label = labelObject.AddComponent<Text>();
        _label.fontSize = 18;
        _label.alignment = TextAnchor.MiddleCenter;
        _label.color = Color.white;
        _label.raycastTarget = false;
        _strip.SetActive(false);
    }

    public override void LateUpdate()
    {
        string problem = Prefs.saveProblem;
        if (ReferenceEquals(problem, _shown) || problem == _shown) return;
        _shown = problem;
        _strip!.SetActive(problem.Length > 0);
        if (problem.Length > 0) _label!.text = Prefix + problem;
    }
}
