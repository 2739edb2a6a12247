/*
 * Checks the flat list of draw commands that UiDrawList.Build makes from the canvases, and how it
 * agrees with what EventSystem.Raycast hits. A test builds a small tree, calls Build and reads
 * UiDrawList.commands; the list is static and shows the tree as it was at the last Build, so each
 * change needs another call, and a command read earlier must be fetched again. Expected rectangles
 * are in screen pixels with y downwards, around the screen centre at (640, 360).
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

[Collection("Engine")]
public class DrawListTests
{
    /// <summary>
    /// Uses one point for both anchors, so the size is the real size and does not stretch with the
    /// parent. Without an anchor the image is placed from the parent's middle.
    /// </summary>
    static Image MakeImage(Transform parent, string name, Vector2 anchored, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var rt = UiFixture.MakeRect(parent, name, a, a, new(0.5f, 0.5f), anchored, size);
        return rt.gameObject.AddComponent<Image>();
    }

    [Fact]
    public void Commands_follow_canvas_order_then_tree_order_and_skip_hidden_things()
    {
        new UiFixture();
        // The canvas with the higher order is created first, so the expected list can't come out
        // right by creation order alone.
        var top = UiFixture.MakeCanvas("Top", sortingOrder: 10);
        var bottom = UiFixture.MakeCanvas("Bottom", sortingOrder: 0);
        var popup = MakeImage(top.transform, "PopUp", Vector2.Zero, new(200, 200));
        var panel = MakeImage(bottom.transform, "Panel", Vector2.Zero, new(400, 400));
        var icon = MakeImage(panel.transform, "Icon", Vector2.Zero, new(50, 50));
        var label = UiFixture.MakeRect(panel.transform, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .gameObject.AddComponent<Text>();
        label.text = "HI";
        var hidden = MakeImage(bottom.transform, "Hidden", Vector2.Zero, new(10, 10));
        hidden.gameObject.SetActive(false);
        var off = MakeImage(bottom.transform, "Off", Vector2.Zero, new(10, 10));
        off.enabled = false;
        var clear = MakeImage(bottom.transform, "Clear", Vector2.Zero, new(10, 10));
        clear.color = Color.clear; // a touch area: hit, never drawn

        UiDrawList.Build();
        var names = UiDrawList.commands.Select(c => c.source!.gameObject.name).ToArray();
        // Panel comes before its children, so they are drawn over it. The inactive, disabled and
        // fully transparent images leave no command.
        Assert.Equal(new[] { "Panel", "Icon", "Label", "PopUp" }, names);
        // The raycast picks what is drawn on top: PopUp covers the centre from the higher canvas.
        Assert.Same(popup, EventSystem.Raycast(new Vector2(640, 360)));

        // Bottom now sorts after Top, so PopUp is drawn first and lies beneath everything else.
        bottom.sortingOrder = 20;
        UiDrawList.Build();
        Assert.Equal("PopUp", UiDrawList.commands[0].source!.gameObject.name);
        top.gameObject.SetActive(false);
        UiDrawList.Build();
        Assert.DoesNotContain(UiDrawList.commands.ToArray(), c => c.source == popup);
        // Clear is the last child of its canvas, so it lies above Panel at the centre.
        Assert.Same(clear, EventSystem.Raycast(new Vector2(640, 360))); // invisible, yet it takes the pointer
    }

    [Fact]
    public void Colours_carry_group_alpha_and_rects_carry_sprite_fill_and_rotation()
    {
        new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        var tex = new Texture2D(64, 32);
        var group = UiFixture.MakeRect(canvas.transform, "Group", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var bar = MakeImage(group.transform, "HealthBar", Vector2.Zero, new(200, 20));
        bar.sprite = new Sprite(tex, 0, 0, 64, 32);
        bar.color = new Color(1, 0, 0, 0.8f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;

        UiDrawList.Build();
        var c = UiDrawList.commands[0];
        // The image's alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, c.color.a, 4);
        Assert.Same(tex, c.texture);
        // The full bar runs from x = 540 to 740; a quarter of its 200 px is 50. The texture is cut
        // in step, 16 of 64 columns, so the picture is cropped and not squeezed.
        Assert.Equal(new UiRect(540, 350, 50, 20), new UiRect(c.x, c.y, c.width, c.height));
        Assert.Equal((0f, 16f), (c.srcX, c.srcWidth));
        Assert.False(c.radialFill);

        bar.fillOrigin = 1; // from the right
        bar.fillMethod = FillMethod.Horizontal;
        UiDrawList.Build();
        c = UiDrawList.commands[0];
        // Filled from the right, the 50 px start at 740 - 50 = 690, and the 16 columns start at 64
        // - 16 = 48.
        Assert.Equal(690, c.x, 3);
        Assert.Equal(48, c.srcX, 3);

        bar.fillMethod = FillMethod.Vertical; bar.fillOrigin = 0; // from the bottom: lower rows of the texture
        UiDrawList.Build();
        c = UiDrawList.commands[0];
        // A quarter of the 20 px height is 5, placed at the bottom edge: 370 - 5 = 365. The
        // texture rows follow, the last 8 of 32 from row 24.
        Assert.Equal(new UiRect(540, 365, 200, 5), new UiRect(c.x, c.y, c.width, c.height));
        Assert.Equal((24f, 8f), (c.srcY, c.srcHeight));

        bar.fillMethod = FillMethod.Radial360;
        bar.fillAmount = 0.5f;
        bar.rectTransform.localEulerAngles = new Vector3(0, 0, 30);
        UiDrawList.Build();
        c = UiDrawList.commands[0];
        Assert.True(c.radialFill);
        // A radial fill passes its amount on in the command, and BuildRadialFan turns it into
        // triangles.
        Assert.Equal(0.5f, c.fillAmount);
        Assert.Equal(-30f, c.rotation, 3); // counter-clockwise on screen is negative in raylib's convention
        Assert.Equal((640f, 360f), (c.pivotX, c.pivotY));

        bar.fillAmount = 0f;
        // An empty bar yields no command at all, not one with zero size.
        Assert.Equal(0, UiDrawList.Build());
    }

    [Fact]
    public void Radial_fan_sweeps_from_its_origin_and_covers_the_filled_part()
    {
        new UiFixture();
        var img = MakeImage(UiFixture.MakeCanvas().transform, "Cooldown", Vector2.Zero, new(100, 100));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = 2; // top
        img.fillAmount = 0.25f;
        UiDrawList.Build();
        var pos = new List<Vector2>();
        var uv = new List<Vector2>();
        // The fan starts at the centre, then follows the image's edge from the origin. The corner
        // needs a point of its own: a straight line from top middle to right middle would cut it
        // off.
        UiDrawList.BuildRadialFan(UiDrawList.commands[0], pos, uv);
        Assert.Equal(new Vector2(640, 360), pos[0]);
        Assert.Equal(new Vector2(640, 310), pos[1]);           // top middle
        Assert.Equal(new Vector2(690, 310), pos[2]);           // top-right corner
        Assert.Equal(new Vector2(690, 360), pos[^1]);          // a quarter turn clockwise: right middle
        // Texture coordinates run from 0 to 1 across the image, so the right middle is (1, 0.5),
        // with one entry for each position.
        Assert.Equal(new Vector2(1, 0.5f), uv[^1]);
        Assert.Equal(pos.Count, uv.Count);
    }

    [Fact]
    public void Building_a_steady_interface_allocates_nothing()
    {
        var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas();
        for (int i = 0; i < 20; i++)
        {
            var img = MakeImage(canvas.transform, "I" + i, new(i * 10, 0), new(40, 40));
            var t = UiFixture.MakeRect(img.transform, "T", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
                .gameObject.AddComponent<Text>();
            t.text = "<b>Kills</b> " + i;
            img.gameObject.AddComponent<Button>();
        }
        f.pointers.Hover(-1, new Vector2(640, 360)); // a mouse over the buttons raycasts every frame
        // Ten frames of warm-up let lists and caches reach their final size, so first-time
        // allocations stay out of the measurement.
        for (int i = 0; i < 10; i++) { f.Step(); UiDrawList.Build(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { f.Step(); UiDrawList.Build(); }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit comes to about 10 bytes a frame. Even the smallest object allocated once per
        // frame would exceed it over 100 frames.
        Assert.True(used < 1024, "allocated " + used + " bytes over 100 frames");
        // Three commands for each of the 20 items. This makes sure that the measured frames really
        // drew the interface and did not pass by building an empty list.
        Assert.Equal(60, UiDrawList.count);
    }
}
