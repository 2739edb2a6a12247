using System.Numerics;

namespace Brimvale.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape placed in the world: a sphere (centre, radius), a capsule (segment p0–p1, radius) or an
/// oriented box (centre, rotation, half extents).
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 halfExtents;
    public float radius;
    public Vector3 p0, p1;
}

/// <summary>
/// Exact ray, sweep and overlap tests for spheres, capsules and boxes. Directions are unit vectors; a hit is the
/// first time of contact t in [0, maxT]. A query whose start already touches or overlaps a shape does not report
/// that shape (callers treat it as "started inside"). The formulas avoid subtracting large near-equal squares so
/// that a 0.1 m target 50 m away is still hit exactly.
/// </summary>
internal static class Geometry
{
    // ------------------------------------------------------------------ rays

    /// <summary>Ray against a sphere; false when the origin is inside or on it.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, float maxT, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        if (m.LengthSquared() - r * r <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b >= 0f) return false;
        var perp = m - b * d;
        float disc = r * r - perp.LengthSquared();
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxT;
    }

    /// <summary>Ray against a capsule (segment a–b, radius r); false when the origin is inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float maxT, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        if (SqrDistPointSegment(o, a, b) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        if (len2 > 1e-12f)
        {
            float len = MathF.Sqrt(len2);
            var u = ba / len;
            var oa = o - a;
            float du = Vector3.Dot(d, u), ou = Vector3.Dot(oa, u);
            var dp = d - du * u;
            var op = oa - ou * u;
            float qa = dp.LengthSquared();
            float qc = op.LengthSquared() - r * r;
            float qb = Vector3.Dot(op, dp);
            if (qa > 1e-12f && qc > 0f && qb < 0f)
            {
                float disc = qa * r * r - Vector3.Cross(op, dp).LengthSquared();
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc < 0f) tc = 0f;
                    float s = ou + tc * du;
                    if (s >= 0f && s <= len && tc <= maxT)
                    {
                        best = tc;
                        bestN = op + tc * dp;
                    }
                }
            }
        }
        float lim = MathF.Min(maxT, best);
        if (RaySphere(o, d, lim, a, r, out float ta) && ta < best) { best = ta; bestN = o + ta * d - a; lim = ta; }
        if (RaySphere(o, d, lim, b, r, out float tb) && tb < best) { best = tb; bestN = o + tb * d - b; }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        n = SafeNormalize(bestN, Vector3.UnitY);
        return true;
    }

    /// <summary>Ray against an axis-aligned box centred at the origin; false when the origin is inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, float maxT, Vector3 h, out float t, out int axis)
    {
        t = 0f;
        axis = -1;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tMin = 0f, tMax = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        t = tMin;
        return true;
    }

    /// <summary>Ray against an oriented box; false when the origin is inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, float maxT, Vector3 center, Quaternion rot, Vector3 h, out float t, out Vector3 n)
    {
        n = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        if (!RayAabb(lo, ld, maxT, h, out t, out int axis)) return false;
        var ln = Vector3.Zero;
        ln[axis] = ld[axis] > 0f ? -1f : 1f;
        n = Vector3.Transform(ln, rot);
        return true;
    }

    /// <summary>
    /// Ray against a box (centred at the origin, half extents h) grown by a sphere of radius R, all in the box's
    /// frame: the union of three boxes each grown along one axis and twelve edge capsules. Returns the time and the
    /// box point nearest to the ray point at that time.
    /// </summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, float maxT, Vector3 h, float radius, out float t, out Vector3 boxPoint)
    {
        t = 0f;
        boxPoint = default;
        var q0 = Vector3.Clamp(o, -h, h);
        if ((o - q0).LengthSquared() <= radius * radius) return false;
        if (!RayAabb(o, d, maxT, h + new Vector3(radius), out _, out _)) return false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var hi = h;
            hi[i] += radius;
            if (RayAabb(o, d, MathF.Min(maxT, best), hi, out float ti, out _) && ti < best) best = ti;
        }
        if (radius > 0f)
        {
            for (int i = 0; i < 3; i++)
            {
                int j = (i + 1) % 3, k = (i + 2) % 3;
                for (int sj = -1; sj <= 1; sj += 2)
                    for (int sk = -1; sk <= 1; sk += 2)
                    {
                        Vector3 ea = default, eb = default;
                        ea[i] = -h[i]; eb[i] = h[i];
                        ea[j] = eb[j] = sj * h[j];
                        ea[k] = eb[k] = sk * h[k];
                        if (RayCapsule(o, d, MathF.Min(maxT, best), ea, eb, radius, out float te, out _) && te < best) best = te;
                    }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        boxPoint = Vector3.Clamp(o + t * d, -h, h);
        return true;
    }

    // ------------------------------------------------------------------ segment sweeps

    /// <summary>
    /// First time the moving segment p1–p2 (moving along d) comes within Rs of the segment a–b, assuming it does
    /// not start within Rs. The contact is endpoint-to-segment (four capsule rays) or interior-to-interior (the
    /// common normal of the two lines closes to Rs with both closest points inside the segments).
    /// </summary>
    public static bool SweepSegmentSegment(Vector3 p1, Vector3 p2, Vector3 d, float maxT, Vector3 a, Vector3 b, float reach, out float t)
    {
        float best = float.PositiveInfinity;
        float lim = maxT;
        if (RayCapsule(p1, d, lim, a, b, reach, out float t1, out _) && t1 < best) { best = t1; lim = t1; }
        if (RayCapsule(p2, d, lim, a, b, reach, out float t2, out _) && t2 < best) { best = t2; lim = t2; }
        if (RayCapsule(a, -d, lim, p1, p2, reach, out float t3, out _) && t3 < best) { best = t3; lim = t3; }
        if (RayCapsule(b, -d, lim, p1, p2, reach, out float t4, out _) && t4 < best) { best = t4; lim = t4; }
        var uA = p2 - p1;
        var uB = b - a;
        var nn = Vector3.Cross(uA, uB);
        float nl2 = nn.LengthSquared();
        if (nl2 > 1e-10f * uA.LengthSquared() * uB.LengthSquared() && nl2 > 1e-20f)
        {
            var nh = nn / MathF.Sqrt(nl2);
            float s0 = Vector3.Dot(p1 - a, nh);
            float sd = Vector3.Dot(d, nh);
            if (MathF.Abs(s0) > reach && s0 * sd < 0f)
            {
                float tf = (MathF.Abs(s0) - reach) / MathF.Abs(sd);
                if (tf <= lim && tf < best)
                {
                    ClosestLineParams(p1 + tf * d, uA, a, uB, out float s, out float w);
                    if (s >= 0f && s <= 1f && w >= 0f && w <= 1f) best = tf;
                }
            }
        }
        t = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Sweep of the segment p1–p2 grown by R against a box at the origin (box frame); false on initial overlap.</summary>
    public static bool SweepCapsuleAabb(Vector3 p1, Vector3 p2, Vector3 d, float maxT, Vector3 h, float radius, out float t)
    {
        t = 0f;
        if (SqrDistSegmentAabb(p1, p2, h, out _, out _) <= radius * radius) return false;
        float best = float.PositiveInfinity, lim = maxT;
        if (RayRoundedBox(p1, d, lim, h, radius, out float ta, out _) && ta < best) { best = ta; lim = ta; }
        if (RayRoundedBox(p2, d, lim, h, radius, out float tb, out _) && tb < best) { best = tb; lim = tb; }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    Vector3 ea = default, eb = default;
                    ea[i] = -h[i]; eb[i] = h[i];
                    ea[j] = eb[j] = sj * h[j];
                    ea[k] = eb[k] = sk * h[k];
                    if (SweepSegmentSegment(p1, p2, d, lim, ea, eb, radius, out float te) && te < best) { best = te; lim = te; }
                }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    // ------------------------------------------------------------------ closest points

    public static float SqrDistPointSegment(Vector3 p, Vector3 a, Vector3 b) => (p - ClosestOnSegment(p, a, b)).LengthSquared();

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-20f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + s * ab;
    }

    /// <summary>Parameters of the closest points of the infinite lines p + s·u and a + w·v (not parallel).</summary>
    static void ClosestLineParams(Vector3 p, Vector3 u, Vector3 a, Vector3 v, out float s, out float w)
    {
        var r = p - a;
        float a11 = Vector3.Dot(u, u), a12 = Vector3.Dot(u, v), a22 = Vector3.Dot(v, v);
        float b1 = Vector3.Dot(u, r), b2 = Vector3.Dot(v, r);
        float den = a11 * a22 - a12 * a12;
        if (MathF.Abs(den) < 1e-20f) { s = w = -1f; return; }
        s = (a12 * b2 - a22 * b1) / den;
        w = (a11 * b2 - a12 * b1) / den;
    }

    /// <summary>Closest points of two segments; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-20f && e <= 1e-20f) { s = t = 0f; }
        else if (a <= 1e-20f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-20f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float den = a * e - b * b;
                s = den > 1e-20f ? Math.Clamp((b * f - c * e) / den, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance from the segment p–q to a box at the origin (box frame). The distance along the segment is
    /// convex, so a golden-section search finds its minimum to well under a micrometre.
    /// </summary>
    public static float SqrDistSegmentAabb(Vector3 p, Vector3 q, Vector3 h, out Vector3 segPoint, out Vector3 boxPoint)
    {
        const float G = 0.618034f;
        float lo = 0f, hi = 1f;
        var d = q - p;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = SqrDistPointAabb(p + x1 * d, h), f2 = SqrDistPointAabb(p + x2 * d, h);
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = SqrDistPointAabb(p + x1 * d, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = SqrDistPointAabb(p + x2 * d, h); }
        }
        float best = 0.5f * (lo + hi);
        float fb = SqrDistPointAabb(p + best * d, h);
        float f0 = SqrDistPointAabb(p, h), fq = SqrDistPointAabb(q, h);
        if (f0 < fb) { best = 0f; fb = f0; }
        if (fq < fb) { best = 1f; fb = fq; }
        segPoint = p + best * d;
        boxPoint = Vector3.Clamp(segPoint, -h, h);
        return fb;
    }

    static float SqrDistPointAabb(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.center;
                float l = d.Length();
                return l <= s.radius ? p : s.center + d * (s.radius / l);
            }
            case ShapeKind.Capsule:
            {
                var k = ClosestOnSegment(p, s.p0, s.p1);
                var d = p - k;
                float l = d.Length();
                return l <= s.radius ? p : k + d * (s.radius / l);
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.rotation);
                var lp = Vector3.Transform(p - s.center, inv);
                return s.center + Vector3.Transform(Vector3.Clamp(lp, -s.halfExtents, s.halfExtents), s.rotation);
            }
        }
    }

    // ------------------------------------------------------------------ queries against a placed shape

    /// <summary>Ray against a shape: time, outward normal and point on the surface.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        bool hit;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(o, d, maxT, s.center, s.radius, out t);
                n = hit ? SafeNormalize(o + t * d - s.center, -d) : default;
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(o, d, maxT, s.p0, s.p1, s.radius, out t, out n);
                break;
            default:
                hit = RayBox(o, d, maxT, s.center, s.rotation, s.halfExtents, out t, out n);
                break;
        }
        point = hit ? o + t * d : default;
        return hit;
    }

    /// <summary>Sweep of a sphere (centre c, radius R) along d against a shape. False on a miss or an initial overlap.</summary>
    public static bool SweepSphere(in WorldShape s, Vector3 c, float radius, Vector3 d, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        n = point = default;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(c, d, maxT, s.center, s.radius + radius, out t)) return false;
                n = SafeNormalize(c + t * d - s.center, -d);
                point = s.center + n * s.radius;
                return true;
            case ShapeKind.Capsule:
            {
                if (!RayCapsule(c, d, maxT, s.p0, s.p1, s.radius + radius, out t, out _)) return false;
                var at = c + t * d;
                var k = ClosestOnSegment(at, s.p0, s.p1);
                n = SafeNormalize(at - k, -d);
                point = k + n * s.radius;
                return true;
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.rotation);
                var lo = Vector3.Transform(c - s.center, inv);
                var ld = Vector3.Transform(d, inv);
                if (!RayRoundedBox(lo, ld, maxT, s.halfExtents, radius, out t, out var q)) return false;
                var lc = lo + t * ld;
                var ln = BoxSurfaceNormal(lc, q, s.halfExtents, -ld);
                n = Vector3.Transform(ln, s.rotation);
                point = s.center + Vector3.Transform(q, s.rotation);
                return true;
            }
        }
    }

    /// <summary>Sweep of a capsule (segment p1–p2, radius R) along d against a shape. False on a miss or an initial overlap.</summary>
    public static bool SweepCapsule(in WorldShape s, Vector3 p1, Vector3 p2, float radius, Vector3 d, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        n = point = default;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                if (!RayCapsule(s.center, -d, maxT, p1, p2, s.radius + radius, out t, out _)) return false;
                var k = ClosestOnSegment(s.center, p1 + t * d, p2 + t * d);
                n = SafeNormalize(k - s.center, -d);
                point = s.center + n * s.radius;
                return true;
            }
            case ShapeKind.Capsule:
            {
                float reach = s.radius + radius;
                if (ClosestSegmentSegment(p1, p2, s.p0, s.p1, out _, out _) <= reach * reach) { t = 0f; return false; }
                if (!SweepSegmentSegment(p1, p2, d, maxT, s.p0, s.p1, reach, out t)) return false;
                ClosestSegmentSegment(p1 + t * d, p2 + t * d, s.p0, s.p1, out var c1, out var c2);
                n = SafeNormalize(c1 - c2, -d);
                point = c2 + n * s.radius;
                return true;
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.rotation);
                var l1 = Vector3.Transform(p1 - s.center, inv);
                var l2 = Vector3.Transform(p2 - s.center, inv);
                var ld = Vector3.Transform(d, inv);
                if (!SweepCapsuleAabb(l1, l2, ld, maxT, s.halfExtents, radius, out t)) return false;
                SqrDistSegmentAabb(l1 + t * ld, l2 + t * ld, s.halfExtents, out var sp, out var q);
                var ln = BoxSurfaceNormal(sp, q, s.halfExtents, -ld);
                n = Vector3.Transform(ln, s.rotation);
                point = s.center + Vector3.Transform(q, s.rotation);
                return true;
            }
        }
    }

    /// <summary>Outward normal of a box (box frame) at the surface point q nearest to the outside point p.</summary>
    static Vector3 BoxSurfaceNormal(Vector3 p, Vector3 q, Vector3 h, Vector3 fallback)
    {
        var v = p - q;
        if (v.LengthSquared() > 1e-12f) return Vector3.Normalize(v);
        // p lies on the surface: take the face it is closest to.
        int axis = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float gap = h[i] - MathF.Abs(q[i]);
            if (gap < bestGap) { bestGap = gap; axis = i; }
        }
        var n = Vector3.Zero;
        n[axis] = q[axis] >= 0f ? 1f : -1f;
        if (h[axis] == 0f) return SafeNormalize(fallback, Vector3.UnitY);
        return n;
    }

    /// <summary>Whether the sphere touches or overlaps the shape.</summary>
    public static bool OverlapSphere(in WorldShape s, Vector3 c, float radius)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                float rr = s.radius + radius;
                return (c - s.center).LengthSquared() <= rr * rr;
            }
            case ShapeKind.Capsule:
            {
                float rr = s.radius + radius;
                return SqrDistPointSegment(c, s.p0, s.p1) <= rr * rr;
            }
            default:
            {
                var lc = Vector3.Transform(c - s.center, Quaternion.Conjugate(s.rotation));
                return SqrDistPointAabb(lc, s.halfExtents) <= radius * radius;
            }
        }
    }

    /// <summary>Whether the capsule (segment p1–p2, radius R) touches or overlaps the shape.</summary>
    public static bool OverlapCapsule(in WorldShape s, Vector3 p1, Vector3 p2, float radius)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                float rr = s.radius + radius;
                return SqrDistPointSegment(s.center, p1, p2) <= rr * rr;
            }
            case ShapeKind.Capsule:
            {
                float rr = s.radius + radius;
                return ClosestSegmentSegment(p1, p2, s.p0, s.p1, out _, out _) <= rr * rr;
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.rotation);
                var l1 = Vector3.Transform(p1 - s.center, inv);
                var l2 = Vector3.Transform(p2 - s.center, inv);
                return SqrDistSegmentAabb(l1, l2, s.halfExtents, out _, out _) <= radius * radius;
            }
        }
    }

    /// <summary>Whether an oriented box overlaps the shape.</summary>
    public static bool OverlapBox(in WorldShape s, Vector3 center, Quaternion rot, Vector3 h)
    {
        var box = new WorldShape { kind = ShapeKind.Box, center = center, rotation = rot, halfExtents = h };
        return Overlap(in box, in s);
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.kind == ShapeKind.Sphere) return OverlapSphere(in b, a.center, a.radius);
        if (b.kind == ShapeKind.Sphere) return OverlapSphere(in a, b.center, b.radius);
        if (a.kind == ShapeKind.Capsule) return OverlapCapsule(in b, a.p0, a.p1, a.radius);
        if (b.kind == ShapeKind.Capsule) return OverlapCapsule(in a, b.p0, b.p1, b.radius);
        return BoxesOverlap(in a, in b);
    }

    /// <summary>Separating-axis test of two oriented boxes (face normals and edge cross products).</summary>
    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.rotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, a.rotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, a.rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.rotation);
        bx[1] = Vector3.Transform(Vector3.UnitY, b.rotation);
        bx[2] = Vector3.Transform(Vector3.UnitZ, b.rotation);
        var t = b.center - a.center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], t, in a, ax, in b, bx)) return false;
            if (Separated(bx[i], t, in a, ax, in b, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, t, in a, ax, in b, bx)) return false;
            }
        return true;
    }

    static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, ReadOnlySpan<Vector3> ax, in WorldShape b, ReadOnlySpan<Vector3> bx)
    {
        float ra = a.halfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.halfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.halfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.halfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.halfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.halfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>
    /// How far and in which direction the capsule (segment p1–p2, radius R) must move to stop overlapping the
    /// shape. False when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape s, Vector3 p1, Vector3 p2, float radius, out Vector3 n, out float depth)
    {
        n = default;
        depth = 0f;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                var k = ClosestOnSegment(s.center, p1, p2);
                var v = k - s.center;
                float l = v.Length(), rr = s.radius + radius;
                if (l >= rr) return false;
                n = l > 1e-6f ? v / l : Vector3.UnitY;
                depth = rr - l;
                return true;
            }
            case ShapeKind.Capsule:
            {
                float rr = s.radius + radius;
                float d2 = ClosestSegmentSegment(p1, p2, s.p0, s.p1, out var c1, out var c2);
                if (d2 >= rr * rr) return false;
                float l = MathF.Sqrt(d2);
                var v = c1 - c2;
                n = l > 1e-6f ? v / l : Vector3.UnitY;
                depth = rr - l;
                return true;
            }
            default:
            {
                var inv = Quaternion.Conjugate(s.rotation);
                var l1 = Vector3.Transform(p1 - s.center, inv);
                var l2 = Vector3.Transform(p2 - s.center, inv);
                var h = s.halfExtents;
                float d2 = SqrDistSegmentAabb(l1, l2, h, out var sp, out var q);
                if (d2 >= radius * radius) return false;
                Vector3 ln;
                if (d2 > 1e-12f)
                {
                    float l = MathF.Sqrt(d2);
                    ln = (sp - q) / l;
                    depth = radius - l;
                }
                else
                {
                    // The segment is inside the box: leave through the face that needs the shortest push.
                    depth = float.MaxValue;
                    ln = Vector3.UnitY;
                    for (int i = 0; i < 3; i++)
                    {
                        float up = h[i] + radius - MathF.Min(l1[i], l2[i]);
                        float down = h[i] + radius + MathF.Max(l1[i], l2[i]);
                        if (up < depth) { depth = up; ln = Vector3.Zero; ln[i] = 1f; }
                        if (down < depth) { depth = down; ln = Vector3.Zero; ln[i] = -1f; }
                    }
                }
                n = Vector3.Transform(ln, s.rotation);
                return true;
            }
        }
    }

    /// <summary>World axis-aligned bounds of a shape.</summary>
    public static void Bounds(in WorldShape s, out Vector3 min, out Vector3 max)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                min = s.center - new Vector3(s.radius);
                max = s.center + new Vector3(s.radius);
                return;
            case ShapeKind.Capsule:
                min = Vector3.Min(s.p0, s.p1) - new Vector3(s.radius);
                max = Vector3.Max(s.p0, s.p1) + new Vector3(s.radius);
                return;
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(s.rotation);
                var h = s.halfExtents;
                var e = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                min = s.center - e;
                max = s.center + e;
                return;
            }
        }
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l2 = v.LengthSquared();
        return l2 > 1e-24f ? v / MathF.Sqrt(l2) : fallback;
    }
}
