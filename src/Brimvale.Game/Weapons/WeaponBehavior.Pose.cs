using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using PlayMode = Brimvale.Engine.Animation.PlayMode;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Pose and motion of the active weapon: the sprint pose (which takes <see cref="canShoot"/> away and, when it ends,
/// starts the sprint-recovery delay), the hidden and climbing poses, the first-person model shrunk away in
/// third-person view, darkening in shadow (one line cast at most every <see cref="updateInterval"/>), the resting
/// angles, the flashlight, and the weapon roll that runs after every other per-frame step.
/// </summary>
public partial class WeaponBehavior
{
    /// <summary>The weapon was lowered out of sight (hide-weapon) and has not been raised again yet.</summary>
    public bool hideAnimState;
    /// <summary>The first-person model is shrunk away for the third-person view.</summary>
    bool thirdpersonState;

    /// <summary>Scale the first-person model shrinks to in third-person view (not zero, so its clips keep working).</summary>
    const float HiddenScale = 0.001f;
    /// <summary>Falls higher than this, metres, end the sprint pose.</summary>
    const float SprintFallLimit = 0.75f;
    /// <summary>Smoothing time of the resting angles, seconds.</summary>
    const float RestingSmoothTime = 0.14f;
    /// <summary>
    /// The aiming controller's sway runs from −1 to 1 with the sideways look; this share of it, times
    /// <see cref="rollSwayAmt"/>, is the roll push, so a full sideways look leans the gun by some 8 degrees.
    /// </summary>
    const float SwaySideScale = 0.04f;

    // The fall under way, measured here from the highest point since the player left the ground.
    float _airPeak = float.NaN;
    // The colours of the shaded renderers as built, which the shade tint multiplies.
    Color[] _shadeBase = [];

    // ---------------------------------------------------------------- third-person view

    partial void UpdateThirdPersonHiding()
    {
        bool tp = isThirdPerson;
        if (tp && !thirdpersonState)
        {
            if (weaponMesh != null && _meshAnim != null) weaponMesh.transform.localScale = new Vector3(HiddenScale);
            thirdpersonState = true;
        }
        else if (!tp && thirdpersonState)
        {
            if (weaponMesh != null && _meshAnim != null) weaponMesh.transform.localScale = _meshRestScale;
            thirdpersonState = false;
        }
    }

    // ---------------------------------------------------------------- hidden, climbing and sprint poses

    partial void UpdatePoses()
    {
        var w = _walker;
        if (w != null && w.hideWeapon)
        {
            CancelWeaponPull();
            hideAnimState = true;
            if (w.climbing)
            {
                if (_aim != null) _aim.climbOffset = isGun ? -0.4f : -1.4f;
                sprintState = false;
                canShoot = false;
            }
            else
            {
                NotSprintingLatch();
                canShoot = true;
            }
            return;
        }

        if (hideAnimState)
        {
            if (_meshAnim != null && _readyClip != null)
            {
                _meshAnim.CrossFade("Ready", 0.001f, PlayMode.StopAll);
                _readyClip.normalizedTime = 1f;
            }
            hideAnimState = false;
        }
        if (_aim != null) _aim.climbOffset = 0f;

        if (w == null)
        {
            NotSprintingLatch();
            sprintReloadState = false;
            canShoot = true;
            return;
        }

        bool posture = (w.sprinting || w.prone)
            && (!isReloading || w.reloadWhileSprinting)
            && !w.crouched
            && !(isAiming && isGun)
            && !w.cancelSprint
            && (w.grounded || !w.jumping)
            && CurrentFall(w) <= SprintFallLimit
            && (!fireHold || w.prone);
        bool movement = (vertical != 0f && w.sprintForwardOnly) || (w.moving && !w.sprintForwardOnly) || (horizontal != 0f && w.prone);

        if (posture && movement)
        {
            sprintState = false;
            canShoot = false;
        }
        else
        {
            NotSprintingLatch();
            if (!posture) sprintReloadState = false;
            canShoot = true;
        }
    }

    /// <summary>The sprint pose has just ended: the recovery delay starts now.</summary>
    void NotSprintingLatch()
    {
        if (sprintState) return;
        recoveryTime = Time.time;
        sprintState = true;
    }

    /// <summary>
    /// How far the player has dropped in the fall under way (0 on the ground). The walker reports the height of its
    /// last landing, which would hold the sprint pose off for good after one jump, so the fall is followed here.
    /// </summary>
    float CurrentFall(Framework.Walker w)
    {
        if (w.grounded)
        {
            _airPeak = float.NaN;
            return 0f;
        }
        float y = w.transform.position.Y;
        if (float.IsNaN(_airPeak) || y > _airPeak) _airPeak = y;
        return _airPeak - y;
    }

    // ---------------------------------------------------------------- sprint animation

    partial void UpdateSprintAnimation()
    {
        var clip = PistolSprintAnim ? _pistolSprintClip : _rifleSprintClip;
        if (_ownAnim == null || clip == null) return;
        var w = _walker;
        bool leave = canShoot || w == null || w.hideWeapon || w.crouched
                     || (w.camHeight < w.standingCamHeight && w.risenFromProne)
                     || isReloading || w.cancelSprint || !w.moving;
        float pace = PistolSprintAnim ? 4f : 2f;
        if (leave)
        {
            if (!sprintAnimState) return;
            if (_weaponSet != null) _weaponSet.sprintSwitchTime = Time.time;
            if (clip.normalizedTime > 1f) clip.normalizedTime = 1f;
            clip.speed = -pace;
            _ownAnim.CrossFade(clip.name, 0.35f);
            sprintAnimState = false;
        }
        else if (!sprintAnimState)
        {
            if (_weaponSet != null) _weaponSet.sprintSwitchTime = Time.time;
            if (clip.normalizedTime < 0f) clip.normalizedTime = 0f;
            clip.speed = pace;
            _ownAnim.CrossFade(clip.name, 0.35f);
            sprintAnimState = true;
            if (isSwitching && isReloading && _meshAnim != null && _reloadClip != null) _meshAnim.CrossFade("Reload", 0.35f);
        }
    }

    // ---------------------------------------------------------------- shading

    partial void UpdateShading()
    {
        float step = Time.smoothDeltaTime * 5f;
        if (!shadeWeapon)
        {
            shaded = false;
            if (TowardColor(Color.white, step)) WriteShade();
            return;
        }
        if (_sunLight != null && Time.time > lastUpdate + updateInterval)
        {
            litPos = cameraPosition + (_cam != null ? _cam.up : Vector3.UnitY) * -0.25f;
            if (!manualShadingMode) shaded = Physics.Linecast(litPos, SunPoint(litPos), bulletMask, QueryTriggerInteraction.Ignore);
            lastUpdate = Time.time;
        }
        bool moved = shaded
            ? smoothedColor.r > shadeColor.r && TowardColor(shadeColor, step)
            : TowardColor(Color.white, step);
        if (moved) WriteShade();
    }

    /// <summary>
    /// Where the line to the sun ends. A directional sun has no meaningful place, so the line runs 200 m toward
    /// it from the weapon; a positioned lamp is used where it stands.
    /// </summary>
    Vector3 SunPoint(Vector3 from)
    {
        var sun = _sunLight!;
        return sun.lightType == LightType.Directional ? from - sun.direction * 200f : sun.transform.position;
    }

    /// <summary>Eases the shade colour toward <paramref name="target"/>; false when it is already there.</summary>
    bool TowardColor(Color target, float step)
    {
        if (smoothedColor == target) return false;
        var next = Color.Lerp(smoothedColor, target, Math.Clamp(step, 0f, 1f));
        // Close enough is there: the ease would otherwise creep on for ever.
        if (MathF.Abs(next.r - target.r) + MathF.Abs(next.g - target.g) + MathF.Abs(next.b - target.b) < 0.004f) next = target;
        smoothedColor = next;
        return true;
    }

    /// <summary>Tints every shaded renderer: its own colour times the shade colour.</summary>
    void WriteShade()
    {
        if (_shadeBase.Length != materialList.Count)
        {
            _shadeBase = new Color[materialList.Count];
            for (int i = 0; i < materialList.Count; i++) _shadeBase[i] = materialList[i] != null ? materialList[i].color : Color.white;
        }
        for (int i = 0; i < materialList.Count; i++)
        {
            var r = materialList[i];
            if (r == null) continue;
            var b = _shadeBase[i];
            r.color = new Color(b.r * smoothedColor.r, b.g * smoothedColor.g, b.b * smoothedColor.b, b.a);
        }
    }

    // ---------------------------------------------------------------- resting angles and flashlight

    partial void UpdateRestingAngles()
    {
        float sdt = Time.smoothDeltaTime;
        if (!(sdt > 0f) || unarmed) return;
        gunAngles.X = Mathf.SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, RestingSmoothTime, float.PositiveInfinity, sdt);
        gunAngles.Y = Mathf.SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y, ref gunAngleVel.Y, RestingSmoothTime, float.PositiveInfinity, sdt);
        gunAngles.Z = Mathf.SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, RestingSmoothTime, float.PositiveInfinity, sdt);
        transform.localRotation = Quaternion.Euler(gunAngles.X, gunAngles.Y, gunAngles.Z);
    }

    partial void UpdateFlashlight()
    {
        if (!useLight) return;
        if (spot != null && lightBaseObj != null)
        {
            var r = lightBaseObj.transform.rotation;
            if (flipLightFacing) r = r * Quaternion.Euler(0f, 180f, 0f);
            spot.transform.rotation = r;
        }
        if (_input != null && (_input.flashlightPress || (_input.zoomPress && useZoomSwitch)))
        {
            PlayEffect(noammoSnd);
            lightOn = !lightOn;
            SwitchLight(lightOn);
        }
    }

    // ---------------------------------------------------------------- weapon roll (late step)

    partial void UpdateWeaponRoll()
    {
        float dt = Time.deltaTime, sdt = Time.smoothDeltaTime;
        if (!doWeaponRoll || Time.timeScale <= 0f || !(dt > 0f) || !(sdt > 0f) || weaponMesh == null) return;
        var w = _walker;
        bool aiming = isAiming;

        // The walker's can-run permission is always on, so the sprint bob follows an actual sprint.
        rollBobAmt = w != null && w.sprinting ? sprintRollBob : (!aiming || isReloading || !isGun) ? walkRollBob : zoomRollBob;
        rollSmoothSpeedAmt = !isGun && aiming ? 0.2f : rollSmoothSpeed;

        bool backstabChance = _player != null && _player.backstab;
        if (Time.time - shootStartTime <= fireRate) weapRollAmt = 0f;
        else if (zoomIsBlock && aiming) weapRollAmt = backstabChance ? backstabRoll : blockRoll;
        else weapRollAmt = backstabChance ? backstabRoll : 0f;

        strafeSmoothed = Mathf.Lerp(strafeSmoothed, w != null ? w.inputX : 0f, Math.Clamp(sdt * 7f, 0f, 1f));

        var mesh = weaponMesh.transform;
        // How far the model has to turn back to its neutral roll (which includes a block or backstab lean).
        rollNeutralAngle = Mathf.DeltaAngle(mesh.localEulerAngles.Z, initialRollAngle + weapRollAmt);

        float k = sdt * 60f;
        float target;
        if (!aiming || zoomIsBlock)
        {
            float sway = _aim != null ? _aim.swaySide * SwaySideScale : 0f;
            float bob = _aim != null ? _aim.bobHorizontal : 0f;
            target = k * rollNeutralAngle * rollSmoothSpeedAmt + k * (sway * rollSwayAmt) - k * strafeSmoothed * strafeRoll
                     + k * (bob * -2.5f * rollBobAmt);
        }
        else
        {
            target = k * rollNeutralAngle * rollSmoothSpeedAmt;
            mesh.localPosition = Vector3.MoveTowards(mesh.localPosition, _meshRestPosition, sdt * 0.05f);
        }
        rollRot = Mathf.SmoothDampAngle(rollRot, target, ref rollVel, sdt, float.PositiveInfinity, sdt);

        var pivot = muzzleFlash != null ? muzzleFlash.transform : shotOrigin != null ? shotOrigin.transform : null;
        if (pivot != null) mesh.RotateAround(pivot.position, pivot.forward, rollRot);
    }
}
