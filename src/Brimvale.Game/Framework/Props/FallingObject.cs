using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Framework;

/// <summary>
/// A prop held in place until it is shot loose: a hanging sign, a lamp, a plank on a scaffold. Its rigid body is
/// kinematic until the hits add up to <see cref="hitPoints"/>; then it drops under gravity and shots push it about.
/// </summary>
public sealed class FallingObject : Behaviour
{
    public float hitPoints = 15f;
    public bool fallen { get; private set; }

    Rigidbody? _body;

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning("FallingObject on '" + gameObject.name + "' has no Rigidbody; it cannot fall");
        else if (!fallen) _body.isKinematic = true;
    }

    public void ApplyDamage(float damage)
    {
        if (fallen || !(damage > 0f)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Fall();
    }

    public void Fall()
    {
        if (fallen) return;
        fallen = true;
        if (_body == null) return;
        _body.isKinematic = false;
        _body.useGravity = true;
        _body.WakeUp();
    }
}
