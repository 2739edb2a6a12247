using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A contact as seen by one side, passed to OnCollisionEnter/Stay/Exit. <see cref="collider"/> is the other
/// collider. <see cref="relativeVelocity"/> is the other body's velocity minus this body's (taken before the
/// step for Enter), so dot(relativeVelocity, contact normal) is positive while closing in. The engine reuses
/// one instance per contact pair and side: read it inside the call, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collider? self, other;
    internal readonly ContactPoint[] points = new ContactPoint[4];
    internal int count;

    /// <summary>The other collider.</summary>
    public Collider collider => other!;
    /// <summary>This side's own collider.</summary>
    public Collider thisCollider => self!;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => other == null ? null : other.attachedRigidbody;
    public GameObject gameObject => other!.gameObject;
    /// <summary>The other rigid body's transform, else the other collider's.</summary>
    public Transform transform
    {
        get
        {
            var rb = rigidbody;
            return rb != null ? rb.transform : other!.transform;
        }
    }

    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse the solver applied at the contact in the last step (zero for an Exit).</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), "contact index " + index + " of " + count);
        return points[index];
    }

    /// <summary>Copies the contacts into the buffer; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(count, buffer.Length);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>A new array of the contacts (allocates; prefer <see cref="GetContacts"/> in per-step code).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = new ContactPoint[count];
            Array.Copy(points, a, count);
            return a;
        }
    }
}
