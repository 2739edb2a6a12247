using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A shared state-machine asset for <see cref="Animator"/>: parameters and layers of states joined by
/// transitions. Build in code with <see cref="Build"/>, or from a content file with <see cref="FromData"/>.
/// The controller links names (states, parameters) once, when an animator first uses it; faults (a transition to
/// an unknown state, a condition on an unknown parameter or of the wrong kind) are logged then and that
/// transition never fires. After changing the lists by hand call <see cref="MarkChanged"/>.
/// </summary>
[Shared]
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();

    readonly Dictionary<string, int> _parameterIndex = new();
    readonly Dictionary<int, int> _parameterByHash = new();
    bool _prepared;
    int _version;

    /// <summary>Grows each time the controller is linked again; animators using it rebuild then.</summary>
    internal int version => _version;

    public static AnimatorControllerBuilder Build(string name) => new(name);

    /// <summary>A controller from its content-file form; clips are looked up by name. Null only for null data.</summary>
    public static AnimatorController? FromData(AnimatorControllerData? data, Func<string, AnimationClip?> clipLookup, string source = "") =>
        AnimatorControllerData.ToController(data, clipLookup, source);

    /// <summary>A controller from a JSON text in the <see cref="AnimatorControllerData"/> form; null (logged) when the text is not valid.</summary>
    public static AnimatorController? FromJson(string json, Func<string, AnimationClip?> clipLookup, string source = "")
    {
        AnimatorControllerData? data;
        try { data = JsonSerializer.Deserialize<AnimatorControllerData>(json, AnimationClipData.jsonOptions); }
        catch (JsonException ex)
        {
            Log.Error("Animator controller " + (source.Length > 0 ? source : "text") + " is not valid: " + ex.Message);
            return null;
        }
        if (data == null) { Log.Error("Animator controller " + (source.Length > 0 ? source : "text") + " is empty"); return null; }
        return FromData(data, clipLookup, source);
    }

    /// <summary>Call after editing states, transitions or parameters by hand, so the names are linked again.</summary>
    public void MarkChanged() => _prepared = false;

    internal int ParameterIndex(string parameterName) =>
        parameterName != null && _parameterIndex.TryGetValue(parameterName, out var i) ? i : -1;

    internal int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>Links names to indices and checks the graph; runs once (again after <see cref="MarkChanged"/>).</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _version++;
        string where = "Animator controller '" + name + "'";
        _parameterIndex.Clear();
        _parameterByHash.Clear();
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p == null || string.IsNullOrEmpty(p.name)) { Log.Error(where + ": parameter " + i + " has no name"); continue; }
            if (_parameterIndex.ContainsKey(p.name)) { Log.Error(where + ": parameter '" + p.name + "' is defined twice; the first is used"); continue; }
            _parameterIndex[p.name] = i;
            _parameterByHash[Animator.StringToHash(p.name)] = i;
        }
        if (layers.Count == 0) layers.Add(new AnimatorControllerLayer());
        foreach (var layer in layers)
        {
            string lw = where + " layer '" + layer.name + "'";
            layer.stateIndex.Clear();
            layer.states.RemoveAll(s => s == null);
            for (int i = 0; i < layer.states.Count; i++)
            {
                var s = layer.states[i];
                if (layer.stateIndex.ContainsKey(s.name)) Log.Error(lw + ": state '" + s.name + "' is defined twice; the first is used");
                else layer.stateIndex[s.name] = i;
            }
            layer.defaultIndex = 0;
            if (!string.IsNullOrEmpty(layer.defaultState))
            {
                if (layer.stateIndex.TryGetValue(layer.defaultState, out var d)) layer.defaultIndex = d;
                else Log.Error(lw + ": default state '" + layer.defaultState + "' does not exist; the first state is used");
            }
            layer.maxLeaves = 0;
            foreach (var s in layer.states)
            {
                var leaves = new List<AnimationClip>();
                CollectLeaves(s.motion, leaves, lw + " state '" + s.name + "'", 0);
                s.leaves = leaves.ToArray();
                s.loops = s.loop ?? (s.leaves.Length > 0 && s.leaves[0].isLooping);
                s.fullPath = layer.name + "." + s.name;
                s.nameHash = Animator.StringToHash(s.name);
                s.fullPathHash = Animator.StringToHash(s.fullPath);
                if (!float.IsFinite(s.speed)) { Log.Error(lw + " state '" + s.name + "': speed is not a number; using 1"); s.speed = 1f; }
                layer.maxLeaves = Math.Max(layer.maxLeaves, s.leaves.Length);
                foreach (var t in s.transitions) PrepareTransition(t, layer, lw + " transition '" + s.name + "' -> '" + t.destinationState + "'");
            }
            foreach (var t in layer.anyStateTransitions) PrepareTransition(t, layer, lw + " transition 'Any State' -> '" + t.destinationState + "'");
        }
    }

    void CollectLeaves(Motion? motion, List<AnimationClip> leaves, string where, int depth)
    {
        if (motion is AnimationClip clip) { leaves.Add(clip); return; }
        if (motion is not BlendTree tree) return;
        if (depth > 16) { Log.Error(where + ": blend trees nested too deep"); return; }
        tree.parameterIndex = ParameterIndex(tree.blendParameter);
        if (tree.parameterIndex < 0)
            Log.Error(where + ": blend parameter '" + tree.blendParameter + "' does not exist; the tree stays at its first child");
        else if (parameters[tree.parameterIndex].type != AnimatorControllerParameterType.Float)
        {
            Log.Error(where + ": blend parameter '" + tree.blendParameter + "' is not a float; the tree stays at its first child");
            tree.parameterIndex = -1;
        }
        var sorted = new List<ChildMotion>();
        foreach (var c in tree.children) if (c != null) sorted.Add(c);
        sorted.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        tree.sortedThresholds = new float[sorted.Count];
        tree.sortedMotions = new Motion?[sorted.Count];
        for (int i = 0; i < sorted.Count; i++)
        {
            tree.sortedThresholds[i] = sorted[i].threshold;
            tree.sortedMotions[i] = sorted[i].motion;
        }
        // Leaf order follows the sorted children; the animator walks the tree in the same order.
        foreach (var m in tree.sortedMotions) CollectLeaves(m, leaves, where, depth + 1);
    }

    void PrepareTransition(AnimatorStateTransition t, AnimatorControllerLayer layer, string where)
    {
        t.usable = true;
        if (!layer.stateIndex.TryGetValue(t.destinationState ?? "", out t.destinationIndex))
        {
            Log.Error(where + ": no such state; the transition is ignored");
            t.destinationIndex = -1;
            t.usable = false;
            return;
        }
        if (t.conditions.Count == 0 && !t.hasExitTime)
        {
            Log.Warning(where + ": has neither conditions nor an exit time; it never fires");
            t.usable = false;
        }
        if (!float.IsFinite(t.duration) || t.duration < 0f) t.duration = 0f;
        foreach (var c in t.conditions)
        {
            c.parameterIndex = ParameterIndex(c.parameter);
            if (c.parameterIndex < 0)
            {
                Log.Error(where + ": condition on unknown parameter '" + c.parameter + "'; the transition is ignored");
                t.usable = false;
                continue;
            }
            var type = parameters[c.parameterIndex].type;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                _ => type == AnimatorControllerParameterType.Int,
            };
            if (!ok)
            {
                Log.Error(where + ": condition " + c.mode + " does not fit the " + type + " parameter '" + c.parameter + "'; the transition is ignored");
                t.usable = false;
            }
        }
    }

    public override string ToString() => "AnimatorController " + name;
}
