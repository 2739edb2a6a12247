using Brimvale.Game.Mission;

namespace Brimvale.Game.Input;

/// <summary>
/// The bot's way in to the mission manager's HUD operations: each press runs the operation at once and goes into a
/// recorded run, so a replay makes the same presses at the same point of the same frame. A person's presses need no
/// such record: they come from the devices, which a recording keeps whole (<see cref="TapeDevices"/>).
/// </summary>
public static class HudCommands
{
    public static void Send(GameManager gm, HudCommand command)
    {
        InputTape.Command(command);
        Run(gm, command);
    }

    /// <summary>Runs the operation without recording it (a replay's presses).</summary>
    public static void Run(GameManager gm, HudCommand command)
    {
        switch (command)
        {
            case HudCommand.Fire: gm.OnFire(); break;
            case HudCommand.FireRelease: gm.OnFireRelease(); break;
            case HudCommand.Zoom: gm.OnZoom(); break;
            case HudCommand.ZoomRelease: gm.OnZoomRelease(); break;
            case HudCommand.Reload: gm.OnReload(); break;
            case HudCommand.ReloadRelease: gm.OnReloadRelease(); break;
            case HudCommand.SprintClick: gm.OnSprintClick(); break;
            case HudCommand.CameraToggle: gm.OnCameraToogle(); break;
            case HudCommand.CameraToggleRelease: gm.OnCameraToogleRelease(); break;
            case HudCommand.NextGun: gm.NextGun(); break;
            case HudCommand.GranadeThrow: gm.GranadeThrow(); break;
            case HudCommand.UseHealth: gm.UseHealth(); break;
            case HudCommand.ShowPausePage: gm.ShowPausePage(); break;
            case HudCommand.HidePausePage: gm.HidePausePage(); break;
            case HudCommand.MoveAreaDown: gm.OnMoveAreaDown(); break;
            case HudCommand.Parachute: gm.OnParauit(); break;
            case HudCommand.HideControlHelp: gm.HideControlHelp(); break;
            case HudCommand.HelpExit: gm.HelpExit(); break;
            case HudCommand.NoHealth: gm.No("Health"); break;
            case HudCommand.NoGrenade: gm.No("Grenade"); break;
            case HudCommand.ResumeGame: gm.ResumeGame(); break;
        }
    }
}
