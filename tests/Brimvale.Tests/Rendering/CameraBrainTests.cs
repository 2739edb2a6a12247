/*
 * Checks how CameraBrain picks the live VirtualCamera and moves the real camera to it, at once or
 * over a blend. Each test builds a Rig, adds virtual cameras, steps the headless host and then
 * reads the brain and the real camera. A changed priority, pose or active state is therefore
 * checked only after a Step, when the brain has had a frame to react. Live virtual cameras are
 * state shared outside the Rig, and creating a new host clears it.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Rendering;

/// <summary>Virtual cameras with priorities and the brain that shows the winner on a real camera.</summary>
[Collection("Engine")]
public class CameraBrainTests
{
    sealed class Rig
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the new host has reset
        /// the world before the view object is created.
        /// </summary>
        public readonly HeadlessHost host = new() { dt = 0.125f };   // exact in binary: a blend of 1 s is 8 frames
        public readonly CameraBrain brain;
        public readonly Camera camera;

        /// <summary>
        /// With a blend time of 0 a hand-over is a cut, complete after one step.
        /// </summary>
        public Rig(float blendTime = 1f)
        {
            var view = new GameObject("View");
            camera = view.AddComponent<Camera>();
            brain = view.AddComponent<CameraBrain>();
            brain.blendTime = blendTime;
        }

        /// <summary>
        /// Priority and view are set after AddComponent, but no frame runs in between, so the
        /// brain's next update sees the finished camera.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 position, float yaw = 0f, float fov = 60f)
        {
            var go = new GameObject(name);
            go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
            var v = go.AddComponent<VirtualCamera>();
            v.priority = priority;
            v.fieldOfView = fov;
            return v;
        }

        public Vector3 position => brain.transform.position;
    }

    [Fact]
    public void The_highest_live_priority_is_shown_and_switching_it_off_hands_back()
    {
        var rig = new Rig(blendTime: 0f);
        rig.host.Step();
        Assert.False(rig.camera.enabled, "no virtual camera live: the real camera stays off");

        var low = rig.Add("Low", 5, new Vector3(1, 0, 0));
        var high = rig.Add("High", 10, new Vector3(2, 0, 0));
        rig.host.Step();
        Assert.True(rig.camera.enabled);
        Assert.Same(high, rig.brain.activeVirtualCamera);
        Assert.Equal(high.transform.position, rig.position);

        high.gameObject.SetActive(false);
        rig.host.Step();
        Assert.Same(low, rig.brain.activeVirtualCamera);
        Assert.Equal(low.transform.position, rig.position);

        low.priority = 20;   // a raised priority wins over a camera switched on later
        // High is now the latest switched on, but its 10 loses to 20: activation order decides
        // only between equal priorities.
        high.gameObject.SetActive(true);
        rig.host.Step();
        Assert.Same(low, rig.brain.activeVirtualCamera);

        low.enabled = false;   // a disabled component is not live either
        rig.host.Step();
        Assert.Same(high, rig.brain.activeVirtualCamera);
        high.gameObject.SetActive(false);
        rig.host.Step();
        Assert.Null(rig.brain.activeVirtualCamera);
        Assert.False(rig.camera.enabled, "the last virtual camera gone: the real camera is off again");
    }

    [Fact]
    public void Between_equal_priorities_the_camera_activated_last_wins()
    {
        var rig = new Rig(blendTime: 0f);
        var first = rig.Add("First", 10, new Vector3(1, 0, 0));
        var second = rig.Add("Second", 10, new Vector3(2, 0, 0));
        rig.host.Step();
        Assert.Same(second, rig.brain.activeVirtualCamera);

        first.gameObject.SetActive(false);
        first.gameObject.SetActive(true);   // switched on again: now the latest
        rig.host.Step();
        Assert.Same(first, rig.brain.activeVirtualCamera);
    }

    [Fact]
    public void A_hand_over_blends_position_rotation_and_view_over_the_blend_time_and_ends_on_the_new_pose()
    {
        var rig = new Rig(blendTime: 1f);
        var from = rig.Add("From", 10, new Vector3(0, 0, 0), yaw: 0f, fov: 40f);
        rig.host.Step();
        Assert.Equal(Vector3.Zero, rig.position);   // the first camera is cut to

        // Starts below From's 10, so it is live but not shown; raising it to 11 is what starts the
        // blend.
        var to = rig.Add("To", 9, new Vector3(10, 0, 0), yaw: 90f, fov: 80f);
        rig.host.Step();
        Assert.Same(from, rig.brain.activeVirtualCamera);
        to.priority = 11;
        // Four frames of 0.125 s are 0.5 s of the 1 s blend: x is halfway from 0 to 10, the view
        // halfway from 40 to 80, and 45 of the 90 degrees remain.
        rig.host.Step(4);   // half the blend
        Assert.True(rig.brain.isBlending);
        Assert.Same(to, rig.brain.activeVirtualCamera);
        Assert.Equal(5f, rig.position.X, 3);
        Assert.Equal(60f, rig.camera.fieldOfView, 3);
        Assert.Equal(45f, Quaternion.Angle(rig.brain.transform.rotation, to.transform.rotation), 1);

        float last = rig.position.X;
        // Frames 5 to 7 of 8, still inside the blend.
        for (int i = 0; i < 3; i++)
        {
            rig.host.Step();
            Assert.True(rig.position.X > last, "the blend moves on toward the new camera every frame");
            last = rig.position.X;
        }
        // The eighth frame completes 1 s. From here the pose must equal the target exactly,
        // without the tolerance used at the midpoint.
        rig.host.Step();
        Assert.False(rig.brain.isBlending);
        Assert.Equal(to.transform.position, rig.position);
        Assert.Equal(to.transform.rotation, rig.brain.transform.rotation);
        Assert.Equal(80f, rig.camera.fieldOfView);

        to.transform.position = new Vector3(20, 3, 0);   // after the blend the brain sticks to the camera
        rig.host.Step();
        Assert.Equal(to.transform.position, rig.position);
    }

    [Fact]
    public void A_blend_follows_moving_cameras_and_a_change_mid_blend_starts_from_the_pose_on_screen()
    {
        var rig = new Rig(blendTime: 1f);
        var a = rig.Add("A", 10, Vector3.Zero);
        rig.host.Step();
        var b = rig.Add("B", 11, new Vector3(10, 0, 0));
        rig.host.Step(4);
        Assert.Equal(5f, rig.position.X, 3);

        // Both ends rise to y = 4, so a blend that follows them shows 4 at any weight; a start
        // frozen at y = 0 would show less.
        a.transform.position = new Vector3(0, 4, 0);   // the camera handed over from still moves the start
        b.transform.position = new Vector3(10, 4, 0);
        rig.host.Step();
        Assert.Equal(4f, rig.position.Y, 3);

        var shownAt = rig.position;
        a.gameObject.SetActive(false);
        var c = rig.Add("C", 12, shownAt + new Vector3(0, 0, 10));
        rig.host.Step();
        Assert.Same(c, rig.brain.activeVirtualCamera);
        // C lies 10 units away and one frame is 1/8 of the blend. A linear blend would already
        // have moved 1.25 units, so the limit of 1 needs a curve that starts slowly.
        Assert.True(Vector3.Distance(rig.position, shownAt) < 1f, "the next blend starts where the view was, not at B or A");
        // With the step above this makes 11 frames, more than the 8 the blend takes.
        rig.host.Step(10);
        Assert.Equal(c.transform.position, rig.position);

        EngineObject.DestroyImmediate(c.gameObject);   // nothing left to blend from: straight to B
        rig.host.Step();
        Assert.Same(b, rig.brain.activeVirtualCamera);
        Assert.False(rig.brain.isBlending);
        Assert.Equal(b.transform.position, rig.position);
    }

    [Fact]
    public void The_brain_allocates_nothing_per_frame_and_a_world_reset_forgets_the_live_cameras()
    {
        var rig = new Rig(blendTime: 0.5f);
        var a = rig.Add("A", 10, Vector3.Zero);
        var b = rig.Add("B", 9, new Vector3(5, 0, 0));
        rig.host.Step(3);
        long bytes = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                // Priority flips every 5 frames while a blend of 0.5 s takes 4, so each blend can
                // finish before the next hand-over and the loop measures both states.
                b.priority = i % 10 < 5 ? 11 : 9;   // hand over back and forth, blending
                a.transform.position = new Vector3(0, i * 0.1f, 0);
                rig.host.Step();
            }
        });
        Assert.Equal(0, bytes);

        // A and B are still active here, so the null below shows that the new host itself dropped
        // them.
        new HeadlessHost();
        Assert.Null(VirtualCamera.Highest());
    }
}
