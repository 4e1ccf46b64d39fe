namespace Moto.Content.Tests.Bike;

/// <summary>The bike ridden on the test track the way a player rides it, with the keyboard.</summary>
public sealed class RideTests : WorldTest
{
    [Fact]
    public void Full_throttle_on_the_dirt_straight_rides_forward_upright()
    {
        var ride = new TrackRide(Controls);
        float startZ = ride.Position.Z;
        ride.Throttle(1);
        ride.Ride(4f);
        Assert.True(ride.Bike.speed > 50f, $"speed {ride.Bike.speed}");
        Assert.True(ride.Position.Z - startZ > 20f);
        Assert.False(ride.Bike.crash);
        Assert.InRange(ride.Position.X, -1f, 1f);
    }
}
