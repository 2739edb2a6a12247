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

    public void OnFire() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.Fire); }
    public void OnFireRelease() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.FireRelease); }
    public void OnZoom() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.Zoom); }
    public void OnZoomRelease() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.ZoomRelease); }
    public void OnReload() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.Reload); }
    public void OnReloadRelease() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.ReloadRelease); }
    public void OnSprintClick() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.SprintClick); }
    public void OnCameraToogle() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.CameraToggle); }
    public void OnCameraToogleRelease() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.CameraToggleRelease); }
    public void NextGun() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.NextGun); }
    public void GranadeThrow() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.GranadeThrow); }
    public void UseHealth() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.UseHealth); }
    public void ShowPausePage() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.ShowPausePage); }
    public void OnMoveAreaDown() { var gm = Manager(this); if (gm != null) HudCommands.Send(gm, HudCommand.MoveAreaDown); }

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
            if (gm.pausePage != null && gm.pausePage.activeSelf) HudCommands.Send(gm, HudCommand.HidePausePage);
            else if (Time.timeScale > 0f) HudCommands.Send(gm, HudCommand.ShowPausePage);
        }
        if (Time.timeScale <= 0f) return;

        var input = gm.inputConrol;
        if (input != null)
        {
            // Held key or pad button: sprint while held. A toggle left on by the HUD button is not undone.
            if (EngineInput.GetButtonDown("Sprint") && !input.sprintSwitchedOn)
            {
                HudCommands.Send(gm, HudCommand.SprintClick);
                _sprintByKey = true;
            }
            else if (EngineInput.GetButtonUp("Sprint") && _sprintByKey)
            {
                _sprintByKey = false;
                if (input.sprintSwitchedOn) HudCommands.Send(gm, HudCommand.SprintClick);
            }
        }
        if (EngineInput.GetButtonDown("Reload")) HudCommands.Send(gm, HudCommand.Reload);
        if (EngineInput.GetButtonUp("Reload")) HudCommands.Send(gm, HudCommand.ReloadRelease);
        if (EngineInput.GetButtonDown("Camera")) HudCommands.Send(gm, HudCommand.CameraToggle);
        if (EngineInput.GetButtonUp("Camera")) HudCommands.Send(gm, HudCommand.CameraToggleRelease);
        if (EngineInput.GetButtonDown("NextGun")) HudCommands.Send(gm, HudCommand.NextGun);
        if (EngineInput.GetButtonDown("Grenade")) HudCommands.Send(gm, HudCommand.GranadeThrow);
        if (EngineInput.GetButtonDown("HealthBox")) HudCommands.Send(gm, HudCommand.UseHealth);
    }
}
