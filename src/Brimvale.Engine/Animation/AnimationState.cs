namespace Brimvale.Engine.Animation;

/// <summary>
/// The playback of one clip on an <see cref="Animation"/> player: where it is (<see cref="time"/>, unwrapped,
/// so a looping clip's time keeps growing), how fast it goes, how much it counts (<see cref="weight"/>) and
/// whether it plays at all (<see cref="enabled"/>). Got from the player by clip name.
/// </summary>
public sealed class AnimationState
{
    readonly Animation _owner;
    float _time, _speed = 1f, _weight;
    int _layer;

    internal float targetWeight, fadeRate;
    internal bool fading, stopWhenFaded;
    /// <summary>Events exactly at the current time are still to be raised (after a start from the beginning).</summary>
    internal bool includeStart = true;
    internal int[]? map;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        _owner = owner;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float length => clip.length;

    /// <summary>Play position in seconds. Setting it does not raise the events in between.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? value : 0f;
            includeStart = _time <= 0f;
        }
    }

    /// <summary>Time as a fraction of the length (1 = the end; above 1 on later loops).</summary>
    public float normalizedTime
    {
        get => clip.length > 0f ? _time / clip.length : 0f;
        set => time = value * clip.length;
    }

    /// <summary>Play rate: 1 normal, 2 twice as fast, negative backwards.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>How much the clip counts in the blend (0..1). Setting it ends a fade in progress.</summary>
    public float weight
    {
        get => _weight;
        set
        {
            _weight = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            targetWeight = _weight;
            fading = false;
            stopWhenFaded = false;
        }
    }

    internal void SetWeightRaw(float w) => _weight = w;

    /// <summary>Playing or not. Switching off keeps the time; <see cref="Animation.Stop(string)"/> also rewinds.</summary>
    public bool enabled { get; set; }

    /// <summary>Wrap mode of this playback; Default uses the clip's.</summary>
    public WrapMode wrapMode { get; set; }

    internal WrapMode effectiveWrap => wrapMode == WrapMode.Default ? clip.wrapMode : wrapMode;

    /// <summary>Higher layers override lower ones on the properties they animate.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            _owner.MarkLayersDirty();
        }
    }

    internal void Advance(float deltaTime, List<AnimationEvent> events, out bool finished)
    {
        finished = false;
        float step = deltaTime * _speed;
        float from = _time;
        _time += step;
        var wrap = effectiveWrap;
        if (step > 0f) ClipTiming.CollectEvents(clip, wrap, from, _time, includeStart, events);
        if (step != 0f) includeStart = false;
        if (wrap is WrapMode.Once or WrapMode.Default)
        {
            if (step > 0f && _time >= clip.length) { _time = clip.length; finished = true; }
            else if (step < 0f && _time <= 0f) { _time = 0f; finished = true; }
        }

        if (fading)
        {
            float w = _weight;
            float d = fadeRate * deltaTime;
            if (targetWeight > w) w = Math.Min(targetWeight, w + d); else w = Math.Max(targetWeight, w - d);
            _weight = w;
            if (w == targetWeight)
            {
                fading = false;
                if (stopWhenFaded && w <= 0f) { stopWhenFaded = false; finished = true; }
            }
        }
    }

    internal float localTime => ClipTiming.LocalTime(_time, clip.length, effectiveWrap);

    /// <summary>Stops and rewinds.</summary>
    internal void StopRaw()
    {
        enabled = false;
        _time = 0f;
        _weight = 0f;
        targetWeight = 0f;
        fading = stopWhenFaded = false;
        includeStart = true;
    }

    public override string ToString() => "AnimationState " + name;
}
