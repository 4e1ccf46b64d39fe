using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Moto.Game.Records;

/// <summary>A recorded ride: the poses of the bike and rider at every physics step from the start signal to the finish.</summary>
public sealed record GhostRun(int Mode, int Level, float Time, float StepTime, GhostPart[] Parts, int Frames, byte[] Poses)
{
    public int FrameSize => GhostPose.FrameSize(Parts);
    public ReadOnlySpan<byte> Frame(int index) => Poses.AsSpan(index * FrameSize, FrameSize);
}

/// <summary>
/// The file of a recorded ride: a short header, then the poses compressed. Reading refuses anything that is
/// not such a file, or one recorded for another level or another bike's set of parts, with the reason.
/// </summary>
public static class GhostFile
{
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("MOTOGHST");
    private const ushort Version = 1;
    private const int HeaderSize = 8 + 2 + 2 + 2 + 4 + 4 + 4 + 2;
    // An hour of riding: anything longer is not one of ours, and is not worth the memory.
    private const int MaxFrames = 60 * 60 * 100;

    public static string NameFor(int mode, int level) => $"ghosts/{mode}_{level}.ghost";

    public static byte[] Encode(GhostRun run)
    {
        using var file = new MemoryStream();
        var header = new byte[HeaderSize];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(10), (ushort)run.Mode);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(12), (ushort)run.Level);
        BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(14), run.Time);
        BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(18), run.StepTime);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(22), run.Frames);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(26), (ushort)run.Parts.Length);
        file.Write(header);
        foreach (var part in run.Parts) file.WriteByte((byte)part);
        using (var z = new ZLibStream(file, CompressionLevel.Optimal, leaveOpen: true)) z.Write(run.Poses, 0, run.Frames * run.FrameSize);
        return file.ToArray();
    }

    /// <summary>The ride in <paramref name="content"/> if it is one for this level and these parts; otherwise null and why.</summary>
    public static GhostRun? Decode(byte[] content, int mode, int level, GhostPart[] parts, out string? problem)
    {
        problem = null;
        try
        {
            if (content.Length < HeaderSize || !content.AsSpan(0, 8).SequenceEqual(Magic)) return Refuse("not a recorded ride", out problem);
            var h = content.AsSpan();
            if (BinaryPrimitives.ReadUInt16LittleEndian(h[8..]) != Version) return Refuse("recorded by another version of the game", out problem);
            if (BinaryPrimitives.ReadUInt16LittleEndian(h[10..]) != mode || BinaryPrimitives.ReadUInt16LittleEndian(h[12..]) != level)
                return Refuse("recorded on another level", out problem);
            float time = BinaryPrimitives.ReadSingleLittleEndian(h[14..]);
            float step = BinaryPrimitives.ReadSingleLittleEndian(h[18..]);
            int frames = BinaryPrimitives.ReadInt32LittleEndian(h[22..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(h[26..]);
            if (!float.IsFinite(time) || time <= 0f || !float.IsFinite(step) || step <= 0f || frames <= 0 || frames > MaxFrames)
                return Refuse("its header is damaged", out problem);
            if (count != parts.Length || content.Length < HeaderSize + count || !content.AsSpan(HeaderSize, count).SequenceEqual(PartBytes(parts)))
                return Refuse("recorded with another set of bike parts", out problem);
            int size = frames * GhostPose.FrameSize(parts);
            var poses = new byte[size];
            using (var z = new ZLibStream(new MemoryStream(content, HeaderSize + count, content.Length - HeaderSize - count), CompressionMode.Decompress))
            {
                int read = 0;
                while (read < size)
                {
                    int n = z.Read(poses, read, size - read);
                    if (n == 0) return Refuse("it is cut short", out problem);
                    read += n;
                }
            }
            return new GhostRun(mode, level, time, step, parts, frames, poses);
        }
        catch (InvalidDataException e)
        {
            return Refuse("its poses are damaged: " + e.Message, out problem);
        }
    }

    private static byte[] PartBytes(GhostPart[] parts) => parts.Select(p => (byte)p).ToArray();

    private static GhostRun? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
