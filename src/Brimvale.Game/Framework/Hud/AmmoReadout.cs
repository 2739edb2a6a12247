using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Framework;

/// <summary>
/// One ammunition readout of the HUD: the rounds in the magazine and the reserve. The active weapon writes the
/// numbers, the show-magazines flag and the on-screen offsets every frame; the texts are rewritten only when a
/// number changes, from a table of number texts, so a steady readout or a shot makes no new text. Offsets are
/// fractions of the canvas from the anchor (5 puts the readout off screen, which melee weapons use).
/// The main readout names its companion in <see cref="secondReadout"/> (its second child).
/// </summary>
public sealed class AmmoReadout : Behaviour
{
    /// <summary>Rounds in the magazine, and the reserve.</summary>
    public Text? magazineText, reserveText;
    /// <summary>The companion readout (the main readout's second child), written by the weapon as well.</summary>
    public AmmoReadout? secondReadout;

    public int bulletsLeft, ammo;
    /// <summary>Show the magazine count; a weapon without a magazine shows only its reserve.</summary>
    public bool showMags = true;
    /// <summary>The configured place, in fractions of the canvas from the anchor.</summary>
    public float horizontalOffsetAmt, verticalOffsetAmt;
    /// <summary>The current place, set by the weapon every frame.</summary>
    public float horizontalOffset, verticalOffset;

    int _shownLeft = int.MinValue, _shownAmmo = int.MinValue;
    bool _shownMags = true, _textShown = true;
    float _shownX = float.NaN, _shownY = float.NaN;

    /// <summary>Until a weapon writes its place, the readout sits at its configured place.</summary>
    public override void Start()
    {
        if (horizontalOffset == 0f && verticalOffset == 0f)
        {
            horizontalOffset = horizontalOffsetAmt;
            verticalOffset = verticalOffsetAmt;
        }
    }

    /// <summary>Shows or hides the readout's texts (the player controller may turn the readout off).</summary>
    public void SetTextShown(bool shown)
    {
        _textShown = shown;
        if (magazineText != null) magazineText.enabled = shown && showMags;
        if (reserveText != null) reserveText.enabled = shown;
    }

    public override void LateUpdate()
    {
        if (bulletsLeft != _shownLeft && magazineText != null) magazineText.text = Number(bulletsLeft);
        if (ammo != _shownAmmo && reserveText != null) reserveText.text = Number(ammo);
        _shownLeft = bulletsLeft;
        _shownAmmo = ammo;
        if (showMags != _shownMags)
        {
            _shownMags = showMags;
            if (magazineText != null) magazineText.enabled = _textShown && showMags;
        }
        if (horizontalOffset != _shownX || verticalOffset != _shownY)
        {
            _shownX = horizontalOffset;
            _shownY = verticalOffset;
            var rt = transform as RectTransform;
            var canvas = rt != null ? rt.canvas : null;
            if (rt != null && canvas != null)
            {
                var size = canvas.rectTransform.rect;
                rt.anchoredPosition = new Vector2(horizontalOffset * size.width, verticalOffset * size.height);
            }
        }
    }

    /// <summary>The text of a count (made once, see <see cref="NumberTexts"/>; a negative count reads 0).</summary>
    public static string Number(int n) => NumberTexts.Of(Math.Max(0, n));
}
