using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Framework;

/// <summary>
/// Demo-scene HUD logic: two hold buttons ("A" and "B") whose pointer-down and pointer-up events call
/// <see cref="PressA"/>/<see cref="ReleaseA"/> and <see cref="PressB"/>/<see cref="ReleaseB"/>; while one is held
/// the label says which, and the held button's image takes <see cref="heldColor"/>. The label text is set only
/// when the state changes. Not part of the game: a sample and the desktop smoke test.
/// </summary>
public sealed class DemoHud : Behaviour
{
    public const string IdleText = "Hold A or B";
    public const string AText = "A is held";
    public const string BText = "B is held";
    public const string BothText = "A and B are held";

    public Text? label;
    public Image? buttonA;
    public Image? buttonB;
    public Color heldColor = new(1f, 0.78f, 0.2f, 0.9f);

    bool _a, _b;
    Color _idleA, _idleB;

    public bool aHeld => _a;
    public bool bHeld => _b;

    // The idle colours are taken when the HUD wakes: a press can arrive in the first frame, before Start.
    public override void Awake()
    {
        if (buttonA != null) _idleA = buttonA.color;
        if (buttonB != null) _idleB = buttonB.color;
    }

    public override void Start() => Refresh();

    public void PressA() { _a = true; Refresh(); }
    public void ReleaseA() { _a = false; Refresh(); }
    public void PressB() { _b = true; Refresh(); }
    public void ReleaseB() { _b = false; Refresh(); }

    void Refresh()
    {
        if (label != null) label.text = _a && _b ? BothText : _a ? AText : _b ? BText : IdleText;
        if (buttonA != null) buttonA.color = _a ? heldColor : _idleA;
        if (buttonB != null) buttonB.color = _b ? heldColor : _idleB;
    }
}
