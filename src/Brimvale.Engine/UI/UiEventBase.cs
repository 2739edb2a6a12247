namespace Brimvale.Engine.UI;

/// <summary>
/// What UI events share: the calls wired in scene data (<see cref="persistentCalls"/>, kept when an object is
/// copied, with targets inside the copy pointing at their copies) and invoked before the runtime listeners.
/// </summary>
public abstract class UiEventBase
{
    public List<PersistentCall> persistentCalls = new();

    public int persistentCallCount => persistentCalls.Count;

    public void AddPersistentCall(PersistentCall call) { if (call != null) persistentCalls.Add(call); }

    /// <summary>A short name for log lines (the owning component's object), set by the owner.</summary>
    internal string owner = "";

    protected void InvokePersistent(object? value)
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            if (call != null) call.Invoke(value, owner);
        }
    }

    /// <summary>Copy-on-write listener array: adding or removing during an invoke does not disturb that invoke.</summary>
    protected static T[] Added<T>(T[] list, T item)
    {
        var n = new T[list.Length + 1];
        Array.Copy(list, n, list.Length);
        n[^1] = item;
        return n;
    }

    protected static T[] Removed<T>(T[] list, T item) where T : class
    {
        int at = -1;
        for (int i = list.Length - 1; i >= 0; i--) if (Equals(list[i], item)) { at = i; break; }
        if (at < 0) return list;
        var n = new T[list.Length - 1];
        Array.Copy(list, 0, n, 0, at);
        Array.Copy(list, at + 1, n, at, list.Length - at - 1);
        return n;
    }
}
