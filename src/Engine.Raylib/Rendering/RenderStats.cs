using System.Diagnostics;

namespace Moto.Engine.Raylib.Rendering;

public enum RenderPass { Shadows, Sky, Opaque, Transparent, Particles, PostPass, Ui, Overlay, Swap }

/// <summary>Counts and CPU-side times of the last frame's passes (for the overlay and the benchmark).</summary>
public sealed class RenderStats
{
    private readonly long[] _start = new long[Enum.GetValues<RenderPass>().Length];
    private readonly double[] _ms = new double[Enum.GetValues<RenderPass>().Length];

    /// <summary>Wait for the GPU at the end of each pass so the times include its work (benchmarks only).</summary>
    public bool SyncPasses { get; set; }
    public int DrawCalls, Triangles, Objects, ShadowCasters, Particles;

    public void Reset()
    {
        DrawCalls = Triangles = Objects = ShadowCasters = Particles = 0;
        Array.Clear(_ms);
    }

    public void Begin(RenderPass pass)
    {
        if (SyncPasses) Finish();
        _start[(int)pass] = Stopwatch.GetTimestamp();
    }

    public void End(RenderPass pass)
    {
        if (SyncPasses) Finish();
        _ms[(int)pass] += Stopwatch.GetElapsedTime(_start[(int)pass]).TotalMilliseconds;
    }

    public double Milliseconds(RenderPass pass) => _ms[(int)pass];

    private static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }
}
