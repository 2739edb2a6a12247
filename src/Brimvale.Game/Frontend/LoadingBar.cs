using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Frontend;

/// <summary>Fills the filled image on its object over <see cref="seconds"/> of game time from when it is switched on (the loading page's bar).</summary>
public sealed class LoadingBar : Behaviour
{
    public float seconds = 3f;

    Image? _image;
    float _since;

    public override void OnEnable()
    {
        _image = GetComponent<Image>();
        _since = Time.time;
        if (_image != null) _image.fillAmount = 0f;
    }

    public override void Update()
    {
        if (_image != null && seconds > 0f) _image.fillAmount = Math.Clamp((Time.time - _since) / seconds, 0f, 1f);
    }
}
