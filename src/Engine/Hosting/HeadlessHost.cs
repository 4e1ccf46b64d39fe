using Moto.Engine.Core;

namespace Moto.Engine.Hosting;

/// <summary>Runs the world without a window or a sound device, on a fixed frame time, as fast as it can.
/// The same inputs give the same run.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostSession session)
    {
        HostSession.Current = session;
        try
        {
            while (!session.ShouldStop)
            {
                session.BeforeFrame(FrameTime);
                if (session.ShouldStop) break;
                Runtime.Frame(FrameTime);
                session.AfterFrame(FrameTime);
            }
        }
        finally
        {
            session.Finish();
            HostSession.Current = null;
        }
        return session.ExitCode;
    }
}
