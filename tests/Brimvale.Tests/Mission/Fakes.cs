using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Mission;

/// <summary>
/// Records the calls a stand-in service receives, in order, as "Name" or "Name(arg, arg)". The stand-ins carry
/// names of their own (a class named like the real service would clash with it in scene files); they answer for
/// the real class through <see cref="LateBound.StandIn"/>.
/// </summary>
public abstract class RecordingService : Behaviour
{
    public readonly List<string> calls = new();

    /// <summary>Makes this recorder the singleton of that class name.</summary>
    public T As<T>(string typeName) where T : RecordingService
    {
        LateBound.StandIn(typeName, this);
        return (T)this;
    }
    protected void Note(string call) => calls.Add(call);
    public bool Got(string call) => calls.Contains(call);
}

/// <summary>Records what the mission asks of the ad facade.</summary>
public sealed class FakeAds : RecordingService
{
    public void ShowAdAt(string at, float xval, float yval) =>
        Note("ShowAdAt(" + at + ", " + xval.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + yval.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    public void HideAll() => Note("HideAll");
    public void HideBanner() => Note("HideBanner");
    public void ShowBanner() => Note("ShowBanner");
    public void ShowCSmallBanner() => Note("ShowCSmallBanner");
    public void ShowExitPage2() => Note("ShowExitPage2");
    public void GiveRewards() => Note("GiveRewards");
    public void ShowMoreGames() => Note("ShowMoreGames");
    public void OnRate() => Note("OnRate");
}

/// <summary>Records achievement unlocks.</summary>
public sealed class FakeGameServices : RecordingService
{
    public void UnlockAchivements(int index) => Note("UnlockAchivements(" + index + ")");
}

/// <summary>Records what the pop-up asks of the menu.</summary>
public sealed class FakeMenu : RecordingService
{
    public void OnPopUpOpen() => Note("OnPopUpOpen");
    public void OnPopUpClose() => Note("OnPopUpClose");
    public void OnPlus() => Note("OnPlus");
    public void OnWatchToGetCoins() => Note("OnWatchToGetCoins");
}

/// <summary>Stand-in for a ridden vehicle: a camera point and the kill report.</summary>
public sealed class FakeVehicle : RecordingService
{
    public GameObject? cameraPoint;
    public void OnEnemyKilled() => Note("OnEnemyKilled");
}

/// <summary>Stand-in for the game-events hub that the "GameEvent" resource carries.</summary>
public sealed class FakeEventsHub : Behaviour
{
    public static int created;
    public override void Awake()
    {
        LateBound.StandIn("GameEventsManager", this);
        created++;
        DontDestroyOnLoad(gameObject);
    }
}
