using Moto.Engine.Hosting;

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
        _ = Content.Kit.Preload.Start();
        return AppLauncher.Run(options, Content.BuildList.Scenes, windowedHost: session =>
            Moto.Engine.Raylib.RaylibHost.Run(session, new Moto.Engine.Raylib.RaylibHostOptions { Icon = Content.Kit.AppIcon.Make(64) }));
    }
}
