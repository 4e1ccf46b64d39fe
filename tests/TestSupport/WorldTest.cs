using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UserInput;

namespace Moto.Tests.Support;

/// <summary>Starts every test with a fresh, empty world: no scenes, an empty in-memory preferences store,
/// a virtual input source (<see cref="Controls"/>), no probes, no log lines, a device that opens nothing.</summary>
public abstract class WorldTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected WorldTest()
    {
        Log.EchoToConsole = false;
        Log.ClearKept();
        Controls = new VirtualInput();
        ResetWorld();
    }

    /// <summary>A fresh world in the middle of a test (a second ride, a second run), still read from <see cref="Controls"/>.</summary>
    protected void ResetWorld()
    {
        Runtime.Reset();
        Input.Source = Controls;
    }

    /// <summary>The input source of this test: press keys, move sticks, set the pointer.</summary>
    protected VirtualInput Controls { get; }

    protected static void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt);
    }

    /// <summary>Closes the full-screen ad that has the screen (the game is paused behind it) with Escape, as a player would.</summary>
    protected void CloseFullScreenAd()
    {
        Assert.True(Engine.Ads.AdsNetwork.FullScreenAdShowing, "no full-screen ad to close");
        Controls.Press(Key.Back);
        Frames(1);
        Controls.Release(Key.Back);
        Frames(1);
        Assert.False(Engine.Ads.AdsNetwork.FullScreenAdShowing, "the ad stayed up");
    }

    public virtual void Dispose() => Runtime.Reset();
}
