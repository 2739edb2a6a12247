using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;

namespace Brimvale.Tests.Enemies;

/// <summary>Soldiers, targets and hiding points built in code for the enemy tests.</summary>
public static class SoldierRig
{
    /// <summary>
    /// A soldier with its four components, a navigation agent, an audio source and two hit volumes on layer 13
    /// ("Head" and "Torso"). Started by the next frame.
    /// </summary>
    public static JAI Soldier(string name, Vector3 at, GameObject? target, AIStyle style = AIStyle.justUpDown)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<AudioSource>().playOnAwake = false;
        var ai = go.AddComponent<JAI>();
        ai.target = target;
        ai.currentAIStyle = style;
        go.AddComponent<JNPCAttack>();
        go.AddComponent<JAIAnim>();
        var dc = go.AddComponent<JDamageController>();
        Part(go, "Head", new Vector3(0, 1.7f, 0), new Vector3(0.3f, 0.3f, 0.3f), "Head", dc);
        Part(go, "Torso", new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.8f, 0.3f), "Torso", dc);
        go.SetActive(true);
        return ai;
    }

    static void Part(GameObject root, string name, Vector3 local, Vector3 size, string scoreID, JDamageController dc)
    {
        var part = new GameObject(name) { layer = 13 };
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = local;
        part.AddComponent<BoxCollider>().size = size;
        var bp = part.AddComponent<JBodyParts>();
        bp.scoreID = scoreID;
        bp.damageController = dc;
    }

    public static JBodyParts BodyPart(JAI soldier, string name) => soldier.transform.Find(name)!.GetComponent<JBodyParts>()!;

    /// <summary>A plain target object tagged "Player".</summary>
    public static GameObject Target(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.position = at;
        return go;
    }

    /// <summary>A hiding point with a front-end marker at its own position.</summary>
    public static HiddingPoint Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var p = go.AddComponent<HiddingPoint>();
        var end = new GameObject(name + " Front");
        end.transform.SetParent(go.transform, false);
        p.frontEnd = end;
        return p;
    }

    public static void Link(List<PointDetail> side, HiddingPoint to, AnimationDirection direction) =>
        side.Add(new PointDetail { point = to, direction = direction });
}
