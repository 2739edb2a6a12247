using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// Builds the thrown and launched objects of the player's weapons from primitives: the hand grenade (a ball under
/// the physics with its blast) and the crossbow bolt. They are pool templates: the pooled spawner copies them, and
/// <see cref="RegisterResources"/> makes them the prefab resources "Grenade" and "Arrow" for scene files.
/// Projectiles live on layer 2, which the default queries and the player's shots leave out.
/// </summary>
public static class ProjectileBuilder
{
    public const string GrenadeResource = "Grenade", ArrowResource = "Arrow";
    /// <summary>Pool numbers of the weapon set's spawner: after the three shell pools come bolts and grenades.</summary>
    public const int ArrowPool = 4, GrenadePool = 5;
    /// <summary>Layer of projectiles: seen by no default query, so shots and blasts pass them by.</summary>
    public const int ProjectileLayer = 2;
    /// <summary>Radius of the grenade ball, metres.</summary>
    public const float GrenadeRadius = 0.07f;

    /// <summary>Registers both templates as prefab resources (after the world is reset, before they are needed).</summary>
    public static void RegisterResources()
    {
        GrenadeTemplate();
        ArrowTemplate();
    }

    /// <summary>A fresh grenade template, out of play, registered as the resource "Grenade".</summary>
    public static GameObject GrenadeTemplate()
    {
        var go = Grenade().gameObject;
        Resources.RegisterPrefab(GrenadeResource, go);
        return go;
    }

    /// <summary>A fresh bolt template, out of play, registered as the resource "Arrow".</summary>
    public static GameObject ArrowTemplate()
    {
        var go = Arrow().gameObject;
        Resources.RegisterPrefab(ArrowResource, go);
        return go;
    }

    /// <summary>A live hand grenade at the origin, fuse not burning (it burns when taken from a pool or armed).</summary>
    public static GrenadeObject Grenade(string name = "Grenade")
    {
        var root = new GameObject(name) { layer = ProjectileLayer };
        var ball = root.AddComponent<SphereCollider>();
        ball.radius = GrenadeRadius;
        var body = root.AddComponent<Rigidbody>();
        // A kilogram, the weight the throw impulses of the gun table are tuned for (impulse in N·s = speed in m/s).
        body.mass = 1f;

        var model = Child(root.transform, "Model", Vector3.Zero, Vector3.One);
        Mesh(model.transform, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.13f, 0.15f, 0.13f), new Color(0.24f, 0.3f, 0.17f));
        Mesh(model.transform, "Band", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.135f, 0.012f, 0.135f), new Color(0.17f, 0.21f, 0.12f));
        Mesh(model.transform, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.045f, 0.015f, 0.045f), new Color(0.55f, 0.55f, 0.5f));
        Mesh(model.transform, "Lever", PrimitiveShape.Box, new Vector3(0.035f, 0.05f, 0f), new Vector3(0.012f, 0.07f, 0.025f), new Color(0.6f, 0.6f, 0.55f));
        var lamp = Mesh(model.transform, "FuseLamp", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.025f, 0.025f, 0.025f), new Color(1f, 0.15f, 0.1f));
        lamp.unlit = true;

        var blast = root.AddComponent<Explosion>();
        var grenade = root.AddComponent<GrenadeObject>();
        grenade.model = model;
        grenade.fuseLamp = lamp;
        grenade.explosion = blast;
        return grenade;
    }

    /// <summary>A live crossbow bolt at the origin, pointing along +Z, not flying.</summary>
    public static ArrowObject Arrow(string name = "Arrow")
    {
        var root = new GameObject(name) { layer = ProjectileLayer };
        var shape = root.AddComponent<BoxCollider>();
        shape.size = new Vector3(0.03f, 0.03f, 0.6f);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 0.08f;
        body.drag = 0.05f;

        var model = Child(root.transform, "Model", Vector3.Zero, Vector3.One);
        var shaft = Mesh(model.transform, "Shaft", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.012f, 0.29f, 0.012f), new Color(0.45f, 0.33f, 0.2f));
        shaft.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Mesh(model.transform, "Head", PrimitiveShape.Box, new Vector3(0f, 0f, 0.3f), new Vector3(0.025f, 0.006f, 0.06f), new Color(0.7f, 0.72f, 0.75f));
        Mesh(model.transform, "FletchUp", PrimitiveShape.Box, new Vector3(0f, 0.015f, -0.25f), new Vector3(0.003f, 0.03f, 0.08f), new Color(0.8f, 0.15f, 0.1f));
        Mesh(model.transform, "FletchSide", PrimitiveShape.Box, new Vector3(0.015f, 0f, -0.25f), new Vector3(0.03f, 0.003f, 0.08f), new Color(0.9f, 0.9f, 0.85f));

        var arrow = root.AddComponent<ArrowObject>();
        arrow.model = model;
        arrow.length = 0.6f;
        return arrow;
    }

    static GameObject Child(Transform parent, string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }

    static MeshRenderer Mesh(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = Child(parent, name, position, scale);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return r;
    }
}
