using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Tests.Support;

/// <summary>Starts every test with a fresh, empty world: no scenes, an empty in-memory preferences store,
/// a virtual input source (<see cref="Controls"/>), no probes, no log lines, a device that opens nothing.</summary>
public abstract class WorldTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected WorldTest()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Log.ClearKept();
        Probes.Clear();
        Scenes.SetBuildList([]);
        Moto.Engine.Preferences.Prefs.Store = new Moto.Engine.Preferences.PreferencesStore();
        Moto.Engine.Platform.Device.Reset();
        Moto.Engine.Hosting.HostSession.Current = null;
        Controls = new Moto.Engine.UserInput.VirtualInput();
        Moto.Engine.UserInput.Input.Source = Controls;
        Moto.Engine.UserInput.Input.Clear();
    }

    /// <summary>The input source of this test: press keys, move sticks, set the pointer.</summary>
    protected Moto.Engine.UserInput.VirtualInput Controls { get; }

    protected static void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt);
    }

    public virtual void Dispose() => Runtime.Reset();
}
