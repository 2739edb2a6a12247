using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// Mixes voices into one interleaved stereo stream in C#: what a device back end feeds its output buffer with.
/// The audio clock is tied to output frames (<see cref="Sync"/>), so a voice scheduled for a clock time starts on
/// the exact frame that time maps to, and two voices scheduled 0.097 s apart start 0.097 s apart in the output.
/// Clips at other rates are resampled by linear interpolation; pitch changes the playback rate.
/// Nothing jumps: a voice that is stopped, stolen or cleared fades out over <see cref="FadeSeconds"/>, a voice
/// that starts inside its clip fades in, and volume changes (the voice's and the master's) glide over the same
/// time. The sum goes through a <see cref="SoftLimiter"/> instead of being cut at full scale; its look-ahead
/// delays the output by <see cref="SoftLimiter.LookaheadFrames"/>, which the clock tie makes up for (a voice due
/// at once, before that much lead, starts as soon as the mix reaches it). At most <see cref="MaxVoices"/> voices
/// sound at once; one more steals the oldest, which fades out. Preallocated: rendering and starting voices
/// allocate nothing (the mix buffer grows once to the largest block asked for).
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;
    /// <summary>Length of every fade that keeps a stop, a steal or a volume change from clicking: 4 ms.</summary>
    public const float FadeSeconds = 0.004f;
    // Voices fading out after a stop or a steal keep their slot for a few milliseconds beside the sounding ones.
    const int FadingSlots = 32;

    struct Voice
    {
        public int handle;
        public long serial;       // start order, for stealing the oldest
        public AudioClip clip;
        public double startTime;
        public double position;   // clip frames
        public float volume, pitch;
        public float gain;        // applied now; glides toward volume, or toward 0 while stopping
        public bool loop, active, started, stopping;
    }

    readonly Voice[] _voices = new Voice[MaxVoices + FadingSlots];
    readonly SoftLimiter _limiter;
    readonly float _fadeStep;
    float[] _mix = [];
    long _written;
    bool _anchored;
    double _anchorTime;
    long _anchorFrame;
    float _master = 1f, _masterGain = 1f;
    int _nextHandle = 1;
    long _serial;
    bool _warnedFull;

    /// <summary>Output frames per second.</summary>
    public readonly int outputRate;

    public AudioMixer(int outputRate = 44100)
    {
        this.outputRate = Math.Max(8000, outputRate);
        _limiter = new SoftLimiter(this.outputRate);
        _fadeStep = 1f / Math.Max(1f, FadeSeconds * this.outputRate);
    }

    /// <summary>The master limiter (read its <see cref="SoftLimiter.lowestGain"/> to see how hard it worked).</summary>
    public SoftLimiter limiter => _limiter;

    /// <summary>
    /// The largest level any voice was at when it ended (its last sample times its gain) since the last
    /// <see cref="ResetStats"/>: what a listener would hear as a click. Fades and clips that end in silence keep it near 0.
    /// </summary>
    public float loudestVoiceEnd { get; private set; }

    public void ResetStats()
    {
        loudestVoiceEnd = 0f;
        _limiter.ResetStats();
    }

    /// <summary>Output frames rendered so far; the next <see cref="Render(float[], int)"/> starts at this frame.</summary>
    public long framesRendered => _written;
    public float masterVolume => _master;

    public int activeVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].active && !_voices[i].stopping) n++;
            return n;
        }
    }

    /// <summary>
    /// Ties the audio clock to the output: the clock time <paramref name="now"/> is placed
    /// <paramref name="leadFrames"/> after the next frame to be rendered (room for sounds started this frame to be
    /// heard from their first sample). The tie is kept while the clock and the output agree within
    /// <paramref name="toleranceFrames"/>, and made afresh when they drift further (a stall, a clock mismatch).
    /// </summary>
    public void Sync(double now, int leadFrames, int toleranceFrames)
    {
        long desired = _written + leadFrames;
        if (_anchored && Math.Abs(FrameAt(now) - desired) <= toleranceFrames) return;
        _anchorTime = now;
        _anchorFrame = desired;
        _anchored = true;
    }

    /// <summary>The output frame an audio-clock time maps to (before the first <see cref="Sync"/>: the next frame).</summary>
    public long FrameAt(double dspTime) =>
        _anchored ? _anchorFrame + (long)Math.Round((dspTime - _anchorTime) * outputRate) : _written;

    public int StartVoice(AudioClip clip, double startTime, double offset, float volume, float pitch, bool loop)
    {
        if (clip == null) return 0;
        if (activeVoiceCount >= MaxVoices) StealOldest();
        int slot = FreeSlot();
        int handle = _nextHandle++;
        if (_nextHandle == int.MaxValue) _nextHandle = 1;
        double pos = Math.Max(0.0, offset) * clip.frequency;
        if (loop && clip.samples > 0) pos %= clip.samples;
        float vol = Math.Max(0f, volume);
        _voices[slot] = new Voice
        {
            handle = handle, serial = ++_serial, clip = clip, startTime = startTime, position = pos,
            volume = vol, pitch = Math.Max(0f, pitch), loop = loop, active = true, started = false, stopping = false,
            // From the clip's own start the clip's first samples are its attack; from inside it, fade in.
            gain = pos > 0 ? 0f : vol,
        };
        return handle;
    }

    void StealOldest()
    {
        if (!_warnedFull) Log.Warning("audio: more than " + MaxVoices + " voices at once; the oldest are faded out");
        _warnedFull = true;
        int oldest = -1;
        for (int pass = 0; pass < 2 && oldest < 0; pass++)   // one-shots before loops (music, engines)
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (!v.active || v.stopping || (pass == 0 && v.loop)) continue;
                if (oldest < 0 || v.serial < _voices[oldest].serial) oldest = i;
            }
        if (oldest >= 0) Release(ref _voices[oldest]);
    }

    /// <summary>A free slot; when every slot is taken by sounding and fading voices, the quietest fading one ends now.</summary>
    int FreeSlot()
    {
        int quietest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].active) return i;
            if (_voices[i].stopping && (!_voices[quietest].stopping || _voices[i].gain < _voices[quietest].gain)) quietest = i;
        }
        ref var cut = ref _voices[quietest];
        loudestVoiceEnd = MathF.Max(loudestVoiceEnd, cut.gain * LevelAt(cut.clip, cut.position));
        cut.active = false;
        cut.clip = null!;
        return quietest;
    }

    int SlotOf(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].active && !_voices[i].stopping && _voices[i].handle == handle) return i;
        return -1;
    }

    /// <summary>Fades the voice out (a voice still waiting for its start just goes). Unknown or finished handles are ignored.</summary>
    public void StopVoice(int voice)
    {
        int s = SlotOf(voice);
        if (s >= 0) Release(ref _voices[s]);
    }

    static float LevelAt(AudioClip clip, double position)
    {
        int i = (int)position;
        if (clip == null || i < 0 || i >= clip.samples) return 0f;
        return clip.channels == 2 ? MathF.Max(MathF.Abs(clip.data[i * 2]), MathF.Abs(clip.data[i * 2 + 1])) : MathF.Abs(clip.data[i]);
    }

    void Release(ref Voice v)
    {
        if (!v.started || v.gain <= 0f) { v.active = false; v.clip = null!; return; }
        v.stopping = true;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        int s = SlotOf(voice);
        if (s >= 0) _voices[s].volume = Math.Max(0f, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        int s = SlotOf(voice);
        if (s >= 0) _voices[s].pitch = Math.Max(0f, pitch);
    }

    /// <summary>The listener volume; the mix glides to it over <see cref="FadeSeconds"/>.</summary>
    public void SetMasterVolume(float volume) => _master = Math.Clamp(volume, 0f, 1f);

    /// <summary>Fades every voice out.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].active) Release(ref _voices[i]);
    }

    /// <summary>Renders the next block as interleaved stereo floats (limited, so below full scale) and advances the output.</summary>
    public void Render(float[] stereo, int frames)
    {
        frames = Math.Clamp(frames, 0, stereo.Length / 2);
        MixBlock(frames);
        Array.Copy(_mix, stereo, frames * 2);
        _written += frames;
    }

    /// <summary>Renders the next block as interleaved stereo 16-bit samples and advances the output.</summary>
    public void Render(short[] stereo, int frames)
    {
        frames = Math.Clamp(frames, 0, stereo.Length / 2);
        MixBlock(frames);
        for (int i = 0; i < frames * 2; i++) stereo[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * 32767f);
        _written += frames;
    }

    /// <summary>
    /// Mixes the frames that will leave the limiter's delay line as output frames _written.. onward: the mix runs
    /// that many frames ahead of the output, so a voice lands on the output frame its clock time maps to.
    /// </summary>
    void MixBlock(int frames)
    {
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        Array.Clear(_mix, 0, frames * 2);
        long mixFrame = _written + SoftLimiter.LookaheadFrames;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.active) continue;
            MixVoice(ref voice, frames, mixFrame);
            if (!voice.active) voice.clip = null!;
        }
        float step = _fadeStep, target = _master, g = _masterGain;
        for (int i = 0; i < frames; i++)
        {
            if (g != target) g = g < target ? MathF.Min(target, g + step) : MathF.Max(target, g - step);
            _mix[i * 2] *= g;
            _mix[i * 2 + 1] *= g;
        }
        _masterGain = g;
        _limiter.Process(_mix, frames);
    }

    void MixVoice(ref Voice voice, int frames, long mixFrame)
    {
        var clip = voice.clip;
        int n = clip.samples;
        if (n == 0 || (!voice.loop && voice.position >= n)) { voice.active = false; return; }
        int begin = 0;
        if (!voice.started)
        {
            long start = FrameAt(voice.startTime);
            if (start >= mixFrame + frames) return; // not due in this block
            begin = start > mixFrame ? (int)(start - mixFrame) : 0;
            voice.started = true;
        }
        if (voice.pitch <= 0f && !voice.stopping) return; // held in place: silent, keeps its position

        double step = voice.pitch * (double)clip.frequency / outputRate;
        float gain = voice.gain, target = voice.stopping ? 0f : voice.volume, fade = _fadeStep, last = 0f;
        var data = clip.data;
        bool stereo = clip.channels == 2;
        bool loop = voice.loop;
        double pos = voice.position;
        for (int i = begin; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!loop) { voice.active = false; break; }
                pos %= n;
            }
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + fade) : MathF.Max(target, gain - fade);
                if (gain <= 0f && voice.stopping) { voice.active = false; break; }
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < n;
            if (!hasNext && loop) { i1 = 0; hasNext = true; }
            float l, r;
            if (stereo)
            {
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                float l1 = hasNext ? data[i1 * 2] : 0f, r1 = hasNext ? data[i1 * 2 + 1] : 0f;
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float s0 = data[i0], s1 = hasNext ? data[i1] : 0f;
                l = r = s0 + (s1 - s0) * frac;
            }
            _mix[i * 2] += l * gain;
            _mix[i * 2 + 1] += r * gain;
            last = MathF.Max(MathF.Abs(l), MathF.Abs(r)) * gain;
            pos += step;
        }
        if (!voice.active || (!loop && pos >= n)) loudestVoiceEnd = MathF.Max(loudestVoiceEnd, voice.stopping ? 0f : last);
        if (!loop && pos >= n) voice.active = false;
        voice.position = pos;
        voice.gain = gain;
    }
}
