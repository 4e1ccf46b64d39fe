/*
 * Pairs a pixel buffer of exactly width × height × 4 bytes with a version counter; SetPixel leaves
 * the counter alone, so call MarkChanged after a batch of writes.
 */
namespace Moto.Engine.Rendering;

/// <summary>An RGBA8 image, row 0 at the top. The backend uploads it on first use (and again after <see cref="MarkChanged"/>).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        // A buffer passed in is kept, not copied, so later writes to that array show here too.
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Filter { get; set; } = true;
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        // Rows are stored one after another: with Width 10, pixel (3, 2) starts at byte (2 × 10 +
        // 3) × 4 = 92.
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
