using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Hit processing: what one ray or blow of the player's does to what it hit — a push on loose bodies, damage to
/// the receiver its layer calls for, the hit marker and blood on a living target, and the impact effect and
/// bullet mark (none on flesh or triggers; none at all for the continuation of a shot under water).
/// </summary>
public partial class WeaponBehavior
{
    /// <summary>Layer of characters', soldiers' and vehicles' hit volumes.</summary>
    const int HitVolumeLayer = 13;
    /// <summary>Layer of ordinary scene objects and of breakable scenery.</summary>
    const int WorldLayer = 0, BreakableLayer = 1;

    /// <summary>
    /// Processes one hit of a shot or blow. <paramref name="directionArg"/> is the shot's direction (the push and the
    /// attack direction); <paramref name="isSecondCast"/> marks the continuation under a water surface.
    /// </summary>
    public void HitObject(RaycastHit hit, Vector3 directionArg, bool isSecondCast)
    {
        var col = hit.collider;
        if (col == null) return;
        var go = col.gameObject;

        // 1. Push: an ordinary force, scaled so a physics step of 0.02 s gives force × direction / 2.
        var body = hit.rigidbody;
        if (body != null && body.useGravity)
            body.AddForceAtPosition(force * directionArg / (Time.fixedDeltaTime * 100f), hit.point, ForceMode.Force);

        // 2. Damage amount.
        damageAmt = meleeActive ? offhandMeleeDamage : damage;

        // 3. Damage by layer.
        switch (go.layer)
        {
            case HitVolumeLayer: DamageHitVolume(go, hit.point, directionArg); break;
            case WorldLayer: DamageWorldObject(go); break;
            case BreakableLayer:
                var breakable = go.GetComponent<BreakableObject>();
                if (breakable != null)
                {
                    breakable.ApplyDamage(damageAmt);
                    RefreshHitMarker();
                }
                break;
        }

        // 4. Effects, only for the first cast.
        if (isSecondCast) return;
        if (_effects == null) _effects = WeaponEffects.instance;
        bool melee = meleeSwingDelay != 0f || meleeActive;
        if (go.CompareTag("Flesh"))
        {
            hitCount++;
            if (hitCount == 1 && _effects != null) _effects.ImpactEffects(col, hit.point, false, melee, hit.normal);
            return;
        }
        if (_effects == null) return;
        _effects.ImpactEffects(col, hit.point, false, melee, hit.normal);
        // A prop this very hit broke has lost its colliders: no hole is left hanging where it was.
        if (!col.isTrigger && col.enabled) _effects.BulletMarks(hit, melee);
    }

    void DamageHitVolume(GameObject go, Vector3 point, Vector3 directionArg)
    {
        var part = go.GetComponent<JBodyParts>();
        if (part != null)
        {
            var soldier = part.damageController;
            if (soldier != null && !soldier.isDeath) ConfirmedBodyHit(part, point);
            var vehicle = part.vehicleDamageController;
            if (vehicle != null && vehicle.hitPoints > 0f) ConfirmedBodyHit(part, point);
        }
        var character = go.GetComponent<CharacterDamage>();
        if (character != null && character.aiActive)
        {
            character.ApplyDamage(damageAmt, directionArg, cameraPosition, transform, true, false, null, 0f, "");
            RefreshHitMarker();
        }
        var location = go.GetComponent<LocationDamage>();
        if (location != null && location.aiActive)
        {
            location.ApplyDamage(damageAmt, directionArg, cameraPosition, transform, true, false);
            RefreshHitMarker();
        }
    }

    void ConfirmedBodyHit(JBodyParts part, Vector3 point)
    {
        part.SendDamageInformation(damageAmt, point);
        RefreshHitMarker();
        MissionLink.current.LoadBlood(point);
    }

    void DamageWorldObject(GameObject go)
    {
        var falling = go.GetComponent<FallingObject>();
        if (falling != null)
        {
            falling.ApplyDamage(damageAmt);
            RefreshHitMarker();
        }
        var breakable = go.GetComponent<BreakableObject>();
        if (breakable != null) breakable.ApplyDamage(damageAmt);
        else
        {
            var blast = go.GetComponent<BlastProp>();
            if (blast == null) return;
            blast.ApplyDamage(damageAmt);
        }
        RefreshHitMarker();
    }

    void RefreshHitMarker()
    {
        if (_player != null) _player.RefreshHitMarker();
    }
}
