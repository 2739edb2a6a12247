using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Owner of the ad canvas and the objects under the ads root that the configuration switches on: the parent of
/// the ad network adapters, the game-services object and the notification object. They stay inactive until the
/// configuration fetch finds that the device qualifies. The house-ad pages on the canvas (big ad, small banner,
/// exit pages, more games, free credit) are operations of this class that the facade reaches by name.
/// </summary>
public sealed class JAdsHandler : Behaviour
{
    public static JAdsHandler? instance;

    static JAdsHandler() => World.resetHooks += () => instance = null;

    /// <summary>Parent object of the ad network adapters; inactive until the configuration switches the networks on.</summary>
    public GameObject? adsParent;
    /// <summary>The game-services object; switched on with the networks.</summary>
    public GameObject? gameServices;
    /// <summary>The notification (toast) object; switched on with the networks.</summary>
    public GameObject? notifcation;

    public override void Awake() => instance = this;

    /// <summary>Takes the network banner away, if the ad controller is present.</summary>
    public void HideBanner()
    {
        if (JAdController.instance != null) JAdController.instance.HideBanner();
    }
}
