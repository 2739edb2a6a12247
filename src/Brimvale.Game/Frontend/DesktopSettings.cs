using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The settings page's tabs ("GAME" with auto-shoot and sound, "DESKTOP" with the desktop player's settings) and
/// the desktop controls: mouse sensitivity, invert Y, field of view, window mode, vertical sync, frame cap,
/// interface scale, master volume, and the key binding page. Each control changes one <see cref="PlayerOptions"/>
/// value, which is stored and applied at once; the labels show the values. On the key page a row's button waits
/// for the next key or mouse button (Escape cancels) and binds it through <see cref="KeyBindings"/>.
/// </summary>
public sealed class DesktopSettings : Behaviour
{
    public GameObject? gameTab, desktopTab, keysPage;
    public Image? gameTabButton, desktopTabButton;
    public Text? sensitivityTxt, invertTxt, fovTxt, windowTxt, vsyncTxt, frameCapTxt, uiScaleTxt, volumeTxt, keysMessageTxt;
    /// <summary>The key page's rows, one per action of <see cref="KeyBindings.actions"/> in order.</summary>
    public List<Text> keyTexts = new();
    public List<Text> keyLabels = new();

    static readonly Color TabOn = new(0.95f, 0.64f, 0.23f, 1f), TabOff = new(0.3f, 0.35f, 0.42f, 1f);

    int _listening = -1;
    int _listenFrom, _cancelledAt = -1;

    public bool listening => _listening >= 0;

    public override void OnEnable()
    {
        ShowGame();
        if (keysPage != null) keysPage.SetActive(false);
        Refresh();
    }

    public override void Update()
    {
        if (_listening < 0 || Time.frameCount <= _listenFrom) return;
        if (EngineInput.GetKeyDown(KeyCode.Escape))
        {
            _cancelledAt = Time.frameCount;
            StopListening("");
            return;
        }
        var c = KeyBindings.PressedThisFrame();
        if (c.isNone) return;
        int action = _listening;
        StopListening(KeyBindings.Bind(action, c));
    }

    /// <summary>
    /// The page's share of the back key: it cancels a key that is being waited for, or closes the key page.
    /// True when the back key was used here (the page around it stays open).
    /// </summary>
    public bool TakeBackKey()
    {
        if (_listening >= 0 || _cancelledAt == Time.frameCount) return true;
        if (keysPage != null && keysPage.activeSelf)
        {
            HideKeys();
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- tabs

    public void ShowGame() => SetTab(game: true);

    public void ShowDesktop() => SetTab(game: false);

    void SetTab(bool game)
    {
        if (gameTab != null) gameTab.SetActive(game);
        if (desktopTab != null) desktopTab.SetActive(!game);
        if (gameTabButton != null) gameTabButton.color = game ? TabOn : TabOff;
        if (desktopTabButton != null) desktopTabButton.color = game ? TabOff : TabOn;
        Refresh();
    }

    // ---------------------------------------------------------------- controls

    public void SensitivityDown() { PlayerOptions.sensitivity -= 10; Refresh(); }
    public void SensitivityUp() { PlayerOptions.sensitivity += 10; Refresh(); }
    public void ToggleInvertY() { PlayerOptions.invertY = !PlayerOptions.invertY; Refresh(); }
    public void FovDown() { PlayerOptions.fieldOfView -= 5; Refresh(); }
    public void FovUp() { PlayerOptions.fieldOfView += 5; Refresh(); }

    public void NextWindowMode()
    {
        PlayerOptions.windowMode = PlayerOptions.windowMode switch
        {
            WindowMode.Windowed => WindowMode.Borderless,
            WindowMode.Borderless => WindowMode.FullScreen,
            _ => WindowMode.Windowed,
        };
        Refresh();
    }

    public void ToggleVSync() { PlayerOptions.vSync = !PlayerOptions.vSync; Refresh(); }

    public void NextFrameCap()
    {
        int i = Array.IndexOf(PlayerOptions.FrameCaps, PlayerOptions.frameCap);
        PlayerOptions.frameCap = PlayerOptions.FrameCaps[(i + 1) % PlayerOptions.FrameCaps.Length];
        Refresh();
    }

    public void UiScaleDown() { PlayerOptions.uiScale -= 5; Refresh(); }
    public void UiScaleUp() { PlayerOptions.uiScale += 5; Refresh(); }
    public void VolumeDown() { PlayerOptions.masterVolume -= 10; Refresh(); }
    public void VolumeUp() { PlayerOptions.masterVolume += 10; Refresh(); }

    // ---------------------------------------------------------------- keys

    public void ShowKeys()
    {
        if (keysPage != null) keysPage.SetActive(true);
        SetText(keysMessageTxt, "Click an action, then press its new key or mouse button.");
        Refresh();
    }

    public void HideKeys()
    {
        _listening = -1;
        if (keysPage != null) keysPage.SetActive(false);
    }

    /// <summary>A row's button: waits for the action's new control.</summary>
    public void Listen(int action)
    {
        if (action < 0 || action >= KeyBindings.actions.Length) return;
        _listening = action;
        _listenFrom = Time.frameCount;
        Refresh();
        SetText(keysMessageTxt, "Press a key or mouse button for " + KeyBindings.actions[action].label + "  (Esc cancels)");
    }

    public void ResetKeys()
    {
        _listening = -1;
        KeyBindings.ResetAll();
        Refresh();
        SetText(keysMessageTxt, "Every control is back to its default.");
    }

    void StopListening(string message)
    {
        _listening = -1;
        Refresh();
        SetText(keysMessageTxt, message.Length > 0 ? message : "Click an action, then press its new key or mouse button.");
    }

    /// <summary>Writes every value on its label.</summary>
    public void Refresh()
    {
        SetText(sensitivityTxt, Percent(PlayerOptions.sensitivity));
        SetText(invertTxt, PlayerOptions.invertY ? "ON" : "OFF");
        SetText(fovTxt, PlayerOptions.fieldOfView.ToString(CultureInfo.InvariantCulture) + "°");
        SetText(windowTxt, PlayerOptions.windowMode switch { WindowMode.Borderless => "BORDERLESS", WindowMode.FullScreen => "FULL SCREEN", _ => "WINDOWED" });
        SetText(vsyncTxt, PlayerOptions.vSync ? "ON" : "OFF");
        SetText(frameCapTxt, PlayerOptions.frameCap == 0 ? "NONE" : PlayerOptions.frameCap.ToString(CultureInfo.InvariantCulture) + " FPS");
        SetText(uiScaleTxt, Percent(PlayerOptions.uiScale));
        SetText(volumeTxt, Percent(PlayerOptions.masterVolume));
        for (int i = 0; i < keyTexts.Count && i < KeyBindings.actions.Length; i++)
        {
            SetText(keyTexts[i], i == _listening ? "PRESS A KEY" : KeyBindings.Describe(KeyBindings.Current(i)));
            if (i < keyLabels.Count) SetText(keyLabels[i], KeyBindings.actions[i].label);
        }
    }

    static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    static void SetText(Text? label, string value)
    {
        if (label != null && label.text != value) label.text = value;
    }
}
