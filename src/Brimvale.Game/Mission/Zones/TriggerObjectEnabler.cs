using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// Switches a group of objects on when the player first walks in: the objects are hidden when the volume starts
/// and shown at the player's entry, after which the volume switches itself off (it fires once).
/// </summary>
public sealed class TriggerObjectEnabler : PlayerVolume
{
    /// <summary>Objects hidden at start and shown when the player enters (an entry may be empty).</summary>
    public List<GameObject?> listOfObject = new();

    public override void Start()
    {
        for (int i = 0; i < listOfObject.Count; i++)
            if (listOfObject[i] is { } go && go != null) go.SetActive(false);
    }

    protected override void OnPlayerEnter()
    {
        for (int i = 0; i < listOfObject.Count; i++)
            if (listOfObject[i] is { } go && go != null) go.SetActive(true);
        gameObject.SetActive(false);
    }
}
