using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// Mixes voices into one interleaved stereo stream in C#: what a device back end feeds its output buffer with.
/// The audio clock is tied to output frames (<see cref="Sync"/>), so a voice scheduled for a clock time starts on
/// the exact frame that time maps to, and two voices scheduled 0.097 s apart start 0.097 s apart in the output.
/// Clips at other rates are resampled by linear interpolation; pitch changes the playback rate. Preallocated:
/// rendering and starting voices allocate nothing (the mix buffer grows once to the largest block asked for).
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;

    struct Voice
    {
        public int handle;
        public AudioClip clip;
        public double startTime;
        public double position;   // clip frames
        public float volume, pitch;
        public bool loop, active, started;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    float[] _mix = [];
    long _written;
    bool _anchored;
    double _anchorTime;
    long _anchorFrame;
    float _master = 1f;
    int _nextHandle = 1;
    bool _warnedFull;

    /// <summary>Output frames per second.</summary>
    public readonly int outputRate;

    public AudioMixer(int outputRate = 44100) => this.outputRate = Math.Max(8000, outputRate);

    /// <summary>Output frames rendered so far; the next <see cref="Render(float[], int)"/> starts at this frame.</summary>
    public long framesRendered => _written;
    public float masterVolume => _master;

    public int activeVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (_voices[i].active) n++;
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
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++) if (!_voices[i].active) { slot = i; break; }
        if (slot < 0)
        {
            if (!_warnedFull) Log.Warning("audio: more than " + MaxVoices + " voices at once; further sounds are dropped");
            _warnedFull = true;
            return 0;
        }
        int handle = _nextHandle++;
        if (_nextHandle == int.MaxValue) _nextHandle = 1;
        double pos = Math.Max(0.0, offset) * clip.frequency;
        if (loop && clip.samples > 0) pos %= clip.samples;
        _voices[slot] = new Voice
        {
            handle = handle, clip = clip, startTime = startTime, position = pos,
            volume = Math.Max(0f, volume), pitch = Math.Max(0f, pitch), loop = loop, active = true, started = false,
        };
        return handle;
    }

    int SlotOf(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < MaxVoices; i++) if (_voices[i].active && _voices[i].handle == handle) return i;
        return -1;
    }

    public void StopVoice(int voice)
    {
        int s = SlotOf(voice);
        if (s >= 0) { _voices[s].active = false; _voices[s].clip = null!; }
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

    public void SetMasterVolume(float volume) => _master = Math.Clamp(volume, 0f, 1f);

    public void StopAll()
    {
        for (int i = 0; i < MaxVoices; i++) { _voices[i].active = false; _voices[i].clip = null!; }
    }

    /// <summary>Renders the next block as interleaved stereo floats (clamped to -1..1) and advances the output.</summary>
    public void Render(float[] stereo, int frames)
    {
        frames = Math.Clamp(frames, 0, stereo.Length / 2);
        MixBlock(frames);
        for (int i = 0; i < frames * 2; i++) stereo[i] = Math.Clamp(_mix[i] * _master, -1f, 1f);
        _written += frames;
    }

    /// <summary>Renders the next block as interleaved stereo 16-bit samples and advances the output.</summary>
    public void Render(short[] stereo, int frames)
    {
        frames = Math.Clamp(frames, 0, stereo.Length / 2);
        MixBlock(frames);
        for (int i = 0; i < frames * 2; i++) stereo[i] = (short)(Math.Clamp(_mix[i] * _master, -1f, 1f) * 32767f);
        _written += frames;
    }

    void MixBlock(int frames)
    {
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        Array.Clear(_mix, 0, frames * 2);
        for (int v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.active) continue;
            MixVoice(ref voice, frames);
            if (!voice.active) voice.clip = null!;
        }
    }

    void MixVoice(ref Voice voice, int frames)
    {
        var clip = voice.clip;
        int n = clip.samples;
        if (n == 0 || (!voice.loop && voice.position >= n)) { voice.active = false; return; }
        int begin = 0;
        if (!voice.started)
        {
            long start = FrameAt(voice.startTime);
            if (start >= _written + frames) return; // not due in this block
            begin = start > _written ? (int)(start - _written) : 0;
            voice.started = true;
        }
        if (voice.pitch <= 0f) return; // held in place: silent, keeps its position

        double step = voice.pitch * (double)clip.frequency / outputRate;
        float vol = voice.volume;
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
            _mix[i * 2] += l * vol;
            _mix[i * 2 + 1] += r * vol;
            pos += step;
        }
        if (!loop && pos >= n) voice.active = false;
        voice.position = pos;
    }
}
