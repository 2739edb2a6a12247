using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>
/// Developer unlock: a scene that carries this component grants, each time it starts, 999 health boxes and
/// grenades, every gun with 999 rounds and every mission. No shipped scene carries it; testers add it to a copy.
/// </summary>
public sealed class UnlockManager : Behaviour
{
    public override void Start()
    {
        GameData.SetHealthBox(999);
        GameData.SetGranade(999);
        GameData.UnlockAllGuns();
        GameData.UnlockAllLevels();
        Log.Warning("progress: developer unlock granted everything");
    }
}
