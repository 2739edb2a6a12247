namespace Brimvale.Engine.Core;

/// <summary>Where in the frame a <see cref="Module"/>'s hook runs.</summary>
public enum FramePhase
{
    /// <summary>No hook: the module only has state that a world reset puts back.</summary>
    None,
    /// <summary>Once at the start of every frame, after the clocks advance and before any component's Start or Update.</summary>
    FrameStart,
    /// <summary>At every fixed step, after the components' FixedUpdate.</summary>
    FixedStep,
}
