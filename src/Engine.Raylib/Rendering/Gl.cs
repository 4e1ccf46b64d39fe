using System.Runtime.InteropServices;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>The OpenGL calls rlgl does not wrap, taken from the system's GL library.</summary>
internal static partial class Gl
{
    private const int DepthBufferBit = 0x100;
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void NativeFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void NativeFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void NativeTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void NativeTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void NativeClear(int mask);

    /// <summary>Waits until the GPU has done all queued work (pass timings).</summary>
    public static void Finish() => Guarded(0, static _ => NativeFinish());

    /// <summary>Hands the queued work to the GPU without waiting for it (a software GL starts rasterising).</summary>
    public static void Flush() => Guarded(0, static _ => NativeFlush());

    /// <summary>Makes the bound depth texture compare and filter in the sampler (one filtered lookup
    /// gives a softened shadow edge). False when the GL library lacks the call.</summary>
    public static bool MakeBoundTextureCompareDepth() => Guarded(0, static _ =>
    {
        const int texture2D = 0x0DE1, compareMode = 0x884C, compareFunc = 0x884D, compareRefToTexture = 0x884E, lessOrEqual = 0x0203;
        const int minFilter = 0x2801, magFilter = 0x2800, linear = 0x2601;
        NativeTexParameteri(texture2D, compareMode, compareRefToTexture);
        NativeTexParameteri(texture2D, compareFunc, lessOrEqual);
        NativeTexParameteri(texture2D, minFilter, linear);
        NativeTexParameteri(texture2D, magFilter, linear);
    });

    /// <summary>Gives the bound texture 16-bit depth storage. False when the GL library lacks the call.</summary>
    public static bool MakeBoundTextureDepth16(int width, int height) => Guarded((width, height), static size =>
    {
        const int texture2D = 0x0DE1, depth16 = 0x81A5, depthComponent = 0x1902, unsignedShort = 0x1403;
        NativeTexImage2D(texture2D, 0, depth16, size.width, size.height, 0, depthComponent, unsignedShort, 0);
    });

    /// <summary>Clears only the depth buffer (a camera drawn over another).</summary>
    public static void ClearDepth() => Guarded(0, static _ => NativeClear(DepthBufferBit));

    // Once a call is found missing from the GL library, none is tried again. The state goes in as an
    // argument so the calls, made with static lambdas, allocate nothing.
    private static bool Guarded<TState>(TState state, Action<TState> call)
    {
        if (_missing) return false;
        try
        {
            call(state);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}
