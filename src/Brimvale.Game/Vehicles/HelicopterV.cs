using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// The riding helicopter: it hovers where the scene put it until the first quota of kills is met, then, 3 seconds
/// after each met quota, flies on to the next of <see cref="targetList"/> (stopping <see cref="stoppingDistance"/>
/// short of it) and switches on the next of <see cref="waveObj"/> (entry 0 of both is the start: the first wave is
/// on in the scene). It flies along its own forward axis while turning toward the point at its own height, so it
/// banks round in arcs. It holds the player in its seat every frame.
/// </summary>
public class HelicopterV : VehicleAI
{
    /// <summary>Seconds between a met quota and the move.</summary>
    const float MoveDelay = 3f;

    /// <summary>The rotor, spun about its own vertical axis.</summary>
    public GameObject? fan;
    /// <summary>Rotor spin, degrees per second.</summary>
    public float fanSpeed = 2f;
    /// <summary>Flying speed, units per second, and turn rate, radians per second.</summary>
    public float forwardSpeed = 2f, rotationSpeed = 2f;
    /// <summary>The helicopter stops this close to its target point.</summary>
    public float stoppingDistance = 5f;
    /// <summary>Flight points; entry i is flown to after leaving stop i-1.</summary>
    public List<GameObject?> targetList = new();
    /// <summary>Enemy waves; entry i is switched on with point i.</summary>
    public List<GameObject?> waveObj = new();
    /// <summary>Kills needed at stop i.</summary>
    public List<int> moveBaseOnKills = new();
    public int currentPoint;
    public int nKilled;
    /// <summary>The point flown to; empty at start.</summary>
    public GameObject? target;
    public float step;
    public Vector3 targetDir, newDir;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (fan != null) fan.transform.Rotate(0f, fanSpeed * dt, 0f, Space.Self);
        CheckDevelopmentAdvance();
        SeatRider();
        if (target == null) return;

        var t = transform;
        var goal = target.transform.position;
        if (Vector3.Distance(t.position, goal) > stoppingDistance) t.position += t.forward * (forwardSpeed * dt);
        step = rotationSpeed * dt;
        targetDir = new Vector3(goal.X, t.position.Y, goal.Z) - t.position;
        newDir = Vector3.RotateTowards(t.forward, targetDir, step, 0f);
        if (newDir.LengthSquared() > 1e-8f) t.rotation = Quaternion.LookRotation(newDir);
    }

    /// <summary>Counts a kill; kills made while a move is on its way count toward the next stop.</summary>
    public override void OnEnemyKilled()
    {
        nKilled++;
        Log.Info("Called Killed");
        if (IsInvoking("CheckNextPoint")) return;
        if (currentPoint < moveBaseOnKills.Count && nKilled >= moveBaseOnKills[currentPoint])
        {
            nKilled = 0;
            MoveToNextPoint();
        }
    }

    /// <summary>
    /// Leaves the current stop 3 seconds from now. A move already on its way is not scheduled again: two quick kills
    /// would otherwise make two moves, skipping a point and its wave (and the kills that wave was to give).
    /// </summary>
    public override void MoveToNextPoint()
    {
        if (GameManager.instance != null) GameManager.instance.ResetZoom();
        if (IsInvoking("CheckNextPoint")) return;
        Invoke("CheckNextPoint", MoveDelay);
    }

    void CheckNextPoint()
    {
        currentPoint++;
        if (currentPoint < targetList.Count) target = targetList[currentPoint];
        if (currentPoint < waveObj.Count && waveObj[currentPoint] is { } wave && wave != null) wave.SetActive(true);
        Log.Info("Move To Next");
    }
}
