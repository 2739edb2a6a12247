using System.Collections.Concurrent;
using Brimvale.Engine.Audio;

namespace Brimvale.Game.Sound;

/// <summary>
/// The game's music, synthesised: a small score (chords, bass line, melody, drums) rendered into a stereo loop
/// whose note tails wrap round to its start, so the loop has no seam. Made once per tune on first use (a few tens
/// of milliseconds) and kept, on any thread (one asked for while another thread makes it is waited for);
/// levelled to <see cref="SoundLevels.Music"/>.
/// </summary>
public static class MusicSynth
{
    public const string MenuTune = "Menu", MissionTune = "Mission";
    const int Rate = Synth.DefaultSampleRate;
    static readonly ConcurrentDictionary<(string, float), Lazy<AudioClip>> _tunes = new();

    enum Part { Pad, Bass, Lead, Kick, Snare, Hat }

    readonly record struct Note(Part part, double beat, double beats, int midi, float velocity);

    /// <summary>
    /// A tune by name, levelled for <paramref name="playVolume"/>: "Menu" (the menu theme) or "Mission" (the quiet
    /// bed every mission plays, see <see cref="MissionMusic"/>). Unknown names give the menu theme. Made once per
    /// name and volume.
    /// </summary>
    public static AudioClip Tune(string name, float playVolume)
    {
        string key = name == MissionTune ? MissionTune : MenuTune;
        return _tunes.GetOrAdd((key, playVolume), k => new Lazy<AudioClip>(() => Make(k.Item1, k.Item2))).Value;
    }

    static AudioClip Make(string key, float playVolume)
    {
        var (notes, bpm, beats) = key == MissionTune ? MissionBed() : MenuTheme();
        double level = key == MissionTune ? SoundLevels.MusicBed : SoundLevels.Music;
        return SoundLevels.Levelled("Music " + key, Render(notes, bpm, beats), 2, level, playVolume);
    }

    // ---------------------------------------------------------------- scores

    /// <summary>
    /// Eight bars at 100 beats a minute in A minor over Am–F–C–G twice: a soft pad on the chords, an eighth-note
    /// bass, a pentatonic melody that answers itself in the second half, kick and snare on the beat, offbeat hats.
    /// </summary>
    static (List<Note>, double, int) MenuTheme()
    {
        var n = new List<Note>();
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            double at = bar * 4;
            foreach (int m in chords[c]) n.Add(new(Part.Pad, at, 4, m, 0.8f));
            int[] line = [0, 0, 12, 0, 0, 7, 12, 0];
            for (int e = 0; e < 8; e++) n.Add(new(Part.Bass, at + e * 0.5, 0.45, roots[c] + line[e], e % 2 == 0 ? 1f : 0.7f));
            n.Add(new(Part.Kick, at, 0.5, 0, 1f));
            n.Add(new(Part.Kick, at + 2, 0.5, 0, 0.9f));
            if (bar % 2 == 1) n.Add(new(Part.Kick, at + 2.5, 0.5, 0, 0.6f));
            n.Add(new(Part.Snare, at + 1, 0.5, 0, 0.9f));
            n.Add(new(Part.Snare, at + 3, 0.5, 0, 1f));
            if (bar == 7) { n.Add(new(Part.Snare, at + 3.5, 0.25, 0, 0.6f)); n.Add(new(Part.Snare, at + 3.75, 0.25, 0, 0.75f)); }
            for (int e = 0; e < 8; e++) n.Add(new(Part.Hat, at + e * 0.5, 0.25, 0, e % 2 == 1 ? 1f : 0.6f));
        }
        // The melody: (bar, beat in bar, length in beats, note).
        (int bar, double beat, double len, int midi)[] melody =
        [
            (0, 0, 1, 76), (0, 1, 0.5, 74), (0, 1.5, 0.5, 72), (0, 2, 1, 69), (0, 3, 1, 72),
            (1, 0, 1.5, 69), (1, 1.5, 0.5, 67), (1, 2, 1, 69), (1, 3, 1, 72),
            (2, 0, 1, 76), (2, 1, 1, 79), (2, 2, 0.5, 76), (2, 2.5, 0.5, 74), (2, 3, 1, 72),
            (3, 0, 2, 74), (3, 2, 1, 71), (3, 3, 1, 74),
            (4, 0, 1, 81), (4, 1, 0.5, 79), (4, 1.5, 0.5, 76), (4, 2, 1, 74), (4, 3, 1, 76),
            (5, 0, 1.5, 72), (5, 1.5, 0.5, 74), (5, 2, 1, 76), (5, 3, 1, 69),
            (6, 0, 1, 67), (6, 1, 1, 72), (6, 2, 1, 76), (6, 3, 1, 79),
            (7, 0, 1, 74), (7, 1, 1, 71), (7, 2, 0.5, 74), (7, 2.5, 1.5, 76),
        ];
        foreach (var (bar, beat, len, midi) in melody) n.Add(new(Part.Lead, bar * 4 + beat, len * 0.9, midi, 0.9f));
        return (n, 100, 32);
    }

    /// <summary>A slow, sparse bed: the same chords held over two bars each, a low pulse and a soft hat.</summary>
    static (List<Note>, double, int) MissionBed()
    {
        var n = new List<Note>();
        int[][] chords = [[45, 52, 57, 60], [41, 48, 53, 57], [43, 50, 55, 59], [40, 47, 52, 56]];
        for (int i = 0; i < 4; i++)
        {
            double at = i * 8;
            foreach (int m in chords[i]) n.Add(new(Part.Pad, at, 8, m, 0.7f));
            for (int b = 0; b < 8; b++) n.Add(new(Part.Bass, at + b, 0.3, chords[i][0] - 12, 0.5f));
            for (int b = 0; b < 8; b++) n.Add(new(Part.Hat, at + b + 0.5, 0.25, 0, 0.35f));
        }
        return (n, 84, 32);
    }

    // ---------------------------------------------------------------- rendering

    static float[] Render(List<Note> notes, double bpm, int beats)
    {
        double beatSeconds = 60.0 / bpm;
        int frames = (int)Math.Round(beats * beatSeconds * Rate);
        var data = new float[frames * 2];
        int seed = 1;
        foreach (var note in notes)
        {
            int start = (int)Math.Round(note.beat * beatSeconds * Rate);
            double seconds = note.beats * beatSeconds;
            switch (note.part)
            {
                case Part.Pad: Pad(data, frames, start, seconds, Hz(note.midi), note.velocity); break;
                case Part.Bass: Bass(data, frames, start, seconds, Hz(note.midi), note.velocity); break;
                case Part.Lead: Lead(data, frames, start, seconds, Hz(note.midi), note.velocity, beatSeconds); break;
                case Part.Kick: Kick(data, frames, start, note.velocity); break;
                case Part.Snare: Snare(data, frames, start, note.velocity, seed++); break;
                default: Hat(data, frames, start, note.velocity, seed++); break;
            }
        }
        return data;
    }

    static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Adds a stereo sample at a frame, wrapping past the end to the loop's start.</summary>
    static void Add(float[] data, int frames, int frame, double left, double right)
    {
        int f = frame % frames;
        data[f * 2] += (float)left;
        data[f * 2 + 1] += (float)right;
    }

    /// <summary>Two detuned saws, one a little left and one a little right, under a low-pass; slow swell and release.</summary>
    static void Pad(float[] data, int frames, int start, double seconds, double f, float v)
    {
        const double Attack = 0.35, Release = 0.7;
        int n = (int)((seconds + Release) * Rate);
        var lpL = new StateVariableFilter();
        var lpR = new StateVariableFilter();
        lpL.Tune(1300, 0.7, Rate);
        lpR.Tune(1300, 0.7, Rate);
        double pa = 0, pb = 0.37, fa = f * 1.0035, fb = f / 1.0035;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / Attack) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / Release));
            pa += fa / Rate; pa -= Math.Floor(pa);
            pb += fb / Rate; pb -= Math.Floor(pb);
            double a = 2 * pa - 1, b = 2 * pb - 1;
            lpL.Step(0.7 * a + 0.3 * b);
            lpR.Step(0.3 * a + 0.7 * b);
            Add(data, frames, start + i, lpL.low * env * 0.09 * v, lpR.low * env * 0.09 * v);
        }
    }

    /// <summary>A plucked saw bass: the filter opens at the pluck and closes as the note decays.</summary>
    static void Bass(float[] data, int frames, int start, double seconds, double f, float v)
    {
        int n = (int)((seconds + 0.05) * Rate);
        var lp = new StateVariableFilter();
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Exp(-t / 0.22) * Math.Min(1, t / 0.004) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.05));
            if ((i & (ReportSynth.RetuneFrames - 1)) == 0) lp.Tune(180 + 1400 * Math.Exp(-t / 0.06), 0.9, Rate);
            p += f / Rate; p -= Math.Floor(p);
            lp.Step(2 * p - 1);
            double s = lp.low * env * 0.32 * v;
            Add(data, frames, start + i, s, s);
        }
    }

    /// <summary>A triangle lead with a touch of square, vibrato after it settles, and a quieter echo to the right.</summary>
    static void Lead(float[] data, int frames, int start, double seconds, double f, float v, double beat)
    {
        int n = (int)((seconds + 0.12) * Rate);
        int echo = (int)(beat * 0.75 * Rate);
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.012) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.12)) * (0.75 + 0.25 * Math.Exp(-t / 0.15));
            double vib = t > 0.18 ? 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) : 1;
            p += f * vib / Rate; p -= Math.Floor(p);
            double tri = p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
            double sq = p < 0.5 ? 1 : -1;
            double s = (0.85 * tri + 0.12 * sq) * env * 0.16 * v;
            Add(data, frames, start + i, s * 0.9, s * 0.75);
            Add(data, frames, start + echo + i, s * 0.12, s * 0.3);
        }
    }

    static void Kick(float[] data, int frames, int start, float v)
    {
        int n = (int)(0.3 * Rate);
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            p += (48 + 100 * Math.Exp(-t / 0.03)) / Rate;
            double env = Math.Exp(-t / 0.12) * Math.Min(1, t / 0.002) * Math.Min(1, (0.3 - t) / 0.02);
            double s = Math.Tanh(2 * Math.Sin(2 * Math.PI * p) * env) * 0.4 * v;
            Add(data, frames, start + i, s, s);
        }
    }

    static void Snare(float[] data, int frames, int start, float v, int seed)
    {
        int n = (int)(0.22 * Rate);
        var noise = new NoiseSource(seed * 7 + 1);
        var bp = new StateVariableFilter();
        bp.Tune(1900, 0.8, Rate);
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            bp.Step(noise.Next());
            p += 185.0 / Rate;
            double edge = Math.Min(1, t / 0.001) * Math.Min(1, (0.22 - t) / 0.02);
            double s = (bp.band * 1.6 * Math.Exp(-t / 0.07) + 0.5 * Math.Sin(2 * Math.PI * p) * Math.Exp(-t / 0.04)) * edge * 0.22 * v;
            Add(data, frames, start + i, s * 0.95, s);
        }
    }

    static void Hat(float[] data, int frames, int start, float v, int seed)
    {
        int n = (int)(0.06 * Rate);
        var noise = new NoiseSource(seed * 13 + 5);
        var hp = new StateVariableFilter();
        hp.Tune(7500, 0.7, Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            hp.Step(noise.Next());
            double s = hp.high * Math.Exp(-t / 0.018) * Math.Min(1, (0.06 - t) / 0.01) * 0.07 * v;
            Add(data, frames, start + i, s * 0.8, s);
        }
    }
}
