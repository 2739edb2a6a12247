using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>A UI event carrying a value (a slider's float, a toggle's bool). Wired calls without a fixed argument get the value.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    Action<T>[] _listeners = [];

    public int listenerCount { get { int n = 0; foreach (var l in _listeners) if (l != null) n++; return n; } }

    public void AddListener(Action<T> listener) { if (listener != null) _listeners = Added(_listeners, listener); }
    public void RemoveListener(Action<T> listener) { if (listener != null) _listeners = Removed(_listeners, listener); }
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        if (persistentCalls.Count > 0) InvokePersistent(value);
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            var l = list[i];
            if (l == null) continue;
            try { l(value); }
            catch (Exception ex) { HookExceptions.Report("a UI event listener of '" + owner + "'", ex); }
        }
    }
}
