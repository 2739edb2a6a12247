using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;
using Brimvale.Tests.Input;

namespace Brimvale.Tests.Weapons;

/// <summary>
/// A player built in code for weapon tests: the player controller, a camera looking along +z from 1.6 m, and the
/// weapon holder with the weapon set (which makes the shared readout, pools and effects) under the camera.
/// The input record plays <see cref="frames"/>, set by the tests as the devices and the HUD would. Progress lives in a
/// fresh in-memory store; scene files come from the game's content folder.
/// </summary>
public sealed class WeaponRig
{
    public readonly HeadlessHost host;
    public readonly GameObject player;
    public readonly PlayerController controller;
    public readonly InputControl input;
    /// <summary>The record's frames: tests set its flags here, as the devices and the HUD would.</summary>
    public readonly ScriptedFrames frames = new();
    public readonly Transform camera;
    public readonly PlayerWeapons weapons;

    public WeaponRig()
    {
        host = new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Brimvale.Game.Progress.GameData.canAutoShoot = false;

        player = new GameObject("Player");
        player.SetActive(false);
        player.tag = "Player";
        input = player.AddComponent<InputControl>();
        input.frameSource = frames;
        controller = player.AddComponent<PlayerController>();
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.transform.SetParent(player.transform, false);
        cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        camera = cam.transform;
        var holder = new GameObject("Weapons");
        holder.transform.SetParent(camera, false);
        holder.SetActive(false);
        weapons = holder.AddComponent<PlayerWeapons>();
        weapons.buildFromTable = false;
        holder.SetActive(true);
        player.SetActive(true);
    }

    /// <summary>A weapon built from a bare table entry (no parts), put away, with its fields set by <paramref name="setup"/>.</summary>
    public WeaponBehavior AddWeapon(int number, Action<WeaponBehavior>? setup = null, string tuningJson = "{}")
    {
        var entry = new GunEntry
        {
            weaponNumber = number,
            name = "Test " + number,
            eject = [0.02f, 0.04f, 0.05f],
            shell = "rifle",
            tuning = JsonDocument.Parse(tuningJson).RootElement.Clone(),
        };
        var w = WeaponBuilder.Build(entry, weapons.transform);
        w.bulletsLeft = w.bulletsPerClip;
        setup?.Invoke(w);
        weapons.weaponOrder.Add(w.gameObject);
        return w;
    }

    /// <summary>Owns and equips the weapon, then steps one frame so it has started.</summary>
    public void Equip(WeaponBehavior w)
    {
        w.SetHaveWeapon("true");
        weapons.SelectWeapon(w.weaponNumber);
        host.Step();
    }

    public void HoldFire(bool on)
    {
        frames.Set(InputFlag.fireHold, on);
        frames.Set(InputFlag.firePress, on);
    }

    public void Step(int frames = 1) => host.Step(frames);

    public void Advance(float seconds) => host.Advance(seconds);
}
