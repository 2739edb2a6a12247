using Brimvale.Engine.Core;

namespace Brimvale.Engine.Audio;

/// <summary>
/// The audio module: the back end in use, the enabled sources, and the per-frame call that lets the back end
/// refill its output (the audio module's frame-start hook). The back end survives a world reset;
/// the reset silences it and forgets every source, the listener volume and the listener pause.
/// </summary>
public static class AudioEngine
{
    [KeptOnReset("the sound device, set once by the program; the reset silences it")]
    static IAudioBackend _backend = new NullAudioBackend();
    static readonly List<AudioSource> _sources = new();

    public static IAudioBackend backend => _backend;

    /// <summary>
    /// Chooses where sound goes (null: nowhere). Sources that are playing carry on in the new back end from where
    /// they are; one-shots in flight are dropped. The old back end is silenced but not disposed.
    /// </summary>
    public static void SetBackend(IAudioBackend? backend)
    {
        var next = backend ?? new NullAudioBackend();
        if (ReferenceEquals(next, _backend)) return;
        try { _backend.StopAll(); } catch (Exception ex) { Log.Error("audio back end " + _backend.GetType().Name + " failed to stop: " + ex.Message); }
        _backend = next;
        _backend.SetMasterVolume(AudioListener.volume);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Resubmit();
    }

    /// <summary>Silences everything, disposes the back end when it is disposable, and falls back to no device. Call before the program closes.</summary>
    public static void Shutdown()
    {
        var old = _backend;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Stop();
        _backend = new NullAudioBackend();
        try
        {
            old.StopAll();
            (old as IDisposable)?.Dispose();
        }
        catch (Exception ex) { Log.Error("audio back end " + old.GetType().Name + " failed to shut down: " + ex.Message); }
    }

    /// <summary>Hands the current audio-clock time to the back end. Called by the frame loop; a desktop loop may call it more often.</summary>
    public static void Pump()
    {
        try { _backend.Update(Time.dspTime); }
        catch (Exception ex) { Log.Error("audio back end " + _backend.GetType().Name + " failed: " + ex.Message + "; switching to no device"); _backend = new NullAudioBackend(); }
    }

    // Sources prepared since the last reset: the list keeps room for all of them beside those playing now.
    static int _prepared;

    internal static void MakeRoomForOneMore() => _sources.EnsureCapacity(_sources.Count + ++_prepared);

    internal static void Register(AudioSource s)
    {
        if (s.registryIndex >= 0) return;
        s.registryIndex = _sources.Count;
        _sources.Add(s);
    }

    internal static void Unregister(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], s)) return;
        int last = _sources.Count - 1;
        _sources[i] = _sources[last];
        _sources[i].registryIndex = i;
        _sources.RemoveAt(last);
        s.registryIndex = -1;
    }

    internal static void ApplyListenerPause(bool paused)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].OnListenerPause(paused);
    }

    internal static void OnWorldReset()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].registryIndex = -1;
        _sources.Clear();
        _prepared = 0;
        AudioListener.ResetState();
        try
        {
            _backend.StopAll();
            _backend.SetMasterVolume(1f);
        }
        catch (Exception ex) { Log.Error("audio back end " + _backend.GetType().Name + " failed to reset: " + ex.Message); }
    }
}
