using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>One direction arrow: its picture object and the object it points at.</summary>
public sealed class Arrow
{
    /// <summary>The arrow picture (an image on the HUD canvas).</summary>
    public GameObject? sprite;
    /// <summary>The target it points at.</summary>
    public GameObject? tar;

    public Arrow() { }

    public Arrow(GameObject? sprite, GameObject? tar)
    {
        this.sprite = sprite;
        this.tar = tar;
    }
}
