using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Platform;

/// <summary>
/// Small builders for the canvases made in code (the simulated networks' views, the house-ad pages): a rect with
/// anchors, a stretched label, a captioned button. Canvas units, y up; nothing here is kept after building.
/// </summary>
internal static class CanvasParts
{
    public static readonly Color ButtonDark = new(0.16f, 0.16f, 0.2f, 0.92f);

    public static GameObject Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A rect of that size centred on the anchor point plus the offset.</summary>
    public static GameObject At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A rect covering its parent.</summary>
    public static GameObject Fill(Transform parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>A label stretched between the anchors, inset by the offsets (min: left/bottom, max: right/top).</summary>
    public static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax,
        int size, TextAnchor alignment, Color colour)
    {
        var go = Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), (offsetMin + offsetMax) * 0.5f, offsetMax - offsetMin);
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.alignment = alignment;
        t.color = colour;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a bold white caption, centred on the anchor point plus the offset.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action? onClick,
        Color? colour = null, int fontSize = 24)
    {
        var go = At(parent, name, anchor, position, size);
        var back = go.AddComponent<Image>();
        back.color = colour ?? ButtonDark;
        back.cornerRadius = 10f;
        var button = go.AddComponent<Button>();
        button.targetGraphic = back;
        if (onClick != null) button.onClick.AddListener(onClick);
        var label = Label(go.transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter, Color.white);
        label.fontStyle = FontStyle.Bold;
        label.text = caption;
        return button;
    }
}
