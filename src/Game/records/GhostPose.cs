using System.Buffers.Binary;
using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Game.Records;

/// <summary>What a recorded ride keeps of one transform each physics step.</summary>
public enum GhostPart : byte
{
    /// <summary>World position and rotation (the bike, and the rider, who leaves it in a crash).</summary>
    World,
    /// <summary>Local position and rotation (parts that travel: the body, the axles, the hips).</summary>
    Local,
    /// <summary>Local rotation only (wheels, bars, limbs).</summary>
    Turn,
}

/// <summary>Packs the poses of a set of transforms into a few bytes a step, and puts them back.</summary>
public static class GhostPose
{
    // Asked every physics step while recording and riding: a plain loop, no enumerator.
    public static int FrameSize(GhostPart[] parts)
    {
        int size = 0;
        foreach (var p in parts) size += p switch { GhostPart.World => 16, GhostPart.Local => 10, _ => 4 };
        return size;
    }

    public static void Write(Span<byte> frame, Transform[] transforms, GhostPart[] parts)
    {
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var t = transforms[i];
            switch (parts[i])
            {
                case GhostPart.World:
                    var p = t.Position;
                    BinaryPrimitives.WriteSingleLittleEndian(frame[at..], p.X);
                    BinaryPrimitives.WriteSingleLittleEndian(frame[(at + 4)..], p.Y);
                    BinaryPrimitives.WriteSingleLittleEndian(frame[(at + 8)..], p.Z);
                    BinaryPrimitives.WriteUInt32LittleEndian(frame[(at + 12)..], PackRotation(t.Rotation));
                    at += 16;
                    break;
                case GhostPart.Local:
                    var l = t.LocalPosition;
                    BinaryPrimitives.WriteHalfLittleEndian(frame[at..], (Half)l.X);
                    BinaryPrimitives.WriteHalfLittleEndian(frame[(at + 2)..], (Half)l.Y);
                    BinaryPrimitives.WriteHalfLittleEndian(frame[(at + 4)..], (Half)l.Z);
                    BinaryPrimitives.WriteUInt32LittleEndian(frame[(at + 6)..], PackRotation(t.LocalRotation));
                    at += 10;
                    break;
                default:
                    BinaryPrimitives.WriteUInt32LittleEndian(frame[at..], PackRotation(t.LocalRotation));
                    at += 4;
                    break;
            }
        }
    }

    public static void Apply(ReadOnlySpan<byte> frame, Transform[] transforms, GhostPart[] parts)
    {
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var t = transforms[i];
            switch (parts[i])
            {
                case GhostPart.World:
                    var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(frame[at..]), BinaryPrimitives.ReadSingleLittleEndian(frame[(at + 4)..]),
                        BinaryPrimitives.ReadSingleLittleEndian(frame[(at + 8)..]));
                    t.SetPositionAndRotation(p, UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(frame[(at + 12)..])));
                    at += 16;
                    break;
                case GhostPart.Local:
                    t.LocalPosition = new Vector3((float)BinaryPrimitives.ReadHalfLittleEndian(frame[at..]), (float)BinaryPrimitives.ReadHalfLittleEndian(frame[(at + 2)..]),
                        (float)BinaryPrimitives.ReadHalfLittleEndian(frame[(at + 4)..]));
                    t.LocalRotation = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(frame[(at + 6)..]));
                    at += 10;
                    break;
                default:
                    t.LocalRotation = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(frame[at..]));
                    at += 4;
                    break;
            }
        }
    }

    private const float Range = 0.70710678f; // the three smaller components of a unit rotation lie within ±1/√2
    private const int Levels = 1023;

    /// <summary>The three smallest components in 10 bits each, with the index of the largest (whose sign is made positive).</summary>
    public static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = Math.Clamp(c[i] * sign / Range * 0.5f + 0.5f, 0f, 1f);
            packed |= (uint)MathF.Round(v * Levels) << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        float sum = 0f;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = ((packed >> shift) & 0x3ff) / (float)Levels;
            c[i] = (v - 0.5f) * 2f * Range;
            sum += c[i] * c[i];
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
