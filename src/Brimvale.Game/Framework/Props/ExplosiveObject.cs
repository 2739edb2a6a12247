using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// A prop that blows up when shot enough: a fuel barrel, a gas bottle. Its own colliders are neither hurt by its
/// blast nor cover from it, and it is left as a blackened wreck.
/// </summary>
public sealed class ExplosiveObject : BlastProp
{
    /// <summary>Colour the prop is left in after the blast.</summary>
    public Color wreckColor = new(0.12f, 0.11f, 0.1f);

    public ExplosiveObject()
    {
        hitPoints = 20f;
        explosionRadius = 6f;
        explosionDamage = 160f;
        explosionForce = 16f;
        blastHeight = 0.5f;
        chainDelay = 0.18f;
    }

    protected override void Wreck()
    {
        foreach (var r in shapesNow) r.color = wreckColor;
    }

    protected override void AfterBlast() => SendMessage("OnExploded", Brimvale.Engine.Core.SendMessageOptions.DontRequireReceiver);
}
