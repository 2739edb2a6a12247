using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>Small shared helpers of the UI components.</summary>
internal static class UiUtil
{
    /// <summary>The component's rect transform, swapping a plain transform for one on first use.</summary>
    public static RectTransform EnsureRect(Component c)
    {
        var go = c.gameObject;
        if (go.transform is RectTransform rt) return rt;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Nearest enabled component of type T on the object or its parents, or null.</summary>
    public static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.allComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].isActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>Nearest object, from this one up through its parents, with an enabled component of type T; or null.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.allComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>False when a canvas group above the object (or on it) is not interactable.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.allComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }
}
