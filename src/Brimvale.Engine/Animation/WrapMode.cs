namespace Brimvale.Engine.Animation;

/// <summary>
/// What a clip or curve does past its ends. Once: a playing clip stops at its end (a curve holds its end value).
/// Loop: starts again from the beginning. PingPong: runs back and forth. ClampForever: holds the end pose and keeps
/// playing. Default on an animation state means "use the clip's mode".
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
