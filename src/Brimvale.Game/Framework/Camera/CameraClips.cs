using System.Numerics;
using Brimvale.Engine.Animation;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Game.Framework;

/// <summary>
/// The camera clips of the weapons, built in code. Each moves one transform (the camera's motion child) by a few
/// degrees and centimetres and ends where it began, so a clip that is cut short or jumped to its end leaves the
/// view straight. Angles are Euler degrees: x tips the view down, y turns it right, z rolls it.
/// The melee swings are near rest again by the time their blow lands, so the view does not throw the cast off.
/// </summary>
public static class CameraClips
{
    public const string ReloadMP5 = "CameraReloadMP5", ReloadAK47 = "CameraReloadAK47", ReloadPistol = "CameraReloadPistol",
        ReloadSingle = "CameraReloadSingle", SwingLeft = "CameraMeleeSwingLeft", SwingRight = "CameraMeleeSwingRight", Switch = "CameraSwitch";

    /// <summary>Adds to <paramref name="player"/> every camera clip it lacks, animating the transform at <paramref name="path"/>.</summary>
    public static void AddMissing(AnimationPlayer player, string path)
    {
        Add(player, ReloadMP5, path, 1.5f, [
            (0.3f, new(3f, -1f, 4f), new(0f, -0.01f, 0f)),
            (0.8f, new(4f, -2f, 5f), new(0f, -0.012f, 0f)),
            (1.15f, new(1f, 0f, 1f), new(0f, -0.004f, 0f))]);
        // The AK-47 family: a longer magazine change that ends with the bolt racked (a jolt up).
        Add(player, ReloadAK47, path, 1.9f, [
            (0.35f, new(4f, -3f, 6f), new(0f, -0.012f, 0f)),
            (0.9f, new(5f, -3f, 7f), new(0f, -0.015f, 0f)),
            (1.2f, new(-1.5f, 0.5f, 2f), new(0f, 0.004f, 0f)),
            (1.5f, new(0.5f, 0f, 0.5f), new(0f, 0f, 0f))]);
        Add(player, ReloadPistol, path, 1.2f, [
            (0.25f, new(2.5f, 0f, -3f), new(0f, -0.008f, 0f)),
            (0.7f, new(3f, 1f, -3f), new(0f, -0.01f, 0f)),
            (0.9f, new(-1f, 0f, 0f), new(0f, 0.002f, 0f))]);
        Add(player, ReloadSingle, path, 0.5f, [
            (0.15f, new(1.8f, 0f, 1.5f), new(0f, -0.006f, 0f))]);
        Add(player, SwingRight, path, 0.6f, [
            (0.15f, new(-2f, -4f, -4f), Vector3.Zero),
            (0.35f, new(2f, 5f, 6f), Vector3.Zero)]);
        Add(player, SwingLeft, path, 0.6f, [
            (0.15f, new(-2f, 4f, 4f), Vector3.Zero),
            (0.35f, new(2f, -5f, -6f), Vector3.Zero)]);
        Add(player, Switch, path, 0.4f, [
            (0.12f, new(4f, 0f, 0f), new(0f, -0.01f, 0f))]);
    }

    static void Add(AnimationPlayer player, string name, string path, float length, (float t, Vector3 euler, Vector3 offset)[] keys)
    {
        if (player.GetClip(name) != null) return;
        var rot = new (float, Vector3)[keys.Length + 2];
        var pos = new (float, Vector3)[keys.Length + 2];
        rot[0] = (0f, Vector3.Zero);
        pos[0] = (0f, Vector3.Zero);
        for (int i = 0; i < keys.Length; i++)
        {
            rot[i + 1] = (keys[i].t, keys[i].euler);
            pos[i + 1] = (keys[i].t, keys[i].offset);
        }
        rot[^1] = (length, Vector3.Zero);
        pos[^1] = (length, Vector3.Zero);
        player.AddClip(AnimationClip.Build(name, length).Smooth().Rotation(path, rot).Position(path, pos));
    }
}
