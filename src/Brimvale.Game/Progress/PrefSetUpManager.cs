using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Progress;

/// <summary>
/// The first-run setup, on the splash scene: when it is created on a fresh installation ("FirstTime" not above 0)
/// it writes the starting values of the life, reward and timer keys; on every later start it writes nothing.
/// Date-time texts are round-trip UTC (<see cref="StoredTime"/>), which the countdown timers read back in any
/// system language.
/// </summary>
public sealed class PrefSetUpManager : Behaviour
{
    DateTime nextTime;

    static readonly string[] DueNowKeys =
    {
        "RateTime", "RentGun", "CurrentLiveTime", "FreeLootNextTime", "DailyReward", "TrainingNextTime",
        "FreePowerNextTime", "FreeCoinsNextTime", "FreeGemsNextTime", "DailyChallengeNextTime", "CarSessionEnd",
    };

    static readonly (string key, int hours)[] LaterKeys =
    {
        ("Bonus1NextTime", 0), ("Bonus2NextTime", 24), ("CarSession", 8), ("Bonus3NextTime", 48), ("Bonus4NextTime", 72),
    };

    static readonly string[] ZeroKeys =
    {
        "NoOfFreeLoot", "NoOfDailyLoot", "NoOfTraining", "FreeRewardCoins", "FreeRewardPower", "FreeRewardGems", "DailyChallenge",
    };

    public override void Awake() => SetUp();

    /// <summary>Writes the first-run keys once per installation.</summary>
    public void SetUp()
    {
        if (Prefs.GetInt("FirstTime", 0) > 0) return;
        Prefs.SetInt("FirstTime", 1);
        Prefs.SetInt("Level", 1);

        nextTime = StoredTime.now;
        string now = Text(nextTime);
        Prefs.SetString("videoDiamondTime", now);
        Prefs.SetString("videoMovesTime", now);
        Prefs.SetInt("CurrentLive", 5);
        Prefs.SetInt("DiamondVideo", 1);
        Prefs.SetInt("videoMoves", 1);
        foreach (var key in DueNowKeys) Prefs.SetString(key, now);
        foreach (var (key, hours) in LaterKeys) Prefs.SetString(key, Text(StoredTime.now.AddHours(hours)));
        Prefs.SetInt("CurrentLives", 4);
        foreach (var key in ZeroKeys) Prefs.SetInt(key, 0);
        Prefs.SetString("Sound", "On");
        Prefs.SetString("Music", "On");
        Log.Info("progress: first start, starting values written");
    }

    /// <summary>A date-time as the store keeps it.</summary>
    public static string Text(DateTime time) => StoredTime.Write(time);
}
