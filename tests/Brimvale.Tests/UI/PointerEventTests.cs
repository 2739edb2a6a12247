/*
 * Checks how presses, moves, releases and cancelled touches turn into down, up, click, drag and
 * hover results on buttons and a joystick. A test queues pointer changes on the fixture's
 * pointers, and Step runs the frame that delivers them, so changes queued before one step share
 * that frame. The probe counters are read after the step and add up through a test, so later
 * expected values build on earlier ones. FrameWatcher instead copies the counters from inside
 * Update, which shows whether the events came before it in the frame.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>Records, from its own Update, what a button's events had done by then in the same frame.</summary>
public sealed class FrameWatcher : Component
{
    /// <summary>
    /// Stays null until a test assigns it after AddComponent; Update does nothing before then.
    /// </summary>
    internal ButtonProbe? probe;
    public int downsSeenInUpdate, upsSeenInUpdate;
    public override void Update()
    {
        if (probe == null) return;
        downsSeenInUpdate = probe.downs;
        upsSeenInUpdate = probe.ups;
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because Time, EventSystem and the screen size are static state.
/// </summary>
[Collection("Engine")]
public class PointerEventTests
{
    [Fact]
    public void Down_and_up_arrive_in_the_frame_of_the_change_before_updates()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var fire = UiFixture.MakeButton(canvas.transform, "Fire", new(1, 0), new(1, 0), new(-40, 40), new(120, 120));
        var watcher = new GameObject("Watcher").AddComponent<FrameWatcher>();
        watcher.probe = fire;
        f.Step();

        // With pivot and anchor at the bottom-right corner, the button covers x 1120 to 1240 and y
        // 560 to 680, so this press lands at (1180, 620).
        f.pointers.Press(3, UiFixture.Centre(fire.rect));
        f.Step();
        Assert.Equal(1, fire.downs);
        Assert.Equal(Time.frameCount, fire.downFrame);
        // The watcher copied the count during its own Update, so a 1 here means the down was
        // delivered earlier in that same step.
        Assert.Equal(1, watcher.downsSeenInUpdate);
        Assert.True(fire.button.isPressed);
        Assert.True(EventSystem.IsPointerOverUI(3));

        f.Step(5); // holding: nothing more
        Assert.Equal((1, 0, 0), (fire.downs, fire.ups, fire.clicks));

        f.pointers.Release(3);
        f.Step();
        Assert.Equal((1, 1, 1), (fire.downs, fire.ups, fire.clicks));
        Assert.Equal(Time.frameCount, fire.upFrame);
        Assert.Equal(Time.frameCount, fire.clickFrame);
        Assert.Equal(1, watcher.upsSeenInUpdate);
        Assert.False(fire.button.isPressed);
        // The extra step matters: the event system can still report a pointer as over UI right
        // after the step that released it.
        f.Step();
        Assert.False(EventSystem.IsPointerOverUI(3));
    }

    /// <summary>
    /// The button is 200 by 100, so offsets up to 100 across and 50 down are on it; 300 is well
    /// outside, while (-40, 0) to (40, 10) stays inside. A press that starts outside yields no
    /// events at all, even when it ends on the button.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int, int, int> Gestures => new()
    {
        // name, press x,y, release x,y (offsets from the button centre), downs, ups, clicks
        { "tap on it", 0, 0, 0, 0, 1, 1, 1 },
        { "slide off before release", 0, 0, 300, 0, 1, 1, 0 },
        { "slide within it", -40, 0, 40, 10, 1, 1, 1 },
        { "press elsewhere, release on it", 300, 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Click_needs_the_release_over_the_pressed_button(string name, float px, float py, float rx, float ry, int downs, int ups, int clicks)
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var b = UiFixture.MakeButton(canvas.transform, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var c = UiFixture.Centre(b.rect);
        // Press, move and release each get their own step, so the release is judged at the moved
        // position and not where the press began.
        f.pointers.Press(0, c + new Vector2(px, py));
        f.Step();
        f.pointers.Move(0, c + new Vector2(rx, ry));
        f.Step();
        f.pointers.Release(0);
        f.Step();
        // Assert.True with a message is used so that a failure names the gesture and shows the
        // three counts it got.
        Assert.True((downs, ups, clicks) == (b.downs, b.ups, b.clicks), name + ": got " + (b.downs, b.ups, b.clicks));
    }

    [Fact]
    public void A_tap_within_one_frame_gives_down_up_and_click()
    {
        var f = new UiFixture();
        var b = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        // Both changes are queued before the only step, so the frame sees a press and a release
        // together; neither may swallow the other.
        f.pointers.Press(0, 640, 360);
        f.pointers.Release(0);
        f.Step();
        Assert.Equal((1, 1, 1), (b.downs, b.ups, b.clicks));
    }

    [Fact]
    public void Two_fingers_work_two_controls_at_once()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var stickRt = UiFixture.MakeRect(canvas.transform, "leftJoystick", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(200, 200));
        stickRt.gameObject.AddComponent<Image>().circle = true;
        var stick = stickRt.gameObject.AddComponent<Joystick>();
        var fire = UiFixture.MakeButton(canvas.transform, "Fire", new(1, 0), new(0.5f, 0.5f), new(-150, 150), new(120, 120));
        var stickCentre = new Vector2(200, 720 - 200);

        f.pointers.Press(0, stickCentre);
        f.Step();
        // Half the stick's 200 width is full deflection, so 50 pixels to the right reads 0.5.
        f.pointers.Move(0, stickCentre + new Vector2(50, 0));
        f.pointers.Press(1, UiFixture.Centre(fire.rect));
        // The stick covers x 100 to 300 and the fire button x 1070 to 1190, so x 640 hits neither
        // and this pointer must not count as over UI.
        f.pointers.Press(2, 640, 300); // a look finger on open screen
        f.Step();
        Assert.Equal(0.5f, stick.horizontal, 3);
        Assert.Equal(1, fire.downs);
        Assert.True(EventSystem.IsPointerOverUI(0));
        Assert.True(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(2));

        f.pointers.Release(1);
        // Moving by the full 100 pixel radius gives -1. The offset is taken from the stick's
        // centre and not from the last position, so horizontal falls back to 0.
        f.pointers.Move(0, stickCentre + new Vector2(0, 100)); // down the screen = stick pulled back
        f.Step();
        Assert.Equal((1, 1, 1), (fire.downs, fire.ups, fire.clicks));
        Assert.Equal(0f, stick.horizontal, 3);
        Assert.Equal(-1f, stick.vertical, 3);
        Assert.True(stick.isDragging);

        // a second finger on the stick while the first holds it changes nothing
        f.pointers.Press(4, stickCentre + new Vector2(-90, 0));
        f.Step();
        // Pointer 4 landed 90 pixels left of centre, which would read about -0.9 horizontally and
        // 0 vertically had it taken the stick over. The unchanged -1 shows that pointer 0 still
        // drives it.
        Assert.Equal(-1f, stick.vertical, 3);
        Assert.Equal(0, stick.pointerId);
    }

    [Fact]
    public void Hidden_and_locked_elements_get_no_events()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var below = UiFixture.MakeButton(canvas.transform, "Below", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        // Made after Below and centred on the same pixel, so it lies on top and takes the tap
        // whenever it can be hit. Below's click count then tells whether the tap went through.
        var hidden = UiFixture.MakeButton(canvas.transform, "Hidden", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));

        // Queues a whole tap at the window centre and runs one frame, so every call adds one click
        // to whichever button receives it.
        void Tap()
        {
            f.pointers.Press(0, 640, 360);
            f.pointers.Release(0);
            f.Step();
        }

        hidden.gameObject.SetActive(false);
        Tap();
        Assert.Equal((0, 0), (hidden.downs, hidden.clicks));
        Assert.Equal(1, below.clicks);

        // a parent switched off hides its children too
        hidden.gameObject.SetActive(true);
        var holder = new GameObject("Holder").AddComponent<RectTransform>();
        holder.SetParent(canvas.transform, false);
        // Stretched over the whole canvas, the holder leaves the hidden button's centre anchor on
        // the same pixel after the change of parent. As a later sibling of Below, it also keeps
        // that button on top.
        holder.anchorMin = Vector2.Zero; holder.anchorMax = Vector2.One; holder.sizeDelta = Vector2.Zero;
        hidden.rect.SetParent(holder, false);
        holder.gameObject.SetActive(false);
        Tap();
        Assert.Equal(0, hidden.downs);
        Assert.Equal(2, below.clicks);

        // a group that blocks no raycasts lets the pointer through
        holder.gameObject.SetActive(true);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Tap();
        Assert.Equal(0, hidden.downs);
        Assert.Equal(3, below.clicks);

        // a group that is not interactable still covers what is behind it, but its button does nothing
        group.blocksRaycasts = true;
        group.interactable = false;
        Tap();
        Assert.Equal((0, 0), (hidden.downs, hidden.clicks));
        // Below stays at 3: the blocked tap is absorbed and is not passed on to the button behind.
        Assert.Equal(3, below.clicks);
        Assert.True(EventSystem.IsPointerOverUI(0));

        // a non-interactable button is the same
        group.interactable = true;
        hidden.button.interactable = false;
        Tap();
        Assert.Equal((0, 0), (hidden.downs, hidden.clicks));
        // The closing tap proves the button was reachable all along, so the zeros above come from
        // the switches and not from a missed target.
        hidden.button.interactable = true;
        Tap();
        Assert.Equal((1, 1), (hidden.downs, hidden.clicks));
    }

    [Fact]
    public void A_held_button_hidden_mid_press_still_gets_its_release()
    {
        var f = new UiFixture();
        var fire = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "Fire", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        f.pointers.Press(0, 640, 360);
        f.Step();
        fire.gameObject.SetActive(false);
        f.Step();
        f.pointers.Release(0);
        f.Step();
        // The up is needed so that the fire action cannot stay stuck on. The count is read only
        // after the release, so the test does not fix whether the up arrives when the button is
        // hidden or when the finger lifts.
        Assert.Equal((1, 1, 0), (fire.downs, fire.ups, fire.clicks));

        // a cancelled touch (gone without a release) also lets go, without a click
        fire.gameObject.SetActive(true);
        f.pointers.Press(1, 640, 360);
        f.Step();
        f.pointers.Remove(1);
        f.Step();
        // Counts carry over from the first half: one more down and one more up, still no click.
        Assert.Equal((2, 2, 0), (fire.downs, fire.ups, fire.clicks));
    }

    [Fact]
    public void Higher_sorting_order_and_later_siblings_are_on_top()
    {
        var f = new UiFixture();
        // The high canvas is created first, so creation order alone would put it underneath; only
        // its sorting order can make it win.
        var high = UiFixture.MakeCanvas("High", sortingOrder: 5);
        var low = UiFixture.MakeCanvas("Low", sortingOrder: 0);
        var onLow = UiFixture.MakeButton(low.transform, "OnLow", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        // Shifted 30 to the right, this button covers x 620 to 720 and OnLow covers 590 to 690, so
        // x 640 lies on both.
        var onHigh = UiFixture.MakeButton(high.transform, "OnHigh", new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(100, 100));
        var first = UiFixture.MakeButton(low.transform, "First", new(0, 0), new(0, 0), new(100, 100), new(100, 100));
        var second = UiFixture.MakeButton(low.transform, "Second", new(0, 0), new(0, 0), new(120, 100), new(100, 100));

        f.pointers.Press(0, 640, 360); f.pointers.Release(0);
        f.pointers.Press(1, 150, 570); f.pointers.Release(1); // where First and Second overlap
        f.Step();
        Assert.Equal((0, 1), (onLow.clicks, onHigh.clicks));
        Assert.Equal((0, 1), (first.clicks, second.clicks));

        // Now -1 against 0, so the canvases swap places and the same pixel reaches OnLow; the
        // change is made on a live canvas, without rebuilding it.
        high.sortingOrder = -1;
        f.pointers.Press(0, 640, 360); f.pointers.Release(0);
        f.Step();
        Assert.Equal((1, 1), (onLow.clicks, onHigh.clicks));
    }

    [Fact]
    public void A_press_goes_to_the_nearest_handler_above_the_hit_graphic()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var b = UiFixture.MakeButton(canvas.transform, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
        // With the button's own image out of raycasts, only the label stretched over it can be
        // hit. The label has no click handler, so the press has to climb to its parent.
        b.button.GetComponent<Image>()!.raycastTarget = false;
        var label = UiFixture.MakeRect(b.rect, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.gameObject.AddComponent<Text>().text = "PLAY";
        f.pointers.Press(0, 640, 360); f.pointers.Release(0);
        f.Step();
        Assert.Equal(1, b.clicks);
        // Raycast returns the graphic that was hit, the label, and not the object that handles the
        // press; hence the step up to the parent.
        Assert.Same(b.button.gameObject, EventSystem.Raycast(new Vector2(640, 360))!.transform.parent!.gameObject);
    }

    [Fact]
    public void A_hovering_mouse_highlights_and_counts_as_over_UI_only_while_over_a_graphic()
    {
        var f = new UiFixture();
        var b = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "Play", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        b.button.highlightedColor = new Color(0.9f, 0.9f, 0.2f);
        // Without a fade the tint is complete after one step; otherwise the colour checks could
        // read a value partway between the two.
        b.button.fadeDuration = 0f;
        f.pointers.Hover(-1, new Vector2(100, 100));
        f.Step();
        Assert.False(EventSystem.IsPointerOverUI(-1));
        f.pointers.Move(-1, new Vector2(640, 360));
        f.Step();
        Assert.True(EventSystem.IsPointerOverUI(-1));
        Assert.True(b.button.isHighlighted);
        Assert.Equal(new Color(0.9f, 0.9f, 0.2f), b.button.GetComponent<Image>()!.drawColor);

        // pressing from a hover: a normal press; after the release the mouse stays and hovers again
        f.pointers.Press(-1, new Vector2(640, 360));
        f.Step();
        // Pressed and highlighted exclude each other here, even though the mouse has not moved off
        // the button.
        Assert.False(b.button.isHighlighted);
        Assert.True(b.button.isPressed);
        f.pointers.Release(-1);
        f.Step();
        Assert.Equal(1, b.clicks);
        // Unlike a lifted finger, the mouse pointer still exists after its release, so it can be
        // moved without a new Hover call.
        f.pointers.Move(-1, new Vector2(100, 100));
        f.Step();
        Assert.False(EventSystem.IsPointerOverUI(-1));
        Assert.False(b.button.isHighlighted);
        Assert.Equal(Color.white, b.button.GetComponent<Image>()!.drawColor);
    }

    [Fact]
    public void Every_handler_on_the_pressed_object_gets_the_event()
    {
        var f = new UiFixture();
        var b = UiFixture.MakeButton(UiFixture.MakeCanvas().transform, "Fire", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var trigger = b.gameObject.AddComponent<EventTrigger>();
        int downs = 0, ups = 0, drags = 0;
        trigger.onPointerDown.AddListener(() => downs++);
        trigger.onPointerUp.AddListener(() => ups++);
        trigger.onDrag.AddListener(() => drags++);
        f.pointers.Press(0, 640, 360);
        f.Step();
        // Ten pixels to the right is still inside the button, which reaches x 690, so the drag
        // does not cost the click.
        f.pointers.Move(0, 650, 360);
        f.Step();
        f.pointers.Release(0);
        f.Step();
        // Note the order: downs, drags, ups. Only the middle step moves the pointer, so one drag
        // is expected.
        Assert.Equal((1, 1, 1), (downs, drags, ups));
        Assert.Equal((1, 1, 1), (b.downs, b.ups, b.clicks));
        trigger.enabled = false;
        f.pointers.Press(0, 640, 360);
        f.Step();
        // The disabled trigger stays at 1 while the button beside it counts its second down:
        // disabling one handler does not silence the others.
        Assert.Equal((1, 2), (downs, b.downs));
    }
}
