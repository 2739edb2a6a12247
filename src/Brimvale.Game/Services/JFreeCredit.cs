using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;

namespace Brimvale.Game.Services;

/// <summary>
/// The free-credit page on the house-ad canvas: its own channel-subscription credit and a credit for watching one
/// of the maker's videos (again and again), settled when the game has the focus back; the buttons of credits
/// already paid are switched off. The shares on the page go through the facade. Time away is real time; a credit
/// is pending only when the page really opened. Registered in <see cref="instance"/> when it starts.
/// </summary>
public sealed class JFreeCredit : Singleton<JFreeCredit>
{
    /// <summary>Raised when the facade credits a channel subscription; the subscribe buttons switch themselves off.</summary>
    public static event Action? OnSubscribed;

    internal static void OnWorldReset() => OnSubscribed = null;

    /// <summary>Seconds on the channel page that count as a subscription, and on a video that count as watching it.</summary>
    public const float SubscribeSeconds = 3f, WatchSeconds = 20f;
    const int SubscriptionCoins = 1000, VideoCoins = 50;

    public Button? subscribeYT, signInG, signInF, watchBtn;
    /// <summary>Six of the maker's videos; one is opened at random.</summary>
    public string[] youTubeVideoUrl = Array.Empty<string>();
    /// <summary>The page's pending action: "YouTubeBy", "YouTubeVideo" or "".</summary>
    public string freeCreditType = "";
    /// <summary>Real seconds when the player left.</summary>
    public float nativeOutTime;
    public int subscriptionCount;

    static float Now => Time.realtimeSinceStartup;

    public override void Start()
    {
        instance = this;
        CheckCreditStuff();
    }

    /// <summary>Switches off the buttons of credits already paid.</summary>
    public void CheckCreditStuff()
    {
        if (signInF != null && JAllCalls.IsSignInFacebookCreditGet()) signInF.interactable = false;
        if (signInG != null && JAllCalls.IsSignInGoogleCreditGet()) signInG.interactable = false;
        if (subscribeYT != null && JAllCalls.IsSubscribeChannel()) subscribeYT.interactable = false;
    }

    /// <summary>Opens the maker's channel page; the subscription pays when the player comes back.</summary>
    public void OnYoutubeSubscribeBy() => LeaveFor("YouTubeBy", Application.OpenURL(JAds.youTubeSubUrl));

    /// <summary>Opens one of the maker's videos at random; watching it pays when the player comes back.</summary>
    public void WatchYouTubeVideo()
    {
        if (youTubeVideoUrl.Length == 0) return;
        string url = youTubeVideoUrl[Brimvale.Engine.Core.Random.Range(0, youTubeVideoUrl.Length)];
        LeaveFor("YouTubeVideo", Application.OpenURL(url));
    }

    void LeaveFor(string type, bool opened)
    {
        if (!opened)
        {
            Log.Info("free credit: " + type + " did not open; nothing is pending");
            return;
        }
        freeCreditType = type;
        nativeOutTime = Now;
    }

    /// <summary>Tells every subscribe button that the channel subscription was credited.</summary>
    public void SubscribeSuccessfully() => OnSubscribed?.Invoke();

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || freeCreditType.Length == 0) return;
        float away = Now - nativeOutTime;
        if (freeCreditType == "YouTubeBy")
        {
            if (away < SubscribeSeconds && subscriptionCount <= 0)
            {
                subscriptionCount++;
                Toast("Must subscribe to channel, Try Again");
                freeCreditType = "";
                CheckCreditStuff();
                return;
            }
            nativeOutTime = Now;
            JAllCalls.SetIsSubscribeChannelTo("true");
            Toast("You just rewarded 1,000 coins for subscribing our channel");
            JAllCalls.Pay(SubscriptionCoins);
        }
        else if (freeCreditType == "YouTubeVideo")
        {
            if (away >= WatchSeconds)
            {
                nativeOutTime = Now;
                Toast("You just rewarded 50 coins for subscribing our channel");
                JAllCalls.Pay(VideoCoins);
            }
            else Toast("Must watch a video, Try again");
        }
        freeCreditType = "";
        CheckCreditStuff();
    }

    static void Toast(string text)
    {
        if (JNotification.instance != null) JNotification.instance.ToastMessage(text);
    }
}
