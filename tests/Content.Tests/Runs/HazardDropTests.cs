using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>What the rider sees of a drop: the effect where the bike went in, not on the sinking bike.</summary>
public sealed class HazardDropTests : WorldTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_drop_effect_rises_from_the_surface_where_the_bike_went_in(int mode)
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, 1);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        Frames(60 * 10); // the countdown

        // Off the right edge.
        Controls.SetAxis(PadAxis.LeftY, -1f);
        Controls.SetAxis(PadAxis.LeftX, 1f);
        var guard = RayCast.instance!;
        for (int i = 0; i < 60 * 10 && !guard.Fire!.ActiveSelf; i++) Frames(1);
        Assert.True(guard.Fire!.ActiveSelf);
        var bike = guard.Transform.Position;

        Frames(30); // the bike sinks; the effect stays
        var effect = guard.Fire.Transform;
        float surface = TrackPlan.For(LevelCatalog.Get(mode, 0)).HazardHeight;
        Assert.Equal(surface, effect.Position.Y, 0.05f);
        Assert.True(Vector2.Distance(new(bike.X, bike.Z), new(effect.Position.X, effect.Position.Z)) < 2f, "the effect is not where the bike went in");
        Assert.True(Vector3.Dot(effect.Forward, Vector3.UnitY) > 0.99f, "the effect does not point up");
    }
}
