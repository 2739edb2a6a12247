using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones, pitch sweeps, filtered noise bursts (shots, explosions, reload
/// clacks) and clicks, and layers of them. Every clip is mono, peaks at or below its volume (so at most 1), and
/// the same arguments (seed included) always give the same samples. Noise uses its own generator, so making a
/// sound never disturbs the game's random sequence. Meant for start-up, not for every frame (each call allocates the clip).
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A steady tone with a linear attack and release.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int sampleRate = DefaultSampleRate) =>
        Sweep(name, frequency, frequency, seconds, wave, volume, attack, release, sampleRate);

    /// <summary>A tone gliding exponentially from one frequency to another (a laser, a rising UI blip, a falling thump).</summary>
    public static AudioClip Sweep(string name, float startFrequency, float endFrequency, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.05f, int sampleRate = DefaultSampleRate)
    {
        sampleRate = CheckRate(name, sampleRate);
        int n = Frames(name, seconds, sampleRate);
        startFrequency = CheckFrequency(name, startFrequency);
        endFrequency = CheckFrequency(name, endFrequency);
        volume = Math.Clamp(volume, 0f, 1f);
        var data = new float[n];
        double phase = 0; // in cycles
        double ratio = endFrequency / (double)startFrequency;
        for (int i = 0; i < n; i++)
        {
            double u = n > 1 ? i / (double)(n - 1) : 0;
            // A steady tone (ratio 1) needs no power per sample: 1 to any power is exactly 1.
            double f = ratio == 1 ? startFrequency : startFrequency * Math.Pow(ratio, u);
            data[i] = (float)(Wave(wave, phase) * Envelope(i, n, sampleRate, attack, release) * volume);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>
    /// A noise burst: white noise through a low-pass filter whose cutoff glides from <paramref name="cutoffStart"/>
    /// to <paramref name="cutoffEnd"/> (the burst's "pitch" envelope: bright crack to dull rumble), shaped by a short
    /// attack and an exponential decay with time constant <paramref name="decay"/>, and scaled so its peak is
    /// <paramref name="volume"/>. Gunshot: 0.25 s, cutoff 9000 → 600, decay 0.05. Explosion: 1.5 s, 2500 → 120, decay 0.35.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, int seed, float volume = 0.8f, float attack = 0.002f, float decay = 0.08f,
        float cutoffStart = 8000f, float cutoffEnd = 500f, int sampleRate = DefaultSampleRate)
    {
        sampleRate = CheckRate(name, sampleRate);
        int n = Frames(name, seconds, sampleRate);
        cutoffStart = Math.Clamp(CheckFrequency(name, cutoffStart), 10f, sampleRate * 0.45f);
        cutoffEnd = Math.Clamp(CheckFrequency(name, cutoffEnd), 10f, sampleRate * 0.45f);
        decay = decay > 0f && float.IsFinite(decay) ? decay : 0.08f;
        var noise = new NoiseSource(seed);
        var data = new float[n];
        double low = 0, ratio = cutoffEnd / (double)cutoffStart;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            double u = n > 1 ? i / (double)(n - 1) : 0;
            double fc = cutoffStart * Math.Pow(ratio, u);
            double alpha = 1 - Math.Exp(-2 * Math.PI * fc / sampleRate);
            low += alpha * (noise.Next() - low);
            double t = i / (double)sampleRate;
            double env = Math.Exp(-t / decay) * Envelope(i, n, sampleRate, attack, Math.Min(0.02f, seconds * 0.25f));
            float v = (float)(low * env);
            data[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Normalise(data, peak, Math.Clamp(volume, 0f, 1f));
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>A very short bright tick (UI taps, a dry-fire click, the parts of a reload): a decaying tone with a little noise.</summary>
    public static AudioClip Click(string name, float seconds = 0.015f, float frequency = 2200f, float volume = 0.6f, int seed = 1,
        int sampleRate = DefaultSampleRate)
    {
        sampleRate = CheckRate(name, sampleRate);
        int n = Frames(name, seconds, sampleRate);
        frequency = CheckFrequency(name, frequency);
        var noise = new NoiseSource(seed);
        var data = new float[n];
        float peak = 0f;
        double tau = Math.Max(0.0005, seconds / 5.0);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double env = Math.Exp(-t / tau) * Envelope(i, n, sampleRate, 0.0005f, 0.002f);
            float v = (float)((0.7 * Math.Sin(2 * Math.PI * frequency * t) + 0.3 * noise.Next()) * env);
            data[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Normalise(data, peak, Math.Clamp(volume, 0f, 1f));
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>
    /// Layers clips (a shot's crack over its thump) into one mono clip as long as the longest, each layer starting at
    /// the beginning; stereo layers are folded to mono. The sum is scaled down when it would peak above 1.
    /// All layers must share one sample rate; layers at another rate are left out with an error line.
    /// </summary>
    public static AudioClip Layer(string name, params AudioClip[] layers)
    {
        if (layers == null || layers.Length == 0)
        {
            Log.Error("Synth.Layer \"" + name + "\": no layers; making a silent clip");
            return AudioClip.Create(name, new float[1], 1, DefaultSampleRate);
        }
        int rate = layers[0].frequency, n = 1;
        foreach (var l in layers) if (l != null && l.frequency == rate) n = Math.Max(n, l.samples);
        var data = new float[n];
        foreach (var l in layers)
        {
            if (l == null) continue;
            if (l.frequency != rate) { Log.Error("Synth.Layer \"" + name + "\": layer \"" + l.name + "\" is at " + l.frequency + " Hz, not " + rate + " Hz; left out"); continue; }
            for (int i = 0; i < l.samples; i++)
                data[i] += l.channels == 2 ? (l.data[i * 2] + l.data[i * 2 + 1]) * 0.5f : l.data[i];
        }
        float peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 1f) Normalise(data, peak, 1f);
        return AudioClip.Create(name, data, 1, rate);
    }

    static double Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
        Waveform.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Waveform.Saw => 2 * phase - 1,
        _ => Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>Linear fade-in over <paramref name="attack"/> and fade-out over <paramref name="release"/> seconds, so clips start and end without a click.</summary>
    static double Envelope(int i, int n, int rate, float attack, float release)
    {
        double a = Math.Max(0f, attack) * rate, r = Math.Max(0f, release) * rate;
        double env = 1;
        if (a >= 1 && i < a) env = i / a;
        int fromEnd = n - 1 - i;
        if (r >= 1 && fromEnd < r) env = Math.Min(env, fromEnd / r);
        return env;
    }

    static void Normalise(float[] data, float peak, float target)
    {
        if (peak <= 0f) return;
        float k = target / peak;
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i] * k, -1f, 1f);
    }

    static int Frames(string name, float seconds, int rate)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Log.Warning("Synth \"" + name + "\": length " + seconds + " s is not positive; making a 10 ms clip");
            seconds = 0.01f;
        }
        return Math.Max(1, (int)Math.Round(seconds * rate));
    }

    static int CheckRate(string name, int rate)
    {
        if (rate >= 8000 && rate <= 192000) return rate;
        Log.Warning("Synth \"" + name + "\": sample rate " + rate + " is out of range; using " + DefaultSampleRate);
        return DefaultSampleRate;
    }

    static float CheckFrequency(string name, float f)
    {
        if (f > 0f && float.IsFinite(f)) return f;
        Log.Warning("Synth \"" + name + "\": frequency " + f + " is not positive; using 440");
        return 440f;
    }
}
