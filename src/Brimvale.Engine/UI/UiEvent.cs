using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>A UI event without a value (a click, a press, a release).</summary>
public sealed class UiEvent : UiEventBase
{
    Action[] _listeners = [];

    public int listenerCount { get { int n = 0; foreach (var l in _listeners) if (l != null) n++; return n; } }

    public void AddListener(Action listener) { if (listener != null) _listeners = Added(_listeners, listener); }
    public void RemoveListener(Action listener) { if (listener != null) _listeners = Removed(_listeners, listener); }
    /// <summary>Removes the runtime listeners; the wired calls stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Runs the wired calls, then the listeners. A listener that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        InvokePersistent(null);
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            var l = list[i];
            if (l == null) continue; // listeners are not copied with an object
            try { l(); }
            catch (Exception ex) { HookExceptions.Report("a UI event listener of '" + owner + "'", ex); }
        }
    }
}
