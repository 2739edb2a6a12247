using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Sound;

namespace Brimvale.Tools.SoundCheck;

/// <summary>
/// Renders every sound the game ships (<see cref="SoundCatalog"/>) through the game's mixer at the volume the game
/// plays it at, writes each to a WAV file for listening, and prints a line per sound: its loudness against its
/// target, its peak, and how long it takes to fall 20 dB. Exit code 0 when every sound is within 1.5 dB of its
/// target with headroom left, 1 when any is not, 2 for a bad command line.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: SoundCheck [--content DIR] [--out DIR]\n" +
        "  --content DIR   the content folder (default: the game's own, found from here)\n" +
        "  --out DIR       where the WAV files go (default: sound-check)\n";

    const int Rate = Synth.DefaultSampleRate;

    public static int Main(string[] args)
    {
        string? content = null;
        string output = "sound-check";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": Console.Write(Usage); return 0;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default: Console.Error.Write("unknown argument '" + args[i] + "'\n" + Usage); return 2;
            }
        }
        new HeadlessHost();
        GameBoot.Install(content ?? GameBoot.FindContentFolder());
        Directory.CreateDirectory(output);
        int problems = 0;
        Console.WriteLine($"{"sound",-44} {"level",7} {"target",7} {"peak",7} {"fall 20 dB",10}");
        foreach (var e in SoundCatalog.All())
        {
            var heard = Play(e.clip, e.volume);
            double level = Loudness.Measure(heard, 2, Rate);
            float peak = 0f;
            foreach (var s in heard) peak = MathF.Max(peak, MathF.Abs(s));
            double peakDb = 20 * Math.Log10(Math.Max(peak, 1e-6f));
            bool bad = Math.Abs(level - e.level) > 1.5 || peakDb > -4;
            if (bad) problems++;
            Console.WriteLine($"{e.name,-44} {level,7:0.0} {e.level,7:0.0} {peakDb,7:0.0} {FallTime(heard) * 1000,8:0} ms{(bad ? "  <-- off" : "")}");
            WavFile.Write(Path.Combine(output, FileName(e.name) + ".wav"), heard, 2, Rate);
        }
        Console.WriteLine(problems == 0 ? "every sound is on its level" : problems + " sounds are off their level");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>The clip alone through a fresh mixer at its play volume (a loop plays twice), stereo.</summary>
    static float[] Play(AudioClip clip, float volume)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Sync(0, SoftLimiter.LookaheadFrames, 1000);
        mixer.StartVoice(clip, 0, 0, volume, 1f, false);
        int frames = (int)(clip.lengthSeconds * Rate) + Rate / 4;
        var stereo = new float[frames * 2];
        mixer.Render(stereo, frames);
        return stereo;
    }

    /// <summary>Seconds from the loudest 5 ms to the first 5 ms that is 20 dB below it.</summary>
    static double FallTime(float[] stereo)
    {
        const int W = Rate / 200;
        int windows = stereo.Length / 2 / W;
        var power = new double[windows];
        int loudest = 0;
        for (int i = 0; i < windows; i++)
        {
            for (int j = 0; j < W; j++) { double s = stereo[(i * W + j) * 2]; power[i] += s * s; }
            if (power[i] > power[loudest]) loudest = i;
        }
        int at = loudest;
        while (at < windows && power[at] > power[loudest] / 100) at++;
        return (at - loudest) * W / (double)Rate;
    }

    static string FileName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars).Trim('_');
    }
}
