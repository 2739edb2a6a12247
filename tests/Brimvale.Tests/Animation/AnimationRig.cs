using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Player = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>A small animated object: a root with a child "Slide" and a grandchild "Slide/Pin", and a recorder of events.</summary>
internal sealed class AnimationRig
{
    public readonly GameObject root;
    public readonly Transform slide, pin;
    public readonly EventRecorder recorder;

    public AnimationRig(string name = "Gun")
    {
        root = new GameObject(name);
        slide = new GameObject("Slide").transform;
        slide.SetParent(root.transform, false);
        pin = new GameObject("Pin").transform;
        pin.SetParent(slide, false);
        recorder = root.AddComponent<EventRecorder>();
    }

    public Player AddPlayer(params AnimationClip[] clips)
    {
        var p = root.AddComponent<Player>();
        foreach (var c in clips) p.AddClip(c);
        return p;
    }

    /// <summary>x of the slide goes 0 → length (1 unit per second) over the clip.</summary>
    public static AnimationClip Slide(string name, float length, WrapMode wrap = WrapMode.Once) =>
        AnimationClip.Build(name, length).Wrap(wrap)
            .Position("Slide", (0f, Vector3.Zero), (length, new Vector3(length, 0f, 0f)));

    /// <summary>Holds the slide at x = value.</summary>
    public static AnimationClip Hold(string name, float value, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        AnimationClip.Build(name, length).Wrap(wrap)
            .Position("Slide", (0f, new Vector3(value, 0f, 0f)), (length, new Vector3(value, 0f, 0f)));
}

/// <summary>Notes every animation event it receives.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> calls = new();
    public readonly List<float> times = new();

    void Note(string s) { calls.Add(s); times.Add(Time.time); }
    public void Shoot() => Note("Shoot");
    public void Tick() => Note("Tick");
    public void Start0() => Note("Start0");
    public void End() => Note("End");
    public void Say(string text) => Note("Say:" + text);
    public void Amount(float f) => Note("Amount:" + f);
    public void Count(int i) => Note("Count:" + i);
    public void StartRotation() => Note("StartRotation");
    public int Times(string name) => calls.Count(c => c == name);
}
