using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Frontend;

/// <summary>A slider that sets the volume of the audio source on the same object (value / maximum).</summary>
public sealed class SoundBaseOnSlider : Behaviour
{
    public Slider? speedSlider;

    /// <summary>Bound to the slider's value change.</summary>
    public void ChangeOfVolue()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || speedSlider == null || speedSlider.maxValue == 0f) return;
        source.volume = speedSlider.value / speedSlider.maxValue;
    }
}
