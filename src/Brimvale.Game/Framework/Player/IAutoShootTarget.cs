namespace Brimvale.Game.Framework;

/// <summary>
/// Something under the crosshair that the auto-shoot driver may fire at. A soldier's body part counts while its
/// soldier lives; a vehicle's body part counts while its vehicle damage controller (which implements this too)
/// says the vehicle is not destroyed. Any other hit volume on layer 13 may implement it.
/// </summary>
public interface IAutoShootTarget
{
    bool isLiveTarget { get; }
}
