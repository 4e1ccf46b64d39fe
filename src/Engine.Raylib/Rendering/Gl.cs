using System.Runtime.InteropServices;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>The two OpenGL calls rlgl does not wrap, taken from the system's GL library.</summary>
internal static partial class Gl
{
    private const int DepthBufferBit = 0x100;
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void NativeFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void NativeClear(int mask);

    /// <summary>Waits until the GPU has done all queued work (pass timings).</summary>
    public static void Finish()
    {
        if (_missing) return;
        try { NativeFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    /// <summary>Clears only the depth buffer (a camera drawn over another).</summary>
    public static void ClearDepth()
    {
        if (_missing) return;
        try { NativeClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
