using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The window's ad layer, shared by the simulated networks: one full-screen ad at a time (later ones wait their
/// turn), and the banners that are up. While a full-screen ad covers the window it holds the game, as an ad
/// activity does on a phone: the game is told it lost focus when the first ad opens and that it has it back when
/// the last one closes; game time stands still (the time scale is 0, and the scale that was set before comes back
/// at the close, unless the game set one of its own meanwhile); and <see cref="holdsGame"/> is true, so the player's input record reads no key, button or finger
/// (the ad's own view catches the pointer). The in-window views only read this model and press its buttons.
/// </summary>
public static class AdScreen
{
    static readonly List<FullScreenAd> _waiting = new(4);
    static readonly List<NetworkBanner> _banners = new(2);
    static bool _holding, _advancing;
    static float _heldTimeScale = 1f;
    /// <summary>Stands for the ad layer among the holders of the game's focus.</summary>
    static readonly object FocusKey = new();

    /// <summary>True while a full-screen ad covers the window: the game behind it gets no time and no input.</summary>
    public static bool holdsGame => _holding;

    /// <summary>The full-screen ad on the window, if any.</summary>
    public static FullScreenAd? current { get; private set; }

    /// <summary>Full-screen ads waiting behind the current one.</summary>
    public static int waitingCount => _waiting.Count;

    /// <summary>The banner drawn at the top of the window: the most recently loaded one that is visible.</summary>
    public static NetworkBanner? topBanner
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].isVisible) return _banners[i];
            return null;
        }
    }

    internal static void Present(FullScreenAd ad)
    {
        _waiting.Add(ad);
        if (current == null) Advance();
    }

    internal static void OnAdOver(FullScreenAd ad)
    {
        if (!ReferenceEquals(current, ad)) return;
        current = null;
        if (!_advancing) Advance();
    }

    static void Advance()
    {
        _advancing = true;
        try
        {
            while (current == null && _waiting.Count > 0)
            {
                var next = _waiting[0];
                _waiting.RemoveAt(0);
                if (!next.failsToPlay && !_holding)
                {
                    _holding = true;
                    _heldTimeScale = Time.timeScale;
                    Time.timeScale = 0f;
                    FocusHolder.Take(FocusKey);
                }
                current = next;
                next.Begin(); // a failure ends it at once, which clears current again
                if (next.isOver && ReferenceEquals(current, next)) current = null;
            }
        }
        finally { _advancing = false; }
        if (current == null && _holding)
        {
            _holding = false;
            // A prize paid as the ad closed may already have set the game's pace (an offer page lets time run):
            // only a scale still held at 0 goes back to the one from before.
            if (Time.timeScale == 0f) Time.timeScale = _heldTimeScale;
            FocusHolder.Release(FocusKey);
        }
    }

    internal static void AddBanner(NetworkBanner banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    internal static void RemoveBanner(NetworkBanner banner) => _banners.Remove(banner);

    internal static void Tick(float unscaledDelta) => current?.Tick(unscaledDelta);

    /// <summary>Forgets every ad without telling anyone (the world is being reset).</summary>
    internal static void Clear()
    {
        _waiting.Clear();
        _banners.Clear();
        current = null;
        _holding = false;
        _advancing = false;
        _heldTimeScale = 1f;
    }
}
