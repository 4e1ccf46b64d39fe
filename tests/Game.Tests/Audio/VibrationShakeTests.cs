/*
 * Checks that a device vibration shakes the camera by a small, bounded amount and then returns it
 * to its starting position.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Game.Audio;

namespace Moto.Game.Tests.Audio;

public sealed class VibrationShakeTests : WorldTest
{
    [Fact]
    public void A_vibration_shakes_the_camera_for_its_length_and_leaves_it_where_it_was()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.AddComponent<VibrationShake>();
        Frames(2);
        Device.Vibrate();
        float moved = 0f;
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            // The largest offset over twelve frames is kept, because a shake may pass close to its
            // starting point in any single frame.
            moved = MathF.Max(moved, Vector3.Distance(camera.Transform.Position, new Vector3(1f, 2f, 3f)));
        }
        Assert.InRange(moved, 0.02f, 0.2f);
        Frames((int)(Device.VibrationSeconds * 60f) + 2);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), camera.Transform.Position) < 1e-4f);
    }
}
