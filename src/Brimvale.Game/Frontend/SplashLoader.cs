using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The "Splash" scene, where the game starts: the brand screen over the whole window, the ads root kept for the
/// whole run, and after <see cref="Delay"/> seconds the "SignInPage" scene while the sign-in reward has never been
/// paid, else the "Menu" scene. <see cref="progressFill"/>, when set, fills as the wait runs; <see cref="versionText"/>
/// shows the game's version.
/// </summary>
public sealed class SplashLoader : Behaviour
{
    /// <summary>Seconds the brand screen stays.</summary>
    public const float Delay = 4f;

    /// <summary>The full-screen splash picture.</summary>
    public Image? bg;
    /// <summary>The root of the ad and service components; the run's ads root when the scene sets none.</summary>
    public GameObject? adsParents;
    public Image? progressFill;
    /// <summary>Shows "version " and the game's version, when set.</summary>
    public Text? versionText;

    float _started;

    public override void Start()
    {
        if (bg != null)
        {
            var rt = bg.rectTransform;
            rt.anchorMin = System.Numerics.Vector2.Zero;
            rt.anchorMax = System.Numerics.Vector2.One;
            rt.sizeDelta = System.Numerics.Vector2.Zero;
            rt.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (versionText != null) versionText.text = "version " + Application.version;
        if (adsParents == null) adsParents = AdsRoot.EnsureCreated();
        DontDestroyOnLoad(adsParents);
        _started = Time.time;
        StartCoroutine(LoadNext());
    }

    public override void Update()
    {
        if (progressFill != null) progressFill.fillAmount = Math.Clamp((Time.time - _started) / Delay, 0f, 1f);
    }

    IEnumerator LoadNext()
    {
        yield return new WaitForSeconds(Delay);
        SceneManager.LoadScene(JAllCalls.IsSignInGoogleCreditGet() ? "Menu" : "SignInPage");
    }
}
