/*
 * Builds a street along the z axis entirely from coloured primitive shapes, with the ground at y 0
 * and the road centred on x 0. Build sets up light and fog, then ground, houses, figures and
 * camera, adding to the current world without clearing it. Building and Figure each place a root
 * at a ground point and hang their parts under it through Shape, so part positions are local and
 * follow the root's position and rotation.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop;

/// <summary>The demo scene in code: a lit, fogged street of box buildings with a few figures and a camera.</summary>
public static class DemoScene
{
    public static void Build()
    {
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.ambientLight = new Color(0.45f, 0.47f, 0.55f);
        lighting.skyColor = new Color(0.55f, 0.7f, 0.86f);
        lighting.fogColor = new Color(0.66f, 0.74f, 0.84f);
        lighting.fogStartDistance = 25f;
        lighting.fogEndDistance = 140f;

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;

        var ground = Shape("Ground", PrimitiveShape.Plane, new Vector3(0, 0, 0), new Vector3(20, 1, 20), new Color(0.42f, 0.5f, 0.32f), null);
        // The slab is 0.02 thick and centred at 0.01, so its top lies just above the ground plane
        // and the two surfaces do not coincide.
        var road = Shape("Road", PrimitiveShape.Box, new Vector3(0, 0.01f, 0), new Vector3(8, 0.02f, 200), new Color(0.3f, 0.3f, 0.32f), null);
        _ = ground; _ = road;

        // Rows are 16 apart and houses 10 deep, leaving gaps of 6; the right side is shifted by 6
        // so that houses do not face each other squarely. Heights cycle through 6, 9, 12 on the
        // left and 8, 11, 5 on the right.
        for (int i = 0; i < 6; i++)
        {
            float z = -40f + i * 16f;
            Building("House L" + i, new Vector3(-12f, 0, z), new Vector3(9, 6 + (i % 3) * 3, 10), Palette(i));
            Building("House R" + i, new Vector3(12f, 0, z + 6f), new Vector3(9, 5 + ((i + 1) % 3) * 3, 10), Palette(i + 3));
        }

        Figure("Figure Red", new Vector3(-2f, 0, 8f), 160f, new Color(0.75f, 0.2f, 0.18f));
        Figure("Figure Blue", new Vector3(2.5f, 0, 14f), 200f, new Color(0.2f, 0.35f, 0.75f));
        Figure("Figure Green", new Vector3(0.5f, 0, 22f), 180f, new Color(0.25f, 0.6f, 0.3f));
        Figure("Figure Yellow", new Vector3(-4f, 0, 30f), 140f, new Color(0.85f, 0.75f, 0.2f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1.7f, -6f);
        cam.transform.rotation = Quaternion.Euler(5f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Lies well past the fog's end at 140 and the road's far end, about 106 from the camera,
        // so nothing on the street is cut off.
        camera.farClipPlane = 300f;
    }

    /// <summary>
    /// Indexes wrap after six, so the right-hand houses, which pass up to 8, reuse colours: 8 gives
    /// case 2. The default arm serves remainder 5.
    /// </summary>
    static Color Palette(int i) => (i % 6) switch
    {
        0 => new Color(0.82f, 0.74f, 0.6f),
        1 => new Color(0.7f, 0.45f, 0.35f),
        2 => new Color(0.85f, 0.85f, 0.8f),
        3 => new Color(0.55f, 0.6f, 0.65f),
        4 => new Color(0.75f, 0.6f, 0.45f),
        _ => new Color(0.6f, 0.5f, 0.55f),
    };

    static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Transform? parent)
    {
        var go = new GameObject(name);
        // Parenting comes before the local values are set; with no parent they act as world
        // values.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return go;
    }

    /// <summary>
    /// The foot is the centre of the house's footprint at ground level, and size is its full width,
    /// height and depth.
    /// </summary>
    static void Building(string name, Vector3 foot, Vector3 size, Color wall)
    {
        var root = new GameObject(name).transform;
        root.position = foot;
        Shape("Walls", PrimitiveShape.Box, new Vector3(0, size.Y * 0.5f, 0), size, wall, root);
        // Centred 0.25 above the walls, the 0.5 thick roof rests on their top edge and overhangs
        // them by 0.3 on each side.
        Shape("Roof", PrimitiveShape.Box, new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), new Color(0.45f, 0.2f, 0.16f), root);
        var glass = new Color(0.25f, 0.35f, 0.5f);
        // Picks the wall facing the road. A house 9 wide at x -12 gets 4.55, which is world x
        // -7.45; one at x 12 gets -4.55. The 0.15 thick panes and door thus sink 0.025 into the
        // wall and stand out 0.125.
        float faceX = foot.X < 0 ? size.X * 0.5f + 0.05f : -size.X * 0.5f - 0.05f;
        // A storey gets windows only while its base plus 2 is below the wall height: height 6
        // gives two rows (2 and 5 pass, 8 does not), while height 5 gives one, as 5 is not below
        // 5.
        for (int floor = 0; floor * 3f + 2f < size.Y; floor++)
            for (int w = 0; w < 3; w++)
                Shape("Window", PrimitiveShape.Box, new Vector3(faceX, 1.8f + floor * 3f, -size.Z * 0.3f + w * size.Z * 0.3f), new Vector3(0.15f, 1.2f, 1.4f), glass, root);
        Shape("Door", PrimitiveShape.Box, new Vector3(faceX, 1.1f, size.Z * 0.42f), new Vector3(0.15f, 2.2f, 1.2f), new Color(0.35f, 0.22f, 0.12f), root);
    }

    /// <summary>
    /// Parts are laid out facing local +Z, where the eyes sit, so yaws around 180 turn the figures
    /// towards the camera at z -6.
    /// </summary>
    static void Figure(string name, Vector3 foot, float yaw, Color shirt)
    {
        var root = new GameObject(name).transform;
        root.position = foot;
        root.rotation = Quaternion.Euler(0, yaw, 0);
        var skin = new Color(0.9f, 0.72f, 0.58f);
        var trousers = new Color(0.2f, 0.22f, 0.28f);
        Shape("Leg L", PrimitiveShape.Capsule, new Vector3(-0.15f, 0.45f, 0), new Vector3(0.22f, 0.45f, 0.22f), trousers, root);
        Shape("Leg R", PrimitiveShape.Capsule, new Vector3(0.15f, 0.45f, 0), new Vector3(0.22f, 0.45f, 0.22f), trousers, root);
        // Spans y 0.875 to 1.625, between the legs and the head.
        Shape("Body", PrimitiveShape.Box, new Vector3(0, 1.25f, 0), new Vector3(0.6f, 0.75f, 0.32f), shirt, root);
        Shape("Arm L", PrimitiveShape.Capsule, new Vector3(-0.4f, 1.2f, 0), new Vector3(0.16f, 0.38f, 0.16f), shirt, root);
        Shape("Arm R", PrimitiveShape.Capsule, new Vector3(0.4f, 1.2f, 0), new Vector3(0.16f, 0.38f, 0.16f), shirt, root);
        Shape("Head", PrimitiveShape.Sphere, new Vector3(0, 1.85f, 0), new Vector3(0.36f, 0.4f, 0.36f), skin, root);
        Shape("Eyes", PrimitiveShape.Box, new Vector3(0, 1.9f, 0.17f), new Vector3(0.22f, 0.05f, 0.04f), new Color(0.1f, 0.1f, 0.1f), root);
    }
}
