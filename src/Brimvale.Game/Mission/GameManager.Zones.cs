using System.Collections;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>
/// The mission zones' part of the manager: the restricted areas that warn the player to turn back, the death
/// areas that send the hunting helicopter after two seconds, and the train slider that the scene's train follows
/// (ramped up to above 10 when the train starts, down to 0 at a stop). The volumes themselves
/// (<see cref="RestrictedArea"/>, <see cref="DeathArea"/>) report the player's entries and exits here.
/// </summary>
public partial class GameManager
{
    /// <summary>Name of the resource sent after a player who stays in a death area.</summary>
    const string HuntingHelicopter = "HelicopterKill";
    /// <summary>Where the helicopter appears: this far ahead of the player and this high above.</summary>
    const float HelicopterAhead = 120f, HelicopterAbove = 20f;
    /// <summary>Seconds a player may stay in a death area before the helicopter is sent.</summary>
    const float DeathAreaGrace = 2f;
    /// <summary>Slider value the ramp-up passes before it ends, and its step per frame (both ramps).</summary>
    const float TrainFullSpeed = 10f, TrainRampStep = 0.1f;

    /// <summary>Every restricted and death volume of the scene, collected when the mission starts.</summary>
    public List<RestrictedArea> restrictedAreas = new();
    public List<DeathArea> deathAreas = new();
    /// <summary>Warnings shown while the player is in a restricted or a death area; hidden at start.</summary>
    public GameObject? restrictedAreaMsg, deathAreaMsg;
    public bool isInRestrictedArea, isInDeathArea;
    /// <summary>The train's speed control (may be empty): 0 stands still, above 10 is full speed.</summary>
    public Slider? trainSlider;

    static readonly WaitForSeconds RampDelay = new(0.01f);
    Coroutine? _trainRamp;

    /// <summary>Finds every restricted and death volume of the scene, inactive ones included.</summary>
    void CollectAreas()
    {
        restrictedAreas.Clear();
        restrictedAreas.AddRange(FindObjectsOfType<RestrictedArea>(true));
        deathAreas.Clear();
        deathAreas.AddRange(FindObjectsOfType<DeathArea>(true));
    }

    void HideAreaMessages()
    {
        if (deathAreaMsg != null) deathAreaMsg.SetActive(false);
        if (restrictedAreaMsg != null) restrictedAreaMsg.SetActive(false);
    }

    // ---------------------------------------------------------------- restricted areas

    public void OnRestrictedAreaEnter()
    {
        isInRestrictedArea = true;
        if (!isInDeathArea && restrictedAreaMsg != null) restrictedAreaMsg.SetActive(true);
    }

    /// <summary>Keeps the warning while the player still stands in another restricted volume (they may overlap).</summary>
    public void OnRestrictedAreaExit()
    {
        for (int i = 0; i < restrictedAreas.Count; i++)
        {
            var area = restrictedAreas[i];
            if (area == null || !area.isInRestrictedArea) continue;
            isInRestrictedArea = true;
            if (!isInDeathArea && restrictedAreaMsg != null) restrictedAreaMsg.SetActive(true);
            return;
        }
        if (restrictedAreaMsg != null) restrictedAreaMsg.SetActive(false);
        isInRestrictedArea = false;
    }

    // ---------------------------------------------------------------- death areas

    public void OnDeathAreaEnter()
    {
        if (deathAreaMsg != null) deathAreaMsg.SetActive(true);
        if (restrictedAreaMsg != null) restrictedAreaMsg.SetActive(false);
        isInDeathArea = true;
        Invoke("OnHelicaptorKilling", DeathAreaGrace);
    }

    /// <summary>
    /// Two seconds after entering a death area: sends the hunting helicopter when the player is still inside,
    /// 120 units ahead of the player and 20 up. Nothing is sent once the mission is over. A scene without the
    /// helicopter resource ends the mission as a loss instead, so a death area always has its consequence.
    /// </summary>
    void OnHelicaptorKilling()
    {
        if (!isInDeathArea || isDeath || isLevelComplete || player == null) return;
        var t = player.transform;
        var template = Resources.Load(HuntingHelicopter);
        if (template == null)
        {
            Log.Warning("mission: no \"" + HuntingHelicopter + "\" resource; the death area kills the player");
            player.ApplyDamage(player.hitPoints + player.maximumHitPoints);
            return;
        }
        var at = t.position + HelicopterAhead * t.forward + new Vector3(0f, HelicopterAbove, 0f);
        Instantiate(template, at, Quaternion.Identity);
    }

    public void OnDeathAreaExit()
    {
        isInDeathArea = false;
        if (deathAreaMsg != null) deathAreaMsg.SetActive(false);
        CancelInvoke("OnHelicaptorKilling");
        OnRestrictedAreaExit();
    }

    // ---------------------------------------------------------------- train slider

    /// <summary>
    /// Ramps the train slider up (the train starts). A ramp still running is stopped first: a ramp-down left running
    /// beside the ramp-up would cancel it out, and the train would stand still for good.
    /// </summary>
    public void StartTrain() => StartRamp(TrainRampUp());

    /// <summary>Ramps the train slider down to its minimum (the train stops at a station).</summary>
    public void StopTrain() => StartRamp(TrainRampDown());

    void StartRamp(IEnumerator ramp)
    {
        if (_trainRamp != null) StopCoroutine(_trainRamp);
        _trainRamp = StartCoroutine(ramp);
    }

    /// <summary>Adds 0.1 each frame until the value is above 10 (the slider's range must reach past 10).</summary>
    IEnumerator TrainRampUp()
    {
        yield return RampDelay;
        while (trainSlider != null && trainSlider.value <= TrainFullSpeed)
        {
            trainSlider.value += TrainRampStep;
            yield return null;
        }
        _trainRamp = null;
    }

    /// <summary>Takes 0.1 each frame until the value is 0 (the slider's minimum, where its clamping holds it).</summary>
    IEnumerator TrainRampDown()
    {
        yield return RampDelay;
        while (trainSlider != null && trainSlider.value != 0f)
        {
            trainSlider.value -= TrainRampStep;
            yield return null;
        }
        _trainRamp = null;
    }
}
