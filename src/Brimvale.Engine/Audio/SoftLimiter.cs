namespace Brimvale.Engine.Audio;

/// <summary>
/// The master limiter: a look-ahead peak limiter on interleaved stereo, both channels sharing one gain. Each
/// output frame is the input of <see cref="LookaheadFrames"/> frames earlier times a gain that is never above
/// what keeps every frame of the coming window at or below <see cref="Threshold"/>; the gain glides down over the
/// look-ahead (no step, so no click) and back up with a release of about 60 ms, so a loud moment is turned
/// down smoothly instead of being cut flat. Output therefore never reaches full scale. Preallocated; processing
/// allocates nothing.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Highest output level, about −1 dBFS.</summary>
    public const float Threshold = 0.89f;
    /// <summary>Look-ahead and glide length in frames (about 1.5 ms at 44100 Hz): the delay the limiter adds.</summary>
    public const int LookaheadFrames = 64;
    const double ReleaseSeconds = 0.06;

    const int Window = LookaheadFrames + 1;
    readonly float[] _delay = new float[LookaheadFrames * 2];
    readonly double[] _need = new double[Window];     // gain each input frame of the window needs
    readonly double[] _held = new double[Window];     // released gain curve, averaged into the applied gain
    readonly double _release;
    double _heldSum = Window, _lastHeld = 1, _needMin = 1;
    int _at, _delayAt;

    /// <summary>The lowest gain applied since the last <see cref="ResetStats"/> (1 = the limiter never acted).</summary>
    public float lowestGain { get; private set; } = 1f;

    public SoftLimiter(int sampleRate)
    {
        _release = 1 - Math.Exp(-1.0 / (ReleaseSeconds * Math.Max(8000, sampleRate)));
        Array.Fill(_need, 1.0);
        Array.Fill(_held, 1.0);
    }

    public void ResetStats() => lowestGain = 1f;

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public void Process(float[] stereo, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[i * 2], r = stereo[i * 2 + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            double need = peak > Threshold ? Threshold / peak : 1.0;

            // The frame that leaves the delay line now entered it LookaheadFrames ago; the window of needs and
            // of held gains covers that frame and every frame after it up to this one.
            int d = _delayAt;
            float outL = _delay[d * 2], outR = _delay[d * 2 + 1];
            _delay[d * 2] = l;
            _delay[d * 2 + 1] = r;
            _delayAt = d + 1 == LookaheadFrames ? 0 : d + 1;

            int slot = _at;

            double leaving = _need[slot];
            _need[slot] = need;
            if (need <= _needMin) _needMin = need;
            else if (leaving <= _needMin) _needMin = MinOf(_need);

            // Rise back slowly, fall at once: the held curve never exceeds what the window needs.
            double held = Math.Min(_needMin, _lastHeld + (1 - _lastHeld) * _release);
            _lastHeld = held;
            _heldSum += held - _held[slot];
            _held[slot] = held;
            double gain = Math.Min(1.0, _heldSum / Window);

            float g = (float)gain;
            if (g < lowestGain) lowestGain = g;
            stereo[i * 2] = Math.Clamp(outL * g, -Threshold, Threshold);
            stereo[i * 2 + 1] = Math.Clamp(outR * g, -Threshold, Threshold);
            _at = slot + 1 == Window ? 0 : slot + 1;
        }
    }

    /// <summary>Empties the delay line (after everything was silenced) and forgets any gain reduction.</summary>
    public void Clear()
    {
        Array.Clear(_delay);
        Array.Fill(_need, 1.0);
        Array.Fill(_held, 1.0);
        _heldSum = Window;
        _lastHeld = 1;
        _needMin = 1;
    }

    static double MinOf(double[] values)
    {
        double m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }
}
