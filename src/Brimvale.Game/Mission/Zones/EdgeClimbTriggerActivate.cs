using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Mission;

/// <summary>Enables a box collider (an edge to climb, a floor to land on) as soon as anything at all enters this trigger volume.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider? triggerToActivate;

    public override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.enabled = true;
    }
}
