using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Moves its object along paths over the walkable map: accelerates to <see cref="speed"/>, turns toward its
/// motion, slows to a stop at the destination and keeps clear of other agents (a moving agent steers away
/// from any it overlaps; a stopped one is not pushed). Without a baked map it walks straight at the destination.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second the body turns toward its motion.</summary>
    public float angularSpeed = 360f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.4f;
    public float height = 1.8f;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Height of the body's origin above the ground it walks on.</summary>
    public float baseOffset;

    // Room for the corners of any ordinary path up front, so walking a new one does not grow the list.
    readonly List<Vector3> _corners = new(32);
    int _corner;
    Vector3 _destination;
    Vector3 _velocity;
    bool _hasPath, _isStopped, _partial;

    public Vector3 destination { get => _destination; set => SetDestination(value); }
    public Vector3 velocity => _velocity;
    public bool hasPath => _hasPath;
    /// <summary>Paths are found at once, so there is never one pending.</summary>
    public bool pathPending => false;
    /// <summary>True when the last path could only lead close to the destination.</summary>
    public bool isPathPartial => _partial;
    public IReadOnlyList<Vector3> corners => _corners;

    public bool isStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) _velocity = Vector3.Zero; }
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float d = 0f;
            var p = transform.position;
            for (int i = _corner; i < _corners.Count; i++)
            {
                var c = _corners[i];
                d += MathF.Sqrt((c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z));
                p = c;
            }
            return d;
        }
    }

    /// <summary>This agent's place in <see cref="NavMesh.agents"/> as of the last build of <see cref="NavMeshAgentGrid"/>.</summary>
    internal int gridIndex = -1;

    /// <summary>The list of agents gets room for this one while the scene loads.</summary>
    public override void Prepare() => NavMesh.MakeRoomForOneMore();

    public override void OnEnable()
    {
        NavMesh.agents.Add(this);
        NavMeshAgentGrid.AgentsChanged();
    }

    public override void OnDisable()
    {
        // Found by reference: the list's own Remove makes its equality comparer at the first use, and the first
        // agent switched off is a soldier falling in the middle of a fight.
        var all = NavMesh.agents;
        for (int i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], this)) { all.RemoveAt(i); break; }
        NavMeshAgentGrid.AgentsChanged();
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// A new destination this close to the one being walked to keeps the current path: callers that chase a
    /// target set its position every frame, and replanning for a few centimetres would only cost time.
    /// </summary>
    public const float RepathDistance = 0.25f;

    /// <summary>Plans a path to the point; false when there is no map position near the agent.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (_hasPath && !_partial && Vector3.DistanceSquared(target, _destination) < RepathDistance * RepathDistance) return true;
        _destination = target;
        bool full = NavMesh.CalculatePath(transform.position, target, _corners);
        _partial = !full;
        _corner = 0;
        _hasPath = _corners.Count > 0;
        return _hasPath;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _hasPath = false;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public bool Warp(Vector3 p)
    {
        ResetPath();
        transform.position = p;
        NavMeshAgentGrid.Moved(this, p);
        return true;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var pos = transform.position;
        Vector3 desired = Vector3.Zero;
        if (_hasPath && !_isStopped)
        {
            // Skip corners already reached.
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - pos).Length() < 0.15f) _corner++;
            float remaining = remainingDistance;
            var toCorner = Flat(_corners[_corner] - pos);
            float len = toCorner.Length();
            if (remaining <= MathF.Max(stoppingDistance, 0.05f) && _corner >= _corners.Count - 1)
            {
                if (remaining <= 0.05f) { _corner = _corners.Count; _hasPath = false; _corners.Clear(); }
            }
            else if (len > 1e-4f)
            {
                float target = speed;
                if (autoBraking) target = MathF.Min(speed, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)) + 0.1f);
                desired = toCorner / len * target;
            }
        }
        // A stopped agent holds its ground (a dead or kneeling soldier); the others steer around it and apart.
        if (!_isStopped) desired += Separation(pos);
        _velocity = Vector3.MoveTowards(_velocity, desired, acceleration * dt * 2f);
        if (!updatePosition) return;
        var next = pos + _velocity * dt;
        var grid = NavMesh.grid;
        if (grid != null)
        {
            // Stay on the map: slide along the edge instead of leaving it.
            if (!grid.IsWalkable(next))
            {
                var xOnly = new Vector3(next.X, pos.Y, pos.Z);
                var zOnly = new Vector3(pos.X, pos.Y, next.Z);
                next = grid.IsWalkable(xOnly) ? xOnly : grid.IsWalkable(zOnly) ? zOnly : pos;
            }
            next.Y = grid.GroundHeight(next) + baseOffset;
        }
        // The heading is read before the move (moving does not turn it), so the move and the turn mark the
        // agent's whole skeleton as moved once, not twice.
        var heading = updateRotation ? transform.rotation : Quaternion.Identity;
        // An agent holding its ground does not mark its skeleton as moved.
        transform.SetPositionIfChanged(next);
        NavMeshAgentGrid.Moved(this, next);
        if (updateRotation)
        {
            var flat = Flat(_velocity);
            if (flat.LengthSquared() > 0.01f)
                transform.SetRotationIfChanged(Quaternion.RotateTowards(heading, Quaternion.LookRotation(flat), angularSpeed * dt));
        }
    }

    /// <summary>
    /// A push away from agents that overlap this one, so crowds spread instead of stacking. Only the agents the
    /// grid finds near are looked at, in list order, so the push sums the same as over the whole list.
    /// </summary>
    Vector3 Separation(Vector3 pos)
    {
        Vector3 push = Vector3.Zero;
        var all = NavMesh.agents;
        int count = NavMeshAgentGrid.Near(pos, radius, out var near);
        for (int k = 0; k < count; k++)
        {
            int i = near[k];
            var o = all[i];
            if (ReferenceEquals(o, this)) continue;
            var d = Flat(pos - o.transform.position);
            float min = radius + o.radius;
            float l = d.Length();
            if (l >= min) continue;
            if (l < 1e-3f) d = CoincidentSide(all, i); else d /= l;
            push += d * (min - l) * 4f;
        }
        return push;
    }

    /// <summary>
    /// For two agents on the same spot: opposite sides along a direction fixed by their places in the agent list,
    /// so the pair splits the same way every run.
    /// </summary>
    Vector3 CoincidentSide(List<NavMeshAgent> all, int other)
    {
        int self = all.IndexOf(this);
        float angle = MathF.Min(self, other) * 2.3999632f; // the golden angle: pairs spread round the circle
        var d = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        return self < other ? d : -d;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
