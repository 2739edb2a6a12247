using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// Stand-in for the rewarded-video network SDK. What it is: one preloaded interstitial and one rewarded video, each
/// loaded when asked (the SDK does not reload by itself after a show), reporting everything as event texts sent by
/// name to the receiver object's "onAppLovinEventReceived". What it cannot do: real ads, reward validation on a
/// server, the SDK key (accepted and ignored).
/// Event texts: "LOADEDINTER", "LOADINTERFAILED", "DISPLAYEDINTER", "HIDDENINTER", "CLICKED" for the interstitial;
/// "LOADEDREWARDED", "LOADREWARDEDFAILED", "DISPLAYEDREWARDED", "VIDEOBEGAN", then on the way out
/// "REWARDAPPROVEDINFO|amount:1|currency:coins" (watched to the end), "USERCLOSEDEARLY" (skipped) or "VIDEOFAILED"
/// (could not play), and last "HIDDENREWARDED" (closed).
/// </summary>
public sealed class RewardedAdNetwork : AdNetwork
{
    public const string ReceiverMethod = "onAppLovinEventReceived";

    static readonly string[] Headlines = { "Castle Clash Legends", "Burger Rush", "Neon Drift", "Solitaire Sunrise" };

    int _headline;

    public RewardedAdNetwork(AdNetworkSettings settings, int seed) : base("LumaAds", settings, seed)
    {
        interstitial = new RewardedNetworkAd(this, "LOADEDINTER", "LOADINTERFAILED");
        rewardedVideo = new RewardedNetworkAd(this, "LOADEDREWARDED", "LOADREWARDEDFAILED");
    }

    public RewardedNetworkAd interstitial { get; }
    public RewardedNetworkAd rewardedVideo { get; }
    /// <summary>Name of the object that receives the event texts.</summary>
    public string receiverName { get; private set; } = "";
    /// <summary>Every event text sent so far, in order (tests read it). Room for a session's first ads is made up front.</summary>
    public List<string> sentEvents { get; } = new(32);

    /// <summary>Starts the SDK; on an unsupported device it stays off and every load fails.</summary>
    public void Initialize()
    {
        if (!settings.supported)
        {
            Log.Warning("LumaAds (simulated): this device is not supported; the network stays off");
            return;
        }
        isInitialized = true;
        Note("LumaAds (simulated ad network): started; its ads are made up and shown in the window");
    }

    /// <summary>Names the object that gets the event texts; its receiving method is made ready to call now.</summary>
    public void SetEventReceiver(string objectName)
    {
        receiverName = objectName ?? "";
        if (receiverName.Length > 0) GameObject.Find(receiverName)?.PrepareCalls(ReceiverMethod);
    }

    public void PreloadInterstitial() => interstitial.BeginLoad();

    public void LoadRewardedVideo() => rewardedVideo.BeginLoad();

    public bool HasPreloadedInterstitial() => interstitial.isLoaded;

    public bool IsRewardedVideoReady() => rewardedVideo.isLoaded;

    public void ShowInterstitial()
    {
        if (!interstitial.isLoaded) return;
        interstitial.MarkUsed();
        var ad = NewFullScreenAd(FullScreenAdKind.Interstitial, NextHeadline());
        ad.opened = () => Send("DISPLAYEDINTER");
        ad.clicked = () => Send("CLICKED");
        ad.ended = _ => Send("HIDDENINTER");
        AdScreen.Present(ad);
    }

    public void ShowRewardedVideo()
    {
        if (!rewardedVideo.isLoaded) return;
        rewardedVideo.MarkUsed();
        var ad = NewFullScreenAd(FullScreenAdKind.Video, NextHeadline());
        ad.opened = () => Send("DISPLAYEDREWARDED");
        ad.started = () => Send("VIDEOBEGAN");
        ad.clicked = () => Send("CLICKED");
        // The approval reaches the game as the player comes back from the video, not while it still covers the
        // window: on a phone the game stands still behind the ad and gets its messages on return, and a prize
        // that closes a pausing page (the health offer) would otherwise let the mission run on behind the ad.
        ad.ended = result =>
        {
            if (result == FullScreenAdResult.Finished) Send("REWARDAPPROVEDINFO|amount:1|currency:coins");
            else if (result == FullScreenAdResult.Skipped) Send("USERCLOSEDEARLY");
            else if (result == FullScreenAdResult.Failed) Send("VIDEOFAILED");
            Send("HIDDENREWARDED");
        };
        AdScreen.Present(ad);
    }

    /// <summary>Delivers an event text by name to the receiver object, as the SDK's native bridge does.</summary>
    internal void Send(string eventText)
    {
        sentEvents.Add(eventText);
        if (receiverName.Length == 0) return;
        var receiver = GameObject.Find(receiverName);
        if (receiver != null) receiver.SendMessage(ReceiverMethod, eventText, SendMessageOptions.DontRequireReceiver);
    }

    string NextHeadline()
    {
        var h = Headlines[_headline % Headlines.Length];
        _headline++;
        return h;
    }
}
