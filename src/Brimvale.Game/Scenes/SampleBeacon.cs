using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// The sample content's beacon: a post whose lamp blinks on and off. Its lamp is a reference inside the prefab,
/// so every placed beacon blinks its own lamp, each at the pace its scene entry gives.
/// </summary>
public sealed class SampleBeacon : Component
{
    /// <summary>The part that blinks (a child of the beacon in the prefab).</summary>
    public Transform? lamp;
    /// <summary>Seconds (scaled time) between toggles; 0 or less keeps the lamp as it is.</summary>
    public float blinkSeconds = 1f;

    float _nextToggle;

    public override void Start() => _nextToggle = Time.time + blinkSeconds;

    public override void Update()
    {
        if (lamp == null || blinkSeconds <= 0f || Time.time < _nextToggle) return;
        _nextToggle += blinkSeconds;
        if (_nextToggle <= Time.time) _nextToggle = Time.time + blinkSeconds; // after a long hitch, do not toggle every frame to catch up
        lamp.gameObject.SetActive(!lamp.gameObject.activeSelf);
    }
}
