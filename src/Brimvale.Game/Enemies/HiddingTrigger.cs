using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Enemies;

/// <summary>A trigger volume under a hiding point: tells the point what entered and which move it asks for.</summary>
public sealed class HiddingTrigger : Behaviour
{
    public HiddingPoint? parent;
    /// <summary>"GoBack", "GoFront", "GoLeft" or "GoRight".</summary>
    public string message = "";

    public override void OnTriggerEnter(Collider other)
    {
        Log.Debug(other.gameObject.name, " Hit ", message);
        if (parent != null) parent.OnTriggerEnterChilds(other, message);
    }
}
