using System.Collections;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// A road vehicle that drives the player from waypoint to waypoint over the walkable map. One second after it
/// starts it sets off for <see cref="wayPoints"/>[0]; at each waypoint it waits until <see cref="moveBaseOnKills"/>
/// of that stop have been killed (kills made on the way count), then drives on. Past the last quota it stays at
/// its waypoint for good; past the last waypoint it stays at the last one. While it has a target it holds the
/// player in its seat; far from the target it turns toward it at <see cref="rotationSpeed"/> and near it the
/// agent steers alone. An empty route leaves it parked and the player free.
/// </summary>
public class VechilceAutoController : VehicleAI
{
    /// <summary>Remaining path, metres, below which the agent steers alone.</summary>
    const float SteerAloneDistance = 18f;
    /// <summary>Remaining path, metres, within which the vehicle is at its waypoint.</summary>
    const float ArrivedDistance = 1f;

    /// <summary>The route, in order.</summary>
    public List<GameObject?> wayPoints = new();
    /// <summary>Kills needed at stop i before leaving it.</summary>
    public List<int> moveBaseOnKills = new();
    public int currentPoint;
    /// <summary>Kills counted toward the current stop.</summary>
    public int nKilled;
    /// <summary>Turn rate toward the target, radians per second.</summary>
    public float rotationSpeed = 2f;
    public NavMeshAgent? agent;
    /// <summary>The waypoint driven to; empty until the vehicle sets off.</summary>
    public GameObject? target;
    /// <summary>Working values of the turn: the step in radians, the way to the target, the new heading.</summary>
    public float step;
    public Vector3 targetDir, newDir;

    static readonly WaitForSeconds StartDelay = new(1f);
    bool _turning;

    public override void Start() => StartCoroutine(SetOff());

    IEnumerator SetOff()
    {
        agent = GetComponent<NavMeshAgent>();
        yield return StartDelay;
        if (wayPoints.Count > 0) DriveTo(wayPoints[0]);
    }

    public override void Update()
    {
        if (target == null) return;
        CheckDevelopmentAdvance();
        SeatRider();
        if (agent == null) return;

        var t = transform;
        var pos = t.position;
        var goal = target.transform.position;
        targetDir = new Vector3(goal.X, pos.Y, goal.Z) - pos;
        step = rotationSpeed * Time.deltaTime;
        newDir = Vector3.RotateTowards(t.forward, targetDir, step, 0f);
        float remaining = agent.remainingDistance;
        bool turn = remaining >= SteerAloneDistance && newDir.LengthSquared() > 1e-8f;
        agent.updateRotation = !turn;
        if (turn)
        {
            t.rotation = Quaternion.LookRotation(newDir);
            // Once per turn, not per frame: the log is not a frame counter.
            if (!_turning) Log.Info("Rotationg");
        }
        _turning = turn;

        if (remaining <= ArrivedDistance && currentPoint < moveBaseOnKills.Count && nKilled >= moveBaseOnKills[currentPoint])
        {
            nKilled = 0;
            MoveToNextPoint();
        }
    }

    /// <summary>Counts a kill toward the current stop (also while driving to it).</summary>
    public override void OnEnemyKilled() => nKilled++;

    /// <summary>On to the next waypoint; past the last one the vehicle stays where it is.</summary>
    public override void MoveToNextPoint()
    {
        currentPoint++;
        if (currentPoint < wayPoints.Count) DriveTo(wayPoints[currentPoint]);
    }

    void DriveTo(GameObject? point)
    {
        if (point == null) return;
        if (agent != null) agent.SetDestination(point.transform.position);
        target = point;
    }
}
