using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// A scene-building tool: replaces placeholder objects with copies of this object. Setting <see cref="cloneKnow"/>
/// runs the replacement once, at the next frame: each entry of <see cref="toObj"/> that still exists gives way to
/// a copy of this object with the entry's parent, name, local position, rotation and scale, and is destroyed at
/// once. The copies carry no clone-and-replace component of their own.
/// </summary>
public sealed class CloneAndDelete : Behaviour
{
    /// <summary>Set by hand to run the replacement once.</summary>
    public bool cloneKnow;
    /// <summary>Objects to be replaced by copies of this object.</summary>
    public List<GameObject?> toObj = new();

    public override void Update()
    {
        if (!cloneKnow) return;
        cloneKnow = false;
        for (int i = 0; i < toObj.Count; i++)
        {
            var entry = toObj[i];
            if (entry == null) continue;
            var from = entry.transform;
            var copy = Instantiate(gameObject, from.position, from.rotation);
            var t = copy.transform;
            t.SetParent(from.parent, false);
            t.localScale = from.localScale;
            t.localPosition = from.localPosition;
            t.localRotation = from.localRotation;
            copy.name = entry.name;
            DestroyImmediate(copy.GetComponent<CloneAndDelete>());
            DestroyImmediate(entry);
        }
    }
}
