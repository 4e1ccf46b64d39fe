/*
 * Compares moto.png and moto.ico in the packaging folder, byte by byte of their pixels, with what
 * AppIcon.Make draws now. With MOTO_REFRESH_ICONS set to 1 the same test first rewrites both
 * files, so that run compares what it has just written. DecodePng unpacks each stored image to raw
 * RGBA, and AssertSameImage lets a byte differ by one level. The second test looks only at a
 * drawing in memory.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Moto.Content.Kit;

namespace Moto.Content.Tests.Kit;

/// <summary>The release packages carry the icon the kit draws. After changing the drawing, refresh the files
/// with MOTO_REFRESH_ICONS=1 dotnet test --filter AppIconTests.</summary>
public class AppIconTests
{
    private static readonly int[] IcoSizes = [16, 32, 48, 256];

    private static string Packaging
    {
        get
        {
            // Climbs from the test binaries' folder until a folder holds Moto.slnx. Above the root
            // Parent is null, which ends the loop and makes the next line throw.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Moto.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "packaging");
        }
    }

    [Fact]
    public void The_packaged_png_and_ico_hold_the_kit_drawing()
    {
        string png = Path.Combine(Packaging, "moto.png"), ico = Path.Combine(Packaging, "moto.ico");
        if (Environment.GetEnvironmentVariable("MOTO_REFRESH_ICONS") == "1")
        {
            File.WriteAllBytes(png, ImageFiles.Png(AppIcon.Make(256)));
            File.WriteAllBytes(ico, ImageFiles.Ico(IcoSizes.Select(AppIcon.Make).ToArray()));
        }

        AssertSameImage(AppIcon.Make(256).Pixels, DecodePng(File.ReadAllBytes(png), 256));
        var icon = File.ReadAllBytes(ico);
        // An ICO file has a 6-byte header with the image count at byte 4, then 16-byte entries
        // that hold the data length at byte 8 and the file offset at byte 12. Images must be
        // stored in the order of IcoSizes.
        Assert.Equal(IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(icon.AsSpan(4)));
        for (int i = 0; i < IcoSizes.Length; i++)
        {
            var entry = icon.AsSpan(6 + 16 * i);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertSameImage(AppIcon.Make(IcoSizes[i]).Pixels, DecodePng(icon.AsSpan(offset, length).ToArray(), IcoSizes[i]));
        }
    }

    [Fact]
    public void The_icon_has_a_transparent_outside_and_an_opaque_inside()
    {
        var icon = AppIcon.Make(64);
        Assert.Equal(0, icon.Pixels[3]); // the tile's rounded corner
        Assert.Equal(255, icon.Pixels[(32 * 64 + 32) * 4 + 3]);
    }

    private static void AssertSameImage(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        int worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        Assert.True(worst <= 1, $"the packaged icon differs from the drawing by {worst}; refresh it (see the class comment)");
    }

    // Reads the PNGs ImageFiles writes: 8-bit RGBA, unfiltered rows.
    private static byte[] DecodePng(byte[] file, int size)
    {
        using var packed = new MemoryStream();
        // Chunks follow the 8-byte signature: 4 bytes of length, 4 of type, the data, 4 of
        // checksum. Hence data at +8 and a step of 12 + length. IDAT parts are joined before
        // inflating because together they form one zlib stream.
        int at = 8;
        while (at < file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (type == "IHDR") Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 8)));
            if (type == "IDAT") packed.Write(file, at + 8, length);
            at += 12 + length;
        }
        packed.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // Each row is a filter byte and then size * 4 colour bytes, so at size 16 row 2 starts
            // at byte 130. The filter must be 0 because the copy below undoes none.
            Assert.Equal(0, raw[y * (size * 4 + 1)]);
            Array.Copy(raw, y * (size * 4 + 1) + 1, pixels, y * size * 4, size * 4);
        }
        return pixels;
    }
}
