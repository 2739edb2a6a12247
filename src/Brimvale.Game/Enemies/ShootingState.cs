namespace Brimvale.Game.Enemies;

/// <summary>Step of a soldier's firing cycle; back to <see cref="none"/> only through the animation events.</summary>
public enum ShootingState
{
    none,
    shoot,
    reload,
    kneel,
}
