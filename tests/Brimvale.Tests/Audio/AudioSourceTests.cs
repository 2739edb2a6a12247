/*
 * Checks AudioSource against a device that makes no sound but records its voices, so a test can
 * compare what the source reports with what the device was told. Setup joins a host, a new device
 * and a source with a clip; the tests then move the clock with StepTo or Advance. Since the clock
 * moves a frame at a time, expected positions carry a tolerance and end times are checked a little
 * before and after. The back end, the listener and the clock are static and shared by the sources
 * in a test.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Audio;

/// <summary>
/// Keeps these tests from running in parallel with others of the same collection, which would
/// otherwise swap the static back end or pause the listener under them.
/// </summary>
[Collection("Engine")]
public class AudioSourceTests
{
    /// <summary>
    /// A new device per call means voice counts start at zero. The clip is assigned only after the
    /// source has been added, so nothing is there to play when the component is enabled, and sound
    /// starts with the test's own call.
    /// </summary>
    static (HeadlessHost host, NullAudioBackend device, AudioSource source) Setup(float clipSeconds = 0.5f)
    {
        var host = new HeadlessHost();
        var device = new NullAudioBackend();
        AudioEngine.SetBackend(device);
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("main", clipSeconds);
        return (host, device, source);
    }

    /// <summary>
    /// Makes a mono clip of constant samples; only its length matters. At the default rate 0.5 s
    /// becomes 500 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int rate = 1000) => AudioClip.Create(name, Enumerable.Repeat(0.25f, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>Steps until the audio clock reaches the time (the stepped clock advances 1/60 s per frame).</summary>
    static void StepTo(HeadlessHost host, double dsp)
    {
        while (Time.dspTime < dsp - 1e-9) host.Step();
    }

    /// <summary>
    /// Playing time is clip length over pitch: 0.5 s at pitch 2 lasts 0.25 s, at 0.5 it lasts 1 s.
    /// The source counts as playing while it waits for the start, but its time stays 0 until then.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void AScheduledClipPlaysFromItsCallAndEndsAfterLengthOverPitch(float pitch, double playSeconds)
    {
        var (host, device, source) = Setup();
        // Moves the clock off zero, so a start time wrongly taken as relative would show.
        host.Step(6);
        double start = Time.dspTime + 1.0;
        source.pitch = pitch;
        source.PlayScheduled(start);
        Assert.True(source.isPlaying);                         // playing from the call, while it waits
        Assert.Equal(0f, source.time);
        Assert.True(device.TryGetLatestActive(out var voice));
        Assert.Equal(start, voice.startTime, 1e-9);
        Assert.Equal(pitch, voice.pitch);

        StepTo(host, start - 0.2);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        StepTo(host, start + playSeconds * 0.8);
        Assert.True(source.isPlaying);
        // Time is measured in clip seconds, so the three pitches agree: at pitch 2, 0.2 s of clock
        // time gives 0.4 s of clip. The tolerance covers one frame at that pitch, 2/60 s or about
        // 0.033.
        Assert.Equal(0.4, source.time, 0.04);                  // 80 % of the 0.5 s clip (within a frame)
        Assert.Equal(1, device.activeVoiceCount);
        StepTo(host, start + playSeconds + 0.02);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0, device.activeVoiceCount);              // the device ran out at the same time
    }

    /// <summary>
    /// A start five seconds ago is moved up to now; otherwise the one-second clip would already be
    /// over. The pitch change must keep the place reached: 0.5 s of clip is left at half speed, so
    /// the end moves from t0 + 1 to t0 + 1.5, and at t0 + 1.4 the place is 0.5 + 0.9 × 0.5 = 0.95.
    /// </summary>
    [Fact]
    public void ScheduledTimesInThePastStartNowAndPitchChangesMidClipMoveTheEnd()
    {
        var (host, device, source) = Setup(1f);
        host.Step(30);
        source.PlayScheduled(Time.dspTime - 5);
        Assert.True(device.TryGetLatestActive(out var voice));
        Assert.Equal(Time.dspTime, voice.startTime, 1e-9);
        double t0 = Time.dspTime;
        StepTo(host, t0 + 0.5);
        source.pitch = 0.5f;                                   // the remaining 0.5 s of clip now takes 1 s
        StepTo(host, t0 + 1.4);
        Assert.True(source.isPlaying);
        Assert.Equal(0.95, source.time, 0.03);
        StepTo(host, t0 + 1.55);
        Assert.False(source.isPlaying);

        source.pitch = 0f;                                     // pitch 0 holds the clip in place
        source.Play();
        host.Advance(3f);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    /// <summary>
    /// One-shots get voices of their own beside the main clip, and their volume is the source
    /// volume times the scale given in the call. Later changes of volume or mute reach voices that
    /// are already sounding, while Stop ends both kinds.
    /// </summary>
    [Fact]
    public void OneShotsLeaveTheMainClipAloneAndStopSilencesBoth()
    {
        var (host, device, source) = Setup(2f);
        source.volume = 0.8f;
        source.Play();
        var shot = Clip("shot", 0.2f);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot);
        Assert.True(source.isPlaying);
        Assert.Equal(3, device.activeVoiceCount);
        Assert.Equal(2, source.oneShotCount);
        Assert.True(device.TryGetLatestActive(out var last));
        Assert.Same(shot, last.clip);
        Assert.Equal(0.8f, last.volume, 5);
        // The device numbers its voices in order of starting, so the handle before the latest is
        // the first shot: 0.8 × 0.5 = 0.4.
        Assert.True(device.TryGetVoice(last.handle - 1, out var first));
        Assert.Equal(0.4f, first.volume, 5);                  // source volume × volume scale

        host.Advance(0.3f);
        Assert.Equal(0, source.oneShotCount);
        Assert.True(source.isPlaying);
        Assert.Equal(1, device.activeVoiceCount);

        source.PlayOneShot(shot);
        source.volume = 0.5f;                                  // volume follows into every voice
        Assert.True(device.TryGetLatestActive(out last));
        Assert.Equal(0.5f, last.volume, 5);
        source.mute = true;
        Assert.True(device.TryGetLatestActive(out last));
        Assert.Equal(0f, last.volume);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.oneShotCount);
        Assert.Equal(0, device.activeVoiceCount);

        source.PlayOneShot(null);                              // a missing clip plays nothing
        Assert.Equal(0, device.activeVoiceCount);
    }

    /// <summary>
    /// With more than one voice allowed, a new scheduled start does not cut the previous one; that
    /// one is counted as a one-shot and rings out. The limit covers both together, so a fourth
    /// start within three voices ends the oldest.
    /// </summary>
    [Fact]
    public void WithSeveralVoicesEarlierStartsRingOutAndTheOldestMakesRoom()
    {
        var (host, device, source) = Setup(0.5f);
        source.voices = 3;
        for (int shot = 0; shot < 3; shot++)
        {
            source.PlayScheduled(Time.dspTime + 0.05);
            StepTo(host, Time.dspTime + 0.1);
        }
        // Three starts 0.1 s apart of a 0.5 s clip: all three sound; the two earlier ones are one-shots now.
        Assert.Equal(3, device.activeVoiceCount);
        Assert.Equal(2, source.oneShotCount);
        Assert.True(source.isPlaying);
        // Handles rise by one per start, so two below the latest is the first of the three.
        int oldest = device.TryGetLatestActive(out var latest) ? latest.handle - 2 : 0;
        source.PlayScheduled(Time.dspTime + 0.05);
        Assert.Equal(3, device.activeVoiceCount);             // the oldest made room for the fourth
        Assert.False(device.TryGetVoice(oldest, out var info) && info.active);
        // The last start waits 0.05 s and sounds for 0.5 s, so 0.7 s is enough for everything to
        // end.
        StepTo(host, Time.dspTime + 0.7);
        Assert.Equal(0, device.activeVoiceCount);
        Assert.Equal(0, source.oneShotCount);

        source.voices = 1;                                     // one voice: a new start stops the last
        source.Play();
        StepTo(host, Time.dspTime + 0.1);
        source.Play();
        Assert.Equal(1, device.activeVoiceCount);
    }

    /// <summary>
    /// At 2.1 s the half-second clip is 0.1 s into its fifth pass. Clearing loop must end it at the
    /// end of that pass, at 2.5 s, and not at once because more than one clip length has gone by.
    /// The checks at 2.45 and 2.52 s enclose that moment.
    /// </summary>
    [Fact]
    public void ALoopingClipKeepsPlayingAndEndsAtThePassEndOnceLoopIsCleared()
    {
        var (host, device, source) = Setup();
        source.loop = true;
        source.Play();
        double t0 = Time.dspTime;
        StepTo(host, t0 + 2.1);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1, source.time, 0.02);
        Assert.True(device.TryGetLatestActive(out var v) && v.loop);
        source.loop = false;                                   // finishes the pass it is in
        Assert.True(device.TryGetLatestActive(out v) && !v.loop);
        StepTo(host, t0 + 2.45);
        Assert.True(source.isPlaying);
        StepTo(host, t0 + 2.52);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Two kinds of pause differ in what they report: a paused source says it is not playing, while
    /// one held by the listener says it is. Both give up the device voice and keep the place, so
    /// resuming starts a new voice at the kept offset.
    /// </summary>
    [Fact]
    public void PauseHoldsThePlaceAndTheListenerPauseHoldsEverySource()
    {
        var (host, device, source) = Setup(1f);
        source.Play();
        double t0 = Time.dspTime;
        StepTo(host, t0 + 0.3);
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.Equal(0, device.activeVoiceCount);
        host.Advance(2f);
        Assert.Equal(0.3, source.time, 0.02);
        source.UnPause();
        Assert.True(source.isPlaying);
        Assert.True(device.TryGetLatestActive(out var v));
        Assert.Equal(0.3, v.offset, 0.02);                      // the device goes on from the paused place
        double resumed = Time.dspTime;

        AudioListener.pause = true;
        source.PlayOneShot(Clip("shot", 0.1f));                // ignored while the listener is paused
        Assert.Equal(0, device.activeVoiceCount);
        host.Advance(5f);
        Assert.True(source.isPlaying);                         // held, not stopped
        Assert.Equal(0.3, source.time, 0.02);
        // Only the main clip comes back, since the shot was dropped and not queued. It has 0.7 s
        // left, so it still plays after 0.6 s and has ended 0.15 s later.
        AudioListener.pause = false;
        Assert.Equal(1, device.activeVoiceCount);
        StepTo(host, Time.dspTime + 0.6);
        Assert.True(source.isPlaying);
        StepTo(host, Time.dspTime + 0.15);
        Assert.False(source.isPlaying);
        // The audio clock ran on during the listener's pause: 5 s held plus the 0.7 s that
        // remained.
        Assert.True(Time.dspTime > resumed + 5.7);
    }

    [Fact]
    public void ListenerVolumeReachesTheDeviceAndAResetRestoresIt()
    {
        var (_, device, _) = Setup();
        AudioListener.volume = 0f;
        Assert.Equal(0f, device.masterVolume);
        // Volume is limited to the range 0 to 1, so 2 is stored as 1.
        AudioListener.volume = 2f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, device.masterVolume);
        AudioListener.pause = true;
        // Creating a host resets the static listener, and the device still attached must hear of
        // it, or it would stay at 0.25.
        new HeadlessHost();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, device.masterVolume);

        // A new back end gets the listener volume and the clips that are playing.
        var (_, first, source) = Setup(3f);
        AudioListener.volume = 0.5f;
        source.Play();
        var second = new NullAudioBackend();
        // The volume was set before the swap, so the new device can only have learned it from
        // SetBackend. The playing clip moves across, and the old device is left without active
        // voices.
        AudioEngine.SetBackend(second);
        Assert.Equal(0, first.activeVoiceCount);
        Assert.Equal(1, second.activeVoiceCount);
        Assert.Equal(0.5f, second.masterVolume);
    }

    [Fact]
    public void EnablingPlaysOnAwakeDisablingStopsAndDisabledSourcesDoNotPlay()
    {
        var (host, device, _) = Setup();
        var go = new GameObject("jingle");
        // Deactivated before the source is added, so the source gets its clip while disabled and
        // the later SetActive is what enables it.
        go.SetActive(false);
        var jingle = go.AddComponent<AudioSource>();
        jingle.clip = Clip("jingle", 1f);
        jingle.Play();
        Assert.False(jingle.isPlaying);
        Assert.True(Log.Contains("Can not play a disabled audio source ('jingle')", LogLevel.Warning));
        go.SetActive(true);                                    // playOnAwake: enabling plays it
        Assert.True(jingle.isPlaying);
        host.Step();
        go.SetActive(false);
        Assert.False(jingle.isPlaying);
        Assert.Equal(0, device.activeVoiceCount);

        jingle.playOnAwake = false;
        go.SetActive(true);
        Assert.False(jingle.isPlaying);
        jingle.Play();
        // The object is active and the source playing, but playOnAwake is off, so a copy that
        // sounded could only have taken over the play state.
        var copy = EngineObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);                          // a copy does not inherit the play state
        jingle.clip = Clip("other", 1f);                       // a new clip stops the old one
        Assert.False(jingle.isPlaying);
    }

    /// <summary>
    /// Bad input is corrected, not refused. Five values in two channels make two whole frames, so
    /// the last value is dropped; NaN becomes 0, and 3 and -2 are limited to 1 and -1. A frequency
    /// of 0 is replaced by 44100 with an error logged.
    /// </summary>
    [Fact]
    public void ClipCreationCorrectsBadArguments()
    {
        new HeadlessHost();
        var clip = AudioClip.Create("bad", [0.5f, float.NaN, 3f, -2f, 0.1f], 2, 0);
        Assert.Equal(2, clip.samples);                         // the half frame is dropped
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(new[] { 0.5f, 0f, 1f, -1f }, clip.data);
        Assert.True(Log.Contains("frequency 0 is not positive", LogLevel.Error));
        // Six channels are not kept: the clip becomes mono, its 12 values count as 12 samples, and
        // at 1000 per second it lasts 0.012 s.
        var mono = AudioClip.Create("six", new float[12], 6, 1000);
        Assert.Equal(1, mono.channels);
        Assert.Equal(12, mono.samples);
        Assert.Equal(0.012f, mono.length, 5);
    }
}
