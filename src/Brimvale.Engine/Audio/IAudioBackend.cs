namespace Brimvale.Engine.Audio;

/// <summary>
/// Where sound goes: a device mixer on the desktop, nothing in headless runs. The engine keeps the play state of
/// every source itself, on the audio clock (<see cref="Core.Time.dspTime"/>), so a back end only renders voices
/// and never decides what counts as playing. All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts a voice at an audio-clock time (at once when that time has passed), <paramref name="offset"/>
    /// seconds into the clip, at a rate of <paramref name="pitch"/> (1 = as recorded). Returns a handle above 0,
    /// or 0 when the voice could not start.
    /// </summary>
    int StartVoice(AudioClip clip, double startTime, double offset, float volume, float pitch, bool loop);

    /// <summary>Silences a voice. Unknown or finished handles are ignored.</summary>
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    void SetVoicePitch(int voice, float pitch);

    /// <summary>The listener volume applied to the whole mix (0..1).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, at the start of the frame, with the current audio-clock time.</summary>
    void Update(double dspTime);

    void StopAll();
}
