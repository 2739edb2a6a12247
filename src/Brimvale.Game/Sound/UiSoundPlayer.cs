using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Sound;

/// <summary>
/// Answers the interface's feedback (<see cref="UiFeedback"/>) with sound, through the audio source on its object:
/// a used control plays the sound its feedback name gives (see <see cref="UiSounds"/>), a hovered one the hover
/// tick. One per scene that wants interface sounds (the menu); it is the listener while enabled. The sound
/// setting reaches it as the listener volume like every other sound. An unknown name is logged once and clicks.
/// </summary>
public sealed class UiSoundPlayer : Behaviour, UiFeedback.IListener
{
    /// <summary>Volume of the interface sounds (their level is set for full volume).</summary>
    public float volume = 1f;
    AudioSource? _source;
    string? _warned;

    public override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        // Made while the scene loads, so the first press does not wait for them.
        _ = UiSounds.Click;
        _ = UiSounds.Hover;
    }

    public override void OnEnable() => UiFeedback.listener = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(UiFeedback.listener, this)) UiFeedback.listener = null;
    }

    public void OnUiFeedback(Selectable control, UiFeedback.Cue cue, string name)
    {
        if (_source == null) return;
        AudioClip? clip;
        if (cue == UiFeedback.Cue.Hover) clip = UiSounds.Hover;
        else
        {
            clip = UiSounds.Named(name);
            if (clip == null)
            {
                if (_warned != name) Log.Warning("UiSoundPlayer: control '" + control.gameObject.name + "' asks for the sound '" + name + "', which does not exist; it clicks");
                _warned = name;
                clip = UiSounds.Click;
            }
        }
        _source.PlayOneShot(clip, volume);
    }
}
