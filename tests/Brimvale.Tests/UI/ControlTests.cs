/*
 * Plays finger and mouse input against the joystick, slider, toggle and button, and checks their
 * values, events and drawn colours. Each test builds a UiFixture, creates controls under a canvas,
 * queues input on f.pointers, then calls f.Step or f.Advance so the controls see it; input has no
 * effect on them before that. Screen coordinates count y downwards while rect positions and the
 * stick's vertical axis count upwards, so expected signs flip between the two. The screen centre
 * is (640, 360), where controls anchored at the middle are pressed.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

[Collection("Engine")]
public class ControlTests
{
    /// <summary>
    /// Builds a 200 by 200 round stick with its centre 200 units in from the bottom left corner,
    /// and returns that centre in screen coordinates so tests can press relative to it. The handle
    /// is set before the first step, so the stick has it from its first frame.
    /// </summary>
    static (Joystick stick, Vector2 centre) MakeStick(UiFixture f)
    {
        var canvas = UiFixture.MakeCanvas();
        var rt = UiFixture.MakeRect(canvas.transform, "leftJoystick", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(200, 200));
        rt.gameObject.AddComponent<Image>().circle = true;
        var knob = UiFixture.MakeRect(rt, "Knob", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
        var stick = rt.gameObject.AddComponent<Joystick>();
        stick.handle = knob;
        f.Step();
        return (stick, rt.GetScreenRect().center);
    }

    /// <summary>
    /// The last row traced: (300, -400) is 500 px long, so it is cut to the radius of 100 as (60,
    /// -80). Divided by 100 and with y flipped, that gives (0.6, 0.8).
    /// </summary>
    public static TheoryData<float, float, float, float> Drags => new()
    {
        // screen offset from the centre (y down) -> expected axes (vertical up); radius is 100 units = 100 px
        { 50, 0, 0.5f, 0 },
        { 0, -25, 0, 0.25f },
        { -30, 40, -0.3f, -0.4f },
        { 300, 0, 1, 0 },                          // clamped
        { 300, -400, 0.6f, 0.8f },                 // clamped to the circle, direction kept
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Joystick_axes_follow_the_drag_clamped_to_its_circle(float dx, float dy, float h, float v)
    {
        var f = new UiFixture();
        var (stick, centre) = MakeStick(f);
        f.pointers.Press(0, centre);
        f.Step();
        // A press on the exact centre gives no deflection; the value is the finger's offset from
        // the circle's centre.
        Assert.Equal(Vector2.Zero, stick.value);
        f.pointers.Move(0, centre + new Vector2(dx, dy));
        f.Step();
        Assert.Equal(h, stick.horizontal, 3);
        Assert.Equal(v, stick.vertical, 3);
        Assert.Equal(h, stick.GetAxis("Horizontal"), 3);
        Assert.Equal(v, stick.GetAxis("Vertical"), 3);
        Assert.True(stick.value.Length() <= 1.0001f);
        // The knob sits at the value times the radius of 100 units, so it stops at the rim
        // together with the clamped value.
        Assert.Equal(stick.value * 100f, stick.handle!.anchoredPosition);

        f.pointers.Release(0);
        f.Step();
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
        Assert.False(stick.isDragging);
    }

    [Fact]
    public void A_disabled_joystick_ignores_touches_and_outputs_zero()
    {
        var f = new UiFixture();
        var (stick, centre) = MakeStick(f);
        stick.enabled = false;
        f.pointers.Press(0, centre + new Vector2(50, 0));
        f.Step();
        f.pointers.Move(0, centre + new Vector2(80, 0));
        f.Step();
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.True(EventSystem.IsPointerOverUI(0)); // the finger is still on a control, not free for looking
        f.pointers.Release(0);
        f.Step();

        // switched off mid-drag: back to zero at once, and the drag no longer moves it
        stick.enabled = true;
        // A fresh press 50 px off centre deflects the stick to 0.5 without any move, so the drag
        // is live before the switch-off below.
        f.pointers.Press(1, centre + new Vector2(50, 0));
        f.Step();
        Assert.Equal(0.5f, stick.horizontal, 3);
        stick.enabled = false;
        Assert.Equal(Vector2.Zero, stick.value);
        f.pointers.Move(1, centre + new Vector2(90, 0));
        f.Step();
        Assert.Equal(Vector2.Zero, stick.value);
    }

    [Fact]
    public void A_joystick_moved_off_screen_takes_no_touches()
    {
        var f = new UiFixture();
        var (stick, centre) = MakeStick(f);
        stick.anchoredPosition += new Vector2(1000, 1000);
        // Aims at the place the stick has left. Neither the stick nor the interface may claim this
        // touch, so it stays free for other uses.
        f.pointers.Press(0, centre + new Vector2(50, 0));
        f.Step();
        Assert.False(stick.isDragging);
        Assert.False(EventSystem.IsPointerOverUI(0));
        f.pointers.Release(0);
        f.Step();
        stick.anchoredPosition -= new Vector2(1000, 1000);
        // Back in place, the same spot works again, which shows that the earlier miss left nothing
        // stuck.
        f.pointers.Press(1, centre + new Vector2(50, 0));
        f.Step();
        Assert.Equal(0.5f, stick.horizontal, 3);
    }

    /// <summary>
    /// Builds a 400 by 40 track with a range of 0 to 20, so one unit is 20 px along the default
    /// direction. The fill and its area stretch over the whole track with no margins, which lets
    /// tests compare the fill's width directly with the track's.
    /// </summary>
    static (Slider slider, UiRect track) MakeSlider(UiFixture f, SliderDirection dir = SliderDirection.LeftToRight)
    {
        var canvas = UiFixture.MakeCanvas();
        var rt = UiFixture.MakeRect(canvas.transform, "Slider", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
        rt.gameObject.AddComponent<Image>();
        var fillArea = UiFixture.MakeRect(rt, "Fill Area", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UiFixture.MakeRect(fillArea, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.direction = dir;
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 20;
        f.Step();
        return (slider, rt.GetScreenRect());
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_clamps()
    {
        var f = new UiFixture();
        var (slider, track) = MakeSlider(f);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        f.pointers.Press(0, track.x + track.width * 0.25f, track.center.Y);
        f.Step();
        Assert.Equal(5f, slider.value, 3);
        f.pointers.Move(0, track.x + track.width * 0.75f, track.center.Y + 200); // off the track vertically still drags
        f.Step();
        Assert.Equal(15f, slider.value, 3);
        Assert.Equal(0.75f, slider.fillRect!.anchorMax.X, 3);
        var fillRect = slider.fillRect.GetScreenRect();
        // The slider fills by moving the fill's anchorMax to 0.75; with zero margins that makes
        // the fill 300 of the track's 400 px wide.
        Assert.Equal(track.width * 0.75f, fillRect.width, 2);
        f.pointers.Move(0, track.xMax + 500, track.center.Y);
        f.Step();
        Assert.Equal(20f, slider.value);
        f.pointers.Release(0);
        f.Step();
        // One event per change. The release must not add a fourth, and the 500 px past the end are
        // reported as 20.
        Assert.Equal(new[] { 5f, 15f, 20f }, seen.Select(v => MathF.Round(v, 3)));

        slider.wholeNumbers = true;
        slider.value = 7.6f;
        Assert.Equal(8f, slider.value);
        slider.value = -3f;
        Assert.Equal(0f, slider.value);
        slider.SetValueWithoutNotify(4f);
        // The count of 5 is the three drag events plus these two, so turning wholeNumbers on at
        // the value 20 raised none.
        Assert.Equal(5, seen.Count); // 8 and 0 notified, 4 not
        slider.interactable = false;
        // A press on the centre would set 10 if the slider still took input.
        f.pointers.Press(1, track.center);
        f.Step();
        Assert.Equal(4f, slider.value);
    }

    [Fact]
    public void Vertical_slider_counts_from_the_bottom_and_a_ramp_down_ends_at_the_minimum()
    {
        var f = new UiFixture();
        var (slider, track) = MakeSlider(f, SliderDirection.BottomToTop);
        slider.fillRect!.parent!.GetComponent<RectTransform>()!.sizeDelta = Vector2.Zero;
        var rt = slider.rectTransform;
        rt.sizeDelta = new Vector2(40, 400);
        // The track has just been made tall and narrow, so the rect returned by MakeSlider no
        // longer fits and has to be read again.
        track = rt.GetScreenRect();
        // Screen y grows downwards, so yMax is the bottom edge; a tenth of the height above it is
        // 0.1 * 20 = 2.
        f.pointers.Press(0, track.center.X, track.yMax - track.height * 0.1f);
        f.Step();
        Assert.Equal(2f, slider.value, 3);

        slider.value = 0.3f;
        // Subtracting 0.1f three times from 0.3f may leave a tiny rest instead of zero. A fourth
        // pass then goes below the minimum and is clamped to exactly 0, so four passes are the
        // limit; the guard also stops the loop if zero is never reached.
        int guard = 0;
        while (slider.value != 0f && guard++ < 10) slider.value -= 0.1f;
        Assert.Equal(0f, slider.value);
        Assert.True(guard <= 4);
    }

    [Fact]
    public void A_slider_value_set_before_its_range_is_kept()
    {
        new UiFixture();
        var go = new GameObject("S");
        var s = go.AddComponent<Slider>();
        s.value = 12f; // a scene file may set the value before maxValue
        // Clamping 12 for good against the range in force at the first assignment would lose it,
        // and raising the maximum afterwards could not bring it back.
        s.maxValue = 20f;
        Assert.Equal(12f, s.value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark_only_when_on()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var rt = UiFixture.MakeRect(canvas.transform, "AutoShoot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
        rt.gameObject.AddComponent<Image>();
        var mark = UiFixture.MakeRect(rt, "Check", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        f.Step();
        // Nothing has set the toggle, so this also pins that a new one starts switched on.
        Assert.True(toggle.isOn);
        Assert.Equal(1f, mark.drawColor.a);

        // Press and release arrive within one frame; a quick tap like this must still count as a
        // click.
        f.pointers.Press(0, 640, 360); f.pointers.Release(0);
        f.Step();
        Assert.False(toggle.isOn);
        Assert.Equal(0f, mark.drawColor.a);
        Assert.Equal(1f, mark.color.a); // its own colour is untouched
        f.pointers.Press(0, 640, 360); f.pointers.Release(0);
        f.Step();
        Assert.True(toggle.isOn);
        toggle.SetIsOnWithoutNotify(false);
        // Only the two clicks are in the list; SetIsOnWithoutNotify changed the state without
        // adding an entry.
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void Button_tint_follows_press_without_touching_the_image_colour()
    {
        var f = new UiFixture();
        var b = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "Zoom", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var img = b.button.GetComponent<Image>()!;
        img.color = new Color(1, 1, 1, 0.58f); // the HUD's own tint
        b.button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        b.button.fadeDuration = 0.1f;
        f.Step();
        f.pointers.Press(0, 640, 360);
        f.Advance(0.2f);
        // The drawn colour is the image's own colour times the button's tint: 1 * 0.5 for each
        // channel and 0.58 * 1 for alpha. The 0.2 s are twice the fade, so the tint has settled.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.58f), img.drawColor);
        Assert.Equal(new Color(1, 1, 1, 0.58f), img.color);
        f.pointers.Release(0);
        f.Step(); // fading back
        Assert.True(img.drawColor.r > 0.5f && img.drawColor.r < 1f);
        f.Advance(0.2f);
        Assert.Equal(new Color(1, 1, 1, 0.58f), img.drawColor);

        Time.timeScale = 0f; // a paused game still shows presses
        f.pointers.Press(0, 640, 360);
        // The fade must run on unscaled time, or the tint would stay at white while timeScale is
        // 0.
        f.Advance(0.2f);
        Assert.Equal(0.5f, img.drawColor.r, 3);
        b.button.interactable = false;
        f.Advance(0.2f);
        // The pointer is still down here, so the disabled tint has to win over the pressed one.
        Assert.Equal(b.button.disabledColor.a * 0.58f, img.drawColor.a, 3);
    }
}
