using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// The hunting helicopter (the "HelicopterKill" resource that a death area sends): it flies at the player, stops
/// <see cref="stopDistance"/> away (measured level) and hovers <see cref="idleHeight"/> above the player's height,
/// and within <see cref="shootingDistance"/> fires bursts of <see cref="maxShootForDelay"/> shots
/// <see cref="shootDelay"/> apart with a 3-second pause after each, each shot traced by its
/// <see cref="JNPCAttack"/>. Its <see cref="VehicleDamageController"/> switches it off when it is shot down.
/// </summary>
public class HelicopterKill : AIFamily
{
    /// <summary>Pause after a full burst, seconds.</summary>
    const float BurstPause = 3f;
    /// <summary>Share of the way per unit of speed and second that the hover closes toward its height.</summary>
    const float HoverEase = 0.015f;

    public GameObject? fan;
    /// <summary>Rotor spin, degrees per second.</summary>
    public float fanRotationSpeed = 2f;
    /// <summary>A part levelled while firing (the gun pod, the body); may be empty.</summary>
    public GameObject? childT;
    /// <summary>Flying speed, units per second.</summary>
    public float speed = 2f;
    /// <summary>Level distance from the player at which it stops and hovers.</summary>
    public float stopDistance = 40f;
    /// <summary>Hover height above the player.</summary>
    public float idleHeight = 10f;
    /// <summary>Level distance within which it fires.</summary>
    public float shootingDistance = 60f;
    /// <summary>Turn rate while approaching, and within firing distance (also the levelling rate of <see cref="childT"/>), radians per second.</summary>
    public float targetLookSpeed = 1f, targetLookSpeedWhenStop = 0.2f;
    /// <summary>Least time between shots, seconds, and shots per burst.</summary>
    public float shootDelay = 0.05f;
    public int maxShootForDelay = 10;
    /// <summary>Extra pause before the next shot: 3 after a full burst, else 0.</summary>
    public float nextShootDelay;
    public float lastShootTime;
    /// <summary>Shots in the current burst.</summary>
    public int shootingCount;
    public GameObject? flashHeli;
    public AudioSource? audioSource;
    public AudioClip? shootingClip;
    public JNPCAttack? npcAttack;
    /// <summary>Working values of the turn.</summary>
    public float step;
    public Vector3 targetDir, newDir;

    public override void Start()
    {
        npcAttack = GetComponent<JNPCAttack>();
        audioSource = GetComponent<AudioSource>();
        searchMask = EnemyShotMask;
        if (shootingClip == null) shootingClip = EnemySounds.Shot;
    }

    /// <summary>Takes the mission's player as the target when there is none yet.</summary>
    public void FindTarget()
    {
        if (target != null) return;
        var gm = GameManager.instance;
        if (gm != null && gm.player != null) target = gm.player.gameObject;
    }

    public void DisableFlash()
    {
        if (flashHeli != null) flashHeli.SetActive(false);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (fan != null) fan.transform.Rotate(0f, fanRotationSpeed * dt, 0f, Space.Self);
        if (target == null) FindTarget();
        if (target == null || dt <= 0f) return;

        var t = transform;
        var pos = t.position;
        var player = target.transform.position;
        var level = new Vector3(player.X, pos.Y, player.Z);
        float d = Vector3.Distance(pos, level);

        if (d <= stopDistance)
        {
            var hover = new Vector3(pos.X, player.Y + idleHeight, pos.Z);
            t.position = Vector3.Lerp(pos, hover, Math.Clamp(speed * dt * HoverEase, 0f, 1f));
        }
        else t.position = pos + t.forward * (speed * dt);

        float now = Time.time;
        if (d <= shootingDistance && now >= lastShootTime + shootDelay && now >= lastShootTime + nextShootDelay) Shoot(now, player);

        targetDir = level - t.position;
        step = (d <= shootingDistance ? targetLookSpeedWhenStop : targetLookSpeed) * dt;
        newDir = Vector3.RotateTowards(t.forward, targetDir, step, 0f);
        if (newDir.LengthSquared() > 1e-8f) t.rotation = Quaternion.LookRotation(newDir);

        if (childT != null && d < shootingDistance)
            childT.transform.rotation = Quaternion.Slerp(childT.transform.rotation, Quaternion.Identity, Math.Clamp(dt * targetLookSpeedWhenStop, 0f, 1f));
    }

    void Shoot(float now, Vector3 player)
    {
        lastShootTime = now;
        if (flashHeli != null) flashHeli.SetActive(true);
        if (audioSource != null && shootingClip != null) audioSource.PlayOneShot(shootingClip);
        Invoke("DisableFlash", shootDelay * 0.5f);
        shootingCount++;
        if (npcAttack != null) npcAttack.FireOneShot(player);
        if (shootingCount >= maxShootForDelay)
        {
            shootingCount = 0;
            nextShootDelay = BurstPause;
        }
        else nextShootDelay = 0f;
    }
}
