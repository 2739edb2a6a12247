using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Frontend;

/// <summary>
/// What the boolean "In" of an animation state machine looks like on screen, for the menu's dimmer and the
/// pulsing bonus buttons: <see cref="InLook.fade"/> eases the image's alpha between 0 and <see cref="inAlpha"/>;
/// <see cref="InLook.pulse"/> beats the object's scale while "In" is true. Gives the animator on the same object a
/// state machine with "In" (false) when it has none. Runs in unscaled time, so a paused game still shows it.
/// </summary>
public sealed class InView : Behaviour
{
    public enum InLook { fade, pulse }

    public InLook look = InLook.fade;
    /// <summary>Alpha of the faded image while "In" is true.</summary>
    public float inAlpha = 0.6f;
    /// <summary>Seconds a fade takes; beats per second of a pulse.</summary>
    public float speed = 0.2f;

    Animator? _animator;
    Image? _image;
    float _alpha;

    public override void Awake()
    {
        _animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        if (_animator.controller == null) _animator.controller = AnimatorController.Build(gameObject.name).Bool("In", false);
        _image = GetComponent<Image>();
        if (_image != null && look == InLook.fade) SetAlpha(0f);
    }

    public override void Update()
    {
        if (_animator == null) return;
        bool on = _animator.GetBool("In");
        float dt = Time.unscaledDeltaTime;
        if (look == InLook.fade)
        {
            if (_image == null) return;
            float target = on ? inAlpha : 0f;
            if (_alpha == target) return;
            _alpha = Mathf.MoveTowards(_alpha, target, speed > 0f ? inAlpha * dt / speed : 1f);
            SetAlpha(_alpha);
        }
        else
        {
            float s = on ? 1f + 0.08f * MathF.Sin(Time.unscaledTime * speed * MathF.Tau) : 1f;
            transform.localScale = new Vector3(s, s, 1f);
        }
    }

    void SetAlpha(float a)
    {
        _alpha = a;
        if (_image == null) return;
        var c = _image.color;
        _image.color = new Color(c.r, c.g, c.b, a);
    }
}
