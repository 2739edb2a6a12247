namespace Brimvale.Engine.Core;

/// <summary>
/// One entry of the start-up and reset list (<see cref="Modules"/>): a part of the engine or of the game with a hook
/// in the frame, static state that a world reset puts back to its start, or both. <c>install</c> runs once when the
/// module joins the list; <c>reset</c> runs at every <see cref="World.Reset"/>, in list order.
/// </summary>
public sealed class Module
{
    public string name { get; }
    public FramePhase phase { get; }
    internal readonly Action? install, reset, frameStart;
    internal readonly Action<float>? fixedStep;

    Module(string name, FramePhase phase, Action? install, Action? reset, Action? frameStart, Action<float>? fixedStep)
    {
        this.name = name;
        this.phase = phase;
        this.install = install;
        this.reset = reset;
        this.frameStart = frameStart;
        this.fixedStep = fixedStep;
    }

    /// <summary>A module without a frame hook: only its reset (and its one-time install).</summary>
    public static Module Resets(string name, Action reset, Action? install = null) =>
        new(name, FramePhase.None, install, reset, null, null);

    /// <summary>A module that only wires something up once, at install, and has nothing to reset.</summary>
    public static Module AtInstall(string name, Action install) => new(name, FramePhase.None, install, null, null, null);

    /// <summary>A module whose hook runs at the start of every frame.</summary>
    public static Module AtFrameStart(string name, Action hook, Action? reset = null, Action? install = null) =>
        new(name, FramePhase.FrameStart, install, reset, hook, null);

    /// <summary>A module advanced at every fixed step by the step length in seconds.</summary>
    public static Module AtFixedStep(string name, Action<float> step, Action? reset = null, Action? install = null) =>
        new(name, FramePhase.FixedStep, install, reset, null, step);

    public override string ToString() => name + " (" + phase + ")";
}
