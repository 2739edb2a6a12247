/*
 * Checks the stored settings from the prefs through to what they control: the first-run keys, the
 * auto-shoot and sound switches, the desktop options, the key bindings and the pages that show
 * them. Each test starts from the shipped content, an empty in-memory store, a freshly read input
 * map and scripted devices. Most load a shipped scene, change a setting through its page or its
 * static class, step the host and read the effect. A restart is imitated by World.Reset, which
 * clears the static state, followed by loading from a store that was kept. Dispose resets the same
 * state, so that later tests do not inherit it.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Tests.Prefs;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using Input = Brimvale.Engine.Input.Input;

/// <summary>The settings: first-run keys, the switches, the desktop settings and the key bindings.</summary>
[Collection("Engine")]
public class SettingsTests : IDisposable
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Stands in for keyboard and mouse. A press lasts until Release, and a step is needed in
    /// between for the game to see it.
    /// </summary>
    readonly ScriptedInputBackend _devices = new();

    public SettingsTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
        // The binding tests change the map in place, so it is read again for each test.
        Input.LoadMap(Path.Combine(Application.contentPath, "input.json"));
        Input.SetBackend(_devices);
    }

    public void Dispose()
    {
        Input.SetBackend(null);
        World.Reset(); // the key bindings and the display settings go back to the map's and the defaults
    }

    [Fact]
    public void TheFirstRunWritesItsKeysOnceAndASecondStartChangesNone()
    {
        // No host step comes between adding the component and reading the keys, so they must be
        // written while it is being added.
        var setup = new GameObject("Setup").AddComponent<PrefSetUpManager>();
        Assert.Equal(1, Prefs.GetInt("FirstTime", 0));
        Assert.Equal(1, Prefs.GetInt("Level", 0));
        // CurrentLive and CurrentLives are two separate keys with different first values, 5 and 4.
        Assert.Equal((5, 4, 1, 1), (Prefs.GetInt("CurrentLive", 0), Prefs.GetInt("CurrentLives", 0), Prefs.GetInt("DiamondVideo", 0), Prefs.GetInt("videoMoves", 0)));
        // The fallback of -1 tells a stored 0 from a value that is missing.
        foreach (var key in new[] { "NoOfFreeLoot", "NoOfDailyLoot", "NoOfTraining", "FreeRewardCoins", "FreeRewardPower", "FreeRewardGems", "DailyChallenge" })
            Assert.True(Prefs.HasKey(key) && Prefs.GetInt(key, -1) == 0, key);
        Assert.Equal(("On", "On"), (Prefs.GetString("Sound", ""), Prefs.GetString("Music", "")));
        Assert.True(StoredTime.TryRead(Prefs.GetString("DailyReward", ""), out var now));
        Assert.True(StoredTime.TryRead(Prefs.GetString("Bonus4NextTime", ""), out var bonus4));
        // The Bonus4 time lies 72 hours after the DailyReward time. The margin of 0.1 hour either
        // way absorbs small differences between the two stored times.
        Assert.InRange((bonus4 - now).TotalHours, 71.9, 72.1);
        foreach (var key in new[] { "videoDiamondTime", "RateTime", "RentGun", "CarSessionEnd", "Bonus1NextTime", "Bonus2NextTime", "CarSession", "Bonus3NextTime" })
            Assert.True(Prefs.GetString(key, "").Length > 0, key);

        // Both values differ from the first-run ones (1 and "On"), so a second SetUp that wrote
        // its keys again would be noticed.
        GameData.SetLevel(4);
        Prefs.SetString("Sound", "Off");
        setup.SetUp(); // the next start
        Assert.Equal(4, GameData.GetLevel());
        Assert.Equal("Off", Prefs.GetString("Sound", ""));
    }

    [Fact]
    public void TheAutoShootSwitchInAMissionStoresTheSettingAndTheFireButtonsAndTheDriverFollowIt()
    {
        Prefs.SetString("IsControlHelpShowned", "true");
        // Stored before the scene loads, because the mission has to pick the setting up as it
        // starts.
        GameData.SetAutoShootTo("true");
        Assert.True(_host.LoadScene("LeveL1"));
        _host.Step();
        var gm = GameManager.instance!;
        Assert.True(GameData.canAutoShoot, "the stored setting is in force from the mission's start");
        Assert.All(gm.shootsBtn, b => Assert.False(b.gameObject.activeSelf));

        // The search includes inactive objects, so the switch can be used without opening the
        // settings page first.
        var page = EngineObject.FindObjectOfType<SettingsPage>(true)!;
        page.AutoShoot();
        // One switch has to change four things together: the stored setting, the live flag, the
        // fire buttons and the label. The reload below then shows that the stored value wins over
        // the "true" set at the beginning.
        Assert.False(GameData.IsAutoShoot(true));
        Assert.False(GameData.canAutoShoot);
        Assert.All(gm.shootsBtn, b => Assert.True(b.gameObject.activeSelf));
        Assert.Equal("AUTO SHOOT OFF", page.autoShootTxt!.text);

        Assert.True(_host.LoadScene("LeveL1")); // a new run of the mission keeps it
        _host.Step();
        Assert.False(GameData.canAutoShoot);
    }

    [Fact]
    public void TheSoundSwitchSetsTheListenerVolumeWithTheMasterVolume()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        Menu.instance!.OnSettings(); // the switch is made with the page
        _host.Step();
        var sound = EngineObject.FindObjectOfType<SoundOnOff>()!;
        Assert.Equal(1, Prefs.GetInt("OneTimeSoundCheck", 0)); // the first start switched the sound on
        Assert.Equal("On", Prefs.GetString("Sound", ""));
        PlayerOptions.masterVolume = 80;
        // The listener volume is the master volume in percent while the sound is on, and 0 while
        // it is off. Switching back on must therefore return to 0.8, not to 1.
        Assert.Equal(0.8f, Brimvale.Engine.Audio.AudioListener.volume, 3);
        sound.SwitchSound();
        Assert.Equal(("Off", 0f), (Prefs.GetString("Sound", ""), Brimvale.Engine.Audio.AudioListener.volume));
        Assert.Equal("SOUND OFF", sound.label!.text);
        sound.SwitchSound();
        Assert.Equal(0.8f, Brimvale.Engine.Audio.AudioListener.volume, 3);
        Prefs.SetString("Sound", "maybe");
        sound.CheckSound();
        Assert.Equal(0f, Brimvale.Engine.Audio.AudioListener.volume); // anything but "On" is off
    }

    [Fact]
    public void DesktopSettingsSurviveARestartAndTakeEffect()
    {
        using var folder = new PrefsTempFolder();
        // A store on disk is used because the values have to outlive the swap to another store and
        // the reset.
        Prefs.Use(new SqlitePrefsStore(Path.Combine(folder.FolderPath, "prefs.db")));
        // The listener stays at 0 unless "Sound" is "On", which would hide the restored master
        // volume of 0.4 checked at the end.
        Prefs.SetString("Sound", "On");
        PlayerOptions.fieldOfView = 85;
        PlayerOptions.sensitivity = 150;
        PlayerOptions.invertY = true;
        PlayerOptions.windowMode = WindowMode.FullScreen;
        PlayerOptions.vSync = false;
        PlayerOptions.frameCap = 144;
        PlayerOptions.uiScale = 125;
        PlayerOptions.masterVolume = 40;
        PlayerOptions.fieldOfView = 140; // clamped
        // Takes the file store out of use, so the 60 read after the reset is the default and
        // cannot come from the file.
        Prefs.Use(new MemoryPrefsStore());

        World.Reset(); // a new program: defaults until the store is read
        Assert.Equal(60, PlayerOptions.fieldOfView);
        Prefs.Use(new SqlitePrefsStore(Path.Combine(folder.FolderPath, "prefs.db")));
        PlayerOptions.Load();
        // The field of view is 100 and not 85: the later assignment of 140 was cut to the upper
        // limit, and the cut value was stored.
        Assert.Equal((100, 150, true), (PlayerOptions.fieldOfView, PlayerOptions.sensitivity, PlayerOptions.invertY));
        Assert.Equal((WindowMode.FullScreen, false, 144), (DisplaySettings.windowMode, DisplaySettings.vSync, DisplaySettings.frameCap));
        // Percentages become factors: 125 gives 1.25 here, and a master volume of 40 gives 0.4
        // below.
        Assert.Equal(1.25f, Canvas.uiScale);
        Assert.Equal(0.4f, Brimvale.Engine.Audio.AudioListener.volume, 3);
        // The folder is disposed when the method ends, so the prefs must no longer be using the
        // database inside it.
        Prefs.Use(new MemoryPrefsStore());
    }

    [Fact]
    public void FieldOfViewSensitivityAndInvertYReachThePlayersView()
    {
        Prefs.SetString("IsControlHelpShowned", "true");
        Assert.True(_host.LoadScene("LeveL1"));
        _host.Step();
        var cam = GameManager.instance!.player!.GetComponentInChildren<Camera>(true)!;
        var look = cam.GetComponent<MouseLook>()!;
        Input.scheme = InputScheme.KeyboardMouse;
        PlayerOptions.fieldOfView = 90;
        // Gives the camera a second to reach the new field of view, which is then compared to the
        // nearest whole degree.
        _host.Advance(1f);
        Assert.Equal(90f, cam.fieldOfView, 0);

        // Returns how far one fixed mouse movement changes the pitch. The second step, with the
        // mouse at rest, takes in any remaining change and keeps the movement from leaking into
        // the next call. Measuring from the current pitch lets the turns follow each other.
        float Turn()
        {
            float before = look.pitch;
            _devices.MoveMouse(new Vector2(0f, -10f)); // the mouse moves up
            _host.Step();
            _devices.MoveMouse(Vector2.Zero);
            _host.Step();
            return look.pitch - before;
        }
        float normal = Turn();
        Assert.True(normal > 0f, "moving the mouse up looks up");
        // Sensitivity is a percentage, so 200 doubles the turn measured at the default. It stays
        // at 200 for the inverted turn, which is why that one is expected to be minus twice the
        // normal.
        PlayerOptions.sensitivity = 200;
        Assert.Equal(normal * 2f, Turn(), 2);
        PlayerOptions.invertY = true;
        Assert.Equal(-normal * 2f, Turn(), 2);
    }

    [Fact]
    public void RebindingSwapsWithTheActionThatHadTheKeyRefusesASecondKeyAndIsKeptAcrossARestart()
    {
        // Bind takes an index into KeyBindings.actions, so the actions are looked up by label and
        // the test does not depend on their order.
        int reload = Array.FindIndex(KeyBindings.actions, a => a.label == "RELOAD");
        int nextGun = Array.FindIndex(KeyBindings.actions, a => a.label == "NEXT GUN");
        int fire = Array.FindIndex(KeyBindings.actions, a => a.label == "FIRE");
        int forward = Array.FindIndex(KeyBindings.actions, a => a.label == "MOVE FORWARD");

        // Reload had R and next gun had Q. Taking Q for reload hands R to next gun, so neither
        // action is left without a key, and the returned message reports the swap.
        string message = KeyBindings.Bind(reload, KeyBindings.Control.Key(KeyCode.Q));
        Assert.Equal("Q was NEXT GUN; NEXT GUN is now R.", message);
        Assert.Equal(new[] { KeyCode.Q }, Input.map.FindButton("Reload")!.keys);
        Assert.Equal(new[] { KeyCode.R }, Input.map.FindButton("NextGun")!.keys);
        // The next-gun action drives two map buttons, and both have to follow a rebinding.
        Assert.Equal(new[] { KeyCode.R }, Input.map.FindButton("Select Next Weapon")!.keys);

        // The left arrow is a fixed extra key of MOVE LEFT, not its rebindable one, so it is
        // refused instead of swapped.
        Assert.Equal("LEFT ARROW already works for MOVE LEFT.", KeyBindings.Bind(fire, KeyBindings.Control.Key(KeyCode.LeftArrow)));
        Assert.Equal("MOVE FORWARD takes a key, not a mouse button.", KeyBindings.Bind(forward, KeyBindings.Control.Mouse(2)));
        // An empty message means that the key was free and has been bound. It replaces the old
        // control altogether, so Fire1 loses its mouse button.
        Assert.Equal("", KeyBindings.Bind(fire, KeyBindings.Control.Key(KeyCode.F12)));
        Assert.Equal(new[] { KeyCode.F12 }, Input.map.FindButton("Fire1")!.keys);
        Assert.Empty(Input.map.FindButton("Fire1")!.mouseButtons);
        Assert.Equal("", KeyBindings.Bind(forward, KeyBindings.Control.Key(KeyCode.I)));
        Assert.Equal(new[] { KeyCode.I, KeyCode.UpArrow }, Input.map.FindAxis("Vertical")!.positiveKeys); // the arrow stays

        // The pressed key reaches the game through the rebound name.
        _devices.Press(KeyCode.Q);
        _host.Step();
        Assert.True(Input.GetButton("Reload"));
        _devices.Release(KeyCode.Q);

        // A new program with the same store applies the same bindings to the freshly read map.
        World.Reset();
        Input.LoadMap(Path.Combine(Application.contentPath, "input.json"));
        // The freshly read map has R again, which shows that the Q found below comes from
        // ApplyStored and not from a leftover of the old map.
        Assert.Equal(new[] { KeyCode.R }, Input.map.FindButton("Reload")!.keys);
        KeyBindings.ApplyStored();
        Assert.Equal(new[] { KeyCode.Q }, Input.map.FindButton("Reload")!.keys);
        Assert.Equal("F12", KeyBindings.Describe(KeyBindings.Current(fire)));

        // Has to restore the live map and also delete the stored keys; otherwise the next
        // ApplyStored would bring the old bindings back.
        KeyBindings.ResetAll();
        Assert.Equal(new[] { 0 }, Input.map.FindButton("Fire1")!.mouseButtons);
        Assert.False(Prefs.HasKey(KeyBindings.KeyPrefix + "RELOAD"));
    }

    [Fact]
    public void TheKeysPageBindsTheNextKeyPressedAndEscapeCancels()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        var menu = Menu.instance!;
        menu.OnSettings();
        _host.Advance(0.5f);
        var desktop = EngineObject.FindObjectOfType<DesktopSettings>()!;
        desktop.ShowKeys();
        int jump = Array.FindIndex(KeyBindings.actions, a => a.label == "JUMP");
        desktop.Listen(jump);
        _host.Step();
        Assert.Equal("PRESS A KEY", desktop.keyTexts[jump].text);
        // Escape both cancels listening and acts as the menu's back key. The press and the release
        // each get a frame, so a page change caused by either would show in currentPage.
        _devices.Press(KeyCode.Escape);
        _host.Step();
        _devices.Release(KeyCode.Escape);
        _host.Step();
        Assert.Equal("SPACE", desktop.keyTexts[jump].text);
        Assert.Equal("Settings", menu.currentPage); // the Escape that cancelled did not also leave the page

        desktop.Listen(jump);
        _host.Step();
        _devices.Press(KeyCode.K);
        _host.Step();
        _devices.Release(KeyCode.K);
        Assert.Equal("K", desktop.keyTexts[jump].text);
        // The label and the map are checked separately, since a changed text alone would not make
        // the key work.
        Assert.Equal(new[] { KeyCode.K }, Input.map.FindButton("Jump")!.keys);
    }

    [Fact]
    public void EveryMissionsControlHelpShowsTheKeysInUseAndFollowsARebindingWhileOpen()
    {
        Prefs.SetString(KeyBindings.KeyPrefix + "SPRINT", "Key:LeftControl");   // kept from an earlier run
        KeyBindings.ApplyStored();
        KeyBindings.Bind(KeyBindings.IndexOf("MOVE FORWARD"), KeyBindings.Control.Key(KeyCode.I));
        string[] expected = ["I A S D / left stick", "mouse / swipe", "LEFT MOUSE", "RIGHT MOUSE", "R", "LEFT CONTROL", "C", "Q", "G / H", "ESCAPE"];
        // Reads Row0 to Row9 of the current mission's help page. The page is fetched through
        // GameManager.instance on each call because every scene load brings a new manager, and a
        // row that is missing makes the test fail.
        string[] Rows()
        {
            var box = GameManager.instance!.controlHelpPage!.transform.Find("Box")!;
            var rows = new string[expected.Length];
            for (int r = 0; r < rows.Length; r++) rows[r] = box.Find("Row" + r + "/Key")!.GetComponent<Text>()!.text;
            return rows;
        }

        // Thirteen scenes in all: LeveL1 to LeveL12 and Survive.
        string[] missions = [.. Enumerable.Range(1, 12).Select(n => "LeveL" + n), "Survive"];
        foreach (var mission in missions)
        {
            Assert.True(_host.LoadScene(mission), mission);
            _host.Step();
            GameManager.instance!.controlHelpPage!.SetActive(true);   // shown by itself at the first mission only
            _host.Step();
            Assert.Equal(expected, Rows());
        }
        Assert.DoesNotContain(_host.log, e => e.message.Contains("KeyBindingLabel"));

        // Rebound while the page is open: the page follows from the next frame.
        KeyBindings.Bind(KeyBindings.IndexOf("RELOAD"), KeyBindings.Control.Key(KeyCode.T));
        KeyBindings.Bind(KeyBindings.IndexOf("GRENADE"), KeyBindings.Control.Key(KeyCode.H));   // swaps with the health kit
        _host.Step();
        // Row 8 shows the grenade and the health kit together. It read "G / H"; giving H to the
        // grenade passes G to the health kit, so it becomes "H / G".
        Assert.Equal(("T", "H / G"), (Rows()[4], Rows()[8]));
        KeyBindings.ResetAll();
        _host.Step();
        // The reset also drops the stored sprint key, so row 5 goes back to LEFT SHIFT along with
        // the keys bound in this test.
        Assert.Equal(("W A S D / left stick", "LEFT SHIFT", "R"), (Rows()[0], Rows()[5], Rows()[4]));
    }
}
