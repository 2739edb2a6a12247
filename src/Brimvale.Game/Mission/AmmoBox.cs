using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Framework;
using Brimvale.Game.Sound;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Mission;

/// <summary>
/// An ammunition crate placed in a mission. When the player walks into its trigger volume, the gun in hand gets
/// spare rounds (<see cref="rounds"/>, or two magazines when 0), up to the gun's maximum. Guns that take no
/// ammunition (melee, grenades) leave the crate where it is. A taken crate hides its <see cref="look"/> and comes
/// back after <see cref="respawnSeconds"/> (never when 0); one that comes back while the player stands in it is
/// taken at once, as if walked into again. A fresh installation starts with no spare rounds for
/// the service pistol, so the missions place crates along their routes.
/// </summary>
public sealed class AmmoBox : Behaviour
{
    /// <summary>Spare rounds given; 0 gives two magazines of the gun in hand.</summary>
    public int rounds;
    /// <summary>Seconds until a taken crate is back; 0 means it is gone for good.</summary>
    public float respawnSeconds;
    /// <summary>The crate's visible parts, hidden while it is taken.</summary>
    public GameObject? look;

    [KeptOnReset("synthesized once per run and shared; the clips do not change")]
    static AudioClip? _pickSound;

    /// <summary>The pick-up: a click and a short bright tone (made once, shared).</summary>
    public static AudioClip PickSound => _pickSound ??= SoundLevels.Levelled(Synth.Layer("AmmoPick",
        Synth.Click("AmmoPickClick", 0.03f, 1800f, 0.5f, 5), Synth.Tone("AmmoPickTone", 660f, 0.12f, Waveform.Triangle, 0.25f)), SoundLevels.Pickup);

    /// <summary>True while the crate can be taken.</summary>
    public bool available { get; private set; } = true;

    /// <summary>The delayed call that restocks a taken crate is made ready while the scene loads.</summary>
    public override void Prepare() => gameObject.PrepareCalls(nameof(Restock));

    // The sound is made with the scene, not at the first pick-up in the middle of a fight.
    public override void Start() => _ = PickSound;

    public override void OnTriggerEnter(Collider other) => Take(other);

    public override void OnTriggerStay(Collider other)
    {
        if (available) Take(other);
    }

    void Take(Collider other)
    {
        if (!available || !other.gameObject.CompareTag("Player")) return;
        var player = other.GetComponentInParent<PlayerController>();
        var weapons = player != null ? player.GetComponentInChildren<PlayerWeapons>(true) : null;
        var gun = weapons != null ? weapons.currentWeaponBehavior : null;
        if (gun == null || gun.nonReloadWeapon || gun.unarmed || gun.weaponNumber == PlayerWeapons.GrenadeWeaponNumber) return;

        int give = rounds > 0 ? rounds : 2 * Math.Max(1, gun.bulletsPerClip);
        int before = gun.ammo;
        gun.ammo = Math.Min(gun.maxAmmo, before + give);
        Log.Debug("Ammo box: ", NumberTexts.Of(gun.ammo - before), " rounds for weapon ", NumberTexts.Of(gun.weaponNumber));

        var source = GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(PickSound);

        available = false;
        if (look != null) look.SetActive(false);
        if (respawnSeconds > 0f) Invoke(nameof(Restock), respawnSeconds);
    }

    void Restock()
    {
        available = true;
        if (look != null) look.SetActive(true);
    }
}
