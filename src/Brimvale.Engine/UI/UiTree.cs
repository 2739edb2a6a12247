using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>A graphic in draw order with what its canvas groups say about it.</summary>
internal struct UiNode
{
    public Graphic graphic;
    public RectTransform rect;
    public Canvas canvas;
    public float alpha;
    public bool blocksRaycasts;
}

/// <summary>
/// Walks the active root canvases in draw order (sortingOrder, then tree order: parents before children, siblings in
/// order, several graphics of one object in component order) and lists their enabled graphics. Inactive objects
/// and disabled graphics are skipped; canvas groups multiply alpha and can switch raycasts off for their branch.
/// </summary>
internal static class UiTree
{
    static readonly List<Canvas> _roots = new();

    /// <summary>Drops the canvases held from the last walk (world reset).</summary>
    public static void Clear() => _roots.Clear();

    public static void Collect(List<UiNode> into)
    {
        into.Clear();
        Canvas.SortedRoots(_roots);
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            Visit(c.gameObject, c, 1f, true, into);
        }
    }

    static void Visit(GameObject go, Canvas canvas, float alpha, bool blocks, List<UiNode> into)
    {
        if (go.destroyed || !go.activeSelf) return;
        var comps = go.allComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled && !g.destroyed)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
            }
        }
        if (go.transform is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed)
                    into.Add(new UiNode { graphic = gr, rect = rt, canvas = canvas, alpha = alpha, blocksRaycasts = blocks });
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, canvas, alpha, blocks, into);
    }
}
