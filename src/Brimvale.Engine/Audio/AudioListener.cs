using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera), and the global listener settings: <see cref="volume"/>
/// scales the whole mix, <see cref="pause"/> holds every source where it is. Sounds are not placed in space, so
/// the component itself only marks where the listener is.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float _volume = 1f;
    static bool _pause;

    /// <summary>Master volume, 0..1 (the game's sound setting writes 1 or 0).</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioEngine.backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>
    /// While set, every source holds its place (a scheduled one keeps the time left until its start) and counts as
    /// playing; new plays wait too. One-shots in flight are dropped and new ones are ignored. Clearing it resumes all.
    /// </summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            AudioEngine.ApplyListenerPause(value);
        }
    }

    internal static void ResetState()
    {
        _volume = 1f;
        _pause = false;
    }
}
