using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Enemies;

/// <summary>
/// An enemy soldier's behaviour: notices the player, turns toward it, walks on the navigation map in one of
/// four styles, moves between hiding points, and runs the firing cycle (shots, kneels, reloads) that the
/// soldier's animations pace through <see cref="JAIAnim"/>. Lives on the soldier's root object together with
/// <see cref="JNPCAttack"/>, <see cref="JAIAnim"/>, <see cref="JDamageController"/> and a navigation agent.
/// </summary>
public class JAI : AIFamily
{
    // ---------------------------------------------------------------- scene settings

    public AIStyle currentAIStyle = AIStyle.hiddingPoint;
    /// <summary>The soldier has noticed the player. One-way: never cleared.</summary>
    public bool alert;
    /// <summary>Distance at which the soldier notices the player by itself.</summary>
    public int alertRange = 10;
    /// <summary>Neighbours alerted together with this soldier.</summary>
    public List<JAI> alertTo = new();
    /// <summary>When alerted, also set <see cref="avoidStopping"/>.</summary>
    public bool avoidStopingOnAlert;
    /// <summary>The soldier never kneels or reloads.</summary>
    public bool avoidStopping;
    /// <summary>The navigation agent is enabled and used.</summary>
    public bool useAgent = true;
    /// <summary>Preferred distance to the player in the follow style.</summary>
    public float keepDistanceTarget = 5f;
    /// <summary>Turn rate in radians per second.</summary>
    public float rotationSpeed = 2.5f;
    /// <summary>Pause in seconds between two steps of the firing cycle.</summary>
    public float shootDelay;
    /// <summary>Pause in seconds between bursts while <see cref="avoidStopping"/> is set.</summary>
    public float avoidDelay = 2f;
    /// <summary>Shots in one burst.</summary>
    public int endShootingAt = 3;
    /// <summary>Shots between reloads.</summary>
    public int reloadAt;
    /// <summary>The muzzle-flash object, shown for a moment on every shot.</summary>
    public GameObject? gunFlash;

    // ---------------------------------------------------------------- working state

    public NavMeshAgent? agent;
    public JDamageController? damageController;
    public JAIAnim? animAI;
    /// <summary>The player's movement controller (its crouched and prone flags shape the aim fallback).</summary>
    public Walker? FPSWalker;
    public HiddingPoint? currentHiddinPoint;
    public AnimationDirection currentDirection = AnimationDirection.none;
    public AnimationDirection lastDirection = AnimationDirection.none;
    public ShootingState currentShootingState = ShootingState.none;
    /// <summary>Shots in the current burst. Starts equal to the default burst, so the first step is a kneel.</summary>
    public int nShooting = 3;
    /// <summary>Shots since the last reload.</summary>
    public int nBullet;
    /// <summary>Last measured distance to the target (to the reach point in the reach-and-shoot style).</summary>
    public float targetDistance;
    /// <summary>Time of the last firing step.</summary>
    public float lastShoot;
    /// <summary>Turn allowed this frame, in radians.</summary>
    public float step;
    public Vector3 targetDir, newDir;

    /// <summary>Remaining path at most this long: the hiding-point style turns the body toward the player.</summary>
    const float FaceWhileWalkingWithin = 8f;
    /// <summary>Remaining path at most this long counts as arrived at a hiding point.</summary>
    const float ArrivedWithin = 1f;
    /// <summary>Remaining path at most this long lets a standing soldier fire.</summary>
    const float FireWithin = 0.5f;

    public override void Start()
    {
        if (target == null) target = PlayerLink.PlayerObject();

        damageController = GetComponent<JDamageController>();
        agent = GetComponent<NavMeshAgent>();
        animAI = GetComponent<JAIAnim>();
        if (useAgent && agent != null) agent.enabled = true;

        ClaimRandomFreePoint();

        searchMask = EnemyShotMask;

        FPSWalker = PlayerLink.Walker();
        float capsule = PlayerLink.CapsuleHeight();
        if (capsule > 0f) targetEyeHeight = 0.25f * capsule;
    }

    /// <summary>
    /// Takes a random free hiding point of the scene, whatever the style. The soldier is not sent there: it
    /// starts where the scene placed it. Points are claimed in the same step they are chosen, so two soldiers
    /// never hold one point; the start order decides who gets which.
    /// </summary>
    void ClaimRandomFreePoint()
    {
        var points = _scratchPoints;
        FindObjectsOfType(points);
        int free = 0;
        for (int i = 0; i < points.Count; i++)
            if (points[i].currentOccupiedPlayer == null) points[free++] = points[i];
        if (free > 0)
        {
            var chosen = points[Engine.Core.Random.Range(0, free)];
            currentHiddinPoint = chosen;
            chosen.currentOccupiedPlayer = this;
        }
        points.Clear();
    }

    [KeptOnReset("a scratch list of the hiding points, filled and emptied within one claim")]
    static readonly List<HiddingPoint> _scratchPoints = new();

    bool agentUsable => useAgent && agent != null && agent.isActiveAndEnabled;
    bool agentDisabled => agent == null || !agent.isActiveAndEnabled;
    float agentRemaining => agent != null && agent.isActiveAndEnabled ? agent.remainingDistance : 0f;

    public override void Update()
    {
        if (damageController != null && damageController.isDeath)
        {
            // The body stays where it fell: the agent is stopped, and switched off so that living soldiers are
            // not pushed away from a corpse.
            if (useAgent && agent != null && agent.enabled)
            {
                agent.isStopped = true;
                agent.enabled = false;
            }
            return;
        }
        if (currentShootingState == ShootingState.kneel)
        {
            if (agentUsable) agent!.SetDestination(transform.position);
            return;
        }
        if (!alert && target != null)
        {
            targetDistance = Vector3.Distance(transform.position, target.transform.position);
            if (targetDistance <= alertRange) alert = true;
        }

        switch (currentAIStyle)
        {
            case AIStyle.hiddingPoint:
                if (!UpdateHiddingPoint()) return;
                break;
            case AIStyle.justFollow:
                UpdateJustFollow();
                return;
            case AIStyle.justUpDown:
                if (!alert) return;
                MeasureTarget();
                FaceTarget(true);
                currentDirection = AnimationDirection.none;
                if (currentShootingState != ShootingState.none) return;
                break;
            case AIStyle.reachAndShoot:
                UpdateReachAndShoot();
                return;
        }

        // Firing check of the standing styles.
        if (Time.time > lastShoot + shootDelay && (agentDisabled || agentRemaining <= FireWithin)) TryShooting();
    }

    /// <summary>The hiding-point style; true when the firing check follows.</summary>
    bool UpdateHiddingPoint()
    {
        MeasureTarget();
        float remaining = agentRemaining;
        FaceTarget(remaining <= FaceWhileWalkingWithin);
        if (remaining <= ArrivedWithin) currentDirection = AnimationDirection.none;
        else
        {
            currentDirection = lastDirection;
            return false;
        }
        return alert && currentShootingState == ShootingState.none;
    }

    void UpdateJustFollow()
    {
        if (!alert) return;
        MeasureTarget();
        FaceTarget(true);
        if (currentShootingState == ShootingState.none)
        {
            if (targetDistance < keepDistanceTarget + 2f)
            {
                if (agentUsable) agent!.isStopped = true;
                lastDirection = AnimationDirection.none;
            }
            else
            {
                if (agentUsable)
                {
                    agent!.isStopped = false;
                    if (target != null) agent.SetDestination(target.transform.position);
                }
                lastDirection = AnimationDirection.front;
            }
        }
        bool inPosition = agentRemaining <= keepDistanceTarget || (agent != null && agent.isStopped);
        if (inPosition) currentDirection = AnimationDirection.none;
        else
        {
            currentDirection = lastDirection;
            return;
        }
        if (alert && currentShootingState == ShootingState.none && Time.time > lastShoot + shootDelay
            && (agentDisabled || agentRemaining <= 0f || inPosition))
            TryShooting();
    }

    void UpdateReachAndShoot()
    {
        if (reachPoint == null) return;
        var goal = reachPoint.transform.position;
        targetDistance = Vector3.Distance(transform.position, goal);
        lastDirection = AnimationDirection.front;
        if (agentUsable) agent!.SetDestination(goal);
        // The agent steers the body on the way; the turn is worked out but not applied.
        ComputeTurn(goal);
        if (targetDistance <= 1f) currentAIStyle = AIStyle.justUpDown;
    }

    void MeasureTarget()
    {
        if (target != null) targetDistance = Vector3.Distance(transform.position, target.transform.position);
    }

    /// <summary>Turns about the vertical axis toward the target, at most <see cref="rotationSpeed"/> per second.</summary>
    void FaceTarget(bool apply)
    {
        if (target == null) return;
        ComputeTurn(target.transform.position);
        // Facing a target that has not moved leaves the soldier's skeleton unmarked.
        if (apply && newDir.LengthSquared() > 1e-8f) transform.SetRotationIfChanged(Quaternion.LookRotation(newDir));
    }

    void ComputeTurn(Vector3 lookAt)
    {
        var pos = transform.position;
        lookAt.Y = pos.Y;
        targetDir = lookAt - pos;
        step = rotationSpeed * Time.deltaTime;
        newDir = RotateTowards(transform.forward, targetDir, step);
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxRadians"/>,
    /// keeping the length of <paramref name="current"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc < 1e-6f || lt < 1e-6f) return current;
        var a = current / lc;
        var b = target / lt;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f) return b * lc;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f) axis = MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX; // opposite: turn about up
        axis = Vector3.Normalize(axis);
        var r = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, maxRadians));
        return r * lc;
    }

    // ---------------------------------------------------------------- alert and hiding points

    /// <summary>Alerts the soldier and its listed neighbours (only their flag; they do not pass it on).</summary>
    public void OnAlert()
    {
        alert = true;
        if (avoidStopingOnAlert) avoidStopping = true;
        for (int i = 0; i < alertTo.Count; i++)
            if (alertTo[i] != null) alertTo[i].alert = true;
    }

    public void GoBack() => MoveTo(currentHiddinPoint?.backwardSide, send: false);
    public void GoFront() => MoveTo(currentHiddinPoint?.forwardSide, send: true);
    public void GoRight() => MoveTo(currentHiddinPoint?.rightSide, send: true);

    /// <summary>
    /// Checks the left neighbour like the other moves and then does nothing: the level design never settled
    /// what a left move should do, so soldiers hold their point.
    /// </summary>
    public void GoLeft()
    {
        _ = FirstFree(currentHiddinPoint?.leftSide);
    }

    static PointDetail? FirstFree(List<PointDetail>? side)
    {
        if (side == null || side.Count == 0) return null;
        var e = side[0];
        if (e == null || e.point == null || e.point.currentOccupiedPlayer != null) return null;
        return e;
    }

    /// <summary>Moves to the first neighbour of a side when it is free; only front and right moves walk there.</summary>
    void MoveTo(List<PointDetail>? side, bool send)
    {
        var e = FirstFree(side);
        if (e == null || currentHiddinPoint == null) return;
        currentHiddinPoint.currentOccupiedPlayer = null;
        currentDirection = lastDirection = e.direction;
        currentHiddinPoint = e.point!;
        currentHiddinPoint.currentOccupiedPlayer = this;
        if (send) SendTo(currentHiddinPoint);
    }

    void SendTo(HiddingPoint point)
    {
        if (agent == null || !agent.isActiveAndEnabled || point.frontEnd == null) return;
        agent.SetDestination(point.frontEnd.transform.position);
    }

    /// <summary>Takes the first backward neighbour as the held point without walking and without changing holders.</summary>
    public void ChangeHiddingPoint()
    {
        var side = currentHiddinPoint?.backwardSide;
        if (currentHiddinPoint == null || side == null || side.Count == 0 || side[0] == null || side[0].point == null)
        {
            Log.Debug("No Backward Hidding point available");
            return;
        }
        currentDirection = lastDirection = side[0].direction;
        currentHiddinPoint = side[0].point;
    }

    /// <summary>A point-switching step for animation events of a scene; nothing in the game calls it.</summary>
    public void SwitchPoint()
    {
        var point = currentHiddinPoint;
        if (point == null) return;
        float remaining = agentRemaining;
        if (targetDistance <= 3f && remaining < 3f && point.backwardSide.Count > 0) ChangeHiddingPoint();

        point = currentHiddinPoint;
        if (point == null) return;
        List<PointDetail> side;
        if (point.forwardSide.Count > 0) side = point.forwardSide;
        else if (point.rightSide.Count > 0) side = point.rightSide;
        else return;
        var e = side[0];
        if (e == null || e.point == null || e.point.frontEnd == null) return;
        var endPos = e.point.frontEnd.transform.position;
        float playerToEnd = target != null ? Vector3.Distance(target.transform.position, endPos) : float.PositiveInfinity;
        if (playerToEnd >= 15f && remaining < 3f)
        {
            currentDirection = lastDirection = e.direction;
            currentHiddinPoint = e.point;
            if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(endPos);
        }
    }

    // ---------------------------------------------------------------- firing cycle

    /// <summary>One step of the firing cycle: reload, a shot, a kneel, or (never stopping) a pause between bursts.</summary>
    public void TryShooting()
    {
        float now = Time.time;
        if (nBullet >= reloadAt && !avoidStopping)
        {
            nShooting = 0;
            nBullet = 0;
            lastShoot = now;
            currentShootingState = ShootingState.reload;
            if (animAI != null) animAI.PlayTrigger("Reload");
            if (agent != null && agent.isActiveAndEnabled) agent.isStopped = true;
            Log.Debug("Reload");
            return;
        }
        if (nShooting < endShootingAt)
        {
            nShooting++;
            nBullet++;
            lastShoot = now;
            currentShootingState = ShootingState.shoot;
            if (animAI != null) animAI.PlayTrigger("Shoot");
            return;
        }
        if (!avoidStopping)
        {
            currentShootingState = ShootingState.kneel;
            lastShoot = now;
            if (animAI != null) animAI.PlayTrigger("Kneel");
            nShooting = 0;
            return;
        }
        if (now > lastShoot + avoidDelay) nShooting = 0;
    }
}
