using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Clip player addressed by clip name (weapons, vehicles, the flying character). Each clip gets an
/// <see cref="AnimationState"/> (speed, time, weight, layer, wrap mode); Play, CrossFade, Blend, Stop and Rewind
/// drive them. Every frame, in this component's Update, the playing states advance by the scaled frame time
/// (a time scale of 0 holds them), cross-fades move their weights, and the blended pose is written to the
/// transforms the clips animate, so code reading poses in LateUpdate sees this frame's pose (code whose Update
/// runs before this one sees last frame's). Higher layers override lower ones on what they animate.
/// Events are raised after the pose is written, once for each time play passes them (every loop, also when one
/// frame jumps over several), by a message to this object's components. Events are raised only while time
/// runs forward: a clip played backwards raises none.
/// Transforms are found by path once, when a clip is first played or sampled; call <see cref="RefreshBindings"/>
/// after rebuilding the hierarchy below.
/// Code inside the Brimvale.Engine namespace must write Animation.Animation, since the namespace has the same name.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The default clip: played on start with <see cref="playAutomatically"/>, and by <see cref="Play()"/>.</summary>
    public AnimationClip? clip;
    /// <summary>Clips this player knows from the scene; more can be added with <see cref="AddClip(AnimationClip)"/>.</summary>
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    /// <summary>Wrap mode given to the states of clips added after it is set (Default keeps each clip's).</summary>
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Normal runs on scaled time; UnscaledTime keeps running while the game is paused.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    readonly List<AnimationState> _states = new();
    readonly Dictionary<string, AnimationState> _byName = new();
    readonly List<AnimationState> _byLayer = new();
    readonly List<AnimationEvent> _pendingEvents = new();
    readonly List<AnimationState> _finished = new();
    readonly HashSet<string> _warned = new();
    PoseMixer? _mixer;
    bool _statesBuilt, _layersDirty = true;

    /// <summary>
    /// Makes the clips' states and binds them to the transforms below, as their first plays would, so a gun or a
    /// vehicle switched on in play animates without new storage. The rest pose is the pose the object has now.
    /// </summary>
    public override void Prepare()
    {
        EnsureStates();
        ForgetCopiedBindings();
        _mixer ??= new PoseMixer(transform, "Animation");
        if (_layersDirty) SortLayers();
        for (int i = 0; i < _states.Count; i++) Bind(_states[i]);
    }

    public override void Awake()
    {
        ForgetCopiedBindings();
        EnsureStates();
    }

    /// <summary>A copy made by Instantiate carries the original's bindings: it finds its own transforms.</summary>
    void ForgetCopiedBindings()
    {
        if (_mixer == null || ReferenceEquals(_mixer.root, transform)) return;
        _mixer = null;
        foreach (var s in _states) s.map = null;
    }

    public override void Start()
    {
        EnsureStates();
        if (playAutomatically && clip != null) Play(clip.name);
    }

    public override void Update() => Step(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    void EnsureStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        if (clip != null && !_byName.ContainsKey(clip.name)) AddClip(clip);
        foreach (var c in clips)
            if (c != null && !_byName.ContainsKey(c.name)) AddClip(c);
    }

    internal void MarkLayersDirty() => _layersDirty = true;

    // ---------------------------------------------------------------- clips

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name ?? "");

    /// <summary>Adds a clip under a name; an existing clip of that name is replaced (its state starts afresh).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip == null) { Log.Warning("Animation on '" + gameObject.name + "': AddClip with no clip"); return; }
        EnsureStates();
        if (_byName.TryGetValue(newName, out var old)) { _states.Remove(old); _byName.Remove(newName); }
        var state = new AnimationState(this, newName, clip);
        if (wrapMode != WrapMode.Default) state.wrapMode = wrapMode;
        _states.Add(state);
        _byName[newName] = state;
        _layersDirty = true;
        // A player already bound (prepared, or played) binds a clip added later now, not at its first play.
        if (_mixer != null && ReferenceEquals(_mixer.root, transform)) Bind(state);
    }

    int _eventRoom; // events of all bound clips: room for every one of them passing in one frame

    void Bind(AnimationState st)
    {
        st.map ??= _mixer!.Map(st.clip);
        Animator.WarmReceivers(gameObject, st.clip);
        _eventRoom += st.clip.events.Count;
        _pendingEvents.EnsureCapacity(_eventRoom);
        _finished.EnsureCapacity(_states.Count);
        _byLayer.EnsureCapacity(_states.Count);
    }

    public void RemoveClip(string clipName)
    {
        EnsureStates();
        if (!_byName.TryGetValue(clipName, out var s)) return;
        _states.Remove(s);
        _byName.Remove(clipName);
        _layersDirty = true;
    }

    public AnimationClip? GetClip(string clipName)
    {
        EnsureStates();
        return _byName.TryGetValue(clipName, out var s) ? s.clip : null;
    }

    public int GetClipCount() { EnsureStates(); return _states.Count; }

    /// <summary>The state of the clip of that name, or null when this player has no such clip.</summary>
    public AnimationState? this[string clipName]
    {
        get
        {
            EnsureStates();
            return _byName.TryGetValue(clipName, out var s) ? s : null;
        }
    }

    /// <summary>Every state, in the order the clips were added (live view; do not keep).</summary>
    public IReadOnlyList<AnimationState> states { get { EnsureStates(); return _states; } }

    AnimationState? Find(string clipName, string operation)
    {
        EnsureStates();
        if (clipName != null && _byName.TryGetValue(clipName, out var s)) return s;
        string key = operation + "\n" + clipName;
        if (_warned.Add(key))
            Log.Warning("Animation on '" + gameObject.name + "': " + operation + " of unknown clip '" + clipName + "' ignored");
        return null;
    }

    // ---------------------------------------------------------------- playback

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string clipName) =>
        clipName != null && _byName.TryGetValue(clipName, out var s) && s.enabled;

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        EnsureStates();
        if (clip == null) { Log.Warning("Animation on '" + gameObject.name + "': Play with no default clip"); return false; }
        return Play(clip.name, mode);
    }

    /// <summary>
    /// Plays the clip at full weight at once, stopping the others of its layer (or all). A clip that is already
    /// playing carries on from where it is; a stopped clip starts from its time (0 unless set).
    /// False (logged once) for an unknown name.
    /// </summary>
    public bool Play(string clipName, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(clipName, "Play");
        if (state == null) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s != state && s.enabled && (mode == PlayMode.StopAll || s.layer == state.layer)) s.StopRaw();
        }
        state.enabled = true;
        state.weight = 1f;
        return true;
    }

    /// <summary>
    /// Fades the clip in over <paramref name="fadeLength"/> seconds while the others of its layer (or all) fade out
    /// and stop when they reach 0. Weights change linearly, so half-way each counts half.
    /// </summary>
    public void CrossFade(string clipName, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(clipName, "CrossFade");
        if (state == null) return;
        if (!(fadeLength > 0f)) { Play(clipName, mode); return; }
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s == state || !s.enabled || (mode != PlayMode.StopAll && s.layer != state.layer)) continue;
            if (s.weight <= 0f) { s.StopRaw(); continue; }
            FadeTo(s, 0f, fadeLength);
            s.stopWhenFaded = true;
        }
        state.enabled = true;
        FadeTo(state, 1f, fadeLength);
    }

    /// <summary>Fades one clip towards a weight without touching the others.</summary>
    public void Blend(string clipName, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Find(clipName, "Blend");
        if (state == null) return;
        state.enabled = true;
        if (!(fadeLength > 0f)) { state.weight = targetWeight; return; }
        FadeTo(state, targetWeight, fadeLength);
    }

    static void FadeTo(AnimationState s, float target, float fadeLength)
    {
        s.targetWeight = Math.Max(0f, target);
        s.fadeRate = MathF.Abs(s.targetWeight - s.weight) / fadeLength;
        s.fading = s.fadeRate > 0f;
        s.stopWhenFaded = false;
    }

    /// <summary>Stops and rewinds every clip. The pose stays where it is.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].StopRaw();
    }

    public void Stop(string clipName) => Find(clipName, "Stop")?.StopRaw();

    /// <summary>Puts every clip back to its start (playing clips carry on from there).</summary>
    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].time = 0f;
    }

    public void Rewind(string clipName)
    {
        var s = Find(clipName, "Rewind");
        if (s != null) s.time = 0f;
    }

    /// <summary>Writes the pose of the playing clips at their current times now, without advancing or raising events.</summary>
    public void Sample() => Pose();

    /// <summary>Finds the animated transforms again (after the hierarchy below changed).</summary>
    public void RefreshBindings()
    {
        _mixer = null;
        for (int i = 0; i < _states.Count; i++) _states[i].map = null;
    }

    /// <summary>A wait for routines: <c>yield return anim.WaitForEnd("Reload");</c> (the clip, or with no name every clip, stops playing).</summary>
    public WaitForAnimation WaitForEnd(string? clipName = null) => new(this, clipName);

    // ---------------------------------------------------------------- frame

    /// <summary>Advances the playing clips by a scaled time step, writes the pose and raises the passed events.</summary>
    internal void Step(float deltaTime)
    {
        if (!isPlaying) return;
        _pendingEvents.Clear();
        _finished.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            s.Advance(deltaTime, _pendingEvents, out bool finished);
            if (finished) _finished.Add(s);
        }
        Pose();
        for (int i = 0; i < _finished.Count; i++) _finished[i].StopRaw();
        RaiseEvents();
    }

    void Pose()
    {
        if (_mixer == null) _mixer = new PoseMixer(transform, "Animation");
        if (_layersDirty) SortLayers();
        var mixer = _mixer;
        mixer.BeginFrame();
        int i = 0;
        while (i < _byLayer.Count)
        {
            int layer = _byLayer[i].layer;
            mixer.BeginLayer();
            bool any = false;
            for (; i < _byLayer.Count && _byLayer[i].layer == layer; i++)
            {
                var s = _byLayer[i];
                if (!s.enabled || s.weight <= 0f) continue;
                s.map ??= mixer.Map(s.clip);
                mixer.Accumulate(s.clip, s.map, s.localTime, s.weight);
                any = true;
            }
            if (any) mixer.EndLayer(1f);
        }
        mixer.Apply();
    }

    void SortLayers()
    {
        _layersDirty = false;
        _byLayer.Clear();
        // Insertion sort keeps the order clips were added within a layer.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            int at = _byLayer.Count;
            while (at > 0 && _byLayer[at - 1].layer > s.layer) at--;
            _byLayer.Insert(at, s);
        }
    }

    void RaiseEvents()
    {
        int n = _pendingEvents.Count;
        if (n == 0) return;
        var go = gameObject;
        for (int i = 0; i < n && i < _pendingEvents.Count; i++)
        {
            if (destroyed || go == null) return;
            var ev = _pendingEvents[i];
            go.SendMessage(ev.functionName, ev.argument, SendMessageOptions.DontRequireReceiver);
        }
        _pendingEvents.Clear();
    }
}
