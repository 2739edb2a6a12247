namespace Brimvale.Engine.Input;

/// <summary>Mouse motion an axis can read: X (right positive), Y (up positive) or the wheel (away from the player positive).</summary>
public enum MouseAxis { None, X, Y, ScrollWheel }
