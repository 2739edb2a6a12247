namespace Brimvale.Game.Input;

/// <summary>
/// A press of one of the mission HUD's operations, as the bot makes them (the buttons a person uses, and the
/// buttons of the pages over the mission). Stored by number in recorded runs, so new ones go at the end.
/// </summary>
public enum HudCommand : byte
{
    Fire, FireRelease, Zoom, ZoomRelease, Reload, ReloadRelease, SprintClick, CameraToggle, CameraToggleRelease,
    NextGun, GranadeThrow, UseHealth, ShowPausePage, HidePausePage, MoveAreaDown, Parachute, HideControlHelp,
    HelpExit, NoHealth, NoGrenade, ResumeGame,
}
