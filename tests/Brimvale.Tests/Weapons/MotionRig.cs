using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;
using Brimvale.Tests.Input;

namespace Brimvale.Tests.Weapons;

/// <summary>
/// A player built in code for reload, pose and throw tests: the player controller with its walker, the camera
/// with the camera controller, mouse look and aim controller, and under it the weapon holder with the weapon set
/// and a pooled spawner that also holds crossbow bolts (pool 4) and grenades (pool 5). The input record plays
/// <see cref="frames"/>, set by the tests as the devices and the HUD would; the walker is switched off, so tests
/// write its flags directly, as its own step would. The
/// level has been running for a few seconds, so reloads and ready sequences are allowed.
/// </summary>
public sealed class MotionRig
{
    public const int GrenadePool = ProjectileBuilder.GrenadePool, ArrowPool = ProjectileBuilder.ArrowPool;

    public readonly HeadlessHost host;
    public readonly GameObject player;
    public readonly PlayerController controller;
    public readonly InputControl input;
    /// <summary>The record's frames: tests set its flags here, as the devices and the HUD would.</summary>
    public readonly ScriptedFrames frames = new();
    public readonly Walker walker;
    public readonly Transform camera;
    public readonly MouseLook look;
    public readonly AimController aim;
    public readonly PlayerWeapons weapons;
    public readonly AudioSource effects;

    public MotionRig()
    {
        host = new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        GameData.canAutoShoot = false;
        ProjectileBuilder.RegisterResources();

        player = new GameObject("Player") { layer = 11 };
        player.SetActive(false);
        player.tag = "Player";
        player.AddComponent<CharacterMotor>();
        input = player.AddComponent<InputControl>();
        input.frameSource = frames;
        walker = player.AddComponent<Walker>();
        walker.enabled = false;
        controller = player.AddComponent<PlayerController>();

        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.transform.SetParent(player.transform, false);
        cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        cam.AddComponent<CameraController>();
        look = cam.AddComponent<MouseLook>();
        aim = cam.AddComponent<AimController>();
        camera = cam.transform;

        var holder = new GameObject("Weapons");
        holder.transform.SetParent(camera, false);
        holder.SetActive(false);
        var spawner = holder.AddComponent<PooledSpawner>();
        spawner.pools.Add(new PoolDefinition { name = "Shell Pistol", prefab = Resources.Load("ShellPistol"), size = 2 });
        spawner.pools.Add(new PoolDefinition { name = "Shell Rifle", prefab = Resources.Load("ShellRifle"), size = 2 });
        spawner.pools.Add(new PoolDefinition { name = "Shell Shotgun", prefab = Resources.Load("ShellShotgun"), size = 2 });
        spawner.pools.Add(new PoolDefinition { name = "Arrow", prefab = Resources.Load(ProjectileBuilder.ArrowResource), size = 3 });
        spawner.pools.Add(new PoolDefinition { name = "Grenade", prefab = Resources.Load(ProjectileBuilder.GrenadeResource), size = 3 });
        weapons = holder.AddComponent<PlayerWeapons>();
        weapons.buildFromTable = false;
        holder.SetActive(true);
        player.SetActive(true);
        effects = holder.GetComponents<AudioSource>()[1];
        host.Advance(2.2f);
    }

    /// <summary>A weapon built from a bare table entry, put away, with its fields set by <paramref name="setup"/>.</summary>
    public WeaponBehavior AddWeapon(int number, Action<WeaponBehavior>? setup = null, string tuningJson = "{}", string kind = "rifle")
    {
        var entry = new GunEntry
        {
            weaponNumber = number,
            name = "Test " + number,
            kind = kind,
            tuning = JsonDocument.Parse(tuningJson).RootElement.Clone(),
        };
        var w = WeaponBuilder.Build(entry, weapons.transform);
        w.bulletsLeft = w.bulletsPerClip;
        setup?.Invoke(w);
        weapons.weaponOrder.Add(w.gameObject);
        return w;
    }

    /// <summary>Owns and equips the weapon with a reserve, and waits until it is ready to fire.</summary>
    public void Equip(WeaponBehavior w, int reserve)
    {
        w.SetHaveWeapon("true");
        w.ammo = reserve;
        weapons.SelectWeapon(w.weaponNumber);
        host.Step();
        host.Advance(Math.Max(0.5f, w.readyTime + 0.1f));
    }

    public void HoldFire(bool on)
    {
        frames.Set(InputFlag.fireHold, on);
        frames.Set(InputFlag.firePress, on);
    }

    /// <summary>Sprints forward (as the walker reports a running sprint), or stands still.</summary>
    public void Sprint(bool on)
    {
        walker.sprinting = on;
        walker.moving = on;
        walker.inputY = on ? 1f : 0f;
        walker.grounded = true;
    }

    public void Step(int frames = 1) => host.Step(frames);

    public void Advance(float seconds) => host.Advance(seconds);
}
