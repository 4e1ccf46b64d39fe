/*
 * Hands the run to one of four custom measurements when the first argument equals its command
 * word, returning its exit code; any other command line goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Moto.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Passes args whole, command word included, because Run skips that first entry itself.
        if (args.Length > 0 && args[0] == Rendering.ShowcaseFrameRate.Command) return Rendering.ShowcaseFrameRate.Run(args);
        if (args.Length > 0 && args[0] == Rendering.GameplayFrameRate.Command) return Rendering.GameplayFrameRate.Run(args);
        if (args.Length > 0 && args[0] == Run.RideAllocation.Command) return Run.RideAllocation.Run(args);
        if (args.Length > 0 && args[0] == Run.RideSpeed.Command) return Run.RideSpeed.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
