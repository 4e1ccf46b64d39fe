/*
 * Drops rays on the built test track and looks up its on-screen controls. Constructing a TrackRide
 * loads the scene, so it comes first in both tests; the object itself is dropped and the checks
 * search the live world. Layer 8 tells drivable ground from the pools.
 */
using System.Numerics;
using Moto.Content.Models;
using Moto.Content.Scenes;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.UI;

namespace Moto.Content.Tests.Bike;

public sealed class TestTrackTests : WorldTest
{
    private const int Ground = 8;

    [Fact]
    public void Pools_lie_off_the_drivable_layer_and_every_lane_starts_on_it()
    {
        _ = new TrackRide(Controls);
        Assert.NotEqual(Ground, SceneObject.Find("Water")!.Layer);
        Assert.NotEqual(Ground, SceneObject.Find("Lava")!.Layer);
        // The bike (layer 0) stands on the first lane; look past it.
        int notTheBike = ~1;
        foreach (var start in TestTrack.LaneStarts)
        {
            // The ray starts 3 above the lane start and is 10 long, so it finds ground down to 7
            // below the start.
            Assert.True(Physics.Raycast(start + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f, notTheBike));
            Assert.Equal(Ground, hit.Object.Layer);
        }
        // The water and lava lanes run into their pools.
        foreach (var (lane, pool) in new[] { (5, "Water"), (6, "Lava") })
        {
            // 50 further along the lane. No mask here, since the bike stands on lane 0.
            var ahead = TestTrack.LaneStarts[lane] + new Vector3(0f, 3f, 50f);
            Assert.True(Physics.Raycast(ahead, -Vector3.UnitY, out var hit, 10f));
            Assert.Equal(pool, hit.Object.Name);
        }
    }

    [Theory]
    [InlineData("Throttle", true)]
    [InlineData("Brake", true)]
    [InlineData("SteerLeft", true)]
    [InlineData("SteerRight", true)]
    [InlineData("HandBrake", true)]
    [InlineData("Boost", true)]
    [InlineData("Reset", false)]
    [InlineData("Camera", false)]
    public void The_hud_carries_the_on_screen_controls(string name, bool held)
    {
        _ = new TrackRide(Controls);
        var control = SceneObject.Find(BikeHud.CanvasName)!.Transform.Find(name)!.Object;
        // Held controls are recognised by their pointer handler, one-shot controls by a button.
        if (held) Assert.NotNull(control.GetComponent<UiPointerHandler>());
        else Assert.NotNull(control.GetComponent<UiButton>());
    }
}
