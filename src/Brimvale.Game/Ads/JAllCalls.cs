using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Ads;

/// <summary>
/// The one entry point through which the game reaches advertising, house-ad pages, store rating, game services,
/// sharing, toasts and the social-credit flags. Every operation forwards to the component that does the work and
/// first checks that it exists; with the target absent it does nothing (queries answer false or no object).
/// Targets that belong to other parts of the game are reached by class name (<see cref="ServiceLookup"/>), so the
/// facade works unchanged as they arrive. Lives on the ads root object for the whole run.
/// </summary>
public sealed partial class JAllCalls : Behaviour
{
    public static JAllCalls? instance;

    static JAllCalls() => World.resetHooks += () => instance = null;

    // The social-credit flows (settled when the game regains focus) read and change these.
#pragma warning disable CS0414 // the settling half of the flows lives in the free-credit part of this class
    int whatsAppNCount = 0;
    int whatsAppGCount = 0;
    string freeCreditType = "";
    float nativeOutTime = 0f;
    int subscriptionCount = 0;
#pragma warning restore CS0414

    public override void Awake() => instance = this;

    // ---------------------------------------------------------------- advertising

    /// <summary>Asks for the placement after a delay drawn from [xval, yval] seconds of game time (held while paused).</summary>
    public void ShowAdAt(string at, float xval, float yval) => StartCoroutine(ShowAdAfterDelay(at, xval, yval));

    IEnumerator ShowAdAfterDelay(string at, float xval, float yval)
    {
        float delay = Brimvale.Engine.Core.Random.Range(xval, yval);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        if (JAdController.instance != null) JAdController.instance.ShowAd(at);
    }

    public void ShowLoadingAds()
    {
        if (JAdController.instance != null) JAdController.instance.ShowLoadingAds();
    }

    public void ShowDirectAds()
    {
        if (JAdController.instance != null) JAdController.instance.ShowDirectAds();
    }

    public void ShowAfterFailRewardAds()
    {
        if (JAdController.instance != null) JAdController.instance.ShowInterstialAppLovin();
    }

    public void ShowBanner()
    {
        if (JAdController.instance != null) JAdController.instance.ShowBanner();
    }

    public void HideBanner()
    {
        if (JAdController.instance != null) JAdController.instance.HideBanner();
    }

    /// <summary>Starts a rewarded video; the result, if any, comes back later as the video call-back.</summary>
    public void GiveRewards()
    {
        if (JAdController.instance != null) JAdController.instance.GiveRewards();
    }

    public void ShowRewardedAdGoolge()
    {
        if (JAdController.instance != null) JAdController.instance.ShowRewardedAdGoolge();
    }

    public void ShowRewardedAdChartboost()
    {
        if (JAdController.instance != null) JAdController.instance.ShowRewardedAdChartboost();
    }

    public void ShowRewardedAdApplovin()
    {
        if (JAdController.instance != null) JAdController.instance.ShowRewardedAdApplovin();
    }

    public bool IsAdsDisable() => JAdController.instance != null && JAdController.IsAdsdisable;

    // ---------------------------------------------------------------- house-ad pages

    public void ShowCSmallBanner() => CallHandler("ShowCBannerAds");
    public void ShowBigAd() => CallHandler("ShowCBigAds");
    public void ShowMoreGames() => CallHandler("ShowMoreGame");
    public void ShowExitPage() => CallHandler("ShowExitPage");
    public void ShowExitPage2() => CallHandler("ShowExitPage2");
    public void ShowFreeCredit() => CallHandler("ShowFreeCredit");
    public void HideAll() => CallHandler("HideAll");

    static void CallHandler(string operation)
    {
        var handler = JAdsHandler.instance;
        if (handler != null) ServiceLookup.Invoke(handler, operation, Array.Empty<object?>(), out _);
    }

    // ---------------------------------------------------------------- store rating

    /// <summary>Opens the game's own store page.</summary>
    public void OnRate() => Application.OpenURL("market://details?id=" + Application.identifier);

    // ---------------------------------------------------------------- game services

    const string GameServices = "JGameServices";

    public void SignInGoogle() => ServiceLookup.Call(GameServices, "SignIn");
    public bool IsConnectedWithGoogle() => ServiceLookup.Query(GameServices, "IsConnected", false);
    public void SignOutGoogle() => ServiceLookup.Call(GameServices, "SignOut");
    public void ShowLeaderboard() => ServiceLookup.Call(GameServices, "ShowLeaderBoard");
    public void ShowAchivements() => ServiceLookup.Call(GameServices, "ShowAchivements");
    public void SubmitScore(int _score) => ServiceLookup.Call(GameServices, "SubmitScore", _score);
    public void UnlockAchivments(int n) => ServiceLookup.Call(GameServices, "UnlockAchivements", n);
    public void ResetAllAchivements() => ServiceLookup.Call(GameServices, "ResetAllAchivements");
    public void ShowGPlus() => ServiceLookup.Call(GameServices, "ShowGPlus");
    public void HideGPlus() => ServiceLookup.Call(GameServices, "HideGplus");
    public void SetGPlus() => SetGPlus(Screen.width * 0.005f, Screen.height * 0.9f);
    public void SetGPlus(float x, float y) => ServiceLookup.Call(GameServices, "SetGPlus", x, y);

    /// <summary>Called by game services after a successful sign-in: the sign-in page pays its reward.</summary>
    public void CallBackSignInGoogle() => ServiceLookup.Call("SignInPage", "OnCallBackSignWithGoogle");

    // ---------------------------------------------------------------- social network

    const string Social = "JFacebook";

    public void InitFacebook() => ServiceLookup.Call(Social, "OnInit");
    public void SignInFacebook() => ServiceLookup.Call(Social, "SignIn");
    public void SignOutFacebook() => ServiceLookup.Call(Social, "SignOut");
    public void Share() => ServiceLookup.Call(Social, "OnShareNative");
    public void OnWhatsAppShare() => ServiceLookup.Call(Social, "OnShareNative");
    public Sprite? GetFbProfileImage() => ServiceLookup.Read<Sprite>(Social, "_UserProfileImage");
    public void GetUserData() => ServiceLookup.Call(Social, "LoadUserData");
    public void LoadFriendsApps() => ServiceLookup.Call(Social, "LoadFriendsInfo", 5);
    public void LikeFBPage() => Application.OpenURL(JAds.facebookPage);
    public bool IsConnectedWithFacebook() => false;

    /// <summary>Social friends and invites are not part of this game.</summary>
    public void GetFriendList() { }
    /// <summary>Social friends and invites are not part of this game.</summary>
    public void OnInviteFriends() { }
    /// <summary>Social friends and invites are not part of this game.</summary>
    public void CallBackOnInviteSucc() { }
    /// <summary>The social sign-in pays nothing and calls nothing back.</summary>
    public void CallBackSignInFacebook() { }
    /// <summary>There is no analytics service.</summary>
    public void SendAnalyticsUserAt(string page) { }

    // ---------------------------------------------------------------- social credits

    public static bool IsWhatsAppGroupCreditGet() => IsSet("IsWhatsAppGroupCreditGet");
    public static bool IsWhatsAppNormalCreditGet() => IsSet("IsWhatsAppNormalCreditGet");
    public static bool IsSubscribeChannel() => IsSet("IsSubscribeChannel");
    public static bool IsSignInGoogleCreditGet() => IsSet("IsSignInGoogleCreditGet");
    public static bool IsSignInFacebookCreditGet() => IsSet("IsSignInFacebookCreditGet");

    public static void SetIsWhatsAppGroupCreditGet(string _val) => Prefs.SetString("IsWhatsAppGroupCreditGet", _val ?? "");
    public static void SetIsWhatsAppNormalCreditGet(string _val) => Prefs.SetString("IsWhatsAppNormalCreditGet", _val ?? "");
    public static void SetIsSubscribeChannelTo(string _val) => Prefs.SetString("IsSubscribeChannel", _val ?? "");
    public static void SetIsSignInGoogleCreditGet(string _val) => Prefs.SetString("IsSignInGoogleCreditGet", _val ?? "");
    public static void SetIsSignInFacebookCreditGet(string _val) => Prefs.SetString("IsSignInFacebookCreditGet", _val ?? "");

    /// <summary>A flag counts as set only when its stored text is exactly "true".</summary>
    static bool IsSet(string key) => Prefs.GetString(key, "") == "true";

    /// <summary>Starts a group chat share that pays coins when the player comes back (once per device).</summary>
    public void WhatsAppGroupShareToGetCoins()
    {
        if (IsWhatsAppGroupCreditGet())
        {
            ToastMessage("Already Rewarded for sharing");
            return;
        }
        freeCreditType = "WhatsAppGroup";
        nativeOutTime = Time.time;
        OnWhatsAppShare();
    }

    /// <summary>Starts a normal chat share that pays coins when the player comes back (once per device).</summary>
    public void WhatsAppNormalShareToGetCoins()
    {
        if (IsWhatsAppNormalCreditGet())
        {
            ToastMessage("Already Rewarded for sharing");
            return;
        }
        freeCreditType = "WhatsAppNormal";
        nativeOutTime = Time.time;
        OnWhatsAppShare();
    }

    /// <summary>Opens the maker's channel page; the subscription pays when the player comes back.</summary>
    public void OnYoutubeSubscribeClick()
    {
        freeCreditType = "YouTube";
        nativeOutTime = Time.time;
        Application.OpenURL(JAds.youTubeSubUrl);
    }

    public void OnYoutubeSubscribeBy()
    {
        freeCreditType = "YouTubeBy";
        nativeOutTime = Time.time;
        Application.OpenURL(JAds.youTubeSubUrl);
    }

    public void SetSubscriptionOnOverCount() => Prefs.SetString("IsSubscribeChannel", "true");

    /// <summary>The player is back in the game: a pending social credit is settled (or ends unpaid).</summary>
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) SettlePendingCredit();
    }

    /// <summary>Pays or refuses the social action the player left for; provided by the free-credit part of this class.</summary>
    partial void SettlePendingCredit();

    // ---------------------------------------------------------------- toasts

    public void ToastMessage(string msg) => ServiceLookup.Call("JNotification", "ToastMessage", msg);
}
