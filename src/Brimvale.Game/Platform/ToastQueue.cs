using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The desktop's toasts: short texts shown one at a time near the bottom of the window for a few seconds, then
/// gone by themselves; a toast asked for while another shows waits its turn, so two in one frame show one after
/// the other. Every toast is also written to the log (all a headless run has of it). Time is unscaled, so a
/// paused game still sees its toasts go. Cleared with the world.
/// </summary>
public static class ToastQueue
{
    /// <summary>Most toasts waiting at once; a flood beyond it is dropped (and logged).</summary>
    const int MaxWaiting = 16;

    static readonly Queue<(string text, float seconds)> _waiting = new();
    static float _left;

    internal static void OnWorldReset()
    {
        _waiting.Clear();
        current = null;
        _left = 0f;
    }

    /// <summary>The toast on the window, or null.</summary>
    public static string? current { get; private set; }
    public static int waitingCount => _waiting.Count;

    public static void Show(string text, float seconds)
    {
        text ??= "";
        Log.Info("toast: " + text);
        if (_waiting.Count >= MaxWaiting)
        {
            Log.Warning("toast: too many toasts waiting; dropped \"" + text + "\"");
            return;
        }
        _waiting.Enqueue((text, Math.Max(0.1f, seconds)));
        if (current == null) Next();
    }

    internal static void Tick()
    {
        if (current == null) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) Next();
    }

    static void Next()
    {
        if (_waiting.Count == 0)
        {
            current = null;
            return;
        }
        (current, _left) = _waiting.Dequeue();
    }
}
