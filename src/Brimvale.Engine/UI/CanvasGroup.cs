using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of the UI. alpha multiplies into every graphic below; a group that is not
/// interactable leaves its selectables drawn in their disabled tint and deaf to pointers (they still block what is
/// behind them); a group that does not block raycasts lets pointers pass through all its graphics.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one do not apply to its branch.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
