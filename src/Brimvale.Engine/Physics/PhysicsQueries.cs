/*
 * Answers ray, sweep and overlap queries against the registered colliders. Casts check their
 * direction and distance first, then a query syncs moved transforms, walks the tree with RayWalk
 * or BoxWalk for candidates, filters these through Accept and runs the exact Geometry test on what
 * remains. Single-hit casts keep the nearest hit in locals, while the multi-hit ones gather into
 * _hits and must end in CopyHits or TakeHits, which sort and empty it. Overlaps share one routine,
 * with _found as the list behind the array-returning variants. These static buffers have no lock,
 * so one query must finish before the next begins.
 */
using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The query side of the simulation: candidates come from Jitter's bounding-volume tree, the answers from the
/// exact shape tests in <see cref="Geometry"/>. Buffers are reused, so a query allocates nothing (the "All"
/// variants allocate only their result array).
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>
    /// Only the first _hitCount entries are in use. The array doubles when full, so the 65th hit
    /// takes it from 64 to 128, and it keeps that size for later queries.
    /// </summary>
    [KeptOnReset("a scratch buffer for the hits of one query, grown on demand; it holds nothing between queries")]
    static RaycastHit[] _hits = new RaycastHit[64];
    [KeptOnReset("the number of hits of the query under way; every query starts it again")]
    static int _hitCount;

    /// <summary>
    /// UseGlobal defers to the global setting at the time of the query; a value other than Collide
    /// or UseGlobal leaves triggers out.
    /// </summary>
    static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && PhysicsWorld.queriesHitTriggers);

    /// <summary>
    /// The layer is tested as a bit: a collider on layer 2 has bit 4, which the default mask ~4
    /// lacks, so it is refused. Passing an exclude collider does more than skip that one: colliders
    /// whose contacts with it are ignored are skipped as well.
    /// </summary>
    internal static bool Accept(Collider c, int mask, bool triggers, Collider? exclude) =>
        !ReferenceEquals(c, exclude) && c.isRegistered && (mask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger)
        && (exclude is null || !PhysicsWorld.IsIgnored(exclude, c));

    /// <summary>For the character motor: colliders on its own object tree never block it.</summary>
    static bool InTree(Collider c, Transform? root) => root is not null && c.tf!.IsChildOf(root);

    /// <summary>
    /// Scales d to unit length, so that t along it can be compared with maxDistance: (0, 3, 4) has
    /// length 5 and becomes (0, 0.6, 0.8). The negated comparison also refuses a NaN length, which
    /// a plain "l &lt;= 1e-12f" would let through. On false, d is left as it was.
    /// </summary>
    static bool Normalize(ref Vector3 d)
    {
        float l = d.Length();
        if (!(l > 1e-12f) || !float.IsFinite(l)) return false;
        d /= l;
        return true;
    }

    /// <summary>
    /// Zero and positive infinity both pass; infinity means an unbounded cast.
    /// </summary>
    static bool ValidDistance(float maxDistance) => maxDistance >= 0f; // false for NaN too

    static void AddHit(in RaycastHit h)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = h;
    }

    /// <summary>
    /// Insertion sort in place, which needs no storage but takes quadratic time when many hits
    /// arrive out of order. The strict comparison keeps equal distances in the order they were
    /// found.
    /// </summary>
    static void SortHits()
    {
        for (int i = 1; i < _hitCount; i++)
        {
            var x = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].distance > x.distance) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = x;
        }
    }

    /// <summary>
    /// Sorting comes before cutting to the buffer's length, so the nearest hits survive: with 5
    /// hits and room for 3, the closest 3 are copied and 3 is returned. A null buffer gives 0, yet
    /// the scratch list is still emptied.
    /// </summary>
    static int CopyHits(RaycastHit[]? results)
    {
        SortHits();
        int n = results == null ? 0 : Math.Min(_hitCount, results.Length);
        if (n > 0) Array.Copy(_hits, results!, n);
        // Clears every gathered hit, not just the n copied, so the static array holds no
        // references that would keep colliders alive.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        return n;
    }

    /// <summary>
    /// Returns an array of exactly the number of hits, empty rather than null when there are none.
    /// </summary>
    static RaycastHit[] TakeHits()
    {
        SortHits();
        var a = new RaycastHit[_hitCount];
        Array.Copy(_hits, a, _hitCount);
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        return a;
    }

    // ------------------------------------------------------------------ rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q, Collider? exclude = null, Transform? excludeTree = null)
    {
        hit = default;
        if (!Normalize(ref direction) || !ValidDistance(maxDistance)) return false;
        // Must run before the walk, which would otherwise go by the places colliders had before
        // they moved. Refused arguments return earlier and skip this cost.
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        var walk = new RayWalk(origin, direction, Vector3.Zero);
        float best = maxDistance;
        bool found = false;
        // Passing the shrinking best lets the walk drop candidates beyond the nearest hit so far.
        // Candidates are not assumed to come in order of distance, so the loop runs until the walk
        // is exhausted.
        while (walk.Next(best, out var s))
        {
            var c = s!.owner;
            if (!Accept(c, mask, triggers, exclude) || InTree(c, excludeTree) || !c.TryGetWorldShape(out var w)) continue;
            if (!Geometry.Ray(in w, origin, direction, best, out float t, out var n, out var p)) continue;
            // The found test lets a first hit at exactly maxDistance count. After that only a
            // strictly nearer one replaces it: hits at 7, 4 and 4 leave the first of the two at 4.
            if (found && t >= best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = p, normal = n, distance = t, hitCollider = c };
        }
        return found;
    }

    /// <summary>Every hit along the ray into the scratch list (unsorted).</summary>
    static void RayAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        // Reset before the argument check, so that a refused query hands its caller an empty list.
        _hitCount = 0;
        if (!Normalize(ref direction) || !ValidDistance(maxDistance)) return;
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        var walk = new RayWalk(origin, direction, Vector3.Zero);
        // The limit stays at maxDistance here, since a hit must not hide those behind it.
        while (walk.Next(maxDistance, out var s))
        {
            var c = s!.owner;
            if (!Accept(c, mask, triggers, null) || !c.TryGetWorldShape(out var w)) continue;
            if (!Geometry.Ray(in w, origin, direction, maxDistance, out float t, out var n, out var p)) continue;
            AddHit(new RaycastHit { point = p, normal = n, distance = t, hitCollider = c });
        }
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        RayAll(origin, direction, maxDistance, mask, q);
        return TakeHits();
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        RayAll(origin, direction, maxDistance, mask, q);
        return CopyHits(results);
    }

    // ------------------------------------------------------------------ sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        // A zero, negative or NaN radius falls back to a plain ray, which does its own normalising
        // and distance check.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, mask, q);
        if (!Normalize(ref direction) || !ValidDistance(maxDistance)) return false;
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        // The walk follows the sphere's centre, so it is padded by the radius on each axis;
        // without that, colliders the sphere only grazes would not become candidates.
        var walk = new RayWalk(origin, direction, new Vector3(radius));
        float best = maxDistance;
        bool found = false;
        while (walk.Next(best, out var s))
        {
            var c = s!.owner;
            if (!Accept(c, mask, triggers, null) || !c.TryGetWorldShape(out var w)) continue;
            if (!Geometry.SweepSphere(in w, origin, radius, direction, best, out float t, out var n, out var p)) continue;
            if (found && t >= best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = p, normal = n, distance = t, hitCollider = c };
        }
        return found;
    }

    static void SphereAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        _hitCount = 0;
        // RayAll fills the same scratch list, so the callers' TakeHits or CopyHits works unchanged
        // after this fallback.
        if (!(radius > 0f)) { RayAll(origin, direction, maxDistance, mask, q); return; }
        if (!Normalize(ref direction) || !ValidDistance(maxDistance)) return;
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        var walk = new RayWalk(origin, direction, new Vector3(radius));
        while (walk.Next(maxDistance, out var s))
        {
            var c = s!.owner;
            if (!Accept(c, mask, triggers, null) || !c.TryGetWorldShape(out var w)) continue;
            if (!Geometry.SweepSphere(in w, origin, radius, direction, maxDistance, out float t, out var n, out var p)) continue;
            AddHit(new RaycastHit { point = p, normal = n, distance = t, hitCollider = c });
        }
    }

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        SphereAll(origin, radius, direction, maxDistance, mask, q);
        return TakeHits();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        SphereAll(origin, radius, direction, maxDistance, mask, q);
        return CopyHits(results);
    }

    public static bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q, Collider? exclude = null, Transform? excludeTree = null)
    {
        hit = default;
        // Unlike a sphere, a capsule without radius cannot become a single ray, because the
        // segment between its ends still has length. A tiny radius keeps the sweep going.
        if (!(radius > 0f)) radius = 1e-5f;
        if (!Normalize(ref direction) || !ValidDistance(maxDistance)) return false;
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        var mid = (p1 + p2) * 0.5f;
        // Half the size of the capsule's bounding box, around its midpoint. Ends (0, 0, 0) and (0,
        // 2, 0) with radius 0.5 give the midpoint (0, 1, 0) and half extents (0.5, 1.5, 0.5).
        var walk = new RayWalk(mid, direction, Vector3.Abs(p2 - p1) * 0.5f + new Vector3(radius));
        float best = maxDistance;
        bool found = false;
        while (walk.Next(best, out var s))
        {
            var c = s!.owner;
            // exclude removes one collider and those it ignores; excludeTree removes whatever
            // hangs under that transform. Either may be null.
            if (!Accept(c, mask, triggers, exclude) || InTree(c, excludeTree) || !c.TryGetWorldShape(out var w)) continue;
            if (!Geometry.SweepCapsule(in w, p1, p2, radius, direction, best, out float t, out var n, out var p)) continue;
            if (found && t >= best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = p, normal = n, distance = t, hitCollider = c };
        }
        return found;
    }

    // ------------------------------------------------------------------ overlaps

    enum OverlapKind { Sphere, Capsule, Box }

    /// <summary>Runs an overlap test; fills the buffer (when given) and returns the number of colliders found.</summary>
    static int Overlap(OverlapKind kind, Vector3 a, Vector3 b, float radius, Quaternion rot, Vector3 half, Collider[]? results, bool firstOnly, int mask, QueryTriggerInteraction q, List<Collider>? into = null)
    {
        PhysicsWorld.SyncBeforeQuery();
        bool triggers = HitTriggers(q);
        Vector3 min, max;
        if (kind == OverlapKind.Box)
        {
            // A turned box reaches further along the axes than its half extents, so its bounds
            // come from the shape with its rotation.
            var box = new WorldShape { kind = ShapeKind.Box, center = a, rotation = rot, halfExtents = half };
            Geometry.Bounds(in box, out min, out max);
        }
        else
        {
            // A sphere passes its centre as both a and b, so one formula serves both kinds: centre
            // (1, 1, 1) with radius 2 spans -1 to 3 on each axis.
            min = Vector3.Min(a, b) - new Vector3(radius);
            max = Vector3.Max(a, b) + new Vector3(radius);
        }
        var walk = new BoxWalk(min, max);
        int n = 0;
        while (walk.Next(out var s))
        {
            var c = s!.owner;
            if (!Accept(c, mask, triggers, null) || !c.TryGetWorldShape(out var w)) continue;
            // The walk only compares bounding boxes, so the exact shape test decides.
            bool hit = kind switch
            {
                OverlapKind.Sphere => Geometry.OverlapSphere(in w, a, radius),
                OverlapKind.Capsule => Geometry.OverlapCapsule(in w, a, b, radius),
                _ => Geometry.OverlapBox(in w, a, rot, half),
            };
            if (!hit) continue;
            if (results != null)
            {
                // Stops before counting a collider that has no room, so the result never exceeds
                // the buffer's length. Those kept are the first the walk met, not the nearest.
                if (n >= results.Length) break;
                results[n] = c;
            }
            into?.Add(c);
            n++;
            // The Check methods need only a yes or no, so one overlap ends the walk and n is at
            // most 1.
            if (firstOnly) break;
        }
        return n;
    }

    /// <summary>
    /// Reused by the array-returning overlaps. They clear it on entry too, so leftovers from a
    /// query that ended in an exception cannot leak into the next result.
    /// </summary>
    static readonly List<Collider> _found = new();

    static Collider[] TakeFound()
    {
        var a = _found.ToArray();
        _found.Clear();
        return a;
    }

    public static Collider[] OverlapSphere(Vector3 c, float r, int mask, QueryTriggerInteraction q)
    {
        _found.Clear();
        // Refuses negative and NaN radii. Zero is allowed and tests a single point.
        if (!(r >= 0f)) return Array.Empty<Collider>();
        Overlap(OverlapKind.Sphere, c, c, r, Quaternion.Identity, default, null, false, mask, q, _found);
        return TakeFound();
    }

    /// <summary>
    /// A null buffer or a bad radius returns 0 before any syncing or walking.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 c, float r, Collider[] results, int mask, QueryTriggerInteraction q) =>
        results == null || !(r >= 0f) ? 0 : Overlap(OverlapKind.Sphere, c, c, r, Quaternion.Identity, default, results, false, mask, q);

    public static bool CheckSphere(Vector3 c, float r, int mask, QueryTriggerInteraction q) =>
        r >= 0f && Overlap(OverlapKind.Sphere, c, c, r, Quaternion.Identity, default, null, true, mask, q) > 0;

    public static Collider[] OverlapCapsule(Vector3 p0, Vector3 p1, float r, int mask, QueryTriggerInteraction q)
    {
        _found.Clear();
        if (!(r >= 0f)) return Array.Empty<Collider>();
        Overlap(OverlapKind.Capsule, p0, p1, r, Quaternion.Identity, default, null, false, mask, q, _found);
        return TakeFound();
    }

    public static int OverlapCapsuleNonAlloc(Vector3 p0, Vector3 p1, float r, Collider[] results, int mask, QueryTriggerInteraction q) =>
        results == null || !(r >= 0f) ? 0 : Overlap(OverlapKind.Capsule, p0, p1, r, Quaternion.Identity, default, results, false, mask, q);

    public static bool CheckCapsule(Vector3 p0, Vector3 p1, float r, int mask, QueryTriggerInteraction q) =>
        r >= 0f && Overlap(OverlapKind.Capsule, p0, p1, r, Quaternion.Identity, default, null, true, mask, q) > 0;

    public static Collider[] OverlapBox(Vector3 c, Vector3 half, Quaternion rot, int mask, QueryTriggerInteraction q)
    {
        _found.Clear();
        // The box kind ignores b and radius, hence the repeated c and the 0. Abs makes mirrored
        // sizes usable: (-1, 2, 1) becomes (1, 2, 1).
        Overlap(OverlapKind.Box, c, c, 0f, Quaternion.Normalize(rot), Vector3.Abs(half), null, false, mask, q, _found);
        return TakeFound();
    }

    public static int OverlapBoxNonAlloc(Vector3 c, Vector3 half, Collider[] results, Quaternion rot, int mask, QueryTriggerInteraction q) =>
        results == null ? 0 : Overlap(OverlapKind.Box, c, c, 0f, Quaternion.Normalize(rot), Vector3.Abs(half), results, false, mask, q);

    public static bool CheckBox(Vector3 c, Vector3 half, Quaternion rot, int mask, QueryTriggerInteraction q) =>
        Overlap(OverlapKind.Box, c, c, 0f, Quaternion.Normalize(rot), Vector3.Abs(half), null, true, mask, q) > 0;

    // ------------------------------------------------------------------ for the character motor

    /// <summary>Non-trigger colliders on the mask that the capsule overlaps, except the excluded one, into the list.</summary>
    public static void Penetrations(Vector3 p1, Vector3 p2, float r, int mask, Collider exclude, Transform excludeTree, List<Collider> into)
    {
        // The list belongs to the caller and is emptied first, so it holds only this call's
        // results. There is no sync here: the walk uses the tree as last synced, for instance by a
        // preceding CapsuleCast.
        into.Clear();
        var min = Vector3.Min(p1, p2) - new Vector3(r);
        var max = Vector3.Max(p1, p2) + new Vector3(r);
        var walk = new BoxWalk(min, max);
        while (walk.Next(out var s))
        {
            var c = s!.owner;
            // Passing false leaves triggers out whatever the global setting says. Colliders
            // ignored by the excluded one are dropped too, as in the casts.
            if (!Accept(c, mask, false, exclude) || InTree(c, excludeTree) || !c.TryGetWorldShape(out var w)) continue;
            if (Geometry.OverlapCapsule(in w, p1, p2, r)) into.Add(c);
        }
    }
}
