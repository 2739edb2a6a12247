namespace Brimvale.Game.Mission;

/// <summary>
/// A volume the player must not stay in: entering shows the manager's death-area message and, two seconds later
/// if the player is still inside, sends the hunting helicopter (see the zones part of <see cref="GameManager"/>).
/// Only for mission scenes, where the manager exists from the start.
/// </summary>
public sealed class DeathArea : PlayerVolume
{
    protected override void OnPlayerEnter()
    {
        if (GameManager.instance != null) GameManager.instance.OnDeathAreaEnter();
    }

    protected override void OnPlayerExit()
    {
        if (GameManager.instance != null) GameManager.instance.OnDeathAreaExit();
    }
}
