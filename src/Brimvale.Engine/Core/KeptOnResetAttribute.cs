namespace Brimvale.Engine.Core;

/// <summary>
/// Marks a static that a world reset deliberately leaves alone, with the reason: a cache of something built or loaded
/// once per run (drawn pictures, a read table, reflected types), or a setting of the program chosen at start-up (the
/// devices, the log, the data folder). On a class it covers every static of the class. Every other static is game or
/// engine state and is put back by the module list.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class KeptOnResetAttribute : Attribute
{
    public string reason { get; }

    public KeptOnResetAttribute(string reason) => this.reason = reason;
}
