namespace Brimvale.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter (trapezoidal, so it stays stable and smooth while its cutoff moves every
/// sample): one step gives the low-pass, band-pass and high-pass outputs of the same input. Cascade two for four
/// poles. A value type with no allocation; set the cutoff with <see cref="Tune"/> before stepping.
/// </summary>
public struct StateVariableFilter
{
    double _ic1, _ic2, _a1, _a2, _a3, _k;
    /// <summary>Outputs of the last <see cref="Step"/>.</summary>
    public double low, band, high;

    /// <summary>Cutoff (or centre) in Hz, kept below the Nyquist limit; <paramref name="q"/> 0.5 gives two equal real poles, 0.707 the flattest pass band.</summary>
    public void Tune(double cutoff, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoff, 1.0, sampleRate * 0.49);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1.0 / Math.Max(0.05, q);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Step(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        low = v2;
        band = v1;
        high = input - _k * v1 - v2;
    }
}
