using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Tests.Support;

/// <summary>Starts every test with a fresh, empty world and no scenes.</summary>
public abstract class WorldTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected WorldTest()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Log.ClearKept();
        Scenes.SetBuildList([]);
    }

    protected static void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt);
    }

    public virtual void Dispose() => Runtime.Reset();
}
