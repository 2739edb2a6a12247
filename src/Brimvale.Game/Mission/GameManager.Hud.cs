using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using Brimvale.Game.Vehicles;
using Brimvale.Game.Weapons;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Mission;

/// <summary>
/// The mission HUD's part of the manager: the handlers of the on-screen buttons (fire, zoom, sprint, reload,
/// camera, next gun, grenade, health box), the health bar with its hit flash, the grenade and health-box
/// counters, the button tints, and hiding and showing the in-game controls. The buttons never move the player
/// themselves: they hand intents to the <see cref="InputControl"/> record (which shows them from its next build)
/// or call the weapon set and the player controller.
/// </summary>
public partial class GameManager
{
    /// <summary>The joystick's off-screen shift while the in-game controls are hidden (canvas units, each axis).</summary>
    const float JoystickHideOffset = 1000f;

    /// <summary>Button tints: white at alpha 0.2 and at alpha 0.58 (which state gets which is per button).</summary>
    public Color clickIn = new(1f, 1f, 1f, 0.2f);
    public Color clickOut = new(1f, 1f, 1f, 0.58f);
    public Image? fireImage, sprintImage, zoomImage;
    /// <summary>The camera button's picture: <see cref="cameraOn"/> in third-person view, <see cref="cameraOff"/> in first person.</summary>
    public Image? cameraImage;
    public Sprite? cameraOn, cameraOff;
    /// <summary>The fire buttons; hidden while auto-shoot is on.</summary>
    public List<Image> shootsBtn = new();
    /// <summary>HUD gun icons by weapon number (an entry may be empty); its length decides which numbers the gun cycle visits.</summary>
    public List<Image?> guns = new();
    /// <summary>Health bar (a filled image) and the flash shown over it for 0.1 seconds after each hit.</summary>
    public Image? healthBar;
    public Image? healthBarFlash;
    public Text? grenateTxt, healthBoxTxt;
    /// <summary>HUD objects hidden while a page covers the mission.</summary>
    public List<GameObject> inGameContent = new();
    /// <summary>The movement joystick; hidden by moving it off-screen.</summary>
    public Joystick? leftJoystick;
    /// <summary>Finger id of the touch that steers the view; -1 when none. The input record tracks it.</summary>
    public int touchId => inputConrol != null ? inputConrol.touchId : -1;
    public Walker? walker;
    public PlayerController? player;
    public PlayerWeapons? playerWeapon;
    public InputControl? inputConrol;
    /// <summary>The on-screen controls' input component; switched on when the mission starts.</summary>
    public HudControls? touchInput;
    /// <summary>The player's flight controller, when the mission has flight.</summary>
    public FlyingController? flyingContoller;

    // ---------------------------------------------------------------- button handlers

    public void OnFire()
    {
        Tint(fireImage, clickOut);
        if (inputConrol != null) inputConrol.OnFire();
    }

    public void OnFireRelease()
    {
        if (inputConrol != null) inputConrol.OnFirePressRelease();
        Tint(fireImage, clickIn);
        if (inputConrol != null && inputConrol.sprintSwitchedOn && walker != null)
        {
            Log.Debug("Sprint Hold Sprint active is " + (walker.sprintActive ? "True" : "False"));
            walker.sprintActive = true;
        }
    }

    public void OnZoom()
    {
        if (inputConrol != null) inputConrol.OnZoom(true);
        CheckZoomImage();
    }

    public void OnZoomRelease()
    {
        if (inputConrol != null) inputConrol.OnZoom(false);
        Invoke("CheckForActivationSPrint", 0.3f);
    }

    /// <summary>Gives the walker its sprint back while the sprint toggle is on.</summary>
    void CheckForActivationSPrint()
    {
        if (inputConrol != null && inputConrol.sprintSwitchedOn && walker != null) walker.sprintActive = true;
    }

    public void OnReload()
    {
        if (inputConrol != null) inputConrol.OnReload(true);
    }

    public void OnReloadRelease()
    {
        if (inputConrol != null) inputConrol.OnReload(false);
    }

    public void OnSprintClick()
    {
        if (inputConrol == null) return;
        Tint(sprintImage, inputConrol.ToggleSprint() ? clickIn : clickOut);
    }

    public void OnCameraToogle()
    {
        if (inputConrol != null) inputConrol.OnToggleCameraDown();
    }

    public void OnCameraToogleRelease()
    {
        if (inputConrol != null) inputConrol.OnToggleCameraRelease();
        CheckForCameraZoom();
    }

    /// <summary>The parachute button: opens the parachute of the flight controller (not built yet, so reached by name).</summary>
    public void OnParauit()
    {
        if (flyingContoller != null) flyingContoller.OnParasuit();
    }

    public void OnMoveAreaDown() { }

    /// <summary>Shows an image for 0.1 seconds.</summary>
    public void Flash(Image image)
    {
        if (image != null) StartCoroutine(FlashRoutine(image));
    }

    IEnumerator FlashRoutine(Image image)
    {
        image.enabled = true;
        yield return new WaitForSeconds(0.1f);
        if (image != null) image.enabled = false;
    }

    // ---------------------------------------------------------------- next gun

    /// <summary>
    /// Equips the next available gun after <see cref="currentWeaponIndex"/>: an owned (or rented) weapon that has a
    /// slot in <see cref="guns"/>, or weapon 2, which is always available. Past the last slot the count starts
    /// again from 1, so a full round always ends at weapon 2 at the latest. (An empty or short icon list still
    /// reaches weapon 2, and a number below 0 from a damaged save starts the count again.)
    /// </summary>
    public void NextGun()
    {
        if (playerWeapon == null) FindWeaponSet();
        if (playerWeapon == null)
        {
            Log.Debug("Player weapon is Null");
            return;
        }
        // Every number from 1 to the last slot, then 2 again: a bound that only a broken list could reach.
        int tries = Math.Max(guns.Count, 3) + 3;
        for (int i = 0; i < tries; i++)
        {
            currentWeaponIndex++;
            int n = currentWeaponIndex;
            if (n == 2 || (n <= guns.Count - 1 && GameData.IsWeaponUnlock(n)))
            {
                playerWeapon.SelectWeapon(n);
                DisableAllGuns();
                if (n < guns.Count && guns[n] != null) guns[n]!.gameObject.SetActive(true);
                return;
            }
            if (n > Math.Max(guns.Count - 1, 2) || n < 0) currentWeaponIndex = 0;
        }
        Log.Error("NextGun found no gun to equip after " + tries + " tries; keeping weapon " + playerWeapon.currentWeapon);
    }

    /// <summary>Hides every gun icon.</summary>
    public void DisableAllGuns()
    {
        for (int i = 0; i < guns.Count; i++)
        {
            var icon = guns[i];
            if (icon != null && icon.gameObject.activeSelf) icon.gameObject.SetActive(false);
        }
    }

    /// <summary>Looks up the scene's weapon set when none is wired.</summary>
    public void FindWeaponSet()
    {
        if (playerWeapon == null) playerWeapon = FindObjectOfType<PlayerWeapons>();
    }

    // ---------------------------------------------------------------- grenades and health boxes

    public void GranadeThrow()
    {
        if (GameData.GetGranade() <= 0)
        {
            Time.timeScale = 0f;
            if (grenadePage != null) grenadePage.SetActive(true);
            return;
        }
        if (playerWeapon != null) playerWeapon.ThrowGrenade();
        UpdateGrenate();
    }

    public void UseHealth()
    {
        if (GameData.GetHealthBox() <= 0)
        {
            Time.timeScale = 0f;
            if (healthPage != null) healthPage.SetActive(true);
            UpdateHealthBox();
            Log.Debug("Cant Use Health Box");
            return;
        }
        if (player == null)
        {
            // Without a player to heal the box stays in stock.
            Log.Warning("Health box not used: the mission has no player");
            return;
        }
        using (Prefs.Group()) GameData.SetHealthBox(GameData.GetHealthBox() - 1);
        player.hitPoints += GameData.HEALTHBOXVALUE; // not capped at the maximum
        UpdateHealthBox();
        Log.Debug("Using Health Box");
    }

    // ---------------------------------------------------------------- refreshes called by other parts

    public void UpdateHealthBar()
    {
        if (healthBar == null || player == null) return;
        // A scene file cannot name an image's type (its "type" key names the component), so the bar is made a
        // filled image here; its fill method and origin come from the scene.
        if (healthBar.type != ImageType.Filled) healthBar.type = ImageType.Filled;
        healthBar.fillAmount = player.maximumHitPoints > 0f ? player.hitPoints / player.maximumHitPoints : 0f;
    }

    public void FlashHealthBar()
    {
        if (healthBarFlash == null) return;
        healthBarFlash.enabled = true;
        CancelInvoke(nameof(DisableHealthBarFlash));
        Invoke(nameof(DisableHealthBarFlash), 0.1f);
    }

    void DisableHealthBarFlash()
    {
        if (healthBarFlash != null) healthBarFlash.enabled = false;
    }

    /// <summary>Zoom button tint from the player's aiming flag.</summary>
    public void CheckZoomImage()
    {
        if (player == null) return;
        Tint(zoomImage, player.zoomed ? clickIn : clickOut);
    }

    /// <summary>Camera button picture and third-person body for the current view.</summary>
    public void CheckForCameraZoom()
    {
        var cam = FindCameraController();
        if (cam == null) return;
        if (!cam.thirdPersonActive)
        {
            if (tpsPlayer != null) tpsPlayer.SetActive(false);
            if (cameraImage != null) cameraImage.sprite = cameraOff;
        }
        else
        {
            if (cameraImage != null) cameraImage.sprite = cameraOn;
            if (tpsPlayer != null) tpsPlayer.SetActive(true);
        }
    }

    CameraController? FindCameraController()
    {
        if (player != null && player.cameraController != null) return player.cameraController;
        var main = Camera.main;
        var cam = main != null ? main.GetComponent<CameraController>() : null;
        return cam != null ? cam : FindObjectOfType<CameraController>();
    }

    /// <summary>Gives the walker its sprint back after a delay, when the sprint toggle is still on then.</summary>
    public void TryActivatingSprint(float delayToCheck) => Invoke("CheckForActivationSPrint", delayToCheck);

    /// <summary>Presses zoom again a second later (after a helicopter ride ends).</summary>
    public void ResetZoom() => Invoke("OnZoom", 1f);

    public void UpdateGrenate()
    {
        if (grenateTxt != null) grenateTxt.text = GameData.GetGranade().ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHealthBox()
    {
        if (healthBoxTxt != null) healthBoxTxt.text = GameData.GetHealthBox().ToString(CultureInfo.InvariantCulture);
        UpdateHealthBar();
    }

    /// <summary>Hides the fire buttons while the stored auto-shoot setting is on, shows them otherwise.</summary>
    public void CheckForAutoShoot()
    {
        bool auto = GameData.IsAutoShoot(true);
        // The driver follows the stored setting too, so the fire buttons and the behaviour always agree.
        GameData.canAutoShoot = auto;
        for (int i = 0; i < shootsBtn.Count; i++)
        {
            var button = shootsBtn[i];
            if (button != null && button.gameObject.activeSelf == auto) button.gameObject.SetActive(!auto);
        }
    }

    /// <summary>
    /// Moves the joystick off-screen and hides the in-game content, the weapon set's ammunition readouts and the
    /// score flyers (a page is opening over the game). The move is relative: every hide must be matched by exactly
    /// one <see cref="ShowInGameContent"/>.
    /// </summary>
    public void HideInGameContent()
    {
        if (leftJoystick != null) leftJoystick.anchoredPosition += new Vector2(JoystickHideOffset, JoystickHideOffset);
        for (int i = 0; i < inGameContent.Count; i++)
            if (inGameContent[i] != null) inGameContent[i].SetActive(false);
        FindWeaponSet();
        if (playerWeapon != null) playerWeapon.SetReadoutsShown(false);
        HideAllTextFlyers();
    }

    public void ShowInGameContent()
    {
        if (leftJoystick != null) leftJoystick.anchoredPosition -= new Vector2(JoystickHideOffset, JoystickHideOffset);
        for (int i = 0; i < inGameContent.Count; i++)
            if (inGameContent[i] != null) inGameContent[i].SetActive(true);
        // In the air the readouts wait for the landing (OnFPSControls brings them back).
        bool inTheAir = flyingContoller != null && flyingContoller.gameObject.activeInHierarchy;
        if (playerWeapon != null) playerWeapon.SetReadoutsShown(!inTheAir);
    }

    /// <summary>Flight begins: the flying control set replaces the walking one.</summary>
    public void OnFlyingControl()
    {
        if (flyingControls != null) flyingControls.SetActive(true);
        if (fpsControls != null) fpsControls.SetActive(false);
    }

    /// <summary>Flight ends: the walking control set comes back.</summary>
    public void OnFPSControls()
    {
        if (fpsControls != null) fpsControls.SetActive(true);
        if (flyingControls != null) flyingControls.SetActive(false);
        if (playerWeapon != null) playerWeapon.SetReadoutsShown(true);
    }

    /// <summary>Switches the on-screen controls' input on (the last start-up step).</summary>
    public void EnableTouchInput()
    {
        if (touchInput != null) touchInput.enabled = true;
    }

    static void Tint(Image? image, Color c)
    {
        if (image != null) image.color = c;
    }
}
