/*
 * Sets up a headless engine with a scripted pointer and offers static builders for canvases, rects
 * and buttons. The constructor installs the pointer source that the event system reads, so it has
 * to run before a test presses anything. A test then scripts a press or release on the pointers
 * and calls Step or Advance so that frames run and act on it. ButtonProbe counts what a button
 * raised and notes the frame.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>Builds small canvases for the UI tests and drives them with scripted pointers.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost host = new();
    public readonly ScriptedPointerSource pointers = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        // These are static values and outlast the fixture until something sets them again.
        Screen.width = width;
        Screen.height = height;
        EventSystem.pointerSource = pointers;
    }

    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.matchWidthOrHeight = match;
        return c;
    }

    public static RectTransform MakeRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Parenting comes first, so the layout values below are written under the final parent.
        go.transform.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A button with a raycast image and counters for its three events.</summary>
    public static ButtonProbe MakeButton(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        // One anchor serves as both minimum and maximum, so the rect does not stretch with its
        // parent and size is its real size.
        var rt = MakeRect(parent, name, anchor, anchor, pivot, pos, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        return new ButtonProbe(b);
    }

    public void Step(int frames = 1) => host.Step(frames);
    public void Advance(float seconds) => host.Advance(seconds);

    public static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().center;
}

internal sealed class ButtonProbe
{
    public readonly Button button;
    public int downs, ups, clicks;
    /// <summary>
    /// -1 means not raised yet; a repeated event overwrites the frame, so the latest one is kept.
    /// </summary>
    public int downFrame = -1, upFrame = -1, clickFrame = -1;

    public ButtonProbe(Button b)
    {
        button = b;
        // These are runtime listeners, so RemoveAllListeners on the button's events would silence
        // the probe.
        b.onPointerDown.AddListener(() => { downs++; downFrame = Time.frameCount; });
        b.onPointerUp.AddListener(() => { ups++; upFrame = Time.frameCount; });
        b.onClick.AddListener(() => { clicks++; clickFrame = Time.frameCount; });
    }

    public RectTransform rect => button.rectTransform;
    public GameObject gameObject => button.gameObject;
}
