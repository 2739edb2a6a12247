using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Input;

/// <summary>
/// The on-screen controls' input component, on the root of the mission HUD. The HUD's buttons are wired to the
/// methods here, which hand each press to the running mission manager (the HUD is a prefab and cannot point at
/// the scene's manager itself). The jump and crouch buttons hold the named buttons "Jump" and "Crouch" that the
/// input record reads, so they work exactly like a key or a pad button.
///
/// It also gives the same HUD actions to the keyboard and the gamepad through the input map's named buttons:
/// "Sprint" (held: sprint), "Reload", "Camera", "NextGun", "Grenade", "HealthBox" and "Pause" (open or close the
/// pause page). Disabled in the scene; the mission manager switches it on when the mission has started, and
/// until then presses are ignored.
/// </summary>
public class HudControls : Behaviour
{
    /// <summary>The crouch button's background, tinted like the sprint button while crouch is held.</summary>
    public Image? crouchImage;

    bool _crouch, _jump;
    bool _sprintByKey;

    /// <summary>The running mission manager, or null while these controls are off or no mission runs.</summary>
    static GameManager? Manager(HudControls self)
    {
        var gm = GameManager.instance;
        return self.isActiveAndEnabled && gm != null ? gm : null;
    }

    public void OnFire() { var gm = Manager(this); if (gm != null) gm.OnFire(); }
    public void OnFireRelease() { var gm = Manager(this); if (gm != null) gm.OnFireRelease(); }
    public void OnZoom() { var gm = Manager(this); if (gm != null) gm.OnZoom(); }
    public void OnZoomRelease() { var gm = Manager(this); if (gm != null) gm.OnZoomRelease(); }
    public void OnReload() { var gm = Manager(this); if (gm != null) gm.OnReload(); }
    public void OnReloadRelease() { var gm = Manager(this); if (gm != null) gm.OnReloadRelease(); }
    public void OnSprintClick() { var gm = Manager(this); if (gm != null) gm.OnSprintClick(); }
    public void OnCameraToogle() { var gm = Manager(this); if (gm != null) gm.OnCameraToogle(); }
    public void OnCameraToogleRelease() { var gm = Manager(this); if (gm != null) gm.OnCameraToogleRelease(); }
    public void NextGun() { var gm = Manager(this); if (gm != null) gm.NextGun(); }
    public void GranadeThrow() { var gm = Manager(this); if (gm != null) gm.GranadeThrow(); }
    public void UseHealth() { var gm = Manager(this); if (gm != null) gm.UseHealth(); }
    public void ShowPausePage() { var gm = Manager(this); if (gm != null) gm.ShowPausePage(); }
    public void OnMoveAreaDown() { var gm = Manager(this); if (gm != null) gm.OnMoveAreaDown(); }

    /// <summary>The jump button went down / up.</summary>
    public void OnJumpDown()
    {
        if (!isActiveAndEnabled) return;
        _jump = true;
        EngineInput.SetVirtualButton("Jump", true);
    }

    public void OnJumpUp()
    {
        if (!_jump) return;
        _jump = false;
        EngineInput.SetVirtualButton("Jump", false);
    }

    /// <summary>The crouch button: a tap crouches, the next tap stands up.</summary>
    public void OnCrouchClick()
    {
        if (!isActiveAndEnabled) return;
        _crouch = !_crouch;
        EngineInput.SetVirtualButton("Crouch", _crouch);
        var gm = GameManager.instance;
        if (crouchImage != null && gm != null) crouchImage.color = _crouch ? gm.clickIn : gm.clickOut;
    }

    public override void OnDisable()
    {
        // Held on-screen buttons must not stay held while the controls are away.
        if (_jump) OnJumpUp();
        if (_crouch)
        {
            _crouch = false;
            EngineInput.SetVirtualButton("Crouch", false);
        }
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || Platform.AdScreen.holdsGame) return; // the ad over the game takes the keys

        if (EngineInput.GetButtonDown("Pause"))
        {
            if (gm.pausePage != null && gm.pausePage.activeSelf) gm.HidePausePage();
            else if (Time.timeScale > 0f) gm.ShowPausePage();
        }
        if (Time.timeScale <= 0f) return;

        var input = gm.inputConrol;
        if (input != null)
        {
            // Held key or pad button: sprint while held. A toggle left on by the HUD button is not undone.
            if (EngineInput.GetButtonDown("Sprint") && !input.sprintSwitchedOn)
            {
                gm.OnSprintClick();
                _sprintByKey = true;
            }
            else if (EngineInput.GetButtonUp("Sprint") && _sprintByKey)
            {
                _sprintByKey = false;
                if (input.sprintSwitchedOn) gm.OnSprintClick();
            }
        }
        if (EngineInput.GetButtonDown("Reload")) gm.OnReload();
        if (EngineInput.GetButtonUp("Reload")) gm.OnReloadRelease();
        if (EngineInput.GetButtonDown("Camera")) gm.OnCameraToogle();
        if (EngineInput.GetButtonUp("Camera")) gm.OnCameraToogleRelease();
        if (EngineInput.GetButtonDown("NextGun")) gm.NextGun();
        if (EngineInput.GetButtonDown("Grenade")) gm.GranadeThrow();
        if (EngineInput.GetButtonDown("HealthBox")) gm.UseHealth();
    }
}
