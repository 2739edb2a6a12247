using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The game's focus while outside pages cover the window (a network's ad, the share sheet, the game-services
/// screens), as on a phone where each of them is another app's activity: the game is told it lost focus when the
/// first page opens and that it has it back when the last one closes, however they overlap. Cleared with the world.
/// </summary>
public static class FocusHolder
{
    static readonly List<object> _holders = new(4);

    internal static void OnWorldReset() => _holders.Clear();

    /// <summary>True while some outside page holds the focus.</summary>
    public static bool taken => _holders.Count > 0;

    public static void Take(object holder)
    {
        if (_holders.Contains(holder)) return;
        _holders.Add(holder);
        if (_holders.Count == 1) World.SendFocus(false);
    }

    public static void Release(object holder)
    {
        if (!_holders.Remove(holder)) return;
        if (_holders.Count == 0) World.SendFocus(true);
    }
}
