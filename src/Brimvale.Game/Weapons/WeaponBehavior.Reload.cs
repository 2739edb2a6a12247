using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using PlayMode = Brimvale.Engine.Animation.PlayMode;
using Random = Brimvale.Engine.Core.Random;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Reloading: refilling the magazine from the reserve <see cref="ammo"/>, either in one go (a magazine weapon:
/// one clip of <see cref="reloadTime"/>, then the whole shortfall moves across) or shell by shell (a chain of
/// "Reload" routines, each loading up to <see cref="bulletsToReload"/> rounds, the first at once and then one step
/// per <see cref="reloadTime"/>). A reload starts from the reload input, by itself on an empty magazine, or when the
/// movement controller asks through <see cref="CheckForReload"/>; sprinting, hiding the weapon or firing during a
/// shell chain interrupts it. Any reload start ends aiming. The reloading flag lives on the aiming controller and is
/// the one record that a reload is under way.
/// </summary>
public partial class WeaponBehavior
{
    /// <summary>Cross-fade of every reload clip, seconds.</summary>
    const float ReloadFade = 0.35f;
    /// <summary>Walking input beyond which a sprint counts as a real run that a reload cannot start in.</summary>
    const float SprintReloadInput = 0.75f;

    /// <summary>Camera clips of a reload, jumped to their end when a reload is interrupted.</summary>
    static readonly string[] CameraReloadClips = ["CameraReloadMP5", "CameraReloadAK47", "CameraReloadPistol", "CameraReloadSingle", "CameraSwitch"];

    /// <summary>The magazine weapon's camera reload clip: the pistol's, the AK-47 family's (weapons 5 to 7), else the MP5's.</summary>
    string cameraReloadClip => PistolSprintAnim ? "CameraReloadPistol" : weaponNumber is >= 5 and <= 7 ? "CameraReloadAK47" : "CameraReloadMP5";

    /// <summary>
    /// The reload routine, always started and stopped by its name "Reload". A magazine reload is this one routine;
    /// a shell-by-shell reload starts the next step of the chain from inside itself, so two can be under way at once.
    /// A free one runs again, so a reload allocates nothing.
    /// </summary>
    IEnumerator Reload()
    {
        _reloadRoutines ??= new List<ReloadRoutine>(2);
        return ReusableRoutine.Free(_reloadRoutines, this) ?? ReusableRoutine.Added(_reloadRoutines, new ReloadRoutine(this));
    }

    List<ReloadRoutine>? _reloadRoutines;

    /// <summary>A reload, or one step of a shell chain: its start, a wait of <see cref="reloadTime"/>, then the rounds.</summary>
    sealed class ReloadRoutine(WeaponBehavior gun) : WaitThenRoutine(gun)
    {
        WaitForSeconds? _wait = new(gun.reloadTime);

        protected override object? First()
        {
            if (!gun.BeginReload()) return null;
            // 7: the first shell goes in without a wait.
            if (!gun.isShellByShell || gun.bulletsReloaded > 0) return Kept(ref _wait, gun.reloadTime);
            gun.LoadReloadRounds();
            return null;
        }

        protected override void Then() => gun.LoadReloadRounds();
    }

    /// <summary>The start of a reload, up to its wait; false when there is nothing to reload now.</summary>
    bool BeginReload()
    {
        // 1 to 3: reasons not to reload at all.
        if (meleeActive || Time.timeSinceLevelLoad <= LevelSettleTime) return false;
        var w = _walker;
        if (w != null && w.sprinting && (MathF.Abs(horizontal) > SprintReloadInput || MathF.Abs(vertical) > SprintReloadInput)
            && !w.cancelSprint && !w.reloadWhileSprinting) return false;
        if ((w != null && w.hideWeapon) || ammo <= 0) return false;

        // 4: a reload ends aiming.
        EndAimingForReload();

        // 5: the magazine change shows at once; shells show per step below.
        if (!isShellByShell)
        {
            if (_effectsSource != null) _effectsSource.PlayOneShot(reloadSnd, 1f);
            PlayCameraClip(cameraReloadClip, 1f, ReloadFade);
            PlayMeshClipFromStart("Reload", reloadAnimSpeed, ReloadFade);
        }

        // 6.
        if (_aim != null) _aim.reloading = true;
        reloadStartTime = Time.time;
        burstState = false;
        burstShotsFired = 0;
        return true;
    }

    /// <summary>The end of a reload once its wait is over: the whole magazine, or one step of shells.</summary>
    void LoadReloadRounds()
    {
        // 8, 9: a magazine moves the whole shortfall.
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!isShellByShell)
        {
            if (_aim != null) _aim.reloading = false;
            MoveMagazineRounds();
            return;
        }

        // 10: one step of shells.
        int n = bulletsNeeded < bulletsToReload ? bulletsNeeded : bulletsToReload;
        int reserve = ammo;
        if (reserve < n)
        {
            bulletsLeft += reserve;
            ammo = 0;
        }
        else
        {
            bulletsLeft += n;
            ammo = reserve - n;
            bulletsReloaded += bulletsToReload;
        }

        // 11: the magazine was already full; the chain ends.
        if (bulletsNeeded <= 0)
        {
            if (_aim != null) _aim.reloading = false;
            bulletsReloaded = 0;
            return;
        }

        // 12: the next step of the chain runs to its wait now.
        StartCoroutine("Reload");

        // 13 to 16: this step's sound and clips.
        var clip = reloadSnd;
        float speed = shellRldAnimSpeed;
        if (!(bulletsToReload < bulletsNeeded && ammo > 0))
        {
            clip = reloadLastSnd;
            speed = 1f;
            reloadLastStartTime = Time.time;
            if (_aim != null) _aim.reloading = false;
        }
        if (_effectsSource != null)
        {
            _effectsSource.clip = clip;
            float scale = Time.timeScale;
            _effectsSource.pitch = Random.Range(0.95f * scale, scale);
            _effectsSource.PlayOneShot(clip, 1f);
        }
        PlayMeshClipFromStart("Reload", speed, ReloadFade);
        PlayCameraClip("CameraReloadSingle", 1f, ReloadFade);
        reloadEndTime = Time.time;
    }

    /// <summary>
    /// Called by the movement controller (in its physics step): starts a reload when one is due now, that is when
    /// nothing is reloading, there is reserve, the magazine is not full, the last shot is more than
    /// <see cref="fireRate"/> ago and fire is not held. Returns whether it started one.
    /// </summary>
    public bool CheckForReload()
    {
        if (isReloading || ammo <= 0 || !doReload || bulletsLeft >= bulletsPerClip) return false;
        if (Time.time - shootStartTime <= fireRate || fireHold) return false;
        sprintReloadState = true;
        StartCoroutine("Reload");
        return true;
    }

    /// <summary>The reload input (held by the HUD's reload button), tested every frame of the firing phase.</summary>
    partial void UpdateReloadInput()
    {
        if (_input == null || !_input.reloadPress) return;
        if (isReloading || ammo < 1 || !doReload || bulletsLeft >= bulletsPerClip) return;
        if (Time.time - shootStartTime <= fireRate || fireHold) return;
        sprintReloadState = true;
        StartCoroutine("Reload");
    }

    /// <summary>
    /// The state phase of reloading: the last-shell flag, interruption by a sprint, by fire held during a shell
    /// chain, or by the weapon being hidden, and the automatic reload of an empty magazine.
    /// </summary>
    partial void UpdateReloadState()
    {
        if (!doReload || meleeActive) return;
        float now = Time.time;
        lastReload = now < reloadLastStartTime + reloadLastTime;

        var w = _walker;
        bool sprintBreak = w != null && w.sprinting && !w.reloadWhileSprinting && !fireHold && !w.cancelSprint && w.moving;
        bool fireBreak = fireHold && isShellByShell && bulletsReloaded >= 2 * bulletsToReload && now > reloadEndTime + reloadTime;
        bool hideBreak = w != null && w.hideWeapon;
        if (sprintBreak || fireBreak || hideBreak)
        {
            if (isReloading) InterruptReload(now);
            return;
        }

        if (bulletsLeft < 1 && now - shootStartTime > fireRate && (canShoot || (w != null && w.reloadWhileSprinting))
            && ammo >= 1 && !isReloading && !isSwitching && isReady)
        {
            StartCoroutine("Reload");
            if (!isShellByShell)
            {
                if (_reloadClip != null) _reloadClip.speed = reloadAnimSpeed;
                if (_readyClip != null) _readyClip.speed = readyAnimSpeed;
            }
        }
    }

    /// <summary>
    /// Stops a reload in progress. A magazine reload past half its time still delivers its rounds (once per
    /// sprint); before that nothing moves and the clip runs backwards out of the reload pose.
    /// </summary>
    void InterruptReload(float now)
    {
        if (_aim != null) _aim.reloading = false;
        StopCoroutine("Reload");
        if (isShellByShell)
        {
            reloadStartTime = -16f;
            reloadEndTime = -16f;
            reloadLastStartTime = -16f;
            bulletsReloaded = 0;
            if (_meshAnim != null && _neutralClip != null)
            {
                _neutralClip.speed = 1.5f;
                _meshAnim.Play("Neutral", PlayMode.StopSameLayer);
            }
        }
        if (_camAnim != null)
        {
            for (int i = 0; i < CameraReloadClips.Length; i++)
            {
                var s = _camAnim[CameraReloadClips[i]];
                if (s != null) s.normalizedTime = 1f;
            }
        }
        if (!isShellByShell && now > reloadStartTime + reloadTime * 0.5f && !sprintReloadState)
        {
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            MoveMagazineRounds();
            sprintReloadState = true;
            return;
        }
        if (_effectsSource != null) _effectsSource.clip = null;
        if (!isShellByShell && _meshAnim != null && _reloadClip != null)
        {
            _reloadClip.speed = reloadAnimSpeed * -1.5f;
            _meshAnim.CrossFade("Reload", ReloadFade);
        }
    }

    /// <summary>Moves the magazine's shortfall (<see cref="bulletsNeeded"/>) from the reserve, or all the reserve when it is smaller.</summary>
    void MoveMagazineRounds()
    {
        int reserve = ammo;
        if (reserve < bulletsNeeded)
        {
            bulletsLeft += reserve;
            ammo = 0;
        }
        else
        {
            ammo = reserve - bulletsNeeded;
            bulletsLeft = bulletsPerClip;
        }
    }

    /// <summary>A reload takes the weapon out of aim: the aiming flag clears, the scope overlay goes and the HUD zoom button recolours.</summary>
    void EndAimingForReload()
    {
        if (_player != null) _player.zoomed = false;
        var current = _weaponSet != null ? _weaponSet.currentWeaponBehavior : null;
        if (current != null) current.DisableDiffenentScope();
        else DisableDiffenentScope();
        MissionLink.current.CheckZoomImage();
    }

    /// <summary>Plays a mesh clip from its start at a speed, cross-faded in; a missing clip is skipped.</summary>
    void PlayMeshClipFromStart(string clipName, float speed, float fade)
    {
        if (_meshAnim == null) return;
        var s = _meshAnim[clipName];
        if (s == null) return;
        s.time = 0f;
        s.speed = speed;
        _meshAnim.CrossFade(clipName, fade);
    }

    /// <summary>Plays a camera clip from its start at a speed, cross-faded in; a missing clip is skipped.</summary>
    void PlayCameraClip(string clipName, float speed, float fade) => PlayFromStart(_camAnim, clipName, speed, fade);

    static void PlayFromStart(AnimationPlayer? player, string clipName, float speed, float fade)
    {
        if (player == null) return;
        var s = player[clipName];
        if (s == null) return;
        s.time = 0f;
        s.speed = speed;
        player.CrossFade(clipName, fade);
    }
}
