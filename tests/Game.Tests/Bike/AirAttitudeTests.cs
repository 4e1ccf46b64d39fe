using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class AirAttitudeTests : WorldTest
{
    // A bike thrown nose-up far above the ground: the wheels find nothing, so it is in the air.
    private static BikeControl Flying(float levelling, float? groundSlope)
    {
        if (groundSlope is { } slope)
        {
            var ground = new SceneObject("Ground");
            ground.Transform.SetPositionAndRotation(new Vector3(0f, -50f, 0f), Rotation.Euler(slope, 0f, 0f));
            ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        }
        var bike = BikeFixture.Build(b =>
        {
            b.bikeSetting.airLevelling = levelling;
            b.activeControl = true;
        });
        bike.Transform.Rotation = Rotation.Euler(-30f, 0f, 0f);
        Frames(1, 0.001f);
        return bike;
    }

    [Theory]
    // levelling, slope of the ground below (none: level) → pitch after a second in the air
    [InlineData(8f, null, 0f)]
    [InlineData(8f, 12f, 12f)]  // nose down along a landing ramp
    [InlineData(0f, null, -30f)] // left alone it keeps the take-off pitch
    public void In_the_air_the_bike_turns_to_lie_along_the_ground_below(float levelling, float? slope, float pitch)
    {
        var bike = Flying(levelling, slope);
        Frames(50, 0.02f);
        Assert.Equal(pitch, Mathx.DeltaAngle(0f, bike.Transform.EulerAngles.X), 0);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, bike.Transform.EulerAngles.Y), 1);
    }
}
