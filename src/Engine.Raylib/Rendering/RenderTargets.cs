/*
 * Bundles a framebuffer with the textures attached to it: Create builds and checks the set,
 * callers bind Fbo to draw and sample Color or Depth afterwards, and Dispose frees the GPU
 * objects, so a change of size means disposing and creating anew.
 */
using Raylib_cs;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>An offscreen framebuffer with an optional colour texture and a depth texture that shaders can read.</summary>
internal sealed class RenderTarget : IDisposable
{
    public uint Fbo { get; private set; }
    public uint Color { get; private set; }
    public uint Depth { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// Leaves the default framebuffer bound whatever was bound before, so callers bind their target
    /// after this returns. Without colour, Color stays 0 and Dispose skips it.
    /// </summary>
    public static RenderTarget Create(int width, int height, bool color)
    {
        var t = new RenderTarget { Width = width, Height = height };
        t.Fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(t.Fbo);
        unsafe
        {
            if (color)
            {
                t.Color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            }
        }
        // False asks for a texture instead of a renderbuffer, which shaders could not sample.
        t.Depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            // The caller gets no reference when this throws, so the GPU objects are freed here
            // first.
            t.Dispose();
            throw new InvalidOperationException($"Framebuffer {width}x{height} is incomplete");
        }
        return t;
    }

    /// <summary>The colour texture as raylib's texture type, for drawing it through the batch.</summary>
    public Texture2D ColorTexture => new() { Id = Color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose()
    {
        if (Color != 0) Rlgl.UnloadTexture(Color);
        if (Depth != 0) Rlgl.UnloadTexture(Depth);
        if (Fbo != 0) Rlgl.UnloadFramebuffer(Fbo);
        // Zeroed ids make a second Dispose do nothing.
        Color = Depth = Fbo = 0;
    }
}
