using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Enemies;

/// <summary>
/// The soldier's animation state machine and its clips, built once and shared by every soldier (controllers
/// and clips are immutable assets). The clips animate the joints of the Soldier prefab by path:
/// "Body" (the hips, 0.95 above the feet), "Body/LegL|R" and their shins, "Body/Spine", its "Neck", the arms
/// "ArmL|R" with their forearms, and the "Rifle". Every clip keys every joint, so any cross-fade lands on a
/// whole pose.
///
/// Parameters: "Direction" and "Speed" (floats, set by <see cref="JAIAnim"/> every frame), "isAiming" (bool),
/// triggers "Shoot", "Kneel", "Reload" and "Death". The firing clip calls Shoot early and ShootEnd at its end;
/// the kneeling and reloading clips call KneelEnd and ReloadEnd at theirs. Death falls backwards and stays.
/// </summary>
public static class SoldierAnimation
{
    public const float FireSeconds = 0.4f;
    /// <summary>When the shot leaves the rifle in the firing clip.</summary>
    public const float ShotAt = 0.05f;
    public const float KneelSeconds = 1.4f;
    public const float ReloadSeconds = 2.1f;
    public const float DeathSeconds = 1.1f;
    const float WalkCycle = 0.8f;
    const float HipHeight = 0.95f;

    [KeptOnReset("built once per run from code and shared by every soldier; it does not change")]
    static AnimatorController? _controller;

    /// <summary>The shared controller of every soldier.</summary>
    public static AnimatorController Controller => _controller ??= Build();

    /// <summary>A whole-body pose: every joint's local rotation (Euler degrees) and the hips' and rifle's positions.</summary>
    sealed class Pose
    {
        public Vector3 body = new(0, HipHeight, 0), bodyRot;
        public Vector3 legL, legR, shinL, shinR;
        public Vector3 spine, neck;
        public Vector3 armL = new(-80, 0, 30), foreL = new(-25, 0, 0);
        public Vector3 armR = new(-55, 0, -8), foreR = new(-55, 0, 0);
        public Vector3 rifle = new(0.11f, 0.42f, 0.2f), rifleRot;

        public Pose Copy() => (Pose)MemberwiseClone();
    }

    static readonly string[] Joints =
    [
        "Body", "Body/LegL", "Body/LegR", "Body/LegL/ShinL", "Body/LegR/ShinR", "Body/Spine", "Body/Spine/Neck",
        "Body/Spine/ArmL", "Body/Spine/ArmL/ForearmL", "Body/Spine/ArmR", "Body/Spine/ArmR/ForearmR", "Body/Spine/Rifle",
    ];

    static Vector3[] Rotations(Pose p) => [p.bodyRot, p.legL, p.legR, p.shinL, p.shinR, p.spine, p.neck, p.armL, p.foreL, p.armR, p.foreR, p.rifleRot];

    /// <summary>A clip through the given timed poses; every joint gets a key at every pose.</summary>
    static AnimationClip Clip(string name, float length, bool loop, (float t, Pose pose)[] keys, params (float t, string method)[] events)
    {
        var b = AnimationClip.Build(name, length).Smooth();
        if (loop) b.Loop();
        var bodyKeys = new (float, Vector3)[keys.Length];
        var rifleKeys = new (float, Vector3)[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            bodyKeys[k] = (keys[k].t, keys[k].pose.body);
            rifleKeys[k] = (keys[k].t, keys[k].pose.rifle);
        }
        b.Position("Body", bodyKeys);
        b.Position("Body/Spine/Rifle", rifleKeys);
        for (int j = 0; j < Joints.Length; j++)
        {
            var rot = new (float, Vector3)[keys.Length];
            for (int k = 0; k < keys.Length; k++) rot[k] = (keys[k].t, Rotations(keys[k].pose)[j]);
            b.Rotation(Joints[j], rot);
        }
        foreach (var (t, method) in events) b.Event(t, method);
        return b.Done();
    }

    static Pose LowReady()
    {
        var p = new Pose
        {
            armL = new(-45, 0, 30), foreL = new(-55, 0, 0),
            armR = new(-30, 0, -8), foreR = new(-60, 0, 0),
            rifle = new(0.1f, 0.18f, 0.22f), rifleRot = new(28, -12, 0),
        };
        return p;
    }

    static Pose Aim() => new();

    static AnimatorController Build()
    {
        // Standing: breathing at low ready, and aiming.
        var idleA = LowReady();
        var idleB = idleA.Copy(); idleB.spine = new(3, 0, 0); idleB.body = new(0, HipHeight - 0.01f, 0);
        var idle = Clip("Idle", 2.4f, true, [(0f, idleA), (1.2f, idleB), (2.4f, idleA)]);
        var aimA = Aim();
        var aimB = aimA.Copy(); aimB.spine = new(2, 0, 0); aimB.neck = new(2, 0, 0);
        var aimIdle = Clip("AimIdle", 2f, true, [(0f, aimA), (1f, aimB), (2f, aimA)]);

        // Walking forward, backward and sideways, rifle up.
        AnimationClip Walk(string name, bool back)
        {
            float s = back ? -1f : 1f;
            var a = Aim(); a.legL = new(-28 * s, 0, 0); a.legR = new(22 * s, 0, 0); a.shinL = new(8, 0, 0); a.shinR = new(30, 0, 0);
            var m = Aim(); m.body = new(0, HipHeight + 0.03f, 0); m.shinL = new(12, 0, 0); m.shinR = new(12, 0, 0);
            var c = Aim(); c.legL = new(22 * s, 0, 0); c.legR = new(-28 * s, 0, 0); c.shinL = new(30, 0, 0); c.shinR = new(8, 0, 0);
            a.body = c.body = new(0, HipHeight - 0.03f, 0);
            a.spine = c.spine = new(4, 0, 0);
            float q = WalkCycle / 4f;
            return Clip(name, WalkCycle, true, [(0f, a), (q, m), (2 * q, c), (3 * q, m), (WalkCycle, a)]);
        }
        AnimationClip Strafe(string name, float side)
        {
            var a = Aim(); a.legL = new(0, 0, -20 * side); a.legR = new(0, 0, -6 * side); a.shinL = new(10, 0, 0);
            var m = Aim(); m.body = new(0, HipHeight + 0.02f, 0); m.shinR = new(14, 0, 0);
            var c = Aim(); c.legL = new(0, 0, 6 * side); c.legR = new(0, 0, 20 * side); c.shinR = new(10, 0, 0);
            a.body = c.body = new(0, HipHeight - 0.03f, 0);
            a.spine = c.spine = new(0, 0, 3 * side);
            float q = WalkCycle / 4f;
            return Clip(name, WalkCycle, true, [(0f, a), (q, m), (2 * q, c), (3 * q, m), (WalkCycle, a)]);
        }
        var walk = Walk("Walk", false);
        var walkBack = Walk("WalkBack", true);
        var walkLeft = Strafe("WalkLeft", -1f);
        var walkRight = Strafe("WalkRight", 1f);

        // One shot: a sharp kick back of the rifle and shoulders, settling by the end.
        var f0 = Aim();
        var f1 = Aim(); f1.rifle = new(0.11f, 0.44f, 0.12f); f1.rifleRot = new(-9, 0, 0); f1.spine = new(-4, 0, 0); f1.armR = new(-66, 0, -6); f1.armL = new(-76, 0, 28);
        var fire = Clip("Fire", FireSeconds, false, [(0f, f0), (ShotAt + 0.02f, f1), (0.2f, f0), (FireSeconds, f0)],
            (ShotAt, "Shoot"), (FireSeconds, "ShootEnd"));

        // Kneel on the right knee, aiming, then back up.
        var k1 = Aim();
        k1.body = new(0, 0.52f, 0.05f); k1.legL = new(-88, 0, 0); k1.shinL = new(88, 0, 0);
        k1.legR = new(-5, 0, 0); k1.shinR = new(95, 0, 0); k1.spine = new(6, 0, 0);
        var kneel = Clip("Kneel", KneelSeconds, false, [(0f, Aim()), (0.3f, k1), (1.05f, k1), (KneelSeconds, Aim())], (KneelSeconds, "KneelEnd"));

        // Reload: the rifle tips over, the left hand fetches a magazine and slaps it in.
        var r0 = Aim();
        var r1 = LowReady(); r1.rifle = new(0.06f, 0.28f, 0.28f); r1.rifleRot = new(25, -30, 40); r1.neck = new(18, 0, 0);
        var r2 = r1.Copy(); r2.armL = new(10, 0, 25); r2.foreL = new(-90, 0, 0);
        var r3 = r1.Copy(); r3.armL = new(-40, 0, 10); r3.foreL = new(-70, 0, 0);
        var reload = Clip("Reload", ReloadSeconds, false,
            [(0f, r0), (0.35f, r1), (0.8f, r2), (1.3f, r3), (1.5f, r1), (1.8f, r0), (ReloadSeconds, r0)], (ReloadSeconds, "ReloadEnd"));

        // Death: knees give, the body falls on its back and stays there.
        var d0 = Aim();
        var d1 = Aim(); d1.body = new(0, 0.75f, 0); d1.legL = new(-30, 0, 0); d1.shinL = new(60, 0, 0); d1.legR = new(-20, 0, 0); d1.shinR = new(50, 0, 0);
        d1.bodyRot = new(-25, 0, 0); d1.armL = new(-120, 0, 40); d1.armR = new(-100, 0, -40); d1.neck = new(-20, 0, 0);
        var d2 = Aim(); d2.body = new(0, 0.2f, -0.45f); d2.bodyRot = new(-86, 0, 0); d2.legL = new(-18, 0, -6); d2.legR = new(-8, 0, 8);
        d2.shinL = new(20, 0, 0); d2.shinR = new(10, 0, 0); d2.armL = new(-150, 0, 60); d2.armR = new(-160, 0, -55); d2.neck = new(-15, 20, 0);
        d2.foreL = new(-10, 0, 0); d2.foreR = new(-20, 0, 0); d2.rifle = new(0.4f, 0.2f, 0.1f); d2.rifleRot = new(-20, 70, 80);
        var death = Clip("Death", DeathSeconds, false, [(0f, d0), (0.35f, d1), (0.85f, d2), (DeathSeconds, d2)]);

        var b = AnimatorController.Build("Soldier")
            .Float("Direction").Float("Speed").Bool("isAiming")
            .Trigger("Shoot").Trigger("Kneel").Trigger("Reload").Trigger("Death")
            .Layer("Base Layer")
            .State("Idle", idle)
            .State("AimIdle", aimIdle)
            .BlendState("Walk", "Direction", (-1f, walkLeft), (0f, walk), (1f, walkRight))
            .State("WalkBack", walkBack)
            .State("Fire", fire)
            .State("Kneel", kneel)
            .State("Reload", reload)
            .State("Death", death)
            .DefaultState("Idle")
            .AnyState("Death", 0.12f, AnimatorCondition.Trigger("Death"));

        string[] ready = ["Idle", "AimIdle", "Walk", "WalkBack"];
        foreach (var s in ready)
        {
            b.Transition(s, "Fire", 0.05f, AnimatorCondition.Trigger("Shoot"));
            b.Transition(s, "Kneel", 0.12f, AnimatorCondition.Trigger("Kneel"));
            b.Transition(s, "Reload", 0.12f, AnimatorCondition.Trigger("Reload"));
        }
        b.Transition("Idle", "AimIdle", 0.25f, AnimatorCondition.If("isAiming"));
        b.Transition("AimIdle", "Idle", 0.25f, AnimatorCondition.IfNot("isAiming"));
        foreach (var s in new[] { "Idle", "AimIdle" })
        {
            b.Transition(s, "Walk", 0.15f, AnimatorCondition.Greater("Speed", 0.5f));
            b.Transition(s, "WalkBack", 0.15f, AnimatorCondition.Less("Speed", -0.5f));
        }
        foreach (var s in new[] { "Walk", "WalkBack" })
        {
            b.Transition(s, "AimIdle", 0.2f, AnimatorCondition.Less("Speed", 0.5f), AnimatorCondition.Greater("Speed", -0.5f), AnimatorCondition.If("isAiming"));
            b.Transition(s, "Idle", 0.2f, AnimatorCondition.Less("Speed", 0.5f), AnimatorCondition.Greater("Speed", -0.5f), AnimatorCondition.IfNot("isAiming"));
        }
        b.Transition("Walk", "WalkBack", 0.15f, AnimatorCondition.Less("Speed", -0.5f));
        b.Transition("WalkBack", "Walk", 0.15f, AnimatorCondition.Greater("Speed", 0.5f));
        foreach (var s in new[] { "Fire", "Kneel", "Reload" })
        {
            b.ExitTransition(s, "AimIdle", 1f, 0.1f, AnimatorCondition.If("isAiming"));
            b.ExitTransition(s, "Idle", 1f, 0.1f, AnimatorCondition.IfNot("isAiming"));
        }
        return b.Done();
    }
}
