namespace Brimvale.Game.Ads;

/// <summary>Minimum seconds of game time between interstitials and between videos.</summary>
public sealed class Adstiming
{
    public int interstitial = 120;
    public int video = 30;
}
