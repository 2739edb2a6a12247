namespace Brimvale.Game.Framework;

/// <summary>
/// A hit volume (on layer 13) that the auto-shoot driver may fire at. Body parts answer true while their soldier
/// exists and is alive, or while their vehicle still has hit points; anything else under the crosshair is ignored.
/// </summary>
public interface IAutoShootTarget
{
    bool isLiveTarget { get; }
}
