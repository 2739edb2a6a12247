using System.Collections;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Frontend;

/// <summary>
/// Shows and hides one page through its pieces (<see cref="tweeContents"/>, in list order). Showing switches the
/// page's own object on and starts every piece's entering motion; hiding starts every leaving motion and
/// switches nothing off: the pieces end outside the screen, at zero scale or in their "out" animation state.
/// Both return at once; the motions run afterwards in scaled game time.
/// </summary>
public class PageTween : Behaviour
{
    public List<TweenComponentDetail> tweeContents = new();

    /// <summary>Shows the page. A page without pieces is left as it is (not even switched on).</summary>
    public void TweenPage()
    {
        for (int i = 0; i < tweeContents.Count; i++)
        {
            var entry = tweeContents[i];
            if (entry == null) continue;
            gameObject.SetActive(true);
            entry.OnTween();
            if (entry.enableOnTween && entry.tweenObj != null) StartCoroutine(EnableTweenObj(entry.tweenObj, entry.inDelay));
        }
    }

    /// <summary>Hides the page: every piece leaves.</summary>
    public void DeTweenPage()
    {
        for (int i = 0; i < tweeContents.Count; i++) tweeContents[i]?.OnDeTween();
    }

    /// <summary>Waits inDelay seconds (scaled), then switches the piece on.</summary>
    public IEnumerator EnableTweenObj(GameObject piece, float inDelay)
    {
        yield return new WaitForSeconds(inDelay);
        if (piece != null) piece.SetActive(true);
    }
}
