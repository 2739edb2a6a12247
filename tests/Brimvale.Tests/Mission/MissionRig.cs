using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Mission;

/// <summary>
/// A mission manager with its pages, the shipped player on flat ground and the shipped zone warnings, on a
/// headless host that loads the game's own prefabs. The manager starts (and collects the zones placed by then) at
/// the first step. <see cref="MoveTo"/> puts the player somewhere, as a spawn point would.
/// </summary>
public sealed class MissionRig
{
    public readonly HeadlessHost host;
    public readonly GameManager manager;
    public readonly PlayerController player;
    public readonly GameObject restrictedMsg, deathMsg;

    public MissionRig()
    {
        host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        GameData.SetIsControlHelpShowned("true");
        Brimvale.Engine.Prefs.Prefs.SetString("AutoShootTutorial", "true");
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        player = EngineObject.Instantiate(Resources.Load("Player")!, new Vector3(-40f, 0f, 0f), Quaternion.Identity).GetComponent<PlayerController>()!;
        var messages = EngineObject.Instantiate(Resources.Load("AreaMessages")!);
        restrictedMsg = messages.transform.Find("Restricted")!.gameObject;
        deathMsg = messages.transform.Find("Death")!.gameObject;
        manager = new MissionScene { withAds = false }.Build().manager;
        manager.player = player;
        manager.walker = player.GetComponent<Walker>();
        manager.inputConrol = player.GetComponent<InputControl>();
        manager.restrictedAreaMsg = restrictedMsg;
        manager.deathAreaMsg = deathMsg;
        restrictedMsg.SetActive(true);
        deathMsg.SetActive(true);
    }

    /// <summary>A shipped zone volume, scaled to a box of the given size.</summary>
    public T Place<T>(string prefab, Vector3 at, float size) where T : Component
    {
        var go = EngineObject.Instantiate(Resources.Load(prefab)!, at, Quaternion.Identity);
        go.transform.localScale = new Vector3(size, 6f, size);
        return go.GetComponent<T>()!;
    }

    /// <summary>Puts the player's feet at x along the line z = 0 and lets two physics steps report the contacts.</summary>
    public void MoveTo(float x)
    {
        player.GetComponent<Walker>()!.Teleport(new Vector3(x, 0.05f, 0f));
        host.Step(3);
    }
}
