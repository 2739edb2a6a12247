namespace Brimvale.Game.Input;

/// <summary>
/// A press of one of the mission HUD's operations, as the HUD's buttons, the keys behind them and the bot make
/// them. Stored by number in recorded runs, so new ones go at the end.
/// </summary>
public enum HudCommand : byte
{
    Fire, FireRelease, Zoom, ZoomRelease, Reload, ReloadRelease, SprintClick, CameraToggle, CameraToggleRelease,
    NextGun, GranadeThrow, UseHealth, ShowPausePage, HidePausePage, MoveAreaDown, Parachute, HideControlHelp,
    HelpExit, NoHealth, NoGrenade, ResumeGame,
}
