using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// No device: every call works and nothing is heard. It keeps a record of its voices (what was started, with which
/// volume, pitch and start time, and whether it is still sounding on the audio clock) so tests and headless runs
/// can see what would play. Holds at most <see cref="MaxVoices"/> voices at once; beyond that a start returns 0.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public const int MaxVoices = 256;

    readonly AudioVoiceInfo[] _voices = new AudioVoiceInfo[MaxVoices];
    // Clip seconds reached at _anchorTime, for working out when a voice runs out.
    readonly double[] _anchorPos = new double[MaxVoices], _anchorTime = new double[MaxVoices];
    int _nextHandle = 1;
    double _now;
    bool _warnedFull;

    public float masterVolume { get; private set; } = 1f;
    /// <summary>Voices started since this back end was made.</summary>
    public int startedCount { get; private set; }

    public int activeVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (_voices[i].active) n++;
            return n;
        }
    }

    /// <summary>The record of a voice by handle (also after it ended, until its slot is reused).</summary>
    public bool TryGetVoice(int handle, out AudioVoiceInfo info)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].handle == handle && handle != 0) { info = _voices[i]; return true; }
        info = default;
        return false;
    }

    /// <summary>The most recently started voice that is still active, or false.</summary>
    public bool TryGetLatestActive(out AudioVoiceInfo info)
    {
        info = default;
        bool found = false;
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].active && (!found || _voices[i].handle > info.handle)) { info = _voices[i]; found = true; }
        return found;
    }

    public int StartVoice(AudioClip clip, double startTime, double offset, float volume, float pitch, bool loop)
    {
        if (clip == null) return 0;
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++) if (!_voices[i].active) { slot = i; break; }
        if (slot < 0)
        {
            if (!_warnedFull) Log.Warning("audio (no device): more than " + MaxVoices + " voices at once; further sounds are dropped");
            _warnedFull = true;
            return 0;
        }
        int handle = _nextHandle++;
        if (_nextHandle == int.MaxValue) _nextHandle = 1;
        _voices[slot] = new AudioVoiceInfo { handle = handle, clip = clip, startTime = startTime, offset = offset, volume = volume, pitch = pitch, loop = loop, active = true };
        _anchorTime[slot] = Math.Max(startTime, _now);
        _anchorPos[slot] = offset;
        startedCount++;
        return handle;
    }

    int SlotOf(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < MaxVoices; i++) if (_voices[i].handle == handle && _voices[i].active) return i;
        return -1;
    }

    public void StopVoice(int voice)
    {
        int s = SlotOf(voice);
        if (s >= 0) _voices[s].active = false;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        int s = SlotOf(voice);
        if (s >= 0) _voices[s].volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        int s = SlotOf(voice);
        if (s < 0) return;
        if (_now > _anchorTime[s])
        {
            _anchorPos[s] += (_now - _anchorTime[s]) * _voices[s].pitch;
            _anchorTime[s] = _now;
        }
        _voices[s].pitch = pitch;
    }

    public void SetMasterVolume(float volume) => masterVolume = volume;

    public void Update(double dspTime)
    {
        _now = dspTime;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.active || v.loop || dspTime <= _anchorTime[i]) continue;
            if (_anchorPos[i] + (dspTime - _anchorTime[i]) * v.pitch >= v.clip.lengthSeconds) v.active = false;
        }
    }

    public void StopAll()
    {
        for (int i = 0; i < MaxVoices; i++) _voices[i].active = false;
    }
}
