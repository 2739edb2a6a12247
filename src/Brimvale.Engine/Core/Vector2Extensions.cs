/*
 * Lets callers write Vector2.up or v.normalized through extension blocks, computing each value on
 * call and storing nothing.
 */
using System.Numerics;

namespace Brimvale.Engine.Core;

/// <summary>Direction names and helpers on Vector2 (screen and canvas space: +Y up).</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 up => new(0, 1);
        public static Vector2 right => new(1, 0);
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float l = v.Length();
                // Dividing by a zero length would give NaN, so a length up to 1e-5 yields zero;
                // (3, 4) has length 5 and gives (0.6, 0.8).
                return l > 1e-5f ? v / l : Vector2.Zero;
            }
        }
    }
}
