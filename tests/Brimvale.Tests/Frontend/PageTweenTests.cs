/*
 * Checks PageTween on pages built in code, with a headless host stepping 0.01 s at a time so that
 * each delay and duration is bracketed by a check just before it and one after it. Page makes a
 * root with one child piece and returns both. A test then calls TweenPage or DeTweenPage, advances
 * the host and reads the piece's transform, active flag or animator. The slide and scale tests put
 * the piece in its hidden pose themselves before showing the page. InAnimator supplies the
 * one-boolean animators that the pop-up tests use as well.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Game.Frontend;

namespace Brimvale.Tests.Frontend;

using Tween = Brimvale.Engine.Tween.Tween;

/// <summary>Animation state machines with the one boolean "In" that pages and the pop-up's dimmer drive.</summary>
public static class InAnimator
{
    /// <summary>
    /// Adds an animator whose "In" starts <paramref name="startsIn"/>, so a test sees a switch that really happened.
    /// </summary>
    public static Animator Add(GameObject go, bool startsIn)
    {
        var anim = go.AddComponent<Animator>();
        anim.controller = AnimatorController.Build(go.name).Bool("In", startsIn);
        return anim;
    }
}

[Collection("Engine")]
public class PageTweenTests
{
    readonly HeadlessHost _host = new() { dt = 0.01f };

    /// <summary>
    /// The piece is parented and listed before the root gets its active state. By default the root
    /// ends up switched off, so a test can see TweenPage switch it on.
    /// </summary>
    static (PageTween page, GameObject piece) Page(TweenComponentDetail detail, bool pageActive = false)
    {
        var root = new GameObject("page");
        var page = root.AddComponent<PageTween>();
        var piece = new GameObject("piece");
        piece.transform.SetParent(root.transform, false);
        detail.tweenObj = piece;
        page.tweeContents.Add(detail);
        root.SetActive(pageActive);
        return (page, piece);
    }

    [Theory]
    [InlineData(TweenDirection.left, -2048f, 0f)]
    [InlineData(TweenDirection.right, 2048f, 0f)]
    [InlineData(TweenDirection.up, 0f, 2048f)]
    [InlineData(TweenDirection.down, 0f, -2048f)]
    public void SlidingPieceEntersToItsPlaceAndLeavesAtOnceToItsSide(TweenDirection side, float x, float y)
    {
        // Entering ends at 0.2 + 0.3 = 0.5 s: the piece is still off at 0.19 s and in place at
        // 0.54 s. The outDelay of 5 s is far longer than the 0.35 s allowed for leaving, so a
        // slide that waited for it would fail.
        var (page, piece) = Page(new TweenComponentDetail { tweenType = TweenType.moveTo, tweenDirection = side, inDelay = 0.2f, outDelay = 5f, time = 0.3f });
        var off = new Vector3(x, y, 0);
        Assert.Equal(off, new TweenComponentDetail { tweenDirection = side }.GetDirection());
        piece.transform.localPosition = off;

        page.TweenPage();
        Assert.True(page.gameObject.activeSelf);
        _host.Advance(0.19f);
        Assert.Equal(off, piece.transform.localPosition);
        _host.Advance(0.35f);
        Assert.Equal(Vector3.Zero, piece.transform.localPosition);

        page.DeTweenPage(); // outDelay is not used for slides
        _host.Advance(0.05f);
        Assert.NotEqual(Vector3.Zero, piece.transform.localPosition);
        _host.Advance(0.3f);
        Assert.Equal(off, piece.transform.localPosition);
        Assert.True(piece.activeSelf && page.gameObject.activeSelf); // hiding switches nothing off
    }

    [Fact]
    public void ScalingPieceGrowsAfterInDelayAndWaitsOutDelayBeforeShrinking()
    {
        // Growing ends at 0.1 + 0.2 = 0.3 s, checked at 0.09 s and 0.34 s. Shrinking runs from 0.5
        // s to 0.7 s, checked at 0.49 s (still full size), 0.59 s (part way) and 0.79 s (gone).
        var (page, piece) = Page(new TweenComponentDetail { tweenType = TweenType.scaleTo, inDelay = 0.1f, outDelay = 0.5f, time = 0.2f });
        piece.transform.localScale = Vector3.Zero;
        page.TweenPage();
        _host.Advance(0.09f);
        Assert.Equal(Vector3.Zero, piece.transform.localScale);
        _host.Advance(0.25f);
        Assert.Equal(Vector3.One, piece.transform.localScale);

        page.DeTweenPage();
        _host.Advance(0.49f);
        Assert.Equal(Vector3.One, piece.transform.localScale);
        _host.Advance(0.1f);
        Assert.True(piece.transform.localScale.X < 1f);
        _host.Advance(0.2f);
        Assert.Equal(Vector3.Zero, piece.transform.localScale);
    }

    [Fact]
    public void PieceMarkedEnableOnTweenIsSwitchedOnAfterItsInDelayInGameTime()
    {
        var (page, piece) = Page(new TweenComponentDetail { tweenType = TweenType.scaleTo, enableOnTween = true, inDelay = 0.5f, time = 0.1f });
        piece.SetActive(false);
        page.TweenPage();
        // With game time stopped, the 2 s advance uses up none of the 0.5 s delay. Once time runs
        // again, the piece is still off after 0.45 s and on after 0.55 s.
        Time.timeScale = 0f;
        _host.Advance(2f);
        Assert.False(piece.activeSelf);
        Time.timeScale = 1f;
        _host.Advance(0.45f);
        Assert.False(piece.activeSelf);
        _host.Advance(0.1f);
        Assert.True(piece.activeSelf);
    }

    [Fact]
    public void AnimatedPieceSwitchesItsInParameter()
    {
        var (page, piece) = Page(new TweenComponentDetail { tweenType = TweenType.animator });
        var anim = InAnimator.Add(piece, startsIn: false);
        page.TweenPage();
        Assert.True(anim.GetBool("In"));
        page.DeTweenPage();
        Assert.False(anim.GetBool("In"));
        // The animator does the moving, so an animated piece must start no tween and log no
        // warning or error.
        Assert.Equal(0, Tween.activeCount);
        Assert.DoesNotContain(Log.entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public void EmptyPageIsNotSwitchedOnAndMissingPiecesAreSkipped()
    {
        var root = new GameObject("page");
        var page = root.AddComponent<PageTween>();
        root.SetActive(false);
        page.TweenPage();
        Assert.False(root.activeSelf);
        Assert.Equal(0, Tween.activeCount);

        // This entry makes the page non-empty but has no tweenObj, so both directions have to pass
        // over it with a warning instead of throwing.
        page.tweeContents.Add(new TweenComponentDetail { tweenType = TweenType.moveTo });
        page.TweenPage();
        page.DeTweenPage();
        Assert.True(Log.Contains("piece without an object", LogLevel.Warning));
        Assert.Equal(0, Tween.activeCount);
    }
}
