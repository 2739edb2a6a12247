using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Frontend;
using Brimvale.Game.Platform;
using Brimvale.Game.Services;

namespace Brimvale.Game.Ads;

/// <summary>
/// The one entry point through which the game reaches advertising, house-ad pages, store rating, game services,
/// sharing, toasts and the social-credit flags. Every operation forwards to the component that does the work and
/// first checks that it exists; with the target absent it does nothing (queries answer false or no object).
/// Every target is called directly. Lives on the ads root object for the whole run.
/// The operations that the mission and the pop-up call are virtual, so a test can put a recorder in its place.
/// </summary>
public partial class JAllCalls : Singleton<JAllCalls>
{
    // The social-credit flows (settled when the game regains focus, in the free-credit part of this class).
    int whatsAppNCount = 0;
    int whatsAppGCount = 0;
    string freeCreditType = "";
    /// <summary>Real seconds (the unpaused clock) when the player left for <see cref="freeCreditType"/>.</summary>
    float nativeOutTime = 0f;
    int subscriptionCount = 0;

    public override void Awake() => instance = this;

    // ---------------------------------------------------------------- advertising

    /// <summary>Asks for the placement after a delay drawn from [xval, yval] seconds of game time (held while paused).</summary>
    public virtual void ShowAdAt(string at, float xval, float yval) => StartCoroutine(ShowAdAfterDelay(at, xval, yval));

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

    public virtual void ShowBanner()
    {
        if (JAdController.instance != null) JAdController.instance.ShowBanner();
    }

    public virtual void HideBanner()
    {
        if (JAdController.instance != null) JAdController.instance.HideBanner();
    }

    /// <summary>Starts a rewarded video; the result, if any, comes back later as the video call-back.</summary>
    public virtual void GiveRewards()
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

    /// <summary>The house-ad handler when it is alive.</summary>
    static JAdsHandler? Handler => JAdsHandler.instance != null ? JAdsHandler.instance : null;

    public virtual void ShowCSmallBanner() => Handler?.ShowCBannerAds();
    public void ShowBigAd() => Handler?.ShowCBigAds();
    public virtual void ShowMoreGames() => Handler?.ShowMoreGame();
    public virtual void ShowExitPage() => Handler?.ShowExitPage();
    public virtual void ShowExitPage2() => Handler?.ShowExitPage2();
    public void ShowFreeCredit() => Handler?.ShowFreeCredit();
    public virtual void HideAll() => Handler?.HideAll();

    // ---------------------------------------------------------------- store rating

    /// <summary>Opens the game's own store page.</summary>
    public virtual void OnRate() => Application.OpenURL("market://details?id=" + Application.identifier);

    // ---------------------------------------------------------------- game services

    /// <summary>The game-services component when it is alive (only once the configuration switched it on).</summary>
    static JGameServices? GameServices => JGameServices.instance != null ? JGameServices.instance : null;

    public void SignInGoogle() => GameServices?.SignIn();
    public bool IsConnectedWithGoogle() => GameServices?.IsConnected() ?? false;
    public void SignOutGoogle() => GameServices?.SignOut();
    public void ShowLeaderboard() => GameServices?.ShowLeaderBoard();
    public void ShowAchivements() => GameServices?.ShowAchivements();
    public void SubmitScore(int _score) => GameServices?.SubmitScore(_score);
    public void UnlockAchivments(int n) => GameServices?.UnlockAchivements(n);
    public void ResetAllAchivements() => GameServices?.ResetAllAchivements();
    public void ShowGPlus() => GameServices?.ShowGPlus();
    public void HideGPlus() => GameServices?.HideGplus();
    public void SetGPlus() => SetGPlus(Screen.width * 0.005f, Screen.height * 0.9f);
    public void SetGPlus(float x, float y) => GameServices?.SetGPlus(x, y);

    /// <summary>Called by game services after a successful sign-in: the sign-in page pays its reward.</summary>
    public void CallBackSignInGoogle()
    {
        if (Frontend.SignInPage.instance != null) Frontend.SignInPage.instance.OnCallBackSignWithGoogle();
    }

    // ---------------------------------------------------------------- social network

    /// <summary>The social component when it is alive.</summary>
    static JFacebook? Social => JFacebook.instance != null ? JFacebook.instance : null;

    public void InitFacebook() => Social?.OnInit();
    public void SignInFacebook() => Social?.SignIn();
    public void SignOutFacebook() => Social?.SignOut();
    public void Share() => Social?.OnShareNative();
    public void OnWhatsAppShare() => Social?.OnShareNative();
    public Sprite? GetFbProfileImage() => Social?._UserProfileImage;
    public void GetUserData() => Social?.LoadUserData();
    public void LoadFriendsApps() => Social?.LoadFriendsInfo(5);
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
        LeaveFor("WhatsAppGroup", Social != null && Social.OnShareNative());
    }

    /// <summary>Starts a normal chat share that pays coins when the player comes back (once per device).</summary>
    public void WhatsAppNormalShareToGetCoins()
    {
        if (IsWhatsAppNormalCreditGet())
        {
            ToastMessage("Already Rewarded for sharing");
            return;
        }
        LeaveFor("WhatsAppNormal", Social != null && Social.OnShareNative());
    }

    /// <summary>Opens the maker's channel page; the subscription pays when the player comes back.</summary>
    public void OnYoutubeSubscribeClick() => LeaveFor("YouTube", Application.OpenURL(JAds.youTubeSubUrl));

    public void OnYoutubeSubscribeBy() => LeaveFor("YouTubeBy", Application.OpenURL(JAds.youTubeSubUrl));

    public void SetSubscriptionOnOverCount() => Prefs.SetString("IsSubscribeChannel", "true");

    /// <summary>The player is back in the game: a pending social credit is settled (or ends unpaid).</summary>
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) SettlePendingCredit();
    }

    // ---------------------------------------------------------------- toasts

    public void ToastMessage(string msg)
    {
        if (JNotification.instance != null) JNotification.instance.ToastMessage(msg);
    }
}
