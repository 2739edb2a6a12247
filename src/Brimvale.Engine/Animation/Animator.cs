using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// State-machine player (soldiers, menu pieces, the flying character). Runs an <see cref="AnimatorController"/>:
/// each layer is in one state (or cross-fading between two); transitions fire from the parameters set with
/// SetTrigger, SetBool, SetFloat and SetInteger. A trigger stays set until a transition that tests it fires, and
/// that transition consumes it.
///
/// Each frame, in this component's Update: the states advance by the scaled frame time × <see cref="speed"/>
/// (a time scale of 0 holds them), the passed clip events are collected (also from a state that is fading out),
/// at most one transition per layer fires — any-state transitions first, then those of the current state;
/// during a cross-fade only any-state transitions may interrupt — and the blended pose is written, so code
/// reading poses in LateUpdate sees this frame's pose. Events then reach this object's components by name,
/// like the clip player's (only while time runs forward; from a blend tree, the child that counts most).
/// Durations of transitions and of <see cref="CrossFade"/> are in seconds. While the step is 0 (time scale 0,
/// speed 0) nothing moves and no transition fires.
/// Unknown parameter or state names are logged once per name and otherwise ignored.
/// Disabling the component freezes it where it is; enabling it again carries on.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class StateRun
    {
        public int state = -1;
        public float norm, prevNorm;
        public bool includeStart = true;
        public float[] weights = [];
        public float length = 1f;
    }

    sealed class LayerRun
    {
        public StateRun current = new(), next = new();
        public bool transitioning;
        public float elapsed, duration;
        public float weight = 1f;
        public int[]?[][] maps = [];
    }

    AnimatorController? _controller;
    int _preparedVersion = -1;
    float[] _floats = [], _velocities = [];
    int[] _ints = [];
    bool[] _bools = [];
    LayerRun[] _layers = [];
    PoseMixer? _mixer;
    readonly List<AnimationEvent> _events = new();
    readonly HashSet<string> _warned = new();

    /// <summary>Play rate of every state (1 normal).</summary>
    public float speed = 1f;
    /// <summary>Normal runs on scaled time; UnscaledTime keeps running while the game is paused.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>The controller this animator runs; assigning another starts it afresh (default states, default parameter values) on next use.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Same as <see cref="runtimeAnimatorController"/>.</summary>
    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    /// <summary>Stable hash of a parameter or state name, for the id-taking overloads.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>
    /// Builds the run of the controller and binds every state's clips to the transforms below, as the first
    /// frames would, so a soldier switched on in a fight poses without new storage. The rest pose lighter layers
    /// blend over is the pose the object has now, as built.
    /// </summary>
    public override void Prepare()
    {
        if (!Ready()) return;
        ForgetCopiedBindings();
        _mixer ??= new PoseMixer(transform, "Animator");
        var c = _controller!;
        int events = 0;
        for (int li = 0; li < _layers.Length; li++)
        {
            var def = c.layers[li];
            for (int si = 0; si < def.states.Count; si++)
            {
                var maps = MapsOf(_layers[li], def, si);
                var leaves = def.states[si].leaves;
                for (int i = 0; i < leaves.Length; i++)
                {
                    maps[i] ??= _mixer.Map(leaves[i]);
                    WarmReceivers(gameObject, leaves[i]);
                    events += leaves[i].events.Count;
                }
            }
        }
        _events.EnsureCapacity(events);
    }

    /// <summary>The methods the clip's events call on the object are made ready to call.</summary>
    internal static void WarmReceivers(GameObject go, AnimationClip clip)
    {
        var events = clip.events;
        for (int e = 0; e < events.Count; e++) go.PrepareCalls(events[e].functionName);
    }

    public override void Awake() => ForgetCopiedBindings();

    /// <summary>A copy made by Instantiate carries the original's bindings: it finds its own transforms.</summary>
    void ForgetCopiedBindings()
    {
        if (_mixer == null || ReferenceEquals(_mixer.root, transform)) return;
        _mixer = null;
        foreach (var l in _layers) l.maps = [];
    }

    static int[]?[] MapsOf(LayerRun l, AnimatorControllerLayer def, int state)
    {
        if (l.maps.Length != def.states.Count) l.maps = new int[]?[def.states.Count][];
        return l.maps[state] ??= new int[]?[def.states[state].leaves.Length];
    }

    public override void Update() =>
        Step((updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed);

    bool Ready()
    {
        var wanted = runtimeAnimatorController;
        if (wanted == null) return false;
        wanted.Prepare();
        if (!ReferenceEquals(wanted, _controller) || _preparedVersion != wanted.version)
        {
            _controller = wanted;
            Build();
        }
        return true;
    }

    void Build()
    {
        var c = _controller!;
        _preparedVersion = c.version;
        int n = c.parameters.Count;
        _floats = new float[n];
        _velocities = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            if (p == null) continue;
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            _bools[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
        }
        _layers = new LayerRun[c.layers.Count];
        for (int li = 0; li < _layers.Length; li++)
        {
            var def = c.layers[li];
            var run = new LayerRun { weight = li == 0 ? 1f : def.defaultWeight };
            run.current.weights = new float[def.maxLeaves];
            run.next.weights = new float[def.maxLeaves];
            _layers[li] = run;
            if (def.states.Count > 0) Enter(li, run.current, def.defaultIndex, 0f);
        }
        _mixer = null;
    }

    void Enter(int layer, StateRun run, int state, float normalizedTime)
    {
        run.state = state;
        run.norm = run.prevNorm = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        run.includeStart = true;
        Weigh(layer, run);
    }

    // ---------------------------------------------------------------- parameters

    void Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning("Animator on '" + gameObject.name + "': " + message);
    }

    int Param(string name, AnimatorControllerParameterType type, bool orTrigger = false)
    {
        if (!Ready()) { Warn("\ncontroller", "has no controller; parameter '" + name + "' ignored"); return -1; }
        int i = _controller!.ParameterIndex(name);
        return CheckParam(i, name, type, orTrigger);
    }

    int Param(int id, AnimatorControllerParameterType type, bool orTrigger = false)
    {
        if (!Ready()) { Warn("\ncontroller", "has no controller; parameter id " + id + " ignored"); return -1; }
        int i = _controller!.ParameterIndex(id);
        return CheckParam(i, i < 0 ? "#" + id : _controller.parameters[i].name, type, orTrigger);
    }

    int CheckParam(int i, string name, AnimatorControllerParameterType type, bool orTrigger)
    {
        if (i < 0) { Warn("?" + name, "no parameter named '" + name + "'; ignored"); return -1; }
        var actual = _controller!.parameters[i].type;
        if (actual == type || (orTrigger && actual == AnimatorControllerParameterType.Trigger)) return i;
        Warn("!" + name, "parameter '" + name + "' is a " + actual + ", not a " + type + "; ignored");
        return -1;
    }

    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = false; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) _bools[i] = value; }
    /// <summary>A bool's value, or whether a trigger is waiting.</summary>
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool, true); return i >= 0 && _bools[i]; }
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool, true); return i >= 0 && _bools[i]; }

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) SetF(i, value); }
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) SetF(i, value); }

    /// <summary>Moves the float towards the value, smoothed over about dampTime seconds; call every frame with the frame time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) Damp(i, value, dampTime, deltaTime); }
    public void SetFloat(int id, float value, float dampTime, float deltaTime) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) Damp(i, value, dampTime, deltaTime); }
    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? _floats[i] : 0f; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) _ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? _ints[i] : 0; }

    void SetF(int i, float value)
    {
        _floats[i] = float.IsFinite(value) ? value : 0f;
        _velocities[i] = 0f;
    }

    void Damp(int i, float value, float dampTime, float deltaTime)
    {
        if (!float.IsFinite(value)) value = 0f;
        if (!(dampTime > 0f)) { SetF(i, value); return; }
        if (!(deltaTime > 0f)) return;
        _floats[i] = Mathf.SmoothDamp(_floats[i], value, ref _velocities[i], dampTime, float.PositiveInfinity, deltaTime);
    }

    public bool HasParameter(string name) => Ready() && _controller!.ParameterIndex(name) >= 0;
    public int parameterCount => Ready() ? _controller!.parameters.Count : 0;

    // ---------------------------------------------------------------- states

    public int layerCount => Ready() ? _layers.Length : 0;
    public string GetLayerName(int layer) => Ready() && layer >= 0 && layer < _layers.Length ? _controller!.layers[layer].name : "";
    public int GetLayerIndex(string layerName) => Ready() ? _controller!.layers.FindIndex(l => l.name == layerName) : -1;
    public float GetLayerWeight(int layer) => Ready() && layer >= 0 && layer < _layers.Length ? _layers[layer].weight : 0f;

    /// <summary>Weight of a layer above the first (0..1); the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!Ready() || layer <= 0 || layer >= _layers.Length) return;
        _layers[layer].weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(layer, false);

    /// <summary>The state being faded to, during a cross-fade (else an empty info).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Info(layer, true);

    public bool IsInTransition(int layer) => Ready() && layer >= 0 && layer < _layers.Length && _layers[layer].transitioning;

    AnimatorStateInfo Info(int layer, bool next)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        if (next && !l.transitioning) return default;
        var run = next ? l.next : l.current;
        if (run.state < 0) return default;
        var st = _controller!.layers[layer].states[run.state];
        return new AnimatorStateInfo(st, run.norm, run.length, st.speed * speed);
    }

    /// <summary>How many clips the layer's current state plays (with weight above 0).</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return 0;
        var run = _layers[layer].current;
        int n = 0;
        for (int i = 0; i < LeafCount(layer, run); i++) if (run.weights[i] > 0f) n++;
        return n;
    }

    /// <summary>Fills the list with the clips of the layer's current state and their weights (no other allocation).</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> into)
    {
        into.Clear();
        if (!Ready() || layer < 0 || layer >= _layers.Length) return;
        var run = _layers[layer].current;
        if (run.state < 0) return;
        var leaves = _controller!.layers[layer].states[run.state].leaves;
        for (int i = 0; i < leaves.Length; i++)
            if (run.weights[i] > 0f) into.Add(new AnimatorClipInfo(leaves[i], run.weights[i]));
    }

    int LeafCount(int layer, StateRun run) => run.state < 0 ? 0 : _controller!.layers[layer].states[run.state].leaves.Length;

    bool FindState(string stateName, int layer, string operation, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (!Ready()) { Warn("\ncontroller", "has no controller; " + operation + " ignored"); return false; }
        var layers = _controller!.layers;
        for (int li = 0; li < layers.Count; li++)
        {
            if (layer >= 0 && li != layer) continue;
            var ls = layers[li];
            if (ls.stateIndex.TryGetValue(stateName ?? "", out stateIndex)) { layerIndex = li; return true; }
            // "Layer.State" paths are accepted too.
            for (int si = 0; si < ls.states.Count; si++)
                if (ls.states[si].fullPath == stateName) { layerIndex = li; stateIndex = si; return true; }
        }
        Warn("#" + stateName, operation + " of unknown state '" + stateName + "' ignored");
        return false;
    }

    /// <summary>Jumps to the state now (layer -1: the first layer that has it), at a normalized time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, "Play", out var li, out var si)) return;
        var l = _layers[li];
        l.transitioning = false;
        Enter(li, l.current, si, normalizedTime);
    }

    /// <summary>Cross-fades to the state over a duration in seconds (0: like Play).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, "CrossFade", out var li, out var si)) return;
        StartTransition(li, si, duration, normalizedTime);
    }

    /// <summary>Finds the animated transforms again (after the hierarchy below changed).</summary>
    public void RefreshBindings()
    {
        _mixer = null;
        foreach (var l in _layers) l.maps = [];
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances by a time step (already scaled), fires transitions, writes the pose and raises the passed events.</summary>
    internal void Step(float deltaTime)
    {
        // Nothing moves on a held clock: a trigger set during a pause fires when time runs again.
        if (deltaTime == 0f || !Ready() || _layers.Length == 0) return;
        _events.Clear();
        var c = _controller!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.current.state < 0) continue;
            Advance(li, l.current, deltaTime);
            if (l.transitioning)
            {
                Advance(li, l.next, deltaTime);
                l.elapsed += MathF.Abs(deltaTime);
                if (l.elapsed >= l.duration) FinishTransition(l);
            }
            CheckTransitions(li, c.layers[li], l);
        }
        Pose();
        RaiseEvents();
    }

    static void FinishTransition(LayerRun l)
    {
        (l.current, l.next) = (l.next, l.current);
        l.transitioning = false;
        l.elapsed = l.duration = 0f;
    }

    /// <summary>Blend weights of the state's clips from the parameters, and the state's length.</summary>
    void Weigh(int layer, StateRun run)
    {
        var st = _controller!.layers[layer].states[run.state];
        var w = run.weights;
        if (w.Length < st.leaves.Length) run.weights = w = new float[st.leaves.Length];
        int cursor = 0;
        Spread(st.motion, 1f, w, ref cursor);
        float length = 0f;
        for (int i = 0; i < st.leaves.Length; i++) length += w[i] * st.leaves[i].length;
        run.length = length > 0f ? length : 1f;
    }

    void Spread(Motion? motion, float weight, float[] into, ref int cursor)
    {
        if (motion is AnimationClip) { into[cursor++] = weight; return; }
        if (motion is not BlendTree tree) return;
        var th = tree.sortedThresholds;
        int n = th.Length;
        if (n == 0) return;
        float p = tree.parameterIndex >= 0 ? _floats[tree.parameterIndex] : th[0];
        int lo = -1;
        float u = 0f;
        if (p <= th[0]) lo = 0;
        else if (p >= th[n - 1]) lo = n - 1;
        else
        {
            for (int i = 0; i < n - 1; i++)
                if (p >= th[i] && p < th[i + 1])
                {
                    float span = th[i + 1] - th[i];
                    lo = i;
                    u = span > 0f ? (p - th[i]) / span : 0f;
                    break;
                }
        }
        for (int i = 0; i < n; i++)
        {
            float cw = i == lo ? 1f - u : (i == lo + 1 ? u : 0f);
            Spread(tree.sortedMotions[i], weight * cw, into, ref cursor);
        }
    }

    void Advance(int layer, StateRun run, float deltaTime)
    {
        var st = _controller!.layers[layer].states[run.state];
        Weigh(layer, run);
        float step = deltaTime * st.speed;
        run.prevNorm = run.norm;
        run.norm += step / run.length;
        if (step > 0f && st.leaves.Length > 0)
        {
            int top = 0;
            for (int i = 1; i < st.leaves.Length; i++) if (run.weights[i] > run.weights[top]) top = i;
            var clip = st.leaves[top];
            if (run.weights[top] > 0f)
                ClipTiming.CollectEvents(clip, st.loops ? WrapMode.Loop : WrapMode.Once, run.prevNorm * clip.length, run.norm * clip.length, run.includeStart, _events);
        }
        if (step != 0f) run.includeStart = false;
    }

    void CheckTransitions(int li, AnimatorControllerLayer def, LayerRun l)
    {
        var active = l.transitioning ? l.next : l.current;
        var any = def.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.usable || (t.destinationIndex == active.state && !t.canTransitionToSelf)) continue;
            if (Holds(t, def.states[active.state], active)) { Fire(li, t); return; }
        }
        if (l.transitioning) return;
        var own = def.states[l.current.state].transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.usable && Holds(t, def.states[l.current.state], l.current)) { Fire(li, t); return; }
        }
    }

    bool Holds(AnimatorStateTransition t, AnimatorState source, StateRun run)
    {
        if (t.hasExitTime)
        {
            float e = t.exitTime, a = run.prevNorm, b = run.norm;
            bool reached;
            if (source.loops && e < 1f) reached = b - a >= 1f || MathF.Floor(b - e) > MathF.Floor(a - e);
            else if (source.loops) reached = a < e && b >= e;
            else reached = b >= e;
            if (!reached) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            int p = c.parameterIndex;
            var type = _controller!.parameters[p].type;
            float value = type == AnimatorControllerParameterType.Int ? _ints[p] : _floats[p];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => !_bools[p],
                AnimatorConditionMode.Greater => value > c.threshold,
                AnimatorConditionMode.Less => value < c.threshold,
                AnimatorConditionMode.Equals => _ints[p] == (int)MathF.Round(c.threshold),
                _ => _ints[p] != (int)MathF.Round(c.threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    void Fire(int li, AnimatorStateTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (_controller!.parameters[conds[i].parameterIndex].type == AnimatorControllerParameterType.Trigger)
                _bools[conds[i].parameterIndex] = false;
        StartTransition(li, t.destinationIndex, t.duration, t.offset);
    }

    void StartTransition(int li, int state, float duration, float offset)
    {
        var l = _layers[li];
        if (!(duration > 0f))
        {
            l.transitioning = false;
            Enter(li, l.current, state, offset);
            return;
        }
        // Interrupting a cross-fade: the state being faded to becomes the one fading out.
        if (l.transitioning) FinishTransition(l);
        Enter(li, l.next, state, offset);
        l.transitioning = true;
        l.elapsed = 0f;
        l.duration = duration;
    }

    void Pose()
    {
        _mixer ??= new PoseMixer(transform, "Animator");
        var c = _controller!;
        _mixer.BeginFrame();
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.current.state < 0) continue;
            _mixer.BeginLayer();
            float fade = l.transitioning && l.duration > 0f ? Math.Clamp(l.elapsed / l.duration, 0f, 1f) : 0f;
            Accumulate(li, c.layers[li], l, l.current, 1f - fade);
            if (l.transitioning) Accumulate(li, c.layers[li], l, l.next, fade);
            _mixer.EndLayer(li == 0 ? 1f : l.weight);
        }
        _mixer.Apply();
    }

    void Accumulate(int li, AnimatorControllerLayer def, LayerRun l, StateRun run, float weight)
    {
        if (weight <= 0f) return;
        var st = def.states[run.state];
        var maps = MapsOf(l, def, run.state);
        var wrap = st.loops ? WrapMode.Loop : WrapMode.Once;
        for (int i = 0; i < st.leaves.Length; i++)
        {
            float w = run.weights[i] * weight;
            if (w <= 0f) continue;
            var clip = st.leaves[i];
            var map = maps[i] ??= _mixer!.Map(clip);
            _mixer!.Accumulate(clip, map, ClipTiming.LocalTime(run.norm * clip.length, clip.length, wrap), w);
        }
    }

    void RaiseEvents()
    {
        int n = _events.Count;
        if (n == 0) return;
        var go = gameObject;
        for (int i = 0; i < n && i < _events.Count; i++)
        {
            if (destroyed || go == null) return;
            var ev = _events[i];
            go.SendMessage(ev.functionName, ev.argument, SendMessageOptions.DontRequireReceiver);
        }
        _events.Clear();
    }
}
