using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Framework;

/// <summary>
/// Where the layers below the mission find the running mission: <see cref="current"/> is the mission manager once
/// it has started and is alive, else an object that does nothing, so callers never check for null. The game's
/// module list hands over the mission code's lookup once, at install (<see cref="Provide"/>); the lookup reads the
/// manager's own singleton, so a world reset or a destroyed manager leaves no stale mission here.
/// </summary>
public static class MissionLink
{
    [KeptOnReset("the mission code's lookup of its running manager, bound once at the game's install")]
    static Func<IMission?> _lookup = NoLookup;

    /// <summary>The running mission, or the do-nothing mission when none runs.</summary>
    public static IMission current => _lookup() ?? None.instance;

    /// <summary>True while a mission manager has started and is alive.</summary>
    public static bool running => _lookup() != null;

    /// <summary>Binds the lookup of the running mission; called once by the game's module list.</summary>
    public static void Provide(Func<IMission?> lookup) => _lookup = lookup;

    static IMission? NoLookup() => null;

    /// <summary>The mission of a scene without one: no player, never over, every report dropped.</summary>
    sealed class None : IMission
    {
        public static readonly None instance = new();
        public PlayerController? player => null;
        public bool isLevelComplete => false;
        public bool isDeath => false;
        public void LoadBlood(Vector3 atPoint) { }
        public void ShowTextFlyer(float x, float y, float z, string textVal, string scoreID) { }
        public void OnEnemyKilled(string scoreID) { }
        public void OnPlayerDie() { }
        public void UpdateHealthBar() { }
        public void FlashHealthBar() { }
        public void UpdateLookAt(GameObject? toPoint) { }
        public void CheckZoomImage() { }
        public void CheckForCameraZoom() { }
        public void TryActivatingSprint(float delayToCheck) { }
        public void UpdateGrenate() { }
    }
}
