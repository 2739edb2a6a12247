/*
 * Turns deserialized controller data into an AnimatorController, walking the parameters first,
 * then each layer with its states and transitions. ToController is the entry point, reached
 * through AnimatorController.FromData; it resolves a state's motion with Clip or Tree, and Tree
 * calls itself for nested blend trees. State and parameter names are carried over as plain text,
 * so a transition may name a state listed later; AnimatorController.Prepare links them to indices.
 * A bad entry is logged and the rest of the controller is still built.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// The plain form of a controller that content files hold and System.Text.Json fills:
/// <c>{"name": "Soldier", "parameters": [...], "layers": [{"states": [...], "anyStateTransitions": [...]}]}</c>.
/// Clips are named and looked up when the controller is made. Faults are logged with the file and state named;
/// an unknown clip leaves its state without motion, an unknown kind or mode drops that entry.
/// </summary>
public sealed class AnimatorControllerData
{
    public string name { get; set; } = "";
    public List<AnimatorParameterData> parameters { get; set; } = new();
    public List<AnimatorLayerData> layers { get; set; } = new();

    internal static AnimatorController? ToController(AnimatorControllerData? data, Func<string, AnimationClip?> clipLookup, string source)
    {
        if (data == null) return null;
        string where = "Animator controller '" + data.name + "'" + (source.Length > 0 ? " in " + source : "");
        var c = new AnimatorController { name = data.name };
        // An explicit null in the JSON replaces the property's initial empty list, so each loop
        // falls back to a new one.
        foreach (var p in data.parameters ?? new())
        {
            if (p == null) continue;
            // TryParse ignores case but also accepts numeric text: "99" parses, and only IsDefined
            // turns it down.
            if (!Enum.TryParse<AnimatorControllerParameterType>(p.type, true, out var type) || !Enum.IsDefined(type))
            {
                Log.Error(where + ": parameter '" + p.name + "' has unknown type '" + p.type + "' (use Float, Int, Bool or Trigger); skipped");
                continue;
            }
            c.parameters.Add(new AnimatorControllerParameter { name = p.name, type = type, defaultFloat = p.defaultFloat, defaultInt = p.defaultInt, defaultBool = p.defaultBool });
        }
        foreach (var ld in data.layers ?? new())
        {
            if (ld == null) continue;
            var layer = new AnimatorControllerLayer { name = ld.name ?? "Base Layer", defaultWeight = ld.weight, defaultState = ld.defaultState };
            string lw = where + " layer '" + layer.name + "'";
            foreach (var sd in ld.states ?? new())
            {
                if (sd == null) continue;
                string sw = lw + " state '" + sd.name + "'";
                var state = new AnimatorState { name = sd.name ?? "", speed = sd.speed, loop = sd.loop };
                if (sd.clip != null && sd.blendTree != null) Log.Warning(sw + ": has both a clip and a blend tree; the clip is used");
                if (sd.clip != null) state.motion = Clip(sd.clip, clipLookup, sw);
                else if (sd.blendTree != null) state.motion = Tree(sd.blendTree, clipLookup, sw, 0);
                foreach (var td in sd.transitions ?? new()) if (td != null) state.transitions.Add(Transition(td, sw));
                layer.states.Add(state);
            }
            foreach (var td in ld.anyStateTransitions ?? new()) if (td != null) layer.anyStateTransitions.Add(Transition(td, lw + " any state"));
            c.layers.Add(layer);
        }
        // The controller is still returned; Prepare then gives it one default layer without
        // states.
        if (c.layers.Count == 0) Log.Error(where + ": has no layers");
        c.MarkChanged();
        return c;
    }

    static AnimationClip? Clip(string name, Func<string, AnimationClip?> lookup, string where)
    {
        AnimationClip? clip = null;
        // The lookup is the caller's code, so an exception from it is logged and treated as an
        // unknown clip, which keeps one failing clip from aborting the whole controller.
        try { clip = lookup(name); }
        catch (Exception ex) { Log.Error(where + ": looking up clip '" + name + "' failed: " + ex.Message); }
        if (clip == null) Log.Error(where + ": unknown clip '" + name + "'; the state holds its pose");
        return clip;
    }

    /// <summary>
    /// A state's own tree has depth 0, so depths 0 to 16 are built and a tree at depth 17 becomes
    /// null. AnimatorController.CollectLeaves applies the same limit.
    /// </summary>
    static BlendTree? Tree(BlendTreeData td, Func<string, AnimationClip?> lookup, string where, int depth)
    {
        if (depth > 16) { Log.Error(where + ": blend trees nested too deep"); return null; }
        var tree = new BlendTree { blendParameter = td.parameter ?? "", name = "Blend " + td.parameter };
        foreach (var ch in td.children ?? new())
        {
            if (ch == null) continue;
            Motion? m = ch.clip != null ? Clip(ch.clip, lookup, where) : ch.blendTree != null ? Tree(ch.blendTree, lookup, where, depth + 1) : null;
            // Clip has already logged a name it could not find, so only children without a clip
            // name are reported here. A child without motion is still added: it keeps its
            // threshold among the sorted children but contributes no leaf.
            if (m == null && ch.clip == null) Log.Error(where + ": blend child at " + ch.threshold + " has neither clip nor blend tree");
            tree.children.Add(new ChildMotion(ch.threshold, m));
        }
        return tree;
    }

    static AnimatorStateTransition Transition(AnimatorTransitionData td, string where)
    {
        // Values are copied unchecked; Prepare later resolves the destination and turns a negative
        // or non-finite duration into 0.
        var t = new AnimatorStateTransition
        {
            destinationState = td.to ?? "",
            hasExitTime = td.hasExitTime,
            exitTime = td.exitTime,
            duration = td.duration,
            offset = td.offset,
            canTransitionToSelf = td.canTransitionToSelf,
        };
        foreach (var cd in td.conditions ?? new())
        {
            if (cd == null) continue;
            if (!Enum.TryParse<AnimatorConditionMode>(cd.mode, true, out var mode) || !Enum.IsDefined(mode))
            {
                Log.Error(where + " -> '" + td.to + "': unknown condition mode '" + cd.mode + "'; the transition is ignored");
                // Dropping only the bad condition would loosen the transition: with a valid
                // Greater test and one unknown mode, it would fire on Greater alone. Clearing both
                // the conditions and the exit time makes PrepareTransition mark it unusable.
                t.hasExitTime = false;
                t.conditions.Clear();
                return t; // no conditions and no exit time: never fires
            }
            t.conditions.Add(new AnimatorCondition(mode, cd.parameter ?? "", cd.threshold));
        }
        return t;
    }
}
