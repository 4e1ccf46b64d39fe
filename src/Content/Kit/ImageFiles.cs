/*
 * Encodes textures into PNG bytes, and packs several of those PNGs into one icon file, all in
 * memory. Png writes the signature and then three chunks through Chunk, which frames each with its
 * length and a checksum from Crc32; Deflated supplies the compressed pixel rows. Ico runs Png on
 * each texture first, because its directory must state each image's length and position before the
 * image data. The only shared state is read-only: the signature and the checksum table, both built
 * once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>Writes textures as PNG and Windows icon files for the release packages. The output depends only
/// on the pixels, so a packaged file can be checked against the drawing it came from.</summary>
public static class ImageFiles
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    public static byte[] Png(Texture texture)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Deflated(texture));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>An icon file holding each texture as a PNG image (square, at most 256 pixels).</summary>
    public static byte[] Ico(params Texture[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Length);
        // Image data starts after the 6-byte header and one 16-byte entry per image: with two
        // images the first sits at 38, the second at 38 plus the first one's length.
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = sizes[i].Width;
            if (size != sizes[i].Height || size > 256) throw new ArgumentException("Icon images are square, 256 pixels at most", nameof(sizes));
            w.Write((byte)(size % 256)); // 0 means 256
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    private static byte[] Deflated(Texture texture)
    {
        using var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this block must end
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int row = texture.Width * 4;
            for (int y = 0; y < texture.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(texture.Pixels, y * row, row);
            }
        }
        return packed.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data together. The type
    /// must be four ASCII characters, as the data is copied in at offset 4.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each step handles one bit, lowest first: 128 shifts down to 1 in seven steps, and
            // the eighth makes its entry 0xedb88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xffffffffu;
        // The low byte of c, mixed with b, picks the entry that stands for eight single-bit steps.
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffffu;
    }
}
