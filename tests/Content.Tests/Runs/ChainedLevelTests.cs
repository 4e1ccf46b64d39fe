using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// A level played after another in the same run rides exactly as from a fresh start: nothing of the
/// scene that is gone (its physics, its clocks, its thrown rider) reaches the new ride.
/// </summary>
public sealed class ChainedLevelTests : WorldTest
{
    private const int Countdown = 60 * 9 + 30;

    // In the hazard the rider is a free ragdoll: his joints have the world step in fine substeps and
    // his limbs sweep their motion. The next level is loaded while he is still falling.
    [Fact]
    public void A_level_loaded_while_the_last_ones_rider_falls_into_the_hazard_rides_bit_for_bit_as_from_a_fresh_start()
    {
        Load(level: 2);
        Frames(Countdown);
        var fresh = Ride();

        ResetWorld();
        Load(level: 1);
        Frames(Countdown);
        Controls.SetAxis(PadAxis.LeftY, -1f);
        Controls.SetAxis(PadAxis.LeftX, 1f);
        var guard = RayCast.instance!;
        for (int i = 0; i < 60 * 10 && !guard.Fire!.ActiveSelf; i++) Frames(1);
        Assert.True(guard.Fire!.ActiveSelf, "the bike never went off the road");
        Frames(5);
        Assert.True(guard.Control.crash, "the rider was not thrown");
        Controls.SetAxis(PadAxis.LeftY, 0f);
        Controls.SetAxis(PadAxis.LeftX, 0f);
        Prefs.SetInt(PrefKeys.Level_Number, 2);
        Engine.Core.Scenes.Load(Content.Scenes.GamePlay.Name);
        Frames(1);
        Assert.NotSame(guard, RayCast.instance);
        Frames(Countdown);

        Assert.Equal(fresh, Ride());
    }

    private static void Load(int level)
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, level);
        Prefs.SetInt(PrefKeys.SceneNumber, 0);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
    }

    // Six seconds at full throttle: the bike's place and speed every half second.
    private List<(Vector3 Position, Vector3 Velocity)> Ride()
    {
        var bike = RayCast.instance!.Control;
        var samples = new List<(Vector3, Vector3)>();
        Controls.SetAxis(PadAxis.LeftY, -1f);
        for (int i = 0; i < 12; i++)
        {
            Frames(30);
            samples.Add((bike.Transform.Position, bike.myRigidbody.Velocity));
        }
        Controls.SetAxis(PadAxis.LeftY, 0f);
        return samples;
    }
}
