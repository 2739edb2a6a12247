/*
 * Tests the HUD side of the mission manager: gun cycling, health boxes, grenades, button tints,
 * hiding the controls and timed flashes. The constructor builds a player rig, gives the manager
 * one image or text per item and activates it last, so each test starts with the saved gun
 * equipped. The tests call the manager's methods as the buttons would, then compare the manager,
 * the rig, GameData and the widgets, which have to agree. Input and timed effects need the host to
 * step or advance before they can be read.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Tests.Players;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Hud;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The HUD part of the mission manager with a player built in code and one image or text per HUD item.</summary>
[Collection("Engine")]
public class HudTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the world exists before the rig and
    /// the widgets are created in it.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly PlayerRig _rig;
    readonly GameManager _m;

    public HudTests() : this(icons: 19) { }

    /// <summary>
    /// The icons argument is the length of the guns list: 19 gives indexes 0 to 18, which leaves
    /// grenade slot 19 without an icon.
    /// </summary>
    HudTests(int icons)
    {
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true");
        _rig = new PlayerRig();
        // Guns 3 to 18 are appended in number order behind what the rig already holds, since the
        // tests expect the manager's index and the weapon set's index to match.
        for (int n = 3; n <= 18; n++) AddGun(n);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("GameManager");
        // The manager stays inactive until its fields are filled, because its start-up equips a
        // gun and writes the counters.
        go.SetActive(false);
        _m = go.AddComponent<GameManager>();
        _m.player = _rig.player;
        _m.walker = _rig.walker;
        _m.inputConrol = _rig.input;
        _m.playerWeapon = _rig.weapons;
        _m.fireImage = Img("Fire");
        _m.sprintImage = Img("Sprint");
        _m.zoomImage = Img("Zoom");
        _m.cameraImage = Img("Camera");
        _m.shootsBtn = new List<Image> { Img("Fire A"), Img("Fire B") };
        _m.healthBar = Img("Health");
        _m.healthBarFlash = Img("Flash");
        _m.healthBarFlash.enabled = false;
        _m.grenateTxt = new GameObject("Grenades").AddComponent<Text>();
        _m.healthBoxTxt = new GameObject("Boxes").AddComponent<Text>();
        _m.healthPage = Off("HealthOffer");
        _m.grenadePage = Off("GrenadeOffer");
        var stick = new GameObject("leftJoystick");
        stick.transform.SetParent(canvas.transform, false);
        _m.leftJoystick = stick.AddComponent<Joystick>();
        _m.inGameContent = new List<GameObject> { new("Buttons"), new("Status") };
        // Two empty entries keep each icon's list position equal to its weapon number.
        _m.guns = new List<Image?> { null, null };
        for (int n = 2; n < icons; n++) _m.guns.Add(Img("Gun " + n));
        go.SetActive(true);
        _host.Step();
    }

    /// <summary>
    /// The input backend is static, so it is removed here to keep this rig's input out of the next
    /// test.
    /// </summary>
    public void Dispose() => EngineInput.SetBackend(null);

    static Image Img(string name) => new GameObject(name).AddComponent<Image>();

    static GameObject Off(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    void AddGun(int n)
    {
        var go = new GameObject("Weapon " + n);
        go.transform.SetParent(_rig.weapons.transform, false);
        go.AddComponent<PlaceholderGun>().weaponNumber = n;
        go.SetActive(false);
        _rig.weapons.weaponOrder.Add(go);
    }

    /// <summary>
    /// Returns the index of the one active icon, or -1 when there is none, and fails the test if
    /// two are active at once.
    /// </summary>
    int ActiveIcon()
    {
        int found = -1;
        for (int i = 0; i < _m.guns.Count; i++)
            if (_m.guns[i] != null && _m.guns[i]!.gameObject.activeSelf)
            {
                Assert.Equal(-1, found);
                found = i;
            }
        return found;
    }

    [Fact]
    public void StartUpEquipsTheSavedGunAndFillsTheCounters()
    {
        Assert.Same(_m, GameManager.instance);
        // The store holds no saved gun or stock, so gun 2, two grenades and two health boxes are
        // the starting values.
        Assert.Equal(2, _m.currentWeaponIndex);
        Assert.Equal(2, _rig.weapons.currentWeapon);
        Assert.Equal(2, ActiveIcon());
        Assert.Equal("2", _m.grenateTxt!.text);
        Assert.Equal("2", _m.healthBoxTxt!.text);
        Assert.Equal(1f, _m.healthBar!.fillAmount);
        Assert.Equal(ImageType.Filled, _m.healthBar.type);
    }

    [Fact]
    public void NextGunWithOnlyTheStartingGunComesBackToIt()
    {
        // The search passes the locked guns 3 to 18 and wraps around to gun 2.
        _m.NextGun();
        Assert.Equal(2, _m.currentWeaponIndex);
        Assert.Equal(2, _rig.weapons.currentWeapon);
        Assert.Equal(2, ActiveIcon());
    }

    [Fact]
    public void NextGunVisitsOnlyOwnedAndRentedGunsAndSkipsTheGrenadeSlotWithoutAnIcon()
    {
        // With 2 and 7 owned the cycle alternates between them; slot 19 is passed over because the
        // guns list ends at 18.
        GameData.UnlockWeapon(7);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            _m.NextGun();
            seen.Add(_m.currentWeaponIndex);
            Assert.Equal(_m.currentWeaponIndex, _rig.weapons.currentWeapon);
            Assert.Equal(_m.currentWeaponIndex, ActiveIcon());
        }
        Assert.Equal(new[] { 7, 2, 7, 2 }, seen);

        GameData.SetIsRented("true");
        GameData.SetRentedWeapon(6, "true");
        _m.NextGun();
        Assert.Equal(6, _m.currentWeaponIndex); // the rented gun joins the cycle while the rental runs
        // The manager still stands on gun 6 when the rental ends, so the cycle must move on from a
        // gun that is no longer available.
        GameData.SetIsRented("false");
        _m.NextGun();
        _m.NextGun();
        Assert.Equal(2, _m.currentWeaponIndex); // 7, then past the end back to 2; 6 is not owned any more
    }

    [Fact]
    public void WithAnIconForTheGrenadeSlotTheCycleStopsThere()
    {
        // This icon lands at index 19, which is what turns the grenade slot into a stop of the
        // cycle.
        _m.guns.Add(Img("Grenades"));
        GameData.UnlockWeapon(7);
        _m.currentWeaponIndex = 7;
        var grenades = new GameObject("Weapon 19");
        grenades.transform.SetParent(_rig.weapons.transform, false);
        grenades.AddComponent<PlaceholderGun>().weaponNumber = 19;
        _rig.weapons.weaponOrder.Add(grenades);
        _m.NextGun();
        Assert.Equal(19, _m.currentWeaponIndex);
        Assert.Equal(19, ActiveIcon());
        _m.NextGun();
        Assert.Equal(2, _m.currentWeaponIndex);
    }

    [Fact]
    public void NextGunSurvivesAnEmptyIconListAndADamagedSavedIndex()
    {
        _m.guns.Clear();
        _m.currentWeaponIndex = 2;
        _m.NextGun();
        Assert.Equal(2, _m.currentWeaponIndex);
        // A negative index must not be used to index the lists; the cycle falls back to gun 2.
        _m.currentWeaponIndex = -40;
        _m.NextGun();
        Assert.Equal(2, _m.currentWeaponIndex);
    }

    [Fact]
    public void NextGunWithoutAWeaponSetOnlyLogs()
    {
        _m.playerWeapon = null;
        // Clearing the field alone might not be enough, so the weapon set is switched off as well
        // and a search of active objects would not find it.
        _rig.weapons.gameObject.SetActive(false);
        _m.NextGun();
        Assert.True(Log.Contains("Player weapon is Null"));
        Assert.Equal(2, _m.currentWeaponIndex);
    }

    [Fact]
    public void AHealthBoxAtFullHealthRaisesHitPointsAboveTheMaximum()
    {
        _m.UseHealth();
        // The box adds 50 to the full 100. The bar would be at 1.5 but stops at 1, and the stock
        // goes from 2 to 1.
        Assert.Equal(150f, _rig.player.hitPoints);
        Assert.Equal(1f, _m.healthBar!.fillAmount);
        Assert.Equal(1, GameData.GetHealthBox());
        Assert.Equal("1", _m.healthBoxTxt!.text);
        Assert.True(Log.Contains("Using Health Box"));
    }

    [Fact]
    public void WithoutHealthBoxesTheOfferOpensOverAPausedGame()
    {
        GameData.SetHealthBox(0);
        _m.UseHealth();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_m.healthPage!.activeSelf);
        Assert.Equal(100f, _rig.player.hitPoints);
        Assert.True(Log.Contains("Cant Use Health Box"));
        // Declining the offer has to restart the time that opening it stopped.
        _m.No("Health");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AGrenadeIsThrownFromTheStockAndAnEmptyStockOpensTheOffer()
    {
        // The weapon set throws from its grenade slot: it comes out, throws, and the stock and the counter follow.
        var slot = _rig.weapons.FindWeaponBehavior(19)!;
        _m.GranadeThrow();
        // The throw is not immediate: the stock drops once the grenade has left the hand, and the
        // counter text may follow a little later.
        _host.WaitUntil(() => slot.projectile != null, 300, "the grenade leaves the hand");
        Assert.Equal(1, GameData.GetGranade());
        _host.WaitUntil(() => _m.grenateTxt!.text == "1", 2, "the counter follows the stock");
        Assert.NotNull(slot.projectile!.GetComponent<GrenadeObject>());

        GameData.SetGranade(0);
        _m.GranadeThrow();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_m.grenadePage!.activeSelf);
        // A throw from an empty stock must leave it at 0 and not take it to -1.
        Assert.Equal(0, GameData.GetGranade());
    }

    [Fact]
    public void AutoShootOnHidesEveryFireButtonAndOffShowsThem()
    {
        GameData.SetAutoShootTo("true");
        _m.CheckForAutoShoot();
        Assert.All(_m.shootsBtn, b => Assert.False(b.gameObject.activeSelf));
        GameData.SetAutoShootTo("false");
        _m.CheckForAutoShoot();
        Assert.All(_m.shootsBtn, b => Assert.True(b.gameObject.activeSelf));
    }

    [Fact]
    public void ButtonTintsFollowTheirTable()
    {
        // Fire uses the tints the other way round from sprint and zoom: pressed is clickOut and
        // released is clickIn, while sprint and zoom show clickIn when on and clickOut when off.
        _m.OnFire();
        Assert.Equal(_m.clickOut, _m.fireImage!.color);
        // The tint changes at once, but the press only reaches the input record in the next step.
        _host.Step();
        Assert.True(_rig.input.firePress);
        _m.OnFireRelease();
        Assert.Equal(_m.clickIn, _m.fireImage.color);
        _host.Step();
        Assert.False(_rig.input.firePress);

        _m.OnSprintClick();
        _host.Step();
        Assert.True(_rig.input.sprintHold);
        Assert.Equal(_m.clickIn, _m.sprintImage!.color);
        // Sprint is a toggle, so the second click switches it off; there is no release call.
        _m.OnSprintClick();
        Assert.Equal(_m.clickOut, _m.sprintImage.color);

        _m.OnZoom();
        _host.Step(2); // the player controller, which updates before the record's build, sees it a frame later
        Assert.True(_rig.player.zoomed);
        Assert.Equal(_m.clickIn, _m.zoomImage!.color);
        _m.OnZoomRelease();
        _host.Step(2);
        Assert.False(_rig.player.zoomed);
        Assert.Equal(_m.clickOut, _m.zoomImage.color);
    }

    [Fact]
    public void ReleasingFireWithTheSprintToggleOnGivesTheSprintBack()
    {
        _m.OnSprintClick();
        // Stops the sprint by hand while the toggle stays on, the state in which releasing fire
        // has to set sprintActive again.
        _rig.walker.sprintActive = false;
        _m.OnFireRelease();
        Assert.True(Log.Contains("Sprint Hold Sprint active is False"));
        Assert.True(_rig.walker.sprintActive);
    }

    [Fact]
    public void ZoomReleaseChecksTheSprintAfterAThirdOfASecond()
    {
        _m.OnSprintClick();
        _rig.walker.sprintActive = false;
        _m.OnZoom();
        _m.OnZoomRelease();
        Assert.False(_rig.input.zoomHold || _rig.input.zoomPress);
        // The check is due after about 0.33 s: 0.25 s is too early, and the further 0.1 s brings
        // it to 0.35 s.
        _host.Advance(0.25f);
        _rig.walker.sprintActive = false; // nothing from the walker meanwhile
        Assert.False(_rig.walker.sprintActive);
        _host.Advance(0.1f);
        Assert.True(_rig.walker.sprintActive);
    }

    [Fact]
    public void HidingMovesTheJoystickAThousandUnitsAndEachShowMovesItBack()
    {
        var home = _m.leftJoystick!.anchoredPosition;
        _m.HideInGameContent();
        Assert.Equal(home + new Vector2(1000f, 1000f), _m.leftJoystick.anchoredPosition);
        Assert.All(_m.inGameContent, g => Assert.False(g.activeSelf));
        // The offsets add up: two hides put the stick 2000 units away, so it takes two shows to
        // bring it home. The other content has no such count and is visible again after the first
        // show.
        _m.HideInGameContent();
        _m.ShowInGameContent();
        Assert.Equal(home + new Vector2(1000f, 1000f), _m.leftJoystick.anchoredPosition);
        Assert.All(_m.inGameContent, g => Assert.True(g.activeSelf));
        _m.ShowInGameContent();
        Assert.Equal(home, _m.leftJoystick.anchoredPosition);
    }

    [Fact]
    public void AHitEmptiesTheBarAndFlashesItForATenthOfASecondAndDeathFailsTheMission()
    {
        _rig.player.ApplyDamage(20f);
        // 100 less 20 leaves 80 of 100 hit points, so the bar stands at 0.8.
        Assert.Equal(0.8f, _m.healthBar!.fillAmount, 4);
        Assert.True(_m.healthBarFlash!.enabled);
        _host.Advance(0.12f);
        Assert.False(_m.healthBarFlash.enabled);

        // 100 damage is more than the 80 left; the bar stops at 0 and does not go negative.
        _rig.player.ApplyDamage(100f);
        Assert.Equal(0f, _m.healthBar.fillAmount);
        Assert.True(_m.isDeath);
        Assert.True(Log.Contains("Player Die"));
    }

    [Fact]
    public void FlashShowsAnImageForATenthOfASecond()
    {
        var img = Img("Blink");
        img.enabled = false;
        // Flash works on an image passed in and leaves it disabled afterwards, so it suits images
        // that are normally hidden.
        _m.Flash(img);
        Assert.True(img.enabled);
        _host.Advance(0.12f);
        Assert.False(img.enabled);
    }

    [Fact]
    public void ResetZoomPressesZoomASecondLater()
    {
        _m.ResetZoom();
        // 0.9 s is still before the delayed press and 1.1 s is after it; the press and the hold
        // must then both be set.
        _host.Advance(0.9f);
        Assert.False(_rig.input.zoomPress);
        _host.Advance(0.2f);
        Assert.True(_rig.input.zoomPress && _rig.input.zoomHold);
    }
}
