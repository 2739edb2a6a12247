namespace Brimvale.Engine.Animation;

/// <summary>
/// Where a layer of an animator is: the state's names (short and "Layer.State") and hashes, its normalized time
/// (unwrapped: 2.5 is half-way through the third loop), its length in seconds, speed and looping.
/// </summary>
public readonly struct AnimatorStateInfo
{
    readonly string? _name, _fullPath;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        _name = state.name;
        _fullPath = state.fullPath;
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        loop = state.loops;
    }

    public string name => _name ?? "";
    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string stateName) => _name != null && (stateName == _name || stateName == _fullPath);

    public override string ToString() => name + " @" + normalizedTime;
}
