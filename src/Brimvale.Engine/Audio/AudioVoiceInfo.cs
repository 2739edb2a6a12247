namespace Brimvale.Engine.Audio;

/// <summary>What a back end was asked to play for one voice (read by tests through <see cref="NullAudioBackend"/>).</summary>
public struct AudioVoiceInfo
{
    public int handle;
    public AudioClip clip;
    public double startTime, offset;
    public float volume, pitch;
    public bool loop;
    /// <summary>Neither stopped nor run past its end on the audio clock.</summary>
    public bool active;
}
