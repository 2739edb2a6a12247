using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The "SignInPage" scene: sign in to game services (a one-time reward of 250 coins) or play as a guest; both go on
/// to "Menu". The sign-in goes through the ad facade to game services; a sign-in that fails or never answers
/// leaves the player here (after <see cref="AnswerSeconds"/> the status line says so) and the guest button still
/// works. Registered in <see cref="instance"/> when created, for the facade's sign-in call-back.
/// </summary>
public sealed class SignInPage : Singleton<SignInPage>
{
    /// <summary>Coins of the one-time sign-in reward.</summary>
    public const int SignInCoins = 250;
    /// <summary>Seconds a sign-in may take before the page says it did not answer.</summary>
    public const float AnswerSeconds = 8f;

    public GameObject? loadingObj;
    /// <summary>The page with the sign-in and guest buttons.</summary>
    public GameObject? signInPage;
    /// <summary>One line under the buttons: the sign-in's progress or why it did not go through.</summary>
    public Text? statusTxt;

    bool _leaving;

    public override void Awake() => instance = this;

    /// <summary>The sign-in button.</summary>
    public void onSigIn()
    {
        if (_leaving) return;
        var facade = JAllCalls.instance;
        if (facade == null)
        {
            SetStatus("Sign-in is not available right now. You can play as a guest.");
            return;
        }
        SetStatus("Signing in...");
        CancelInvoke("SignInNotAnswered");
        Invoke("SignInNotAnswered", AnswerSeconds);
        facade.SignInGoogle();
    }

    void SignInNotAnswered() => SetStatus("The sign-in did not answer. Try again, or play as a guest.");

    /// <summary>A sign-in went through: pays the reward once per installation, then goes to the menu.</summary>
    public void OnCallBackSignWithGoogle()
    {
        // One write group: the sign-in reward and its flag are stored as one unit, against the stored balance.
        using var saving = Prefs.Group();
        if (_leaving) return;
        CancelInvoke("SignInNotAnswered");
        if (!JAllCalls.IsSignInGoogleCreditGet())
        {
            JAllCalls.SetIsSignInGoogleCreditGet("true");
            if (JAllCalls.instance != null) JAllCalls.instance.ToastMessage("Successfully Get " + SignInCoins.ToString(CultureInfo.InvariantCulture) + " Coins for Sign In");
            GameData.SetCoins(GameData.GetCoins() + SignInCoins);
        }
        GoToMenu();
    }

    /// <summary>The guest button: straight to the menu; the page is offered again at the next start.</summary>
    public void OnGuest()
    {
        if (_leaving) return;
        CancelInvoke("SignInNotAnswered");
        GoToMenu();
    }

    void GoToMenu()
    {
        _leaving = true;
        if (loadingObj != null) loadingObj.SetActive(true);
        if (signInPage != null) signInPage.SetActive(false);
        SceneManager.LoadScene("Menu");
    }

    void SetStatus(string text)
    {
        if (statusTxt != null) statusTxt.text = text;
    }
}
