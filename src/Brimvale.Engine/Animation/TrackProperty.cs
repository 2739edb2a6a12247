namespace Brimvale.Engine.Animation;

/// <summary>
/// What a clip track animates on its transform. Rotation is given as Euler angle curves (degrees, x/y/z);
/// Quaternion as rotation keys that are slerped. Both drive the same local rotation. Active switches the
/// object on (value above 0.5) or off.
/// </summary>
public enum TrackProperty
{
    Position,
    Rotation,
    Quaternion,
    Scale,
    Active,
}
