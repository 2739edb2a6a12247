namespace Brimvale.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A textured or solid quad (possibly rounded, a circle, or a radial fill).</summary>
    Image,
    /// <summary>One run of a label: a string in one style.</summary>
    Text,
}
