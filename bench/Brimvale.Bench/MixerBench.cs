using System.Diagnostics;
using System.Globalization;
using Brimvale.Engine.Audio;

namespace Brimvale.Bench;

/// <summary>
/// Cost of the mixer on the main thread: a heavy fight's worth of voices (a machine gun's ringing reports, enemy
/// shots, impacts, the music loop) rendered with fades and the master limiter, in 2048-frame blocks as the desktop
/// refills its stream. Reported as the share of real time the mixing takes.
/// </summary>
public static class MixerBench
{
    const double TargetShare = 0.02;   // mixing may take at most 2 % of the time it fills (well under a frame's budget)
    const int Seconds = 20, Block = 2048, Rate = 44100;

    public static string Run()
    {
        var mixer = new AudioMixer(Rate);
        var report = Synth.Noise("report", 0.5f, 1, 0.5f, 0.001f, 0.05f);
        var impact = Synth.Click("impact", 0.06f, 900f, 0.3f, 2);
        var music = Synth.Tone("music", 110f, 4f, Waveform.Saw, 0.2f);
        var buffer = new short[Block * 2];
        mixer.Sync(0, Block, Block * 3);
        mixer.StartVoice(music, 0, 0, 0.6f, 1f, true);
        mixer.Render(buffer, Block);                             // the mix buffer is made once, at the first block
        double now = Block / (double)Rate, nextShot = now;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int blocks = Seconds * Rate / Block;
        for (int b = 0; b < blocks; b++)
        {
            mixer.Sync(now, Block, Block * 3);
            while (nextShot < now + Block / (double)Rate)
            {
                // Ten shots a second, each with an impact and every third with an enemy's answer, and a few stopped early.
                int v = mixer.StartVoice(report, nextShot + 0.05, 0, 0.9f, 1f, false);
                mixer.StartVoice(impact, nextShot + 0.08, 0, 0.45f, 1f, false);
                if (((int)(nextShot * 10)) % 3 == 0) mixer.StartVoice(report, nextShot + 0.1, 0, 0.5f, 0.9f, false);
                if (((int)(nextShot * 10)) % 7 == 0) mixer.StopVoice(v);
                nextShot += 0.1;
            }
            mixer.Render(buffer, Block);
            now += Block / (double)Rate;
        }
        double share = Stopwatch.GetElapsedTime(start).TotalSeconds / (blocks * Block / (double)Rate);
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)blocks;
        string verdict = share <= TargetShare && alloc == 0 ? "ok" : "FAILED";
        return string.Format(CultureInfo.InvariantCulture,
            "mixer: {0}, {1:0.00} % of real time for a fight's voices (target at most {2:0} %), {3:0.###} bytes allocated per block, limiter down to {4:0.00}",
            verdict, share * 100, TargetShare * 100, alloc, mixer.limiter.lowestGain);
    }
}
