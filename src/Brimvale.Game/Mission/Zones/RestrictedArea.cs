namespace Brimvale.Game.Mission;

/// <summary>
/// A volume the player is warned to leave: entering shows the manager's restricted-area message, leaving the last
/// of several overlapping ones hides it (see the zones part of <see cref="GameManager"/>). The warning has no
/// consequence of its own. Only for mission scenes, where the manager exists from the start.
/// </summary>
public sealed class RestrictedArea : PlayerVolume
{
    /// <summary>The player is inside this volume.</summary>
    public bool isInRestrictedArea;

    protected override void OnPlayerEnter()
    {
        isInRestrictedArea = true;
        if (GameManager.instance != null) GameManager.instance.OnRestrictedAreaEnter();
    }

    protected override void OnPlayerExit()
    {
        isInRestrictedArea = false;
        if (GameManager.instance != null) GameManager.instance.OnRestrictedAreaExit();
    }
}
