/*
 * Checks the audio mixer sample by sample, and the generated sounds for level, repeatability and
 * clean edges. Mixer tests tie the clock to the output with Sync, start voices, then pull blocks
 * through Render as a device would. Most use constant-level clips, whose output shows gains and
 * start frames directly; fades are judged on sines by the largest step between samples. Two
 * further tests demand that mixing and playing sources allocate nothing once warmed up.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Audio;

[Collection("Engine")]
public class MixerAndSynthTests
{
    const int Rate = 44100;

    /// <summary>
    /// A constant level makes the output equal to the level times the gains, so a wrong volume or a
    /// shifted edge shows at once. The length is rounded to whole frames: 0.05 s at 44100 Hz gives
    /// 2205.
    /// </summary>
    static AudioClip Dc(float seconds, float level = 0.5f, int rate = Rate) =>
        AudioClip.Create("dc", Enumerable.Repeat(level, (int)Math.Round(seconds * rate)).ToArray(), 1, rate);

    /// <summary>Renders the mixer in blocks (as a device refills) and returns the left channel.</summary>
    static float[] RenderLeft(AudioMixer mixer, int frames, int block)
    {
        var left = new float[frames];
        var buf = new float[block * 2];
        for (int at = 0; at < frames; at += block)
        {
            // The last block may be shorter: 44100 frames in blocks of 2048 end with one of 1092.
            // The output is interleaved stereo, so the left channel sits at the even indices.
            int n = Math.Min(block, frames - at);
            mixer.Render(buf, n);
            for (int i = 0; i < n; i++) left[at + i] = buf[i * 2];
        }
        return left;
    }

    /// <summary>
    /// Both ends are inclusive and count from the start of the array, even when from is above 0. An
    /// all-zero stretch gives (-1, -1). Silence between the two ends goes unnoticed.
    /// </summary>
    static (int first, int last) NonZeroSpan(float[] s, int from = 0)
    {
        int first = -1, last = -1;
        for (int i = from; i < s.Length; i++)
            if (s[i] != 0f) { if (first < 0) first = i; last = i; }
        return (first, last);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(2048)]
    [InlineData(1000)]
    public void ScheduledVoicesStartOnTheirExactFrameWhateverTheBlockSize(int block)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Sync(10.0, 0, 1000);                            // clock 10.0 s is output frame 0
        var clip = Dc(0.05f);
        mixer.StartVoice(clip, 10.25, 0, 1f, 1f, false);
        mixer.StartVoice(clip, 10.25 + 0.097, 0, 1f, 1f, false);
        var left = RenderLeft(mixer, Rate, block);
        // The first voice fills frames 11025 to 13229, and the second, due at frame 15302.7, is
        // rounded to 15303. A clip played from its beginning is not faded, so its first and last
        // frames already carry the full 0.5.
        int a = (int)Math.Round(0.25 * Rate), b = (int)Math.Round(0.347 * Rate), len = (int)Math.Round(0.05 * Rate);
        Assert.Equal(0f, left[a - 1]);
        Assert.Equal(0.5f, left[a], 5);
        Assert.Equal(0.5f, left[a + len - 1], 5);
        Assert.Equal(0f, left[a + len]);
        Assert.Equal(0f, left[b - 1]);
        Assert.Equal(0.5f, left[b], 5);
        // Searching on from the end of the first voice proves that the gap is silent and that
        // nothing sounds after the second.
        Assert.Equal((b, b + len - 1), NonZeroSpan(left, a + len));
        Assert.Equal(0, mixer.activeVoiceCount);
    }

    [Fact]
    public void PitchResamplingLoopingVolumeAndLimiting()
    {
        // A voice due at once is heard this many frames into the next render, so the checks below
        // skip them.
        const int L = SoftLimiter.LookaheadFrames;
        int fade = (int)Math.Ceiling(AudioMixer.FadeSeconds * Rate);
        var mixer = new AudioMixer(Rate);
        mixer.Sync(0, 0, 1000);
        // A 0.1 s clip at 22050 Hz played at pitch 2 is resampled to 44100 Hz and lasts 0.05 s. Due at once with no
        // lead, it starts as soon as the mix reaches it: after the limiter's look-ahead.
        mixer.StartVoice(Dc(0.1f, 0.5f, 22050), 0, 0, 1f, 2f, false);
        var left = RenderLeft(mixer, Rate / 4, 4096);
        var (first, last) = NonZeroSpan(left);
        Assert.Equal(L, first);
        // The last frame should be L + 2204; a frame or two either way is allowed for rounding in
        // the resampler.
        Assert.InRange(last, L + (int)(0.05 * Rate) - 2, L + (int)(0.05 * Rate) + 1);

        // Looping runs on across blocks; volume and master volume apply, the master gliding to its new value.
        int loop = mixer.StartVoice(Dc(0.01f), 0, 0, 0.5f, 1f, true);
        left = RenderLeft(mixer, Rate / 2, 1024);
        // Clip level 0.5 times voice volume 0.5 gives 0.25. The clip is 441 frames long, so the
        // 22050 rendered frames hold about fifty passes, and a gap at a wrap would show as a drop.
        Assert.All(left.Skip(L), v => Assert.Equal(0.25f, v, 5));
        mixer.SetMasterVolume(0.5f);
        left = RenderLeft(mixer, 2000, 1000);
        // The new master volume halves 0.25 to 0.125, but only after the frames already in the
        // look-ahead and the glide itself have passed.
        Assert.All(left.Skip(L + fade), v => Assert.Equal(0.125f, v, 5));
        Assert.All(left.Zip(left.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) < 0.002f, "the master volume jumped"));

        // Eight loud voices at once are held under full scale by the limiter, without a sample at the rail.
        mixer.SetMasterVolume(1f);
        for (int i = 0; i < 8; i++) mixer.StartVoice(Dc(0.5f), 0, 0, 1f, 1f, false);
        var loud = new short[2000 * 2];
        mixer.Render(loud, 2000);
        Assert.All(loud, v => Assert.InRange(v, (short)0, (short)(SoftLimiter.Threshold * 32767f + 1)));
        // The last sample must sit at the threshold, not merely under it, so a limiter that turns
        // the sound down too far fails as well.
        Assert.InRange(loud[^1], SoftLimiter.Threshold * 32767f - 2, SoftLimiter.Threshold * 32767f + 1);
        Assert.InRange(mixer.limiter.lowestGain, 0.2f, 0.22f);             // 0.89 / (8 × 0.5 + 0.25)

        // Stopping everything fades out within a few milliseconds, then all is silent.
        mixer.StopAll();
        // The eight clips last 22050 frames and only 2000 have been rendered, so the silence comes
        // from StopAll and not from clips running out.
        left = RenderLeft(mixer, 1000, 100);
        Assert.All(left.Skip(L + fade + 1), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.activeVoiceCount);
        mixer.StopVoice(loop);                                 // a finished handle is ignored
    }

    /// <summary>The largest step between neighbouring samples.</summary>
    static float LargestJump(float[] s)
    {
        // Gives 0 for an array of fewer than two samples.
        float jump = 0f;
        for (int i = 1; i < s.Length; i++) jump = MathF.Max(jump, MathF.Abs(s[i] - s[i - 1]));
        return jump;
    }

    [Fact]
    public void StoppedStolenAndSeekedVoicesFadeInsteadOfJumping()
    {
        new HeadlessHost();
        var mixer = new AudioMixer(Rate);
        mixer.Sync(0, 4096, 100000);
        // A 110 Hz sine at 0.5 moves by under 0.01 a sample; a cut mid-wave would jump by up to 0.5.
        var hum = Synth.Tone("hum", 110f, 2f, Waveform.Sine, 0.5f);
        int a = mixer.StartVoice(hum, 0, 0, 1f, 1f, false);
        // Renders well past the 4096-frame lead, so the voice is sounding when it is stopped.
        RenderLeft(mixer, 9000, 1024);
        mixer.StopVoice(a);
        var stop = RenderLeft(mixer, 2000, 512);
        // Guards the next check: stopped near a zero crossing, even a hard cut would make only a
        // small step.
        Assert.True(MathF.Abs(stop[0]) > 0.1f, "the voice should be mid-wave when it is stopped");
        Assert.True(LargestJump(stop) < 0.05f, "stopping jumped by " + LargestJump(stop));
        Assert.Equal(0f, stop[^1]);

        // A start inside the clip fades in; with every voice taken, one more steals the oldest with a fade.
        mixer.StartVoice(hum, 0, 0.3, 1f, 1f, false);
        var seek = RenderLeft(mixer, 1000, 1000);
        Assert.True(LargestJump(seek) < 0.05f, "a start inside the clip jumped by " + LargestJump(seek));
        mixer.StopAll();
        // Lets the stopped voices fade out and free their places, so the loop below fills an empty
        // mixer.
        RenderLeft(mixer, 1000, 1000);
        // With 64 voices in step, 64/80 gives a peak of 0.8. That stays under the limiter's
        // threshold, so the steps measured later come from the voices and not from gain changes.
        var quiet = Synth.Tone("quiet", 110f, 2f, Waveform.Sine, 1f / 80f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++) mixer.StartVoice(quiet, 0, 0, 1f, 1f, false);
        RenderLeft(mixer, 1000, 1000);
        for (int i = 0; i < 8; i++) mixer.StartVoice(quiet, 0, 0.7, 1f, 1f, false);
        var steal = RenderLeft(mixer, 2000, 500);
        // All clips are 2 s long and none has ended yet, so the eight extra voices must have taken
        // the places of eight others.
        Assert.Equal(AudioMixer.MaxVoices, mixer.activeVoiceCount);
        Assert.True(LargestJump(steal) < 0.05f, "stealing jumped by " + LargestJump(steal));
        Assert.True(Log.Contains("audio: more than 64 voices at once", LogLevel.Warning));
    }

    [Fact]
    public void TheClockTieHoldsWithinToleranceAndIsRenewedAfterADrift()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Sync(1.0, 2048, 6144);
        // A tie places the current time the lead, 2048 frames, beyond what has been rendered.
        Assert.Equal(2048, mixer.FrameAt(1.0));
        var buf = new short[4096 * 2];
        mixer.Render(buf, 4096);                               // the device took 4096 frames in ~0.093 s
        mixer.Sync(1.0 + 4096.0 / Rate, 2048, 6144);
        Assert.Equal(2048 + 4096, mixer.FrameAt(1.0 + 4096.0 / Rate));  // kept: still in step
        mixer.Sync(5.0, 2048, 6144);                           // a long stall: tie again
        // The old tie would put 5.0 s at frame 178448, four seconds further on. The new one starts
        // from the 4096 rendered frames plus the lead, giving 6144.
        Assert.Equal(4096 + 2048, mixer.FrameAt(5.0));
    }

    [Fact]
    public void MixingAndSchedulingAllocateNothingInSteadyState()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Dc(0.02f);
        var buf = new short[2048 * 2];
        double now = 0;
        // One round of a device refill: sync, schedule, render. The clock moves by exactly the
        // time rendered, so it stays in step, and the 0.02 s clip ends soon after it starts, so
        // voices are constantly finished and replaced.
        void Block()
        {
            mixer.Sync(now, 2048, 6144);
            mixer.StartVoice(clip, now + 0.01, 0, 0.5f, 1.1f, false);
            mixer.Render(buf, 2048);
            now += 2048.0 / Rate;
        }
        // The first rounds may allocate while buffers and voices are set up; only later ones are
        // measured.
        for (int i = 0; i < 5; i++) Block();
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) Block(); }));
    }

    [Fact]
    public void SourcesPlayingEveryFrameAllocateNothingInSteadyState()
    {
        var host = new HeadlessHost();
        AudioEngine.SetBackend(new NullAudioBackend());
        var source = new GameObject("gun").AddComponent<AudioSource>();
        var shot = Dc(0.05f);
        source.clip = Dc(0.08f);
        // Loads one source with a scheduled start, a one-shot and a pitch change in a single
        // frame. The check is a plain throw, which allocates only when it fails.
        void Frame(int i)
        {
            source.PlayScheduled(Time.dspTime + 0.05);
            source.PlayOneShot(shot, 0.8f);
            source.pitch = i % 2 == 0 ? 1f : 0.98f;
            if (!source.isPlaying) throw new InvalidOperationException();
            host.Step();
        }
        for (int i = 0; i < 30; i++) Frame(i);
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 300; i++) Frame(i); }));
    }

    /// <summary>
    /// Pairs a label with a function from seed to clip; the tonal ones ignore the seed. The test
    /// uses the labels to choose which clips must change with the seed, so a renamed label drops
    /// out of that check without an error.
    /// </summary>
    public static TheoryData<string, Func<int, AudioClip>> Generators => new()
    {
        { "shot", seed => Synth.Noise("shot", 0.25f, seed, 0.9f, 0.001f, 0.05f, 9000f, 600f) },
        { "explosion", seed => Synth.Noise("explosion", 1.5f, seed, 1f, 0.005f, 0.35f, 2500f, 120f) },
        { "tone", _ => Synth.Tone("ui", 880f, 0.1f, Waveform.Square, 0.4f) },
        { "sweep", _ => Synth.Sweep("reload", 300f, 1200f, 0.2f, Waveform.Saw, 0.5f) },
        { "triangle", _ => Synth.Tone("hum", 110f, 0.3f, Waveform.Triangle, 0.7f) },
        { "click", seed => Synth.Click("click", 0.02f, 2200f, 0.6f, seed) },
        { "layer", seed => Synth.Layer("gun", Synth.Noise("crack", 0.2f, seed, 1f), Synth.Sweep("thump", 120f, 40f, 0.3f, Waveform.Sine, 1f)) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void SynthClipsAreAudibleBoundedAndRepeatable(string kind, Func<int, AudioClip> make)
    {
        new HeadlessHost();
        var a = make(7);
        var b = make(7);
        // The same seed must give the same samples, value for value, in separately rendered clips.
        Assert.Equal(a.data, b.data);
        Assert.Equal(1, a.channels);
        Assert.Equal(Synth.DefaultSampleRate, a.frequency);
        float peak = a.data.Max(MathF.Abs);
        double rms = Math.Sqrt(a.data.Average(v => (double)v * v));
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.01, kind + " is nearly silent (rms " + rms + ")");
        Assert.All(a.data, v => Assert.True(float.IsFinite(v)));
        // A clip that begins or ends away from zero would be heard as a click, so both edge
        // samples must be under 0.05.
        Assert.True(MathF.Abs(a.data[0]) < 0.05f && MathF.Abs(a.data[^1]) < 0.05f, kind + " starts or ends with a click");
        if (kind is "shot" or "explosion" or "click") Assert.NotEqual(a.data, make(8).data);
        // These are ordinary arguments, so a generator that warns about them fails here.
        Assert.DoesNotContain(Log.entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public void SynthAcceptsBadArgumentsWithAWarning()
    {
        new HeadlessHost();
        // Both arguments are bad in one call, and each must get its own warning: the first problem
        // found may not hide the second. The clip must still hold samples.
        var clip = Synth.Tone("odd", -5f, 0f);
        Assert.True(clip.samples > 0);
        Assert.True(Log.Contains("Synth \"odd\": length 0 s is not positive", LogLevel.Warning));
        Assert.True(Log.Contains("Synth \"odd\": frequency -5 is not positive", LogLevel.Warning));
    }
}
