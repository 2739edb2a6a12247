/*
 * Checks how a Text label becomes text draw commands: rich tags, wrapping, alignment, scaling and
 * the reuse of earlier work. MakeLabel builds a label on a new canvas, and TextCommands rebuilds
 * the static draw list and picks out its text runs, whose text, place and style the tests compare.
 * The label's parseCount and layoutCount tell which changes cost a new parse and which only a new
 * layout. Expected widths rest on the default measure of 0.55 times the font size per character.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

[Collection("Engine")]
public class TextTests
{
    /// <summary>
    /// Anchor and pivot are both the top-left corner, so the box starts 10 units in from the left
    /// and top edges and grows right and down.
    /// </summary>
    static Text MakeLabel(string text, Vector2 size, TextAnchor align = TextAnchor.UpperLeft, int fontSize = 20)
    {
        var canvas = UiFixture.MakeCanvas();
        var rt = UiFixture.MakeRect(canvas.transform, "Label", new(0, 1), new(0, 1), new(0, 1), new(10, -10), size);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = align;
        t.text = text;
        t.color = Color.white;
        return t;
    }

    /// <summary>
    /// Building first makes the result reflect property changes made since the last call, with no
    /// frame step needed.
    /// </summary>
    static List<UiDrawCommand> TextCommands()
    {
        UiDrawList.Build();
        var list = new List<UiDrawCommand>();
        foreach (var c in UiDrawList.commands) if (c.kind == UiDrawKind.Text) list.Add(c);
        return list;
    }

    [Fact]
    public void Unchanged_text_is_parsed_and_laid_out_once()
    {
        var f = new UiFixture();
        var label = MakeLabel("Kills: 0", new(300, 40));
        for (int i = 0; i < 5; i++) { f.Step(); UiDrawList.Build(); }
        Assert.Equal(1, label.parseCount);
        Assert.Equal(1, label.layoutCount);

        // Concat makes a separate string object at run time, so this passes only if the setter
        // compares characters and not references.
        label.text = string.Concat("Kills: ", "0"); // an equal string is no change
        UiDrawList.Build();
        Assert.Equal(1, label.parseCount);

        label.text = "Kills: 1";
        UiDrawList.Build(); UiDrawList.Build();
        Assert.Equal(2, label.parseCount);
        Assert.Equal(2, label.layoutCount);

        Screen.width = 1920; Screen.height = 1080; // new scale: laid out again, not parsed again
        UiDrawList.Build(); UiDrawList.Build();
        Assert.Equal(2, label.parseCount);
        Assert.Equal(3, label.layoutCount);

        // A font size change counts as a new parse, unlike the change of screen scale above.
        label.fontSize = 30;
        UiDrawList.Build();
        Assert.Equal(3, label.parseCount);
    }

    [Fact]
    public void Rich_tags_style_their_runs_and_bad_tags_show_as_written()
    {
        new UiFixture();
        var label = MakeLabel("<b>Coins</b> <color=#ff0000>50</color> <size=40>x</size> <wobble>", new(1000, 100));
        var runs = TextCommands();
        // An unknown tag is plain text, so it joins the space before it in one run instead of
        // forming its own.
        Assert.Equal(new[] { "Coins", " ", "50", " ", "x", " <wobble>" }, runs.Select(r => r.text));
        Assert.True(runs[0].bold);
        Assert.False(runs[1].bold);
        Assert.Equal(new Color(1, 0, 0), runs[2].color);
        Assert.Equal(Color.white, runs[1].color);
        Assert.Equal(40f, runs[4].fontSize);
        Assert.Equal(20f, runs[0].fontSize);
        // runs sit side by side; a run's x is where the previous one ended (0.55 x size per character)
        Assert.Equal(runs[0].x + 5 * 0.55f * 20, runs[1].x, 3);
        // mixed sizes share the line's bottom edge
        Assert.Equal(runs[4].y + runs[4].height, runs[0].y + runs[0].height, 3);

        label.supportRichText = false;
        // With tags off, the string is 65 characters of 11 pixels, 715 in all, which fits the 1000
        // wide box and so stays one run.
        Assert.Single(TextCommands());
        label.supportRichText = true;
        label.text = "</b>odd <color=nope>x</color> <size=-3>y";
        // Runs are joined before comparing, so the test fixes that no character is lost but not
        // where the text is split.
        Assert.Equal("</b>odd <color=nope>x</color> <size=-3>y", string.Concat(TextCommands().Select(r => r.text)));
        label.fontStyle = FontStyle.Bold;
        Assert.All(TextCommands(), r => Assert.True(r.bold));
    }

    [Fact]
    public void Words_wrap_at_spaces_and_lines_are_aligned()
    {
        new UiFixture();
        // 11 px per character at size 20: "aaaa bbbb cccc" is 154 px; a 110 px box holds "aaaa bbbb" (99 px)
        var label = MakeLabel("aaaa bbbb cccc\nd", new(110, 200), TextAnchor.UpperLeft);
        var runs = TextCommands();
        // The space at which a line breaks belongs to neither line: "cccc" has no leading space.
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "d" }, runs.Select(r => r.text));
        float left = runs[0].x;
        Assert.All(runs, r => Assert.Equal(left, r.x, 3));
        Assert.Equal(20 * Text.LinePitch, runs[1].y - runs[0].y, 3);
        Assert.Equal(2 * 20 * Text.LinePitch, runs[2].y - runs[0].y, 3);

        label.alignment = TextAnchor.LowerRight;
        runs = TextCommands();
        // The box can be kept for the later checks because its size was set when the label was
        // made and does not follow the text.
        var box = label.rectTransform.GetScreenRect();
        Assert.Equal(box.xMax, runs[0].x + runs[0].width, 3);
        Assert.Equal(box.xMax, runs[1].x + runs[1].width, 3);
        Assert.Equal(box.yMax, runs[2].y + runs[2].height, 3);

        label.alignment = TextAnchor.MiddleCenter;
        // Unwrapped, the 154 pixel line is wider than the 110 pixel box, so centring lets it stick
        // out 22 pixels on each side.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.text = "aaaa bbbb cccc";
        runs = TextCommands();
        Assert.Single(runs);
        Assert.Equal(box.center.X, runs[0].x + runs[0].width / 2, 3);
        Assert.Equal(box.center.Y, runs[0].y + runs[0].height / 2, 3);

        // one word longer than the line keeps a line of its own
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = "x supercalifragilistic y";
        // The long word is 20 characters, 220 pixels in a 110 pixel box; it is neither cut nor
        // split, and its neighbours move to other lines.
        Assert.Equal(new[] { "x", "supercalifragilistic", "y" }, TextCommands().Select(r => r.text));
    }

    /// <summary>
    /// Gives each character a full font size of width instead of 0.55, so "ab" at size 30 goes from
    /// 33 to 60 pixels.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold) => new(text.Length * fontSize, fontSize);
    }

    [Fact]
    public void A_new_measurer_lays_the_text_out_again_and_font_size_follows_the_canvas_scale()
    {
        var f = new UiFixture(1920, 1080);
        var label = MakeLabel("ab", new(300, 40));
        var first = TextCommands();
        Assert.Equal(30f, first[0].fontSize);          // 20 units at scale 1.5
        Assert.Equal(2 * 0.55f * 30f, first[0].width, 3);
        // The measurer is static and shared by other labels, so it is put back in the finally
        // block even when an assertion throws.
        var before = Text.measurer;
        try
        {
            Text.measurer = new WideMeasurer();
            var again = TextCommands();
            Assert.Equal(60f, again[0].width, 3);
            Assert.Equal(2, label.layoutCount);
            Assert.Equal(1, label.parseCount);
        }
        finally { Text.measurer = before; }
    }
}
