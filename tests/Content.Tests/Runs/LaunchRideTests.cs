using Moto.Content.Scenes;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// Rides by the autopilot that the physics once threw high off the road: the watch the autopilot
/// keeps counts every throw above the road or past the engine's top speed.
/// </summary>
public sealed class LaunchRideTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // Water trail 14 a little faster than the autopilot's own pace: at the crest of its bump field a
    // wheel's ray met the end face of the next road piece and threw the bike 34 m up at 299 km/h.
    [Fact]
    public void The_bump_field_of_water_trail_14_taken_fast_keeps_the_bike_on_the_road()
    {
        const string prefs = """{"ints":{"FirstPlay":1,"Demo":1,"Level_Number":14,"SceneNumber":0},"floats":{"AutopilotPace":1.15}}""";
        var report = HeadlessRun.Play(_dir, GamePlay.Name, script: "", prefs, seconds: null, "--autopilot");

        Assert.Equal(0, report.Probe("autopilot.launches"));
        Assert.InRange(report.Probe("autopilot.fastest"), 100, 200);
        Assert.Equal(1, report.Probe("run.completed"));
        Assert.Equal(3, report.Probe("run.hearts"));
    }
}
