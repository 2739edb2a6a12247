using Brimvale.Engine.Core;

namespace Brimvale.Game.Enemies;

/// <summary>Switches its object's animation player on for about half of the objects that carry it (idle variety).</summary>
public sealed class JRandomAnimator : Behaviour
{
    public override void Awake()
    {
        var player = GetComponent<Engine.Animation.Animation>();
        if (player == null) return;
        if (Engine.Core.Random.Range(0, 2) == 1) player.enabled = true;
    }
}
