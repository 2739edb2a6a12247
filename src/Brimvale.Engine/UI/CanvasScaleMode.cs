namespace Brimvale.Engine.UI;

/// <summary>How a canvas turns its units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is laid out at its reference resolution and scaled to the window (the mobile layout).</summary>
    ScaleWithScreenSize,
}
