/*
 * Checks that a recorded ride survives encoding and decoding, and that unsuitable files are turned
 * down with a reason. Record builds a synthetic ride and returns it with the true values noted
 * along the way. The round-trip test decodes the bytes and applies frames to a second set of
 * transforms, while the refusal tests spoil the bytes or ask for a different mode, level or part
 * list.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Game.Records;

namespace Moto.Game.Tests.Records;

public class GhostFileTests : WorldTest
{
    /// <summary>
    /// The order matters: entry i says how transform i is stored, so this list must line up with
    /// the bike, axle, wheel order used in writing and applying.
    /// </summary>
    private static readonly GhostPart[] Parts = [GhostPart.World, GhostPart.Local, GhostPart.Turn];

    // Three transforms moved along a made-up ride, recorded every step.
    private static (GhostRun Run, List<(Vector3 Position, Quaternion Turn)> Truth) Record(int frames)
    {
        // Each object is the child of the one before. Only the bike is stored in world space, so
        // the other two are meaningful only relative to their parent.
        var bike = new SceneObject("Bike").Transform;
        var axle = new SceneObject("Axle", bike.Object).Transform;
        var wheel = new SceneObject("Wheel", axle.Object).Transform;
        Transform[] ts = [bike, axle, wheel];
        int size = GhostPose.FrameSize(Parts);
        var poses = new byte[frames * size];
        var truth = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < frames; i++)
        {
            bike.SetPositionAndRotation(new Vector3(i * 0.5f, 2f + MathF.Sin(i * 0.1f), 300f - i), Rotation.Euler(i * 0.7f, i * 1.3f, -i * 0.4f));
            axle.LocalPosition = new Vector3(0f, -0.1f * MathF.Sin(i * 0.3f), 0.7f);
            wheel.LocalRotation = Rotation.Euler(i * 17f, 0f, 0f);
            // Frames lie back to back, so frame i starts at i * size and the buffer holds exactly
            // frames * size bytes.
            GhostPose.Write(poses.AsSpan(i * size, size), ts, Parts);
            truth.Add((bike.Position, wheel.LocalRotation));
        }
        return (new GhostRun(1, 7, frames * 0.02f, 0.02f, Parts, frames, poses), truth);
    }

    /// <summary>
    /// Degrees between two rotations. The absolute dot product is used because q and -q are the
    /// same rotation, and the clamp keeps rounding just above 1 from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_recorded_ride_comes_back_pose_for_pose()
    {
        var (run, truth) = Record(400);
        var bytes = GhostFile.Encode(run);

        var back = GhostFile.Decode(bytes, 1, 7, Parts, out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Time, back.Time);
        var bike = new SceneObject("Ghost").Transform;
        var axle = new SceneObject("GhostAxle", bike.Object).Transform;
        var wheel = new SceneObject("GhostWheel", axle.Object).Transform;
        // Steps of 37 sample 11 of the 400 frames, from 0 to 370. Rotations get a tolerance of 0.3
        // degrees, unlike the bike's position.
        for (int i = 0; i < back.Frames; i += 37)
        {
            GhostPose.Apply(back.Frame(i), [bike, axle, wheel], Parts);
            Assert.Equal(truth[i].Position, bike.Position); // world positions are kept exactly
            Assert.True(AngleBetween(truth[i].Turn, wheel.LocalRotation) < 0.3f, $"frame {i}: wheel off by {AngleBetween(truth[i].Turn, wheel.LocalRotation)}°");
        }
        Assert.True(bytes.Length < run.Poses.Length, "the poses are stored compressed");
    }

    /// <summary>
    /// Each row gives the expected start of the reason, a change to the encoded bytes, and the mode
    /// and level asked for. The ride is recorded as mode 1, level 7, so the two "another level"
    /// rows leave the bytes alone and differ only in the request. The damaged-poses row leaves the
    /// first 40 bytes untouched, so the refusal has to come from what follows them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, int> Refused => new()
    {
        { "not a recorded ride", _ => "just some text, not a ride"u8.ToArray(), 1, 7 },
        { "recorded on another level", b => b, 1, 8 },
        { "recorded on another level", b => b, 0, 7 },
        { "recorded by another version of the game", b => { b[8] = 9; return b; }, 1, 7 },
        { "its header is damaged", b => { b[22] = 0; b[23] = 0; b[24] = 0; b[25] = 0x80; return b; }, 1, 7 },
        { "it is cut short", b => b[..^200], 1, 7 },
        { "its poses are damaged", b => { for (int i = 40; i < b.Length; i += 3) b[i] ^= 0x5a; return b; }, 1, 7 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_or_foreign_file_is_refused_with_its_reason(string reason, Func<byte[], byte[]> spoil, int mode, int level)
    {
        // The ride is encoded afresh for each row, so a change made in place cannot leak into the
        // next.
        var bytes = spoil(GhostFile.Encode(Record(300).Run));

        var back = GhostFile.Decode(bytes, mode, level, Parts, out var problem);

        Assert.Null(back);
        Assert.StartsWith(reason, problem);
    }

    [Fact]
    public void A_file_of_another_set_of_parts_is_refused()
    {
        var bytes = GhostFile.Encode(Record(10).Run);
        // The list asked for also has three parts and differs only in the middle one, so comparing
        // counts would not be enough.
        Assert.Null(GhostFile.Decode(bytes, 1, 7, [GhostPart.World, GhostPart.Turn, GhostPart.Turn], out var problem));
        Assert.Equal("recorded with another set of bike parts", problem);
    }
}
