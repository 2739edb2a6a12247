using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

[Collection("Engine")]
public class RectLayoutTests
{
    // Scale factors worked out by hand: match 0.5 is the geometric mean of the width and height ratios.
    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 1280, 720, 0.5f, 1f },
        { 1920, 1080, 0.5f, 1.5f },
        { 800, 600, 0.5f, MathF.Sqrt(800f / 1280f * (600f / 720f)) },
        { 800, 600, 0f, 800f / 1280f },
        { 800, 600, 1f, 600f / 720f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Elements_land_on_the_expected_pixels_and_take_the_pointer(int w, int h, float match, float s)
    {
        var f = new UiFixture(w, h);
        var canvas = UiFixture.MakeCanvas(match: match);
        Assert.Equal(s, canvas.scaleFactor, 4);
        var root = canvas.transform;
        var topLeft = UiFixture.MakeButton(root, "TopLeft", new(0, 1), new(0, 1), new(20, -20), new(100, 50));
        var bottomRight = UiFixture.MakeButton(root, "BottomRight", new(1, 0), new(1, 0), new(-20, 20), new(200, 100));
        var centre = UiFixture.MakeButton(root, "Centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 50), new(300, 100));
        // a bar stretched along the bottom edge, inset 20 units each side, 60 tall, 10 up
        var barRt = UiFixture.MakeRect(root, "Bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 60));
        barRt.gameObject.AddComponent<Image>();
        var bar = new ButtonProbe(barRt.gameObject.AddComponent<Button>());
        // a child stretched over the centre panel, inset 10 units
        var insetRt = UiFixture.MakeRect(centre.rect, "Inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
        insetRt.gameObject.AddComponent<Image>();
        var inset = new ButtonProbe(insetRt.gameObject.AddComponent<Button>());

        var expected = new (ButtonProbe probe, UiRect rect)[]
        {
            (topLeft, new UiRect(20 * s, 20 * s, 100 * s, 50 * s)),
            (bottomRight, new UiRect(w - 220 * s, h - 120 * s, 200 * s, 100 * s)),
            (centre, new UiRect(w / 2f - 150 * s, h / 2f - 100 * s, 300 * s, 100 * s)),
            (bar, new UiRect(20 * s, h - 70 * s, w - 40 * s, 60 * s)),
            (inset, new UiRect(w / 2f - 140 * s, h / 2f - 90 * s, 280 * s, 80 * s)),
        };
        foreach (var (probe, rect) in expected)
        {
            var got = probe.rect.GetScreenRect();
            Assert.Equal(rect.x, got.x, 2);
            Assert.Equal(rect.y, got.y, 2);
            Assert.Equal(rect.width, got.width, 2);
            Assert.Equal(rect.height, got.height, 2);
        }

        // a tap just inside each element's own corner reaches that element only; the centre of the panel's
        // border (outside the inset) reaches the panel, not the inset child
        int id = 0;
        foreach (var (probe, rect) in expected)
        {
            f.pointers.Press(id, rect.x + 1, rect.y + 1);
            f.pointers.Release(id);
            id++;
            f.Step();
        }
        f.pointers.Press(9, w / 2f, h / 2f - 100 * s + 3 * s);
        f.pointers.Release(9);
        f.Step();
        Assert.Equal(1, topLeft.clicks);
        Assert.Equal(1, bottomRight.clicks);
        Assert.Equal(2, centre.clicks); // its own corner and its border
        Assert.Equal(1, bar.clicks);
        Assert.Equal(1, inset.clicks);

        // just outside the top-left button: nothing
        f.pointers.Press(0, 20 * s - 2, 20 * s + 5);
        f.pointers.Release(0);
        f.Step();
        Assert.Equal(1, topLeft.clicks);
    }

    [Fact]
    public void Layout_follows_a_window_resize_and_keeps_the_anchored_position()
    {
        var f = new UiFixture(1280, 720);
        var canvas = UiFixture.MakeCanvas();
        var b = UiFixture.MakeButton(canvas.transform, "B", new(1, 1), new(1, 1), new(-50, -40), new(80, 80));
        Assert.Equal(new UiRect(1280 - 130, 40, 80, 80), b.rect.GetScreenRect());

        Screen.width = 1920; Screen.height = 1080;
        Assert.Equal(new Vector2(-50, -40), b.rect.anchoredPosition);
        var r = b.rect.GetScreenRect();
        Assert.Equal(1920 - 195, r.x, 3);
        Assert.Equal(60, r.y, 3);
        f.pointers.Press(0, r.center);
        f.Step();
        Assert.Equal(1, b.downs);
    }

    [Fact]
    public void Local_position_and_anchored_position_are_one_place()
    {
        new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        // anchored to the bottom-left corner: the anchor point is (-640, -360) from the canvas centre
        var rt = UiFixture.MakeRect(canvas.transform, "Page", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(100, 100), new(50, 50));
        Assert.Equal(new Vector3(-540, -260, 0), rt.localPosition);

        rt.localPosition = new Vector3(0, 0, 0); // a tween moving the page to the canvas centre
        Assert.Equal(new Vector2(640, 360), rt.anchoredPosition);
        Assert.Equal(new Vector2(640, 360), rt.GetScreenRect().center);

        rt.anchoredPosition += new Vector2(1000, 1000); // hidden off-screen
        Assert.Equal(new Vector3(1000, 1000, 0), rt.localPosition);
        rt.anchoredPosition -= new Vector2(1000, 1000);
        Assert.Equal(new Vector2(640, 360), rt.GetScreenRect().center);

        // changing the anchors keeps the anchored position (the element moves with its new anchor)
        rt.anchorMin = rt.anchorMax = Vector2.One;
        Assert.Equal(new Vector2(640, 360), rt.anchoredPosition);
        Assert.Equal(new Vector2(1280 + 640, -360 + 0), rt.GetScreenRect().center);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_rect_about_its_pivot()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        // a 200x20 bar whose pivot is its left end, at the canvas centre, turned 90 degrees counter-clockwise
        var b = UiFixture.MakeButton(canvas.transform, "Needle", new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 20));
        b.rect.localEulerAngles = new Vector3(0, 0, 90);
        Span<Vector2> c = stackalloc Vector2[4];
        b.rect.GetScreenCorners(c);
        // bottom-left corner (-0, -10 local) turns to the right of the pivot; the far end points up the screen
        Assert.Equal(650, c[0].X, 3); Assert.Equal(360, c[0].Y, 3);
        Assert.Equal(630, c[1].X, 3); Assert.Equal(360, c[1].Y, 3);
        Assert.Equal(630, c[2].X, 3); Assert.Equal(160, c[2].Y, 3);
        Assert.True(b.rect.ContainsScreenPoint(new Vector2(640, 200)));
        Assert.False(b.rect.ContainsScreenPoint(new Vector2(740, 360)));

        b.rect.localScale = new Vector3(0.5f, 2f, 1);
        var r = b.rect.GetScreenRect();
        Assert.Equal(new UiRect(620, 260, 40, 100), r);

        f.pointers.Press(0, 640, 300);
        f.Step();
        Assert.Equal(1, b.downs);
    }

    [Fact]
    public void Screen_position_places_an_element_at_a_window_pixel_through_any_parent()
    {
        new UiFixture(1920, 1080);
        var canvas = UiFixture.MakeCanvas();
        var panel = UiFixture.MakeRect(canvas.transform, "Panel", new(0, 1), new(0, 1), new(0, 1), new(100, -100), new(400, 300));
        panel.localEulerAngles = new Vector3(0, 0, 20);
        panel.localScale = new Vector3(0.8f, 0.8f, 1);
        var flyer = UiFixture.MakeRect(panel, "Flyer", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20));

        flyer.screenPosition = new Vector2(1200, 300);
        Assert.Equal(1200, flyer.screenPosition.X, 2);
        Assert.Equal(300, flyer.screenPosition.Y, 2);
        Assert.Equal(1200, flyer.GetScreenRect().center.X, 2);
        var again = flyer.anchoredPosition; // the move shows in the anchored position
        Assert.NotEqual(Vector2.Zero, again);
        flyer.anchoredPosition = again;
        Assert.Equal(300, flyer.screenPosition.Y, 2);
    }
}
