using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Scenes;

namespace Brimvale.Tests.Scenes;

// Components and records that scene-file tests fill from documents. Names carry a "Scn" prefix so they do not
// collide with other classes of the test assembly in the component registry.
// Their fields are only ever written by the scene loader through reflection, which the compiler cannot see.
#pragma warning disable CS0649

internal enum ScnMode { Idle, Patrol, Attack }

[Flags]
internal enum ScnFlags { None = 0, Loud = 1, Fast = 2 }

internal struct ScnRange
{
    public float min, max;
}

internal sealed class ScnWave
{
    public int count;
    public string label = "";
    public Vector3 spawn;
    public Transform? point;
}

internal sealed class ScnValues : Component
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string? label = "default";
    public long big;
    public byte small;
    public int? maybe = 5;
    public ScnMode mode;
    public ScnFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rot;
    public Color tint;
    public int[]? numbers;
    public List<string>? words;
    public List<Vector3>? points;
    public ScnRange range;
    public ScnWave? wave;
    public List<ScnWave>? waves;
    public Dictionary<string, int>? table;
    public Texture2D? texture;
    public float property { get; set; }
    public int readOnlyProperty => 7;
    public readonly int fixedValue = 3;
    [SceneField] float _hidden = 0f;
    float _notForFiles = 0f;

    public float hidden => _hidden;
    public float notForFiles => _notForFiles;
}

internal sealed class ScnLinks : Component
{
    /// <summary>Counts Awake calls across instances (reset by each test).</summary>
    public static int awakeCalls;

    public GameObject? target;
    public Transform? point;
    public ScnValues? values;
    public Component? any;
    public Transform[]? points;
    public List<ScnLinks>? others;
    public ScnWave? wave;
    public GameObject? prefab;
    public bool targetSetAtAwake;

    public override void Awake()
    {
        awakeCalls++;
        targetSetAtAwake = target != null;
    }
}

internal sealed class ScnNoDefault
{
    public ScnNoDefault(int x) { _ = x; }
}

internal sealed class ScnOdd : Component
{
    public ScnNoDefault? noDefault;
    public Action? callback;
}
