using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Sound;

/// <summary>
/// Plays a synthesised looping tune (<see cref="MusicSynth"/>: "Menu" or "Mission") on the audio source of its
/// object from the scene's start. The source's volume stays the scene's (the menu sets it from the sound setting);
/// the music setting ("Music" in the store; only "Off" silences it) mutes the source, and is looked at again twice
/// a second of real time so a settings page takes effect at once. The sound setting silences it with everything else.
/// </summary>
public sealed class MusicTrack : Behaviour
{
    public const string MusicKey = "Music";
    /// <summary>Seconds of real time between looks at the music setting.</summary>
    const float CheckInterval = 0.5f;

    public string tune = "Menu";
    /// <summary>The volume the tune is levelled for: what the scene plays its source at while sound is on.</summary>
    public float playVolume = 0.75f;

    AudioSource? _source;
    float _nextCheck;

    /// <summary>The music setting: on unless it reads "Off".</summary>
    public static bool musicOn => Prefs.GetString(MusicKey, "On") != "Off";

    public override void Awake()
    {
        _source = GetComponent<AudioSource>();
        if (_source == null)
        {
            Log.Warning("MusicTrack on '" + name + "' has no audio source to play through");
            return;
        }
        _source.playOnAwake = false;
        _source.loop = true;
        _source.clip = MusicSynth.Tune(tune, playVolume);
    }

    public override void Start()
    {
        if (_source == null) return;
        _source.mute = !musicOn;
        if (!_source.isPlaying) _source.Play();
    }

    public override void Update()
    {
        if (_source == null || Time.unscaledTime < _nextCheck) return;
        _nextCheck = Time.unscaledTime + CheckInterval;
        _source.mute = !musicOn;
    }
}
