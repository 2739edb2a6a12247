using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A named call at a set time of a clip: when playback passes <see cref="time"/>, every component of the animated
/// object that has a method called <see cref="functionName"/> is called (no receiver is fine), with the
/// <see cref="argument"/> when the method takes one.
/// </summary>
[Shared]
public sealed class AnimationEvent
{
    public readonly float time;
    public readonly string functionName;
    /// <summary>A string, float or int handed to the method, or null.</summary>
    public readonly object? argument;

    public AnimationEvent(float time, string functionName) : this(time, functionName, (object?)null) { }
    public AnimationEvent(float time, string functionName, string argument) : this(time, functionName, (object?)argument) { }
    public AnimationEvent(float time, string functionName, float argument) : this(time, functionName, (object?)argument) { }
    public AnimationEvent(float time, string functionName, int argument) : this(time, functionName, (object?)argument) { }

    internal AnimationEvent(float time, string functionName, object? argument)
    {
        this.time = float.IsFinite(time) ? time : 0f;
        this.functionName = functionName ?? "";
        this.argument = argument;
    }

    public string? stringParameter => argument as string;
    public float floatParameter => argument is float f ? f : 0f;
    public int intParameter => argument is int i ? i : 0;

    public override string ToString() => functionName + "@" + time;
}
