using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// A sound held in memory as float samples in -1..1, interleaved when stereo. Made in code (<see cref="Create"/>,
/// <see cref="Synth"/>) and shared as an asset: copying an object keeps the same clip.
/// </summary>
[Shared]
public sealed class AudioClip
{
    public string name;
    /// <summary>Interleaved samples, channels × samples long. Do not change them while the clip plays.</summary>
    public readonly float[] data;
    public readonly int channels;
    /// <summary>Sample frames per second.</summary>
    public readonly int frequency;
    /// <summary>Length in sample frames (per channel).</summary>
    public readonly int samples;

    /// <summary>Length in seconds.</summary>
    public float length => (float)lengthSeconds;
    public double lengthSeconds => samples / (double)frequency;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from a copy of the samples. Bad arguments are logged and corrected rather than thrown: channels
    /// other than 1 or 2 are read as mono, a frequency that is not positive becomes 44100, a trailing partial frame
    /// is dropped, and samples outside -1..1 (or not numbers) are clamped (or zeroed).
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        name ??= "";
        samples ??= [];
        if (channels != 1 && channels != 2)
        {
            Log.Error("AudioClip \"" + name + "\": " + channels + " channels is not supported; reading the samples as mono");
            channels = 1;
        }
        if (frequency <= 0)
        {
            Log.Error("AudioClip \"" + name + "\": frequency " + frequency + " is not positive; using 44100");
            frequency = 44100;
        }
        int length = samples.Length - samples.Length % channels;
        var data = new float[length];
        for (int i = 0; i < length; i++)
        {
            float v = samples[i];
            data[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, data, channels, frequency);
    }

    public override string ToString() => name + " (AudioClip " + length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
