using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Enemies;

/// <summary>
/// A soldier's health. Hits (from its body parts) lower <see cref="hitPoints"/> and alert the soldier; the hit
/// that brings it to zero kills it once: a score flyer where it was hit, the kill reported to the mission
/// manager with the body part's score id, the death sound and the "Death" animation. The body stays.
/// </summary>
public sealed class JDamageController : Behaviour
{
    public float hitPoints = 200f;
    public bool isDeath;
    /// <summary>A hit also alerts the soldier's listed neighbours.</summary>
    public bool alertOtherOnHit;
    public AudioClip? dieSound;
    /// <summary>Design-time request to relink the body parts; the game itself ignores it.</summary>
    public bool updateBodyParts;
    public AudioSource? audioSource;
    public JAI? ai;
    /// <summary>Every collider of the soldier, found again at Start (the list keeps its room from the scene load).</summary>
    readonly List<Collider> _parts = new();

    /// <summary>The soldier's parts and their ignore lists are made with the scene, not when a wave comes in.</summary>
    public override void Prepare()
    {
        GetComponentsInChildren(_parts, true);
        Physics.PrepareToIgnoreWithin(_parts);
    }

    public override void Start()
    {
        ai = GetComponent<JAI>();
        audioSource = GetComponent<AudioSource>();
        if (dieSound == null) dieSound = EnemySounds.Death;
        IgnoreCollider();
    }

    /// <summary>The body-part relinking is an editing-tool aid; in the game it only clears the request.</summary>
    public override void Update()
    {
        if (updateBodyParts) updateBodyParts = false;
    }

    /// <summary>Applies one hit at a world point; <paramref name="scoreID"/> is the hit body part's label ("Head" for head shots).</summary>
    public void ApplyDamage(float damageAmount, Vector3 hitPoint, string scoreID)
    {
        hitPoints -= damageAmount;
        if (ai != null)
        {
            ai.alert = true;
            if (ai.avoidStopingOnAlert) ai.avoidStopping = true;
            if (alertOtherOnHit) ai.OnAlert();
        }
        if (hitPoints > 0f || isDeath) return;

        if (MissionLink.running)
        {
            var mission = MissionLink.current;
            var cam = Camera.main;
            var screen = cam != null ? cam.WorldToScreenPoint(hitPoint) : Vector3.Zero;
            mission.ShowTextFlyer(screen.X, screen.Y, 0f, "20", scoreID ?? "");
            mission.OnEnemyKilled(scoreID ?? "");
        }
        hitPoints = 0f;
        isDeath = true;
        if (audioSource != null && dieSound != null)
        {
            audioSource.clip = dieSound;
            audioSource.Play();
        }
        if (ai != null && ai.animAI != null) ai.animAI.PlayTrigger("Death");
        else GetComponent<JAIAnim>()?.PlayTrigger("Death");
    }

    /// <summary>Makes the soldier's own colliders ignore each other, so its limbs do not push its body apart.</summary>
    public void IgnoreCollider()
    {
        GetComponentsInChildren(_parts, true);
        Physics.IgnoreCollisionsWithin(_parts);
    }
}
