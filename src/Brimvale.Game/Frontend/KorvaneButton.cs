using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Frontend;

/// <summary>A button that flashes an image when pressed; a second press while it shows keeps it on a little longer.</summary>
public sealed class KorvaneButton : Behaviour
{
    public Image? flashImage;
    /// <summary>Seconds the flash stays after the last press.</summary>
    public float delayToDisable = 0.1f;

    public void Flash()
    {
        if (flashImage != null) flashImage.enabled = true;
        CancelInvoke("DisableFlash");
        Invoke("DisableFlash", delayToDisable);
    }

    public void DisableFlash()
    {
        if (flashImage != null) flashImage.enabled = false;
    }
}
