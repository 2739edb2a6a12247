using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Sound;

/// <summary>
/// The music bed under a mission. The mission manager calls <see cref="Begin"/> when its mission starts, so every
/// mission scene gets the same bed without placing it: an object "Mission Music" at the root of the scene with a
/// looping audio source played by a <see cref="MusicTrack"/> with the "Mission" tune, which follows the music
/// setting as the menu theme does; the sound setting and the master volume reach it through the listener like
/// every other sound. The bed plays on
/// under the pause, help and settings pages, and fades out over <see cref="FadeSeconds"/> of real time once the
/// mission is won or lost, so the result jingle is heard on its own. The bed goes with its scene: leaving for the
/// menu ends it, and the menu's theme starts with the menu. It reads no random numbers and sets no time scale.
/// </summary>
public sealed class MissionMusic : Behaviour
{
    /// <summary>The source's volume while the bed plays; the tune is levelled for it.</summary>
    public const float PlayVolume = 0.75f;
    /// <summary>Seconds of real time the bed takes to fade out after a win or a loss.</summary>
    public const float FadeSeconds = 1f;
    public const string ObjectName = "Mission Music";

    AudioSource? _source;
    float _fadeStart = -1f;

    /// <summary>Puts the bed into the running scene and starts it.</summary>
    public static MissionMusic Begin()
    {
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = PlayVolume;
        var track = go.AddComponent<MusicTrack>();
        track.tune = MusicSynth.MissionTune;
        track.playVolume = PlayVolume;
        var music = go.AddComponent<MissionMusic>();
        go.SetActive(true);
        return music;
    }

    /// <summary>True while the bed is sounding or fading, false once it has faded out.</summary>
    public bool playing => _source != null && _source.isPlaying;

    public override void Awake() => _source = GetComponent<AudioSource>();

    public override void Update()
    {
        if (_source == null || !_source.isPlaying) return;
        var mission = MissionLink.current;
        if (_fadeStart < 0f)
        {
            if (!mission.isLevelComplete && !mission.isDeath) return;
            _fadeStart = Time.unscaledTime;
        }
        float left = 1f - (Time.unscaledTime - _fadeStart) / FadeSeconds;
        if (left > 0f) _source.volume = PlayVolume * left;
        else _source.Stop();
    }
}
