using System.Numerics;

namespace Brimvale.Engine.Core;

/// <summary>
/// Direction names and helpers on the numerics types. World axes: +X right, +Y up, +Z forward
/// (the renderer mirrors Z for its right-handed space). Angles are degrees unless a name says otherwise.
/// </summary>
public static class Vector3Extensions
{
    extension(Vector3)
    {
        public static Vector3 forward => new(0, 0, 1);
        public static Vector3 back => new(0, 0, -1);
        public static Vector3 up => new(0, 1, 0);
        public static Vector3 down => new(0, -1, 0);
        public static Vector3 right => new(1, 0, 0);
        public static Vector3 left => new(-1, 0, 0);
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;

        /// <summary>Angle between two directions in degrees (0..180).</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (d < 1e-15f) return 0f;
            float c = Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f);
            return MathF.Acos(c) * Mathf.Rad2Deg;
        }

        /// <summary>Signed angle from one direction to another seen around an axis, in degrees (-180..180).</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float a = Vector3.Angle(from, to);
            float s = Vector3.Dot(axis, Vector3.Cross(from, to));
            return s < 0 ? -a : a;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            if (len <= maxDelta || len < 1e-9f) return target;
            return current + d / len * maxDelta;
        }

        /// <summary>
        /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxRadiansDelta"/>
        /// radians, changing its length toward the target's by at most <paramref name="maxMagnitudeDelta"/>.
        /// </summary>
        public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
        {
            float lc = current.Length(), lt = target.Length();
            if (lc < 1e-9f || lt < 1e-9f) return Vector3.MoveTowards(current, target, maxMagnitudeDelta);
            var from = current / lc;
            var to = target / lt;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
            float length = Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
            if (angle <= maxRadiansDelta || angle < 1e-6f) return to * length;
            var axis = Vector3.Cross(from, to);
            // Opposite directions: any axis across them will do; the world's up keeps a level turn level.
            if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadiansDelta));
            return turned * length;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float n2 = normal.LengthSquared();
            if (n2 < 1e-15f) return v;
            return v - normal * (Vector3.Dot(v, normal) / n2);
        }

        public static Vector3 ClampMagnitude(Vector3 v, float max)
        {
            float l2 = v.LengthSquared();
            return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        /// <summary>Interpolation with t clamped to 0..1.</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, float.PositiveInfinity, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        /// <summary>Unit vector, or zero for a (near) zero vector.</summary>
        public Vector3 normalized
        {
            get
            {
                float l = v.Length();
                return l > 1e-5f ? v / l : Vector3.Zero;
            }
        }
    }
}
