namespace Brimvale.Engine.Animation;

/// <summary>
/// Fluent construction of a controller in code. Parameters first, then states (the first state of a layer is its
/// default), then transitions between them by name. <see cref="Layer"/> starts another layer; states and
/// transitions go to the layer started last. Converts to the controller implicitly, or call <see cref="Done"/>.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    readonly AnimatorController _controller;
    AnimatorControllerLayer _layer;

    internal AnimatorControllerBuilder(string name)
    {
        _controller = new AnimatorController { name = name };
        _layer = new AnimatorControllerLayer();
        _controller.layers.Add(_layer);
    }

    AnimatorControllerBuilder Parameter(string name, AnimatorControllerParameterType type, float f = 0f, int i = 0, bool b = false)
    {
        _controller.parameters.Add(new AnimatorControllerParameter { name = name, type = type, defaultFloat = f, defaultInt = i, defaultBool = b });
        return this;
    }

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f) => Parameter(name, AnimatorControllerParameterType.Float, f: defaultValue);
    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => Parameter(name, AnimatorControllerParameterType.Int, i: defaultValue);
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorControllerParameterType.Bool, b: defaultValue);
    public AnimatorControllerBuilder Trigger(string name) => Parameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Starts another layer (the first layer, "Base Layer", exists already).</summary>
    public AnimatorControllerBuilder Layer(string name, float weight = 1f)
    {
        _layer = new AnimatorControllerLayer { name = name, defaultWeight = weight };
        _controller.layers.Add(_layer);
        return this;
    }

    /// <summary>A state playing a clip (or a blend tree). Loop null follows the clip's wrap mode.</summary>
    public AnimatorControllerBuilder State(string name, Motion? motion, float speed = 1f, bool? loop = null)
    {
        _layer.states.Add(new AnimatorState { name = name, motion = motion, speed = speed, loop = loop });
        return this;
    }

    /// <summary>A state whose clip is picked and blended by a float parameter.</summary>
    public AnimatorControllerBuilder BlendState(string name, string parameter, params (float threshold, Motion motion)[] children) =>
        State(name, BlendTree.On(parameter, children));

    public AnimatorControllerBuilder DefaultState(string name) { _layer.defaultState = name; return this; }

    /// <summary>A transition that fires as soon as all conditions hold.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, float duration, params AnimatorCondition[] conditions) =>
        Add(from, to, duration, false, 1f, conditions);

    /// <summary>A transition that waits for the source's normalized time to reach exitTime (and for the conditions, if any).</summary>
    public AnimatorControllerBuilder ExitTransition(string from, string to, float exitTime = 1f, float duration = 0.1f, params AnimatorCondition[] conditions) =>
        Add(from, to, duration, true, exitTime, conditions);

    /// <summary>A transition from whatever state the layer is in.</summary>
    public AnimatorControllerBuilder AnyState(string to, float duration, params AnimatorCondition[] conditions)
    {
        _layer.anyStateTransitions.Add(new AnimatorStateTransition { destinationState = to, duration = duration, conditions = new(conditions) });
        return this;
    }

    AnimatorControllerBuilder Add(string from, string to, float duration, bool hasExitTime, float exitTime, AnimatorCondition[] conditions)
    {
        var state = _layer.states.Find(s => s.name == from);
        if (state == null)
            throw new ArgumentException("AnimatorControllerBuilder: no state '" + from + "' in layer '" + _layer.name + "' (declare states before their transitions)");
        state.transitions.Add(new AnimatorStateTransition
        {
            destinationState = to,
            duration = duration,
            hasExitTime = hasExitTime,
            exitTime = exitTime,
            conditions = new(conditions),
        });
        return this;
    }

    public AnimatorController Done()
    {
        _controller.MarkChanged();
        return _controller;
    }

    public static implicit operator AnimatorController(AnimatorControllerBuilder b) => b.Done();
}
