using Brimvale.Engine.Core;

namespace Brimvale.Game.Services;

/// <summary>
/// Shows the game's toasts. Lives on the ads root's notification object, which the configuration fetch switches
/// on only when the device qualifies for ads; until then there is no instance and toasts are dropped by their
/// callers. It schedules no local or push notifications: those operations do nothing.
/// </summary>
public sealed class JNotification : Singleton<JNotification>
{
    public override void Awake() => instance = this;

    public void ToastMessage(string msg) => AndroidToast.ShowToastNotification(msg ?? "");

    // Notifications the game does not schedule.
    public void InitializeNotification() { }
    public void SetFreshNotification(int seconds) { }
    public void ClearHoursNotification() { }
    public void ShowNotificationPopUp() { }
    public void CancleLastNotification() { }
    public void CancleAllNotification() { }
    public void SetCarSession(int seconds) { }
    public void SetDailyRewardNotification(int seconds) { }
    public void SetAfterAdsLoadNotification() { }
    public void HandleNotificationOpened() { }
}
