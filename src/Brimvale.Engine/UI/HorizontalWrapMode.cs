namespace Brimvale.Engine.UI;

/// <summary>Wrap: lines break at spaces to fit the rect width. Overflow: lines run past the rect.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
