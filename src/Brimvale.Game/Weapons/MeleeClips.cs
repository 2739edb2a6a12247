using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Sound;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Game.Weapons;

/// <summary>
/// The blows of the weapon model, as clips on the mesh's player that move its "Model" child: "MeleeSwingLeft" and
/// "MeleeSwingRight" (a melee weapon's slashes, wound up over the shoulder and cut across the view), and "Melee"
/// (a gun's quick blow: a short jab with the butt turned in). Each lands its hit about two-thirds of the way
/// through, which matches the default swing and blow delays at speed 1.
/// </summary>
public static class MeleeClips
{
    public const string SwingLeft = "MeleeSwingLeft", SwingRight = "MeleeSwingRight", QuickBlow = "Melee";
    /// <summary>Length of a swing and of a quick blow, seconds at speed 1.</summary>
    public const float SwingLength = 0.42f, BlowLength = 0.3f;

    [KeptOnReset("synthesized once per run and shared; the clips do not change")]
    static AudioClip? _swing;

    /// <summary>The whoosh of a blow: a quick airy noise sweep under a dull knock (made once, shared).</summary>
    public static AudioClip SwingSound => _swing ??= SoundLevels.Levelled(Synth.Layer("MeleeSwing",
        Synth.Noise("MeleeWhoosh", 0.22f, seed: 31, volume: 0.55f, attack: 0.03f, decay: 0.07f, cutoffStart: 1800f, cutoffEnd: 5200f),
        Synth.Click("MeleeKnock", 0.05f, 260f, volume: 0.35f, seed: 37)), SoundLevels.Knife, 0.9f);

    /// <summary>Adds the clips the player lacks: both swings for a melee weapon, the quick blow for a gun that has one.</summary>
    public static void AddMissing(AnimationPlayer mesh, bool swings, bool quickBlow)
    {
        if (swings && mesh.GetClip(SwingLeft) == null) mesh.AddClip(Swing(SwingLeft, 1f));
        if (swings && mesh.GetClip(SwingRight) == null) mesh.AddClip(Swing(SwingRight, -1f));
        if (quickBlow && mesh.GetClip(QuickBlow) == null) mesh.AddClip(Blow());
    }

    /// <summary>A slash toward the left (side 1) or the right (side −1), mirrored across the view.</summary>
    static AnimationClip Swing(string name, float side)
    {
        const float N = SwingLength;
        return AnimationClip.Build(name, N).Smooth()
            .Position("Model",
                (0f, Vector3.Zero),
                (N * 0.25f, new Vector3(0.07f * side, 0.06f, -0.05f)),
                (N * 0.55f, new Vector3(-0.14f * side, -0.03f, 0.14f)),
                (N * 0.7f, new Vector3(-0.16f * side, -0.05f, 0.1f)),
                (N, Vector3.Zero))
            .Rotation("Model",
                (0f, Vector3.Zero),
                (N * 0.25f, new Vector3(-25f, 35f * side, -30f * side)),
                (N * 0.55f, new Vector3(15f, -55f * side, 35f * side)),
                (N * 0.7f, new Vector3(20f, -60f * side, 40f * side)),
                (N, Vector3.Zero));
    }

    static AnimationClip Blow()
    {
        const float N = BlowLength;
        return AnimationClip.Build(QuickBlow, N).Smooth()
            .Position("Model",
                (0f, Vector3.Zero),
                (N * 0.25f, new Vector3(0.03f, -0.02f, -0.06f)),
                (N * 0.5f, new Vector3(-0.08f, 0.03f, 0.16f)),
                (N, Vector3.Zero))
            .Rotation("Model",
                (0f, Vector3.Zero),
                (N * 0.25f, new Vector3(10f, 10f, -15f)),
                (N * 0.5f, new Vector3(-20f, -30f, 50f)),
                (N, Vector3.Zero));
    }
}
