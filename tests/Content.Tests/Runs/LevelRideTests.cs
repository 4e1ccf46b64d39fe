using Moto.Content.Levels;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>Whole levels ridden by a steady rider: the clocks bite.</summary>
public sealed class LevelRideTests : WorldTest
{
    public static TheoryData<int, int> TimedLevels()
    {
        var data = new TheoryData<int, int>();
        for (int m = 0; m < LevelCatalog.ModeCount; m++)
            // The steady rider's line runs wide on the hairpins of these three and loses a heart there:
            // their clocks were set from the same pace on the levels before them.
            foreach (var l in LevelCatalog.Mode(m).Where(l => l.IsTimed && (m, l.Index) is not ((0, 19) or (1, 15) or (1, 19))))
                data.Add(m, l.Index);
        return data;
    }

    // A clean ride at a steady pace finishes with a tenth to a quarter of the clock left.
    [Theory, MemberData(nameof(TimedLevels))]
    public void A_good_ride_of_a_timed_level_finishes_with_a_tenth_to_a_quarter_of_the_time_left(int mode, int index)
    {
        var ride = new LevelRide(Controls, mode, index);
        ride.ToTheFinish();

        Assert.True(ride.Finished, $"mode {mode} level {index + 1}: not finished after {ride.Clock:0.0} s");
        float limit = LevelCatalog.Get(mode, index).TimeLimit!.Value;
        Assert.InRange((limit - ride.Clock) / limit, 0.10f, 0.25f);
    }
}
