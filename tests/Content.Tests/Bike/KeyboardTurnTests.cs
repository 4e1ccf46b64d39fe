using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.UserInput;
using Moto.Game.Run;

namespace Moto.Content.Tests.Bike;

/// <summary>
/// The levels' turns ridden on the keyboard the way a player taps the arrows: each frame the player
/// knows the heading they want, and presses or lets go of the keys so the steering follows it.
/// </summary>
public sealed class KeyboardTurnTests : WorldTest
{
    // Every turn of the catalogue: 65 m radius, the sharpest 135°, the narrowest road 6 m wide.
    private const float TurnRadius = TrackNotation.DefaultTurnRadius, SharpestTurn = 135f, NarrowestHalfWidth = 3f;

    [Theory]
    [InlineData(100f)]
    [InlineData(120f)]
    public void The_sharpest_turn_of_the_levels_is_ridden_on_the_keys_within_the_narrowest_road(float speed)
    {
        var ride = new TrackRide(Controls);
        var start = ride.Position;
        const float turnIn = 60f;
        var centre = new Vector3(start.X + TurnRadius, 0f, turnIn);
        float worst = 0f, clock = 0f;
        while (clock < 30f)
        {
            var p = ride.Position;
            float along, lateral;
            if (p.Z < turnIn) (along, lateral) = (0f, p.X - start.X);
            else
            {
                var fromCentre = new Vector2(p.X - centre.X, p.Z - centre.Z);
                along = MathF.Atan2(fromCentre.Y, -fromCentre.X) * 180f / MathF.PI;
                if (along > SharpestTurn) break;
                lateral = TurnRadius - fromCentre.Length();
                worst = MathF.Max(worst, MathF.Abs(lateral));
            }
            // The road's heading a quarter second ahead, with the offset from its middle taken out.
            float lead = 0.25f * ride.Bike.speed / 2.7f;
            float aheadZ = p.Z + lead - turnIn;
            float roadYaw = p.Z < turnIn ? MathF.Max(0f, aheadZ) / TurnRadius * 180f / MathF.PI : along + lead / TurnRadius * 180f / MathF.PI;
            Steer(ride.Bike.Transform.EulerAngles.Y, roadYaw - MathF.Atan(0.15f * lateral) * 180f / MathF.PI);
            ride.Throttle(ride.Bike.speed < speed ? 1 : 0);
            ride.Ride(1f / 60f);
            clock += 1f / 60f;
        }
        Assert.True(clock < 30f, "never came round the turn");
        Assert.True(worst < NarrowestHalfWidth - 1f, $"{worst:F2} m off the middle of the road at {speed}");
        Assert.False(ride.Bike.crash);
    }

    // Holding Up all the way once lost all three hearts at the first bends of the second trail.
    [Fact]
    public void The_second_trail_is_ridden_holding_up_and_steering_on_the_keys_without_a_fall()
    {
        var plan = TrackPlan.For(LevelCatalog.Get(0, 1));
        var level = new Runs.LevelRide(Controls, 0, 1);
        var guard = level.Guard;
        var bike = guard.Control;
        Controls.Press(Key.Up);
        float clock = 0f;
        while (!level.Finished && guard.HealthCounter == RayCast.MaxHearts && clock < 30f)
        {
            var p = bike.Transform.Position;
            int nearest = 0;
            for (int i = 1; i < plan.Anchors.Count; i++)
                if (Vector3.DistanceSquared(plan.Anchors[i].At.Position, p) < Vector3.DistanceSquared(plan.Anchors[nearest].At.Position, p)) nearest = i;
            var at = plan.Anchors[nearest].At;
            float right = Vector3.Dot(p - at.Position, at.Right);
            int ahead = Math.Min(nearest + 1 + (int)(0.25f * bike.speed / 2.7f / TrackPlan.AnchorSpacing), plan.Anchors.Count - 1);
            Steer(bike.Transform.EulerAngles.Y, plan.Anchors[ahead].At.Yaw - MathF.Atan(0.15f * right) * 180f / MathF.PI);
            Runtime.Frame(Frame);
            clock += Frame;
        }
        Assert.Equal(RayCast.MaxHearts, guard.HealthCounter);
        Assert.True(level.Finished, $"not at the finish after {clock:F1} s");
    }

    /// <summary>Taps the arrows so the "Horizontal" axis follows the steering a wanted heading asks for.</summary>
    private void Steer(float yaw, float wantedYaw)
    {
        float want = Math.Clamp(Mathx.DeltaAngle(yaw, wantedYaw) / 8f, -1f, 1f), axis = Input.GetAxis("Horizontal");
        bool right = want > 0f && (want > axis + 0.05f || axis < 0f);
        bool left = want < 0f && (want < axis - 0.05f || axis > 0f);
        bool hold = !right && !left && want != 0f && MathF.Abs(want - axis) <= 0.05f;
        if (hold) return;
        if (right) Controls.Press(Key.Right); else Controls.Release(Key.Right);
        if (left) Controls.Press(Key.Left); else Controls.Release(Key.Left);
    }
}
