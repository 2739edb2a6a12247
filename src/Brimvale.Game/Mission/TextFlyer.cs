using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>
/// A score flyer: a label that pops up where an enemy died, rises and ends itself. Pooled by the mission manager:
/// active means busy. Its own animation calls <see cref="OnCompleted"/> at its end; a flyer whose scene gives it
/// no animation gets the standard rise (the label moves up, swells and settles over <see cref="RiseSeconds"/>).
/// </summary>
public sealed class TextFlyer : Behaviour
{
    public Text? text;

    public const float RiseSeconds = 1f;
    const string RiseClip = "FlyerRise";

    Engine.Animation.Animation? _anim;

    /// <summary>A flyer waiting switched off in the pool gets its rise made with the scene, not at the first kill.</summary>
    public override void Prepare()
    {
        if (!gameObject.activeInHierarchy) GiveRise();
    }

    public override void Awake() => GiveRise();

    void GiveRise()
    {
        _anim = GetComponent<Engine.Animation.Animation>();
        if (_anim == null)
        {
            _anim = gameObject.AddComponent<Engine.Animation.Animation>();
            _anim.playAutomatically = false;
            _anim.AddClip(BuildRise(LabelPath()), RiseClip);
        }
    }

    public override void OnEnable()
    {
        if (_anim == null) return;
        _anim.Rewind();
        if (_anim.GetClip(RiseClip) != null) _anim.Play(RiseClip);
        else _anim.Play();
    }

    /// <summary>End of the flyer's animation: the flyer is free again.</summary>
    public void OnCompleted() => gameObject.SetActive(false);

    public void PlaceAtScreenPoint(Vector2 screenPixel) => UiPlacement.PlaceAtScreenPoint(transform, screenPixel);

    /// <summary>Path of the label below the flyer ("" when the label is on the flyer itself).</summary>
    string LabelPath()
    {
        if (text == null || text.transform == transform) return "";
        var parts = new List<string>();
        for (var t = text.transform; t != null && t != transform; t = t.parent) parts.Insert(0, t.name);
        return string.Join("/", parts);
    }

    static AnimationClip BuildRise(string labelPath)
    {
        var b = AnimationClip.Build(RiseClip).Smooth();
        // The flyer itself stays where it was placed; only a child label rises.
        if (labelPath.Length > 0) b.Position(labelPath, (0f, Vector3.Zero), (RiseSeconds, new Vector3(0f, 90f, 0f)));
        b.Scale(labelPath, (0f, new Vector3(0.5f)), (0.15f, new Vector3(1.3f)), (0.35f, Vector3.One), (RiseSeconds, new Vector3(0.9f)));
        b.Event(RiseSeconds, nameof(OnCompleted));
        return b.Done();
    }
}
