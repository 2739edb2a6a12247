using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Tween;

namespace Brimvale.Game.Frontend;

/// <summary>
/// One animated piece of a page (scene data): which object, how it enters and leaves, and its timing.
/// Moves and scales run in local coordinates with circular ease-in, in scaled game time.
/// </summary>
[Serializable]
public class TweenComponentDetail
{
    /// <summary>How far off screen a sliding piece waits, in canvas units (past the edge of any reference layout).</summary>
    public const float OffScreen = 2048f;

    public GameObject? tweenObj;
    public TweenType tweenType;
    /// <summary>For <see cref="TweenType.moveTo"/>: the side to which the piece leaves.</summary>
    public TweenDirection tweenDirection;
    /// <summary>Switch the piece on <see cref="inDelay"/> seconds after the page starts showing.</summary>
    public bool enableOnTween;
    /// <summary>Seconds before the entering tween starts.</summary>
    public float inDelay;
    /// <summary>Seconds before a <see cref="TweenType.scaleTo"/> piece starts shrinking when the page hides (moves leave at once).</summary>
    public float outDelay;
    /// <summary>Duration of each tween, in seconds.</summary>
    public float time;

    /// <summary>The local off-screen position of a sliding piece.</summary>
    public Vector3 GetDirection() => tweenDirection switch
    {
        TweenDirection.left => new Vector3(-OffScreen, 0f, 0f),
        TweenDirection.right => new Vector3(OffScreen, 0f, 0f),
        TweenDirection.up => new Vector3(0f, OffScreen, 0f),
        _ => new Vector3(0f, -OffScreen, 0f),
    };

    /// <summary>Starts the entering motion: slide to local (0, 0, 0), grow to (1, 1, 1), or "In" on.</summary>
    public void OnTween()
    {
        if (!HasPiece("OnTween")) return;
        switch (tweenType)
        {
            case TweenType.moveTo:
                Tween.MoveTo(tweenObj, Options(Vector3.Zero, inDelay));
                break;
            case TweenType.scaleTo:
                Tween.ScaleTo(tweenObj, Options(Vector3.One, inDelay));
                break;
            default:
                SetIn(true);
                break;
        }
    }

    /// <summary>Starts the leaving motion: slide off to <see cref="GetDirection"/> at once, shrink to zero after <see cref="outDelay"/>, or "In" off.</summary>
    public void OnDeTween()
    {
        if (!HasPiece("OnDeTween")) return;
        switch (tweenType)
        {
            case TweenType.moveTo:
                Tween.MoveTo(tweenObj, Options(GetDirection(), 0f));
                break;
            case TweenType.scaleTo:
                Tween.ScaleTo(tweenObj, Options(Vector3.Zero, outDelay));
                break;
            default:
                SetIn(false);
                break;
        }
    }

    /// <summary>Sets the "In" parameter of the piece's animation state machine, when it has one.</summary>
    void SetIn(bool on)
    {
        var animator = tweenObj != null ? tweenObj.GetComponent<Animator>() : null;
        if (animator != null) animator.SetBool("In", on);
    }

    Dictionary<string, object?> Options(Vector3 to, float delay) => Tween.Options(
        "x", to.X, "y", to.Y, "z", to.Z,
        "islocal", true,
        "time", time,
        "delay", delay,
        "easetype", EaseType.easeInCirc);

    bool HasPiece(string what)
    {
        if (tweenObj != null) return true;
        Log.Warning("page tween: a piece without an object was asked to " + what + "; skipped");
        return false;
    }
}
