namespace Brimvale.Engine.Audio;

/// <summary>
/// A back end whose sound is made by an <see cref="AudioMixer"/>: every voice call goes to the mixer, and the
/// subclass decides in <see cref="Update"/> where the mixed output goes (a device stream, a recording).
/// </summary>
public abstract class MixerBackend : IAudioBackend
{
    public readonly AudioMixer mixer;

    protected MixerBackend(int sampleRate) => mixer = new AudioMixer(sampleRate);

    public int StartVoice(AudioClip clip, double startTime, double offset, float volume, float pitch, bool loop) =>
        mixer.StartVoice(clip, startTime, offset, volume, pitch, loop);

    public void StopVoice(int voice) => mixer.StopVoice(voice);
    public void SetVoiceVolume(int voice, float volume) => mixer.SetVoiceVolume(voice, volume);
    public void SetVoicePitch(int voice, float pitch) => mixer.SetVoicePitch(voice, pitch);
    public void SetMasterVolume(float volume) => mixer.SetMasterVolume(volume);
    public void StopAll() => mixer.StopAll();

    public abstract void Update(double dspTime);
}
