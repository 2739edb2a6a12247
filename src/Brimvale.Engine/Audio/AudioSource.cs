using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// Plays a clip on its object. The play state is kept here on the audio clock (<see cref="Time.dspTime"/>), not
/// asked of the device, so <see cref="isPlaying"/> and <see cref="time"/> read the same headless and windowed:
/// the clip plays from its start time at <see cref="pitch"/> times its recorded speed and, unless looping, stops
/// counting as playing once its length has been covered. One-shots are extra voices: they do not touch the main
/// clip, and <see cref="isPlaying"/> reports the main clip only. With <see cref="voices"/> above 1, starting the
/// clip again lets the previous start ring out as a one-shot (automatic fire decays naturally instead of each shot
/// cutting the last one off). Sounds are not placed in space.
/// Disabling the source (or its object) stops everything it plays; enabling it plays the clip when
/// <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    enum State { Stopped, Playing, Paused }

    struct OneShot
    {
        public int voice;
        public double anchorTime, anchorPos, length;
        public float volumeScale;
        public bool tail;   // an earlier start of the main clip, ringing out
    }

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute;
    /// <summary>Play the clip whenever the source becomes enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>
    /// How many starts of the clip may sound at once (1: a new start stops the last one). Earlier starts ring out
    /// as one-shots; when a further start needs room, the oldest of them fades out.
    /// </summary>
    public int voices = 1;

    State _state;
    // The main clip is at _anchorPos seconds at audio-clock time _anchorTime, and waits before that time.
    double _anchorTime, _anchorPos;
    int _voice;
    // Held by the listener pause: where the clip was and how long it still had to wait for its start.
    bool _frozen;
    double _heldPos, _heldWait;
    // Where Play starts: 0, or a time set while stopped.
    double _startOffset;
    List<OneShot> _oneShots = new(4);
    bool _warnedDisabled;
    internal int registryIndex = -1;

    // ---------------------------------------------------------------- settings

    /// <summary>The clip Play uses. Setting a different clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (_state != State.Stopped) StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    /// <summary>Playback rate, 0..3 (1 as recorded). 0 holds the clip where it is; the clip still counts as playing.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 3f);
            if (p == _pitch) return;
            double now = Time.dspTime;
            if (_state == State.Playing && !_frozen && now > _anchorTime)
            {
                _anchorPos = RawPosition(now);
                _anchorTime = now;
            }
            for (int i = 0; i < _oneShots.Count; i++)
            {
                var o = _oneShots[i];
                if (now > o.anchorTime) { o.anchorPos += (now - o.anchorTime) * _pitch; o.anchorTime = now; }
                _oneShots[i] = o;
                AudioEngine.backend.SetVoicePitch(o.voice, p);
            }
            _pitch = p;
            if (_voice != 0) AudioEngine.backend.SetVoicePitch(_voice, p);
        }
    }

    /// <summary>Starts the clip over at its end instead of stopping.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            if (_state == State.Playing && !_frozen && _clip != null && !Ended(Time.dspTime))
            {
                double now = Time.dspTime;
                if (now > _anchorTime) { _anchorPos = Wrap(RawPosition(now)); _anchorTime = now; }
                _loop = value;
                Submit();
                return;
            }
            _loop = value;
        }
    }

    float effectiveVolume => _mute ? 0f : _volume;

    void PushVolume()
    {
        var b = AudioEngine.backend;
        if (_voice != 0) b.SetVoiceVolume(_voice, effectiveVolume);
        for (int i = 0; i < _oneShots.Count; i++) b.SetVoiceVolume(_oneShots[i].voice, effectiveVolume * _oneShots[i].volumeScale);
    }

    // ---------------------------------------------------------------- state

    /// <summary>
    /// True from Play (or PlayScheduled, also while it waits for its start) until the clip's end on the audio clock
    /// (its length divided by the pitch), or always while looping; false once stopped or paused.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            if (_state != State.Playing) return false;
            if (_frozen) return true;
            if (Ended(Time.dspTime)) { FinishMain(); return false; }
            return true;
        }
    }

    /// <summary>
    /// Seconds into the clip: where it is now while playing (0 while a scheduled start is still ahead), where it
    /// was paused, or where the next Play starts. Setting it seeks.
    /// </summary>
    public float time
    {
        get
        {
            switch (_state)
            {
                case State.Playing:
                    if (_frozen) return (float)_heldPos;
                    double now = Time.dspTime;
                    if (Ended(now)) { FinishMain(); return 0f; }
                    return (float)Wrap(RawPosition(now));
                case State.Paused: return (float)_heldPos;
                default: return (float)_startOffset;
            }
        }
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0.0, value) : 0.0;
            if (_clip != null) t = Math.Min(t, _clip.lengthSeconds);
            switch (_state)
            {
                case State.Playing:
                    if (_frozen) { _heldPos = t; return; }
                    double now = Time.dspTime;
                    _anchorPos = t;
                    if (now > _anchorTime) _anchorTime = now;
                    Submit();
                    break;
                case State.Paused: _heldPos = t; break;
                default: _startOffset = t; break;
            }
        }
    }

    double RawPosition(double now) => now <= _anchorTime ? _anchorPos : _anchorPos + (now - _anchorTime) * _pitch;

    double Wrap(double pos)
    {
        if (_clip == null) return 0;
        double len = _clip.lengthSeconds;
        return _loop && len > 0 ? pos % len : Math.Min(pos, len);
    }

    bool Ended(double now) => _clip == null || (!_loop && RawPosition(now) >= _clip.lengthSeconds);

    // ---------------------------------------------------------------- playing

    /// <summary>Plays the clip from the start (or from a time set while stopped), now.</summary>
    public void Play() => Begin(Time.dspTime);

    /// <summary>Plays the clip from the start at an audio-clock time (at once when that time has passed). It counts as playing from this call.</summary>
    public void PlayScheduled(double dspTime) => Begin(double.IsFinite(dspTime) ? Math.Max(dspTime, Time.dspTime) : Time.dspTime);

    void Begin(double at)
    {
        if (_clip == null || !CanPlay()) return;
        if (voices > 1) KeepAsTail();
        StopMain();
        _state = State.Playing;
        _anchorTime = at;
        _anchorPos = _startOffset;
        _startOffset = 0;
        Submit();
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        StopOneShots();
    }

    /// <summary>Holds the clip where it is (a scheduled start keeps its remaining wait); <see cref="UnPause"/> goes on.</summary>
    public void Pause()
    {
        if (_state != State.Playing) return;
        double now = Time.dspTime;
        if (_frozen) _frozen = false; // the held place becomes the paused place
        else
        {
            if (Ended(now)) { FinishMain(); return; }
            _heldPos = Wrap(RawPosition(now));
            _heldWait = Math.Max(0.0, _anchorTime - now);
        }
        ReleaseVoice();
        _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        _anchorTime = Time.dspTime + _heldWait;
        _anchorPos = _heldPos;
        Submit();
    }

    /// <summary>
    /// Plays a clip once on top of whatever plays, at this source's volume × <paramref name="volumeScale"/> and its
    /// pitch; it leaves the main clip alone. Ignored for a missing clip, a disabled source or while the listener is paused.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay() || AudioListener.pause) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        double now = Time.dspTime;
        PruneOneShots(now);
        int voice = AudioEngine.backend.StartVoice(clip, now, 0, effectiveVolume * volumeScale, _pitch, false);
        if (voice == 0) return;
        _oneShots.Add(new OneShot { voice = voice, anchorTime = now, anchorPos = 0, length = clip.lengthSeconds, volumeScale = volumeScale });
    }

    /// <summary>Hands the main clip's voice, while it still sounds, to the one-shots, making room under <see cref="voices"/>.</summary>
    void KeepAsTail()
    {
        if (_voice == 0 || _state != State.Playing || _frozen || _clip == null || _loop) return;
        double now = Time.dspTime;
        if (Ended(now)) return;
        PruneOneShots(now);
        int tails = 0, oldest = -1;
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].tail) { tails++; if (oldest < 0) oldest = i; }
        if (tails >= voices - 1 && oldest >= 0)
        {
            AudioEngine.backend.StopVoice(_oneShots[oldest].voice);
            _oneShots.RemoveAt(oldest);
        }
        _oneShots.Add(new OneShot { voice = _voice, anchorTime = _anchorTime, anchorPos = _anchorPos, length = _clip.lengthSeconds, volumeScale = 1f, tail = true });
        _voice = 0;
    }

    /// <summary>One-shots of this source still sounding on the audio clock.</summary>
    public int oneShotCount
    {
        get
        {
            PruneOneShots(Time.dspTime);
            return _oneShots.Count;
        }
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        if (!_warnedDisabled) Log.Warning("Can not play a disabled audio source ('" + (gameObjectOrNull?.name ?? "?") + "')");
        _warnedDisabled = true;
        return false;
    }

    /// <summary>Hands the main clip to the back end as it stands now, or holds it while the listener is paused.</summary>
    void Submit()
    {
        ReleaseVoice();
        if (_clip == null || _state != State.Playing) return;
        double now = Time.dspTime;
        if (AudioListener.pause)
        {
            _frozen = true;
            _heldWait = Math.Max(0.0, _anchorTime - now);
            _heldPos = Wrap(RawPosition(now));
            return;
        }
        _frozen = false;
        double offset = now > _anchorTime ? Wrap(RawPosition(now)) : _anchorPos;
        double start = Math.Max(now, _anchorTime);
        if (now > _anchorTime) { _anchorTime = now; _anchorPos = offset; }
        _voice = AudioEngine.backend.StartVoice(_clip, start, offset, effectiveVolume, _pitch, _loop);
    }

    void ReleaseVoice()
    {
        if (_voice != 0) AudioEngine.backend.StopVoice(_voice);
        _voice = 0;
    }

    void StopMain()
    {
        ReleaseVoice();
        _state = State.Stopped;
        _frozen = false;
        _startOffset = 0;
    }

    /// <summary>The clip ran out on the audio clock: the voice has ended by itself.</summary>
    void FinishMain()
    {
        ReleaseVoice();
        _state = State.Stopped;
        _startOffset = 0;
    }

    void StopOneShots()
    {
        for (int i = 0; i < _oneShots.Count; i++) AudioEngine.backend.StopVoice(_oneShots[i].voice);
        _oneShots.Clear();
    }

    void PruneOneShots(double now)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            double pos = now <= o.anchorTime ? o.anchorPos : o.anchorPos + (now - o.anchorTime) * _pitch;
            if (pos >= o.length) _oneShots.RemoveAt(i);
        }
    }

    internal void OnListenerPause(bool paused)
    {
        if (paused)
        {
            StopOneShots();
            if (_state != State.Playing || _frozen) return;
            double now = Time.dspTime;
            if (Ended(now)) { FinishMain(); return; }
            _heldPos = Wrap(RawPosition(now));
            _heldWait = Math.Max(0.0, _anchorTime - now);
            ReleaseVoice();
            _frozen = true;
        }
        else if (_frozen && _state == State.Playing)
        {
            _frozen = false;
            _anchorTime = Time.dspTime + _heldWait;
            _anchorPos = _heldPos;
            Submit();
        }
    }

    /// <summary>After a change of back end: the old voices are gone, so the clip goes on in the new one.</summary>
    internal void Resubmit()
    {
        _voice = 0;
        _oneShots.Clear();
        if (_state == State.Playing && !_frozen) Submit();
    }

    // ---------------------------------------------------------------- lifecycle

    public override void Awake()
    {
        // A copy made by Instantiate carries the original's play state: a fresh source plays nothing.
        _state = State.Stopped;
        _voice = 0;
        _frozen = false;
        _startOffset = 0;
        _oneShots.Clear(); // the copy's own list (copies get their own lists), emptied
        registryIndex = -1;
    }

    /// <summary>The engine's list of sources gets room for this one while the scene loads.</summary>
    public override void Prepare() => AudioEngine.MakeRoomForOneMore();

    public override void OnEnable()
    {
        AudioEngine.Register(this);
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        AudioEngine.Unregister(this);
    }
}
