namespace Brimvale.Engine.Core;

/// <summary>Empties every <see cref="Singleton{T}.instance"/> at a world reset (the engine's "singletons" module).</summary>
internal static class Singletons
{
    // One entry per singleton kind that has been used, added by its static constructor; clearing order does not matter.
    static readonly List<Action> _clear = new();

    internal static void Track(Action clear) => _clear.Add(clear);

    internal static void Clear()
    {
        for (int i = 0; i < _clear.Count; i++) _clear[i]();
    }
}
