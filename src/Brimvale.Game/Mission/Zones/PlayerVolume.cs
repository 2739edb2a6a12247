using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Mission;

/// <summary>
/// An invisible trigger volume of a mission scene that reacts to the player only. The player is several colliders
/// tagged "Player" (the walking capsule and the upper body), so the volume counts them: <see cref="OnPlayerEnter"/>
/// runs when the first of them comes in and <see cref="OnPlayerExit"/> when the last one has left, once each per
/// visit. When it wakes, the volume hides its renderer and makes its collider a trigger.
/// </summary>
public abstract class PlayerVolume : Behaviour
{
    int _playerColliders;

    /// <summary>The player is inside the volume.</summary>
    public bool playerInside => _playerColliders > 0;

    public override void Awake() => MakeInvisibleTrigger(gameObject);

    /// <summary>Hides the object's renderer and turns its collider into a trigger (scene volumes are drawn in the editor only).</summary>
    public static void MakeInvisibleTrigger(GameObject go)
    {
        var renderer = go.GetComponent<Renderer>();
        if (renderer != null) renderer.enabled = false;
        var collider = go.GetComponent<Collider>();
        if (collider != null) collider.isTrigger = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (++_playerColliders == 1) OnPlayerEnter();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || _playerColliders == 0) return;
        if (--_playerColliders == 0) OnPlayerExit();
    }

    /// <summary>The player came into the volume.</summary>
    protected abstract void OnPlayerEnter();

    /// <summary>The player has left the volume.</summary>
    protected virtual void OnPlayerExit() { }
}
