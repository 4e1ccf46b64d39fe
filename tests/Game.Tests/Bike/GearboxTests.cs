using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class GearboxTests : WorldTest
{
    // u = shift up, d = shift down, w = wait 1.1 s, s = wait 0.15 s; the controller's own steps are off.
    private static string Run(bool automatic, string actions)
    {
        var bike = BikeFixture.Build(b => b.bikeSetting.automaticGear = automatic);
        bike.Enabled = false;
        foreach (char a in actions)
        {
            switch (a)
            {
                case 'u': bike.ShiftUp(); break;
                case 'd': bike.ShiftDown(); break;
                case 'w': Frames(66); break;
                case 's': Frames(9); break;
            }
        }
        return BikeFixture.GearLabel(bike);
    }

    [Theory]
    [InlineData("", "N")]
    [InlineData("d", "R")]
    [InlineData("dsu", "N")]
    [InlineData("dsuwu", "1")]
    [InlineData("u", "1")]
    [InlineData("uu", "1")]          // second change inside the 1 s after a shift up is refused
    [InlineData("ud", "1")]
    [InlineData("uwu", "2")]
    [InlineData("uwd", "N")]         // first → neutral
    [InlineData("uwuwd", "1")]
    [InlineData("uwuwdu", "1")]      // 0.1 s after a shift down is still refused
    [InlineData("uwuwdsu", "2")]
    [InlineData("dsd", "R")]         // nothing below reverse
    [InlineData("uwuwuwuwuwu", "5")] // nothing above the last ratio
    public void Manual_sequence_runs_R_N_1_to_5_with_shift_delays(string actions, string expected) =>
        Assert.Equal(expected, Run(false, actions));

    [Theory]
    [InlineData("", "R")]
    [InlineData("u", "1")]
    [InlineData("uwd", "R")]
    [InlineData("d", "R")]
    [InlineData("uwuwd", "1")]
    public void Automatic_box_uses_gear_0_as_reverse_and_never_neutral(string actions, string expected) =>
        Assert.Equal(expected, Run(true, actions));

    [Fact]
    public void Shifts_set_the_sound_hold_and_the_next_allowed_time()
    {
        var bike = BikeFixture.Build(b => b.bikeSetting.automaticGear = false);
        bike.Enabled = false;
        bike.ShiftUp();
        Assert.Equal((1f, 1f), (bike.shiftTime, bike.shiftDelay));
        Frames(66);
        bike.ShiftDown();
        Assert.Equal(2f, bike.shiftTime);
        Assert.Equal(Moto.Engine.Core.GameTime.SinceLevelLoad + 0.1f, bike.shiftDelay, 4);
    }
}
