using Moto.Engine.Platform;
using Moto.Engine.Hosting;

namespace Moto.Engine.Tests.Platform;

public class DeviceTests : WorldTest
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/store/apps/details?id=com.moto.stuntrider", true)]
    [InlineData("market://details?id=com.moto.stuntrider", true)]
    [InlineData("market://search?q=bikes", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_market_links_are_handed_to_the_opener(string? url, bool opened)
    {
        var services = new RecordingDeviceServices();
        Device.Services = services;

        Assert.Equal(opened, Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, services.Opened.Count);
        // A refusal has to leave a warning in the log as well as return false, so a dead link can
        // be traced.
        if (!opened) Assert.True(Diagnostics.Log.Contains("Refused to open", Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Offline_overrides_what_the_system_reports()
    {
        Device.Services = new RecordingDeviceServices { Reachability = NetworkReachability.ViaCarrierData };
        Assert.Equal(NetworkReachability.ViaCarrierData, Device.Reachability);
        // The services go on reporting carrier data, so the NotReachable below can come only from
        // this switch.
        Device.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, Device.Reachability);
    }

    [Fact]
    public void Vibration_reaches_both_the_game_and_the_rumble_hook_and_quit_ends_the_session()
    {
        float shake = 0f, rumble = 0f;
        Device.Vibrated += s => shake = s;
        Device.Rumble = s => rumble = s;
        Device.Vibrate();
        Assert.Equal(Device.VibrationSeconds, shake);
        Assert.Equal(Device.VibrationSeconds, rumble);

        // The 1000-frame limit only ends the run if quitting fails; the count of 3 below tells the
        // two endings apart.
        var session = new HostSession { MaxFrames = 1000 };
        _ = new Moto.Engine.Core.SceneObject("q").AddComponent<QuitOnThirdFrame>();
        HeadlessHost.Run(session);
        Assert.Equal(3, session.FramesRun);
    }

    private sealed class QuitOnThirdFrame : Moto.Engine.Core.Component
    {
        protected internal override void OnFrame()
        {
            // Frames counted 0, 1 and 2 make three, so the frame that asks to quit is itself still
            // counted in FramesRun.
            if (Moto.Engine.Core.GameTime.FrameCount == 2) Device.Quit();
        }
    }
}
