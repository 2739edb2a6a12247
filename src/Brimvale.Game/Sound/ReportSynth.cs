using Brimvale.Engine.Audio;

namespace Brimvale.Game.Sound;

/// <summary>
/// Renders a <see cref="ReportRecipe"/> into mono samples, not yet levelled (see <see cref="SoundLevels"/>).
/// Deterministic for a recipe and seed. Runs once per recipe at first use, never per shot.
/// </summary>
public static class ReportSynth
{
    /// <summary>Moving cutoffs are retuned every this many samples (0.2 ms): smooth to the ear, far cheaper than every sample.</summary>
    internal const int RetuneFrames = 8;

    public static float[] Render(ReportRecipe r, int rate = Synth.DefaultSampleRate)
    {
        float length = Math.Clamp(r.length, 0.05f, 3f);
        int n = (int)(length * rate);
        var dry = new float[n];
        var noise = new NoiseSource(r.seed);
        var lp1 = new StateVariableFilter();
        var lp2 = new StateVariableFilter();
        var bp = new StateVariableFilter();
        bp.Tune(Math.Clamp(r.body, 60f, 8000f), Math.Clamp(r.bodyQ, 0.3f, 8f), rate);
        double decay = Pos(r.decay, 0.015), bodyDecay = Pos(r.bodyDecay, 0.05), attack = Math.Max(0.0001, r.attack);
        double thudDecay = Pos(r.thudDecay, 0.045), thudFall = Pos(r.thudFall, 0.015);
        double drive = Math.Clamp(r.drive, 0.2f, 8f), driveNorm = Math.Tanh(drive);
        double phase = 0;
        // Exponential decays as per-sample factors: exp(-t/τ) advanced by one multiplication a sample.
        double env = 1, bodyEnv = 1, fall = 1, thudEnv = 1;
        double kEnv = Decay(decay, rate), kBody = Decay(bodyDecay, rate), kFall = Decay(thudFall, rate), kThud = Decay(thudDecay, rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double rise = t < attack ? t / attack : 1;
            double w = noise.Next();

            // Crack: the cutoff rides the crack's own decay, bright while loud and dull as it dies away.
            if ((i & (RetuneFrames - 1)) == 0)
            {
                double fc = r.crackEnd + (r.crack - r.crackEnd) * env;
                lp1.Tune(fc, 0.707, rate);
                lp2.Tune(fc, 0.707, rate);
            }
            lp1.Step(w);
            lp2.Step(lp1.low);
            double v = lp2.low * env * rise * r.crackLevel;

            bp.Step(w);
            v += bp.band * 3 * bodyEnv * rise * r.bodyLevel;

            if (r.thud > 0f)
            {
                double f = r.thudEnd + (r.thud - r.thudEnd) * fall;
                phase += f / rate;
                phase -= Math.Floor(phase);
                double tone = Math.Sin(2 * Math.PI * phase) * thudEnv * rise;
                v += Math.Tanh(drive * tone) / driveNorm * r.thudLevel * 0.5;
            }
            dry[i] = (float)v;
            env *= kEnv;
            bodyEnv *= kBody;
            fall *= kFall;
            thudEnv *= kThud;
        }
        if (r.click > 0f) AddClick(dry, rate, r.click, r.seed);
        if (r.twang > 0f) AddString(dry, rate, r.twang, r.twangLevel, r.seed);
        var wet = r.echo > 0f ? Echo(dry, rate, r) : dry;
        HighPass(wet, rate, 40);
        Squash(wet);
        FadeEnd(wet, rate, Math.Min(0.03f, length * 0.2f));
        return wet;
    }

    static double Decay(double tau, int rate) => Math.Exp(-1.0 / (tau * rate));

    static double Pos(float v, double fallback) => v > 0f && float.IsFinite(v) ? v : fallback;

    /// <summary>The action cycling: a short bright tick 15 ms after the shot.</summary>
    static void AddClick(float[] into, int rate, float level, int seed)
    {
        var noise = new NoiseSource(seed + 101);
        int at = (int)(0.015 * rate), len = (int)(0.012 * rate);
        for (int i = 0; i < len && at + i < into.Length; i++)
        {
            double t = i / (double)rate;
            double tick = (0.7 * Math.Sin(2 * Math.PI * 3100 * t) + 0.3 * noise.Next()) * Math.Exp(-t / 0.002);
            into[at + i] += (float)(tick * level * 0.5);
        }
    }

    /// <summary>A plucked string (a delay line with a damped average in its loop) whose pitch settles as the string relaxes.</summary>
    static void AddString(float[] into, int rate, float frequency, float level, int seed)
    {
        var noise = new NoiseSource(seed + 202);
        int period = Math.Max(2, (int)(rate / Math.Clamp(frequency, 40f, 2000f)));
        var line = new double[period + 8];
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        var lp = new StateVariableFilter();
        lp.Tune(frequency * 6, 0.707, rate);
        int at = 0;
        for (int i = 0; i < into.Length; i++)
        {
            int next = at + 1 == period ? 0 : at + 1;
            double y = line[at];
            line[at] = 0.497 * (line[at] + line[next]);
            at = next;
            lp.Step(y);
            double t = i / (double)rate;
            into[i] += (float)(lp.low * level * 0.6 * Math.Exp(-t / 0.18));
        }
    }

    /// <summary>
    /// The echo tail: two duller reflections of the dry report and a diffuse roll that swells in after the delay
    /// and fades over <see cref="ReportRecipe.echoLength"/>.
    /// </summary>
    static float[] Echo(float[] dry, int rate, ReportRecipe r)
    {
        var wet = (float[])dry.Clone();
        int n = wet.Length;
        double delay = Math.Max(0.01, r.echoDelay);
        Reflect(dry, wet, rate, delay, r.echo * 0.55, 2200);
        Reflect(dry, wet, rate, delay * 2.3, r.echo * 0.3, 1400);
        var noise = new NoiseSource(r.seed + 303);
        var bp = new StateVariableFilter();
        var lp = new StateVariableFilter();
        bp.Tune(700, 0.6, rate);
        double tau = Math.Max(0.05, r.echoLength) / 2.9;   // 25 dB over echoLength
        int start = (int)(delay * rate);
        double swell = 1, fade = 1, kSwell = Decay(0.04, rate), kFade = Decay(tau, rate);
        for (int i = start; i < n; i++)
        {
            double env = (1 - swell) * fade;
            if (((i - start) & (RetuneFrames - 1)) == 0) lp.Tune(500 + 2500 * fade, 0.707, rate);
            swell *= kSwell;
            fade *= kFade;
            bp.Step(noise.Next());
            lp.Step(bp.band);
            wet[i] += (float)(lp.low * env * r.echo * 0.35);
        }
        return wet;
    }

    static void Reflect(float[] dry, float[] into, int rate, double delay, double level, double cutoff)
    {
        int d = (int)(delay * rate);
        var lp = new StateVariableFilter();
        lp.Tune(cutoff, 0.6, rate);
        for (int i = d; i < into.Length; i++)
        {
            lp.Step(dry[i - d]);
            into[i] += (float)(lp.low * level);
        }
    }

    /// <summary>
    /// Rounds off the noise's sharpest peaks (a soft saturation of the whole report, as a microphone and a speaker
    /// do): the report keeps its loudness with about 6 dB less peak, which is the mix's headroom.
    /// </summary>
    static void Squash(float[] data)
    {
        float peak = 0f;
        for (int i = 0; i < data.Length; i++) peak = MathF.Max(peak, MathF.Abs(data[i]));
        if (peak <= 0f) return;
        const float Drive = 3f;
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(Drive * data[i] / peak);
    }

    static void HighPass(float[] data, int rate, double cutoff)
    {
        var hp = new StateVariableFilter();
        hp.Tune(cutoff, 0.707, rate);
        for (int i = 0; i < data.Length; i++)
        {
            hp.Step(data[i]);
            data[i] = (float)hp.high;
        }
    }

    static void FadeEnd(float[] data, int rate, float seconds)
    {
        int len = Math.Min(data.Length, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < len; i++) data[data.Length - 1 - i] *= i / (float)len;
    }
}
