using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Turns pointers into UI events, once per frame at the very start of the frame (before any component updates), so
/// a press or release reaches its control in the frame it happens. For each pointer:
/// a press ray-picks the top-most raycast-target graphic under it (canvas sortingOrder, then tree order, children
/// over parents; inactive objects, disabled graphics and canvas groups that block no raycasts are skipped) and
/// gives the press to the nearest object, from that one up through its parents, with a pointer-down handler (else
/// the nearest with a click handler); every enabled handler component on that object gets it. Moves while held go
/// to the nearest object with drag handlers; the release goes to the object that took the press (also if it was
/// hidden meanwhile, so held controls always let go), and a click follows when the release is over that same
/// object. Every finger is independent. A pointer that went down on a graphic is "over UI" until it is
/// gone, so touch look can ignore it; a hovering mouse is over UI while a graphic is under it.
/// </summary>
public static class EventSystem
{
    sealed class PointerState
    {
        public int id;
        public Vector2 position;
        public bool held, overUI, seen, fresh;
        public GameObject? press, click, drag;
        public Selectable? hover;
        // The control last reported as hovered: kept through presses, so a click does not report a fresh hover.
        public Selectable? hoverCue;
        public readonly PointerEventData data = new();
    }

    static readonly List<PointerState> _states = new();
    static readonly List<PointerState> _pool = new();
    static readonly List<UiNode> _nodes = new();
    static bool _nodesValid, _inProcess;

    /// <summary>
    /// Where pointers come from. Null (the default, and again after a world reset) means the default source:
    /// <see cref="defaultSource"/>.
    /// </summary>
    public static IPointerSource? pointerSource { get; set; }

    /// <summary>The source used when <see cref="pointerSource"/> is null (kept across world resets; the input module sets it).</summary>
    [KeptOnReset("the program's pointer source (the input module sets it at install)")]
    public static IPointerSource? defaultSource { get; set; }

    internal static void Clear()
    {
        pointerSource = null;
        for (int i = 0; i < _states.Count; i++) Recycle(_states[i]);
        _states.Clear();
        _nodes.Clear();
        _nodesValid = false;
        _inProcess = false;
        UiTree.Clear();
    }

    /// <summary>True while the pointer went down on a UI graphic and has not gone, or a hovering pointer is over one.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].id == pointerId) return _states[i].overUI;
        return false;
    }

    /// <summary>True when any pointer is over UI.</summary>
    public static bool IsPointerOverUI()
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].overUI) return true;
        return false;
    }

    /// <summary>The object whose handler took the press of that pointer, while it is held; else null.</summary>
    public static GameObject? GetPressedObject(int pointerId)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.id == pointerId && s.held && s.press != null) return s.press;
        }
        return null;
    }

    internal static bool IsPressing(Component c)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].held && ReferenceEquals(_states[i].press, c.gameObject)) return true;
        return false;
    }

    internal static bool IsHovering(Component c)
    {
        for (int i = 0; i < _states.Count; i++)
            if (ReferenceEquals(_states[i].hover, c)) return true;
        return false;
    }

    /// <summary>The top-most raycast-target graphic under a window point (pixels, top-left origin), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        // the node list is reused within one frame's processing only; a call from game code sees the UI as it is now
        if (!_nodesValid || !_inProcess)
        {
            UiTree.Collect(_nodes);
            _nodesValid = true;
        }
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.blocksRaycasts || !n.graphic.raycastTarget || n.graphic.destroyed || !n.graphic.enabled || n.rect.destroyed) continue;
            var local = n.rect.ScreenPointToLocal(screenPoint);
            if (n.graphic.HitLocal(local, n.rect.rect)) return n.graphic;
        }
        return null;
    }

    /// <summary>One frame of event processing; the frame loop calls it (tests may call it directly).</summary>
    public static void Process()
    {
        var source = pointerSource ?? defaultSource;
        _nodesValid = false;
        _inProcess = true;
        try { ProcessPointers(source); }
        finally { _inProcess = false; _nodesValid = false; }
    }

    static void ProcessPointers(IPointerSource? source)
    {
        for (int i = 0; i < _states.Count; i++) _states[i].seen = false;
        if (source != null)
        {
            try { source.Poll(); }
            catch (Exception ex) { Log.Error("pointer source failed: " + ex.Message); }
            int count = source.pointerCount;
            for (int i = 0; i < count; i++)
            {
                var p = source.GetPointer(i);
                var s = Find(p.id);
                if (s != null && s.seen) continue; // a duplicate id in one frame: the first one counts
                s ??= Add(p.id, p.position);
                s.seen = true;
                Handle(s, p);
            }
        }
        // pointers that went away: a held one is cancelled (released, no click)
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var s = _states[i];
            if (s.seen) continue;
            if (s.held) Release(s, false);
            _states.RemoveAt(i);
            Recycle(s);
        }
    }

    static void Handle(PointerState s, in UiPointer p)
    {
        var d = s.data;
        d.pointerId = p.id;
        d.delta = s.fresh ? Vector2.Zero : p.position - s.position;
        s.fresh = false;
        s.position = p.position;
        d.position = p.position;

        if (p.pressedThisFrame)
        {
            if (s.held) Release(s, false); // a new press without the old release
            Press(s);
        }
        else if (p.held && !s.held)
        {
            // held without a press we saw (the source started mid-touch): no press, but it is not free either
            s.held = true;
            s.overUI = Raycast(p.position) != null;
        }
        else if (p.held && s.held && d.delta != Vector2.Zero && s.drag != null)
            Execute(s.drag, d, Kind.Drag, true);

        if (p.releasedThisFrame || (!p.held && s.held)) Release(s, p.releasedThisFrame);

        if (p.hovering)
        {
            var g = Raycast(p.position);
            s.overUI = g != null;
            var hover = g == null ? null : UiUtil.FindHandler<Selectable>(g.gameObject);
            if (!ReferenceEquals(hover, s.hoverCue))
            {
                if (hover != null && hover.IsInteractable()) UiFeedback.Report(hover, UiFeedback.Cue.Hover);
                s.hoverCue = hover;
            }
            s.hover = hover;
            d.currentGraphic = g;
        }
        else if (!p.held) s.hover = s.hoverCue = null;
    }

    static void Press(PointerState s)
    {
        var d = s.data;
        var g = Raycast(s.position);
        var go = g != null ? g.gameObject : null;
        s.overUI = g != null;
        s.held = true;
        s.hover = null;
        var down = UiUtil.FindHandlerObject<IPointerDownHandler>(go);
        s.click = UiUtil.FindHandlerObject<IPointerClickHandler>(go);
        s.press = down ?? s.click;
        s.drag = UiUtil.FindHandlerObject<IDragHandler>(go);
        d.pressPosition = s.position;
        d.pressGraphic = g;
        d.currentGraphic = g;
        d.pointerPress = s.press;
        d.eligibleForClick = false;
        if (down != null) Execute(down, d, Kind.Down, true);
    }

    static void Release(PointerState s, bool allowClick)
    {
        var d = s.data;
        s.held = false;
        // the release reaches the pressed element even when it was hidden meanwhile, so held controls let go
        if (s.press != null && !s.press.destroyed) Execute(s.press, d, Kind.Up, false);
        var click = s.click;
        if (allowClick && click != null && click.activeInHierarchy)
        {
            var g = Raycast(s.position);
            d.currentGraphic = g;
            var over = UiUtil.FindHandlerObject<IPointerClickHandler>(g != null ? g.gameObject : null);
            if (ReferenceEquals(over, click))
            {
                d.eligibleForClick = true;
                Execute(click, d, Kind.Click, true);
            }
        }
        d.eligibleForClick = false;
        s.press = null;
        s.click = null;
        s.drag = null;
        d.pointerPress = null;
    }

    enum Kind { Down, Up, Click, Drag }

    /// <summary>Delivers the event to every component on the object that handles it (enabled ones, unless onlyActive is false).</summary>
    static void Execute(GameObject go, PointerEventData d, Kind kind, bool onlyActive)
    {
        var comps = go.allComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || (onlyActive && !c.isActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler dh) dh.OnPointerDown(d); break;
                    case Kind.Up: if (c is IPointerUpHandler uh) uh.OnPointerUp(d); break;
                    case Kind.Click: if (c is IPointerClickHandler ch) ch.OnPointerClick(d); break;
                    default: if (c is IDragHandler gh) gh.OnDrag(d); break;
                }
            }
            catch (Exception ex)
            {
                HookExceptions.Report("UI " + kind + " handler " + c.GetType().Name, ex, go.name);
            }
            if (go.destroyed) break;
        }
        _nodesValid = false; // the handlers may have changed the UI
    }

    static PointerState? Find(int id)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].id == id) return _states[i];
        return null;
    }

    static PointerState Add(int id, Vector2 position)
    {
        PointerState s;
        if (_pool.Count > 0) { s = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else s = new PointerState();
        s.id = id;
        s.position = position;
        s.held = s.overUI = s.seen = false;
        s.fresh = true;
        s.press = s.click = s.drag = null;
        s.hover = s.hoverCue = null;
        _states.Add(s);
        return s;
    }

    static void Recycle(PointerState s)
    {
        s.press = s.click = s.drag = null;
        s.hover = s.hoverCue = null;
        s.data.pressGraphic = null;
        s.data.currentGraphic = null;
        s.data.pointerPress = null;
        _pool.Add(s);
    }
}
