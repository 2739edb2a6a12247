namespace Brimvale.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Only a part of the sprite, set by fillMethod, fillOrigin and fillAmount.</summary>
    Filled,
}
