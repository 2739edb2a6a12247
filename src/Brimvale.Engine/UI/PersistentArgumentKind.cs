namespace Brimvale.Engine.UI;

/// <summary>
/// The argument a wired call passes. None: no argument, or for a valued event (slider, toggle) the event's own value.
/// </summary>
public enum PersistentArgumentKind { None, Int, Float, String, Bool }
