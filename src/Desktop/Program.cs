using System.Runtime;
using Moto.Engine.Hosting;
using Moto.Engine.Platform;

namespace Moto.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.Write(HostOptions.Usage);
            return AppLauncher.ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.Write(HostOptions.Usage);
            return 0;
        }
        StartCompilingAhead();
        return AppLauncher.Run(options, Content.BuildList.Scenes, windowedHost: session => Moto.Engine.Raylib.RaylibHost.Run(session, WindowOptions()));
    }

    // The methods the last run compiled are compiled again on spare cores from the start, ahead of their
    // first call: a fresh process spent most of its scene build and a third of a level's headless ride
    // compiling on the main thread. The list is a cache the runtime keeps; without it the game only starts slower.
    private static void StartCompilingAhead()
    {
        try
        {
            Directory.CreateDirectory(AppPaths.StateDirectory);
            ProfileOptimization.SetProfileRoot(AppPaths.StateDirectory);
            ProfileOptimization.StartProfile("moto.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The window opens the way the player left it: the display settings kept beside the run's preferences.
    private static Moto.Engine.Raylib.RaylibHostOptions WindowOptions()
    {
        var display = Game.Settings.DesktopSettings.Current.Display;
        return new Moto.Engine.Raylib.RaylibHostOptions
        {
            Icon = Content.Kit.AppIcon.Make(64),
            Fullscreen = display.Fullscreen,
            Width = display.Width,
            Height = display.Height,
            VSync = display.VSync,
            RenderScale = display.RenderScale,
            ShadowMapSize = display.ShadowMapSize,
        };
    }
}
