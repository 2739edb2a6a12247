using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Services;

/// <summary>
/// The game-services account as the game uses it: sign-in (whose success pays the sign-in page's reward through
/// the facade), achievements unlocked by winning missions, and the platform's achievements and leaderboard
/// screens. Lives on the ads root's game-services object, which the configuration fetch switches on only when the
/// device qualifies for ads; until then every facade call finds no target. Failed reports are ignored.
/// </summary>
public sealed class JGameServices : Singleton<JGameServices>
{
    /// <summary>Nothing reads it.</summary>
    public string PlusUrl = "";

    public override void Awake() => instance = this;

    public bool IsConnected() => GameServicesAccount.isSignedIn;

    /// <summary>Asks the platform to sign the player in; the answer arrives at <see cref="ProcessAuthentication"/>.</summary>
    public void SignIn() => GameServicesAccount.Authenticate(ProcessAuthentication);

    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            Log.Info("Failed to authenticate");
            return;
        }
        Log.Info("Authenticated, checking achievements");
        if (JAllCalls.instance != null) JAllCalls.instance.CallBackSignInGoogle();
        ProcessLoadedAchievements(GameServicesAccount.Achievements());
    }

    public void ProcessLoadedAchievements(IReadOnlyList<GameServicesAccount.Achievement> achievements)
    {
        if (achievements.Count == 0) Log.Info("Error: no achievements found");
        else Log.Info("Got " + achievements.Count + " achievements");
    }

    /// <summary>Completes the achievement at that index of the product ids; an index without an id does nothing.</summary>
    public void UnlockAchivements(int Ach_Index)
    {
        var ids = JAds.googleAchievementIDs;
        if (Ach_Index < 0 || Ach_Index >= ids.Length) return;
        GameServicesAccount.ReportProgress(ids[Ach_Index], 100.0);
    }

    public void SubmitScore(int _score) => GameServicesAccount.ReportScore(JAds.googleLeaderBoardAndroidID, _score);

    public void ShowAchivements() => GameServicesAccount.ShowAchievements();

    public void ShowLeaderBoard() => GameServicesAccount.ShowLeaderboard();

    // Operations the game does not use.
    public void SignOut() { }
    public void ResetAllAchivements() { }
    public void SetGPlus(float x, float y) { }
    public void ShowGPlus() { }
    public void HideGplus() { }
}
