using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Feeds the soldier's animation state machine from its behaviour every frame ("Direction", "Speed"), fires
/// its triggers, and takes the events of the firing, kneeling and reloading clips back into the firing cycle.
/// </summary>
public sealed class JAIAnim : Behaviour
{
    public Animator? anim;
    public NavMeshAgent? agent;
    public JAI? ai;
    public JNPCAttack? npAttack;
    public JDamageController? damageController;

    /// <summary>
    /// The standard state machine is given, and bound to the soldier's bones, while the scene loads; the delayed
    /// call that puts the muzzle flash out after a shot is made ready then too.
    /// </summary>
    public override void Prepare()
    {
        gameObject.PrepareCalls(nameof(DisableGunFlash));
        var a = GetComponent<Animator>();
        if (a == null) return;
        GiveStandardController(a);
        a.Prepare();
    }

    public override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        ai = GetComponent<JAI>();
        npAttack = GetComponent<JNPCAttack>();
        damageController = GetComponent<JDamageController>();
        if (anim != null) GiveStandardController(anim);
    }

    /// <summary>A soldier whose scene gives its animator no state machine gets the standard soldier one.</summary>
    static void GiveStandardController(Animator a)
    {
        if (a.controller == null) a.controller = SoldierAnimation.Controller;
    }

    public override void Update()
    {
        if (anim == null || ai == null) return;
        switch (ai.currentDirection)
        {
            case AnimationDirection.left: anim.SetFloat("Direction", -1f); break;
            case AnimationDirection.right: anim.SetFloat("Direction", 1f); break;
            case AnimationDirection.none:
            case AnimationDirection.front:
            case AnimationDirection.back: anim.SetFloat("Direction", 0f); break;
            // The diagonals keep whatever the parameter held.
        }
        bool moving = agent != null && agent.isActiveAndEnabled && agent.remainingDistance > 0f && !agent.isStopped;
        anim.SetFloat("Speed", moving ? (ai.currentDirection == AnimationDirection.back ? -1f : 1f) : 0f);
    }

    /// <summary>Fires a trigger of the soldier's state machine ("Shoot", "Kneel", "Reload", "Death").</summary>
    public void PlayTrigger(string triggerName)
    {
        if (anim == null) anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger(triggerName);
    }

    // ---------------------------------------------------------------- clip events

    /// <summary>The firing clip's shot: one traced shot at the target's body, with the muzzle flash for a moment.</summary>
    public void Shoot()
    {
        // A firing clip still fading out under the death fall fires nothing.
        if (ai == null || (damageController != null && damageController.isDeath)) return;
        if (npAttack != null && ai.target != null) npAttack.FireOneShot(PlayerLink.AimPoint(ai.target));
        if (ai.gunFlash != null) ai.gunFlash.SetActive(true);
        Invoke(nameof(DisableGunFlash), 0.1f);
    }

    /// <summary>End of the firing clip.</summary>
    public void ShootEnd()
    {
        if (ai == null) return;
        ai.currentShootingState = ShootingState.none;
        ai.lastShoot = Time.time;
        if (anim != null) anim.SetBool("isAiming", true);
    }

    /// <summary>End of the kneeling clip.</summary>
    public void KneelEnd()
    {
        if (ai == null) return;
        ai.currentShootingState = ShootingState.none;
        ai.lastShoot = Time.time;
    }

    /// <summary>End of the reloading clip: the soldier may walk again.</summary>
    public void ReloadEnd()
    {
        if (ai == null) return;
        ai.currentShootingState = ShootingState.none;
        if (agent != null && agent.isActiveAndEnabled) agent.isStopped = false;
    }

    public void DisableGunFlash()
    {
        if (ai != null && ai.gunFlash != null) ai.gunFlash.SetActive(false);
    }
}
