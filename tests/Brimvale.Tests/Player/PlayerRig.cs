using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Players;

/// <summary>
/// A player built in code the way the Player prefab is: the root with the character motor, player controller,
/// walker and input record; the camera at eye height with the camera controller, mouse look and aim controller;
/// the weapon holder with one placeholder gun. Optionally a floor to stand on. Devices are a scripted back end.
/// </summary>
public sealed class PlayerRig
{
    public readonly ScriptedInputBackend devices = new();
    public readonly GameObject root;
    public readonly InputControl input;
    public readonly PlayerController player;
    public readonly Walker walker;
    public readonly CharacterMotor motor;
    public readonly GameObject cameraObject;
    public readonly CameraController cameraController;
    public readonly MouseLook look;
    public readonly AimController aim;
    public readonly Camera camera;
    public readonly PlayerWeapons weapons;
    public readonly PlaceholderGun gun;

    public PlayerRig(bool floor = true, Vector3? at = null)
    {
        EngineInput.SetBackend(devices);
        if (floor)
        {
            var ground = new GameObject("Floor");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        }
        root = new GameObject("Player");
        root.tag = "Player";
        root.layer = 11;
        root.transform.position = at ?? Vector3.Zero;
        motor = root.AddComponent<CharacterMotor>();
        motor.radius = 0.4f;
        player = root.AddComponent<PlayerController>();
        input = root.AddComponent<InputControl>();
        walker = root.AddComponent<Walker>();

        cameraObject = new GameObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        camera = cameraObject.AddComponent<Camera>();
        cameraController = cameraObject.AddComponent<CameraController>();
        look = cameraObject.AddComponent<MouseLook>();
        aim = cameraObject.AddComponent<AimController>();

        var holder = new GameObject("Weapons");
        holder.transform.SetParent(cameraObject.transform, false);
        weapons = holder.AddComponent<PlayerWeapons>();
        var gunObject = new GameObject("Weapon 2");
        gunObject.transform.SetParent(holder.transform, false);
        gun = gunObject.AddComponent<PlaceholderGun>();
        gun.weaponNumber = 2;
        weapons.weaponOrder.Add(gunObject);
    }
}
