using Brimvale.Engine.Core;
using Brimvale.Game.Ads;

namespace Brimvale.Tests.Mission;

/// <summary>
/// The ad facade with its forwards replaced by a record, so a test sees what the mission and the pop-up ask of
/// it. Being a facade, it registers as <see cref="JAllCalls.instance"/> when created.
/// </summary>
public sealed class FakeAds : JAllCalls
{
    public readonly List<string> calls = new();
    public bool Got(string call) => calls.Contains(call);

    public override void ShowAdAt(string at, float xval, float yval) =>
        calls.Add("ShowAdAt(" + at + ", " + xval.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + yval.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    public override void HideAll() => calls.Add("HideAll");
    public override void HideBanner() => calls.Add("HideBanner");
    public override void ShowBanner() => calls.Add("ShowBanner");
    public override void ShowCSmallBanner() => calls.Add("ShowCSmallBanner");
    public override void ShowExitPage2() => calls.Add("ShowExitPage2");
    public override void GiveRewards() => calls.Add("GiveRewards");
    public override void ShowMoreGames() => calls.Add("ShowMoreGames");
    public override void OnRate() => calls.Add("OnRate");
    public override void ShowExitPage() => calls.Add("ShowExitPage");
}

/// <summary>A ridden vehicle that records the kill reports it gets.</summary>
public sealed class FakeVehicle : Brimvale.Game.Vehicles.VehicleAI
{
    public readonly List<string> calls = new();
    public override void OnEnemyKilled() => calls.Add("OnEnemyKilled");
}

