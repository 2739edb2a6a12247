using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Put on an object of the first scene that runs (the splash, or any scene started directly): it makes sure the
/// ads root exists for the rest of the run. Every later copy finds the root already there and does nothing.
/// </summary>
public sealed class AdsBootstrap : Behaviour
{
    public override void Awake() => AdsRoot.EnsureCreated();
}
