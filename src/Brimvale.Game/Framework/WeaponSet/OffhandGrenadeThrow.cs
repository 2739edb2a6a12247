using Brimvale.Engine.Core;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Framework;

/// <summary>
/// The weapon set's grenade throw (the HUD's grenade button, the G key): the grenade slot is brought out for a
/// moment, pulls while the grenade input is held (a tap is a quick lob, a long hold throws harder on a shorter
/// fuse), throws through its own pulled-throw steps, and the weapon that was out comes back once the grenade has
/// left the hand. The grenade stock is the slot's own reserve, so the throw takes one from it and the HUD counter
/// is refreshed as the grenade leaves. One throw at a time; a throw that never leaves (no grenade left, the player
/// died) is given up after <see cref="giveUpTime"/>.
/// </summary>
public class OffhandGrenadeThrow : Behaviour
{
    /// <summary>Seconds the throwing hand stays in view after the grenade has left.</summary>
    public float returnDelay = 0.35f;
    /// <summary>Seconds after which a throw that has not left is called off.</summary>
    public float giveUpTime = 8f;

    /// <summary>A throw is under way.</summary>
    public bool throwing;

    PlayerWeapons? _set;
    WeaponBehavior? _grenade;
    int _returnTo;
    float _startedAt, _leftAt = -1f, _lastShot;

    PlayerWeapons? set => _set != null ? _set : _set = GetComponent<PlayerWeapons>();

    /// <summary>Starts a throw; false (and nothing happens) when one is under way, there is no grenade slot or no grenade.</summary>
    public bool Throw()
    {
        var ws = set;
        if (ws == null || throwing || ws.offhandThrowActive) return false;
        var g = ws.FindWeaponBehavior(ws.grenadeWeapon);
        if (g == null)
        {
            Log.Warning("Weapon set: no grenade slot (weapon " + ws.grenadeWeapon + ") to throw from");
            return false;
        }
        int stock = GameData.GetGranade();
        if (stock <= 0) return false;
        // A fresh store reports its starting grenades without having written them; the slot reads the stored value.
        GameData.SetGranade(stock);

        _grenade = g;
        _returnTo = ws.currentWeapon != ws.grenadeWeapon ? ws.currentWeapon : 0;
        _lastShot = g.shootStartTime;
        _startedAt = Time.time;
        _leftAt = -1f;
        throwing = true;
        ws.offhandThrowActive = true;
        ws.grenadePull = true;
        ws.grenadeThrown = false;
        if (ws.currentWeapon != ws.grenadeWeapon)
        {
            g.isOffhandThrow = true;
            ws.SelectWeapon(ws.grenadeWeapon);
        }
        return true;
    }

    public override void Update()
    {
        if (!throwing) return;
        var ws = set;
        var g = _grenade;
        if (ws == null || g == null)
        {
            throwing = false;
            return;
        }
        float now = Time.time;
        if (_leftAt < 0f && g.shootStartTime != _lastShot)
        {
            _leftAt = now;
            MissionLink.current.UpdateGrenate();
        }
        bool done = _leftAt >= 0f && ws.grenadeThrown && now - _leftAt >= returnDelay;
        if (!done && now - _startedAt < giveUpTime) return;

        throwing = false;
        ws.offhandThrowActive = false;
        ws.grenadePull = false;
        ws.grenadeThrown = false;
        g.CancelWeaponPull();
        if (_returnTo != 0 && ws.currentWeapon == ws.grenadeWeapon)
        {
            // The emptied grenade slot lowered the weapons out of sight; the gun coming back is not empty.
            var player = GetComponentInParent<PlayerController>();
            if (g.ammo < 1 && player != null && player.walker != null) player.walker.hideWeapon = false;
            ws.SelectWeapon(_returnTo);
        }
    }
}
