using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// The health of a destructible vehicle (a jeep, a truck, the hunting helicopter). Its body parts
/// (<see cref="JBodyParts"/> on its hit volumes) hand it every hit; at zero hit points it blows apart once: the
/// explosion shows (and blasts, when it carries an <see cref="Explosion"/>), its own flight or fire stops, the
/// listed parts come loose and fall, the wreck's colliders come on, the listed parts go, the vehicle itself falls,
/// and one kill with the empty score id goes to the mission manager. After that every hit is ignored.
/// <see cref="isDestroyed"/> is the one rule for whether a vehicle still lives: the damage routing, the auto-shoot
/// driver and the bot all ask it.
/// </summary>
public sealed class VehicleDamageController : Behaviour, IAutoShootTarget
{
    public float hitPoints = 200f;
    /// <summary>Shown on destruction; while it is active the vehicle counts as destroyed.</summary>
    public GameObject? explosionEffect;
    /// <summary>Parts that break off and fall.</summary>
    public List<GameObject?> addRigidbodyTo = new();
    /// <summary>Colliders of the wreck, switched on at destruction.</summary>
    public List<Collider?> collidersToEnable = new();
    /// <summary>Parts switched off at destruction.</summary>
    public List<GameObject?> toDisable = new();

    bool _destroyed;

    /// <summary>The vehicle has been blown apart (it stays so).</summary>
    public bool isDestroyed => _destroyed || (explosionEffect != null && explosionEffect.activeSelf);

    public bool isLiveTarget => !isDestroyed;

    /// <summary>One hit of <paramref name="damageAmount"/>; the place and the score id of the hit do not matter to a vehicle.</summary>
    public void ApplyDamage(float damageAmount, Vector3 hitPoint, string scoreID)
    {
        if (isDestroyed || !(damageAmount > 0f) || !float.IsFinite(damageAmount)) return;
        hitPoints -= damageAmount;
        if (hitPoints > 0f) return;
        _destroyed = true;

        if (explosionEffect != null)
        {
            explosionEffect.SetActive(true);
            var blast = explosionEffect.GetComponent<Explosion>();
            if (blast != null) blast.Explode();
        }
        var behaviour = GetComponent<AIFamily>();
        if (behaviour != null) behaviour.enabled = false;
        for (int i = 0; i < addRigidbodyTo.Count; i++)
        {
            var part = addRigidbodyTo[i];
            if (part == null) continue;
            part.transform.SetParent(null, true);
            if (part.GetComponent<Collider>() == null) part.AddComponent<BoxCollider>();
            if (part.GetComponent<Rigidbody>() == null) part.AddComponent<Rigidbody>().mass = 40f;
        }
        for (int i = 0; i < collidersToEnable.Count; i++)
        {
            var c = collidersToEnable[i];
            if (c == null) continue;
            c.transform.SetParent(null, true);
            c.enabled = true;
        }
        for (int i = 0; i < toDisable.Count; i++)
            if (toDisable[i] is { } go && go != null) go.SetActive(false);
        if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>().mass = 900f;
        Log.Info("Vehicle destroyed: " + gameObject.name);
        if (GameManager.instance != null) GameManager.instance.OnEnemyKilled("");
    }
}
