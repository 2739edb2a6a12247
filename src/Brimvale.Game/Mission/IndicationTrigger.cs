using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Mission;

/// <summary>
/// A scripted volume of the indication steps: switched on by the mission manager when its step unlocks, it
/// fires once when the player walks in (it switches itself off) and reports its <see cref="messageID"/>.
/// </summary>
public sealed class IndicationTrigger : Behaviour
{
    public string messageID = "";

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        gameObject.SetActive(false);
        var gm = GameManager.instance;
        if (gm != null) gm.OnInidcationTrigger(messageID);
    }
}
