/*
 * Builds game objects that carry one collider, can give them a rigid body, and steps the
 * simulation, so a test can lay out its scene in a few lines. The builders take no host, so the
 * tests construct a HeadlessHost first, build the scene, then hand that host to Steps.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Tests.Physics;

/// <summary>Builders for small physics scenes in tests.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        // Layer and position are set before the collider is added, so it joins an object already
        // in place; its size and trigger flag follow.
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        return c;
    }

    /// <summary>A 20 × 1 × 20 box whose top face is at y = 0.</summary>
    public static BoxCollider Floor(float top = 0f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>
    /// Puts the body on the collider's own object, so a collider left without this call, such as
    /// Floor, has none there.
    /// </summary>
    public static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Runs fixed steps of 0.02 s (one frame each).</summary>
    public static void Steps(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Step(0.02f);
    }
}
