/*
 * Places the set piece of two levels on terrain built from the level's plan and world, then checks
 * the returned position against the nearest road and against the view from the anchors along the
 * race.
 */
using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;

namespace Moto.Content.Tests.Levels;

/// <summary>The levels with a set piece show it ahead of the rider, off the road, for a good stretch of the ride.</summary>
public sealed class SetPieceTests : WorldTest
{
    [Theory]
    [InlineData(1, 9)]
    [InlineData(1, 19)]
    public void The_set_piece_stands_off_the_road_where_the_rider_rides_toward_it(int mode, int index)
    {
        var layout = LevelCatalog.Get(mode, index);
        var plan = TrackPlan.For(layout);
        var world = LevelWorld.For(layout, plan);
        var ground = LevelTerrain.Build(plan, world.Height, world.Colour);
        var props = new SceneryBatch();

        var at = SetPieces.Place(world, ground, props, new SceneObject("Level"));

        Assert.NotNull(at);
        Assert.True(plan.NearestRoad(at.Value).Distance > 35f, $"{plan.NearestRoad(at.Value).Distance:0} m from the road");
        var ride = plan.Anchors.Where(a => a.Distance <= plan.RaceLength).ToList();
        // An anchor counts when the piece is 80 to 320 m away on the level and within 35 degrees
        // of its heading: 30 degrees off gives 0.87 against the limit of 0.82, 40 degrees gives
        // 0.77 and fails.
        int ahead = ride.Count(a =>
        {
            var to = at.Value - a.At.Position;
            to.Y = 0f;
            return to.Length() is > 80f and < 320f && Vector3.Dot(Vector3.Normalize(to), a.At.Forward) > MathF.Cos(35f * MathF.PI / 180f);
        });
        // Whole-number division: 50 anchors need 12.
        Assert.True(ahead >= ride.Count / 4, $"ahead of the rider from {ahead} of {ride.Count} points of the road");
    }
}
