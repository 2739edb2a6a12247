namespace Brimvale.Engine.Audio;

/// <summary>
/// How loud a sound is as heard: A-weighted (the ear's and a small speaker's deafness to low and very high
/// frequencies) with the sound-level meter's fast time weighting (125 ms), and the loudest moment taken, in dB
/// relative to a signal of RMS 1 (a full-scale sine reads −3 dB). A short, bright crack and a long, dull boom
/// compare as a listener compares them, which a peak level does not do. Allocates nothing per sample.
/// </summary>
public static class Loudness
{
    const double FastSeconds = 0.125;

    /// <summary>The loudest fast A-weighted level of mono samples (or of the left channel's sum with the right for stereo), dB; −120 for silence.</summary>
    public static double Measure(float[] samples, int channels, int sampleRate)
    {
        channels = channels == 2 ? 2 : 1;
        var w = new AWeighting(sampleRate);
        double coeff = 1.0 / (FastSeconds * sampleRate), ms = 0, loudest = 0;
        int frames = samples.Length / channels;
        // Run on past the end so a sound's last moment is weighed as fully as its first.
        int tail = (int)(FastSeconds * sampleRate);
        for (int i = 0; i < frames + tail; i++)
        {
            double x = 0;
            if (i < frames) x = channels == 2 ? (samples[i * 2] + samples[i * 2 + 1]) * 0.5 : samples[i];
            double y = w.Step(x);
            ms += (y * y - ms) * coeff;
            if (ms > loudest) loudest = ms;
        }
        return loudest > 1e-12 ? 10 * Math.Log10(loudest) : -120;
    }

    public static double Measure(AudioClip clip) => Measure(clip.data, clip.channels, clip.frequency);

    /// <summary>Scales samples in place so that they measure <paramref name="targetDb"/>; returns the gain used (1 for silence).</summary>
    public static float ScaleTo(float[] samples, int channels, int sampleRate, double targetDb)
    {
        double now = Measure(samples, channels, sampleRate);
        if (now <= -119) return 1f;
        float gain = (float)Math.Pow(10, (targetDb - now) / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return gain;
    }

    /// <summary>
    /// The A-weighting curve as three two-pole sections: a double pole at 20.6 Hz and the pair at 107.7 and
    /// 737.9 Hz as high-passes, a double pole at 12194 Hz as a low-pass, scaled to 0 dB at 1 kHz.
    /// </summary>
    public struct AWeighting
    {
        StateVariableFilter _sub, _mid, _top;
        readonly double _gain;

        public AWeighting(int sampleRate)
        {
            _sub = default;
            _mid = default;
            _top = default;
            _sub.Tune(20.6, 0.5, sampleRate);
            double mid = Math.Sqrt(107.7 * 737.9);
            _mid.Tune(mid, mid / (107.7 + 737.9), sampleRate);
            _top.Tune(12194, 0.5, sampleRate);
            _gain = 1 / Response(1000);
        }

        /// <summary>The analogue curve's gain at a frequency (1 kHz reads about 0.794, −2 dB, before scaling).</summary>
        public static double Response(double f)
        {
            double f2 = f * f;
            return 12194.0 * 12194.0 * f2 * f2 /
                   ((f2 + 20.6 * 20.6) * Math.Sqrt((f2 + 107.7 * 107.7) * (f2 + 737.9 * 737.9)) * (f2 + 12194.0 * 12194.0));
        }

        public double Step(double x)
        {
            _sub.Step(x);
            _mid.Step(_sub.high);
            _top.Step(_mid.high);
            return _top.low * _gain;
        }
    }
}
