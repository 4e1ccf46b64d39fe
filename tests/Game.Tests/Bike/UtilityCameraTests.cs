/*
 * Covers three small bike helpers: the camera switcher, the follow camera and the police lights.
 * Each test builds its own scene objects, steps frames, and reads back which objects are active,
 * where the camera stands or which lights are on. Step lengths matter, because key presses,
 * following and flashing all advance by frame.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class UtilityCameraTests : WorldTest
{
    [Fact]
    public void Camera_index_change_cycles_on_C_with_exactly_one_camera_active()
    {
        var holder = new SceneObject("Cameras");
        var cams = new Camera[3];
        for (int i = 0; i < 3; i++) cams[i] = new SceneObject("Cam" + i).AddComponent<Camera>();
        holder.AddComponent<CameraIndexChange>().cameras = cams;
        Frames(1);
        var seen = new List<int>();
        for (int press = 0; press < 4; press++)
        {
            var active = Enumerable.Range(0, 3).Where(i => cams[i].Object.ActiveSelf).ToArray();
            Assert.Single(active);
            seen.Add(active[0]);
            // Press and release each get a frame of their own, so the next round counts as a new
            // press. Four rounds show the wrap from camera 2 back to 0.
            Controls.Press(Key.C);
            Frames(1);
            Controls.Release(Key.C);
            Frames(1);
        }
        Assert.Equal([0, 1, 2, 0], seen);
        Assert.True(Log.Contains("Camera with name: Cam2, is now enabled"));
    }

    [Fact]
    public void Camera_controller_without_rotation_keeps_a_world_offset_however_the_target_turns()
    {
        var target = new SceneObject("Target");
        var cam = new SceneObject("Cam");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraController>();
        follow.target = target;
        follow.useRotation = false;
        follow.followSpeed = 1000f; // arrive within a step
        Frames(3);
        Assert.Equal(new Vector3(0f, 2f, -5f), cam.Transform.Position, new Vector3Comparer(0.01f));
        // A quarter turn of the target must leave the camera where it is while useRotation is off.
        target.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        Frames(3);
        Assert.Equal(new Vector3(0f, 2f, -5f), cam.Transform.Position, new Vector3Comparer(0.01f));

        follow.useRotation = true;
        Frames(3);
        // In the target's frame the offset's back axis now points along −X.
        Assert.Equal(new Vector3(-5f, 2f, 0f), cam.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Police_lights_flash_red_red_blue_blue_then_pause()
    {
        var bike = new SceneObject("Bike");
        var red = new SceneObject("Red", bike).AddComponent<Light>();
        var blue = new SceneObject("Blue", bike).AddComponent<Light>();
        var lights = bike.AddComponent<PoliceLights>();
        lights.RedLights = [red];
        lights.BlueLights = [blue];
        var pattern = new System.Text.StringBuilder();
        // 20 steps a second: one step per 0.05 s frame.
        for (int i = 0; i < 13; i++)
        {
            Frames(1, 0.05f);
            pattern.Append(red.Enabled ? 'R' : blue.Enabled ? 'B' : '.');
        }
        // The cycle is 12 steps long: eight of flashes with gaps, then four dark ones. The 13th
        // frame starts it again with red.
        Assert.Equal("R.R.B.B.....R", pattern.ToString());

        lights.activeLight = false;
        Frames(1, 0.05f);
        Assert.False(red.Enabled || blue.Enabled);
    }

    /// <summary>
    /// Compares positions by distance, so small following and rounding errors pass.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code, so one constant
        /// serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
