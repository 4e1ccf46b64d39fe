/*
 * Builds a small hierarchy, reads each node's world pose so that later reads could return a kept
 * value, applies one named change, and compares the nodes' poses with poses worked out afresh.
 * Build supplies the nodes in a Tree, Changes supplies the names the theory switches on, and
 * FromScratch is the independent calculation. The order matters: without the reads before the
 * change, a pose that failed to follow it could go unnoticed.
 */
using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Core;

/// <summary>The world pose a transform keeps between reads must follow every change above it, and be the
/// same bits as one worked out from the local poses (replays compare rides bit for bit).</summary>
public class TransformPoseTests : WorldTest
{
    private sealed record Tree(Transform Root, Transform Arm, Transform Hand, Transform Finger, Transform Other)
    {
        public IEnumerable<Transform> All => [Root, Arm, Hand, Finger, Other];
    }

    private static Tree Build()
    {
        var root = new SceneObject("root").Transform;
        var arm = new SceneObject("arm", root).Transform;
        var hand = new SceneObject("hand", arm).Transform;
        var finger = new SceneObject("finger", hand).Transform;
        var other = new SceneObject("other", root).Transform;
        root.LocalPosition = new Vector3(1.5f, -2f, 3.25f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f);
        root.LocalScale = new Vector3(1.2f, 0.8f, 1.1f);
        arm.LocalPosition = new Vector3(0.3f, 0.9f, -0.4f);
        arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.05f);
        hand.LocalPosition = new Vector3(0f, 0.45f, 0.1f);
        hand.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.2f, -0.6f);
        finger.LocalPosition = new Vector3(0.07f, 0.1f, 0f);
        other.LocalPosition = new Vector3(-3f, 0f, 7f);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(2f, 0f, 0.3f);
        return new Tree(root, arm, hand, finger, other);
    }

    /// <summary>
    /// Recurses up to the root, then composes downward: scale the local position by the parent's
    /// scale, turn it, and add the parent's position. For the arm, (0.3, 0.9, -0.4) times the root
    /// scale (1.2, 0.8, 1.1) is (0.36, 0.72, -0.44) before turning. The comparison is exact, so
    /// reordering the arithmetic here or dropping the Normalize can change the last bits and fail
    /// the test.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) FromScratch(Transform t)
    {
        if (t.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (p, r, s) = FromScratch(t.Parent);
        return (p + Vector3.Transform(s * t.LocalPosition, r), Quaternion.Normalize(r * t.LocalRotation), s * t.LocalScale);
    }

    /// <summary>
    /// A name added here needs a matching case in the switch, which has no default; an unmatched
    /// name would compare an unchanged tree.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "arm moved", "hand placed in the world",
        "hand turned in the world", "hand under other", "hand under other, pose kept", "finger to the root level",
        "root turned twice between reads",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_every_pose_below_it(string change)
    {
        var tree = Build();
        foreach (var t in tree.All) _ = (t.Position, t.Rotation, t.LossyScale); // kept from here on
        switch (change)
        {
            case "root moved": tree.Root.LocalPosition += new Vector3(0.5f, 0f, -1f); break;
            case "root turned": tree.Root.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f); break;
            case "root scaled": tree.Root.LocalScale = new Vector3(2f, 1f, 0.5f); break;
            case "arm moved": tree.Arm.LocalPosition = new Vector3(-1f, 2f, 0.3f); break;
            case "hand placed in the world": tree.Hand.Position = new Vector3(10f, 1f, -4f); break;
            case "hand turned in the world": tree.Hand.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0.1f, 0f); break;
            case "hand under other": tree.Hand.SetParent(tree.Other, keepWorldPose: false); break;
            // The expected pose comes from the local values left by the move, so this case checks
            // that local and world agree, not that the hand stayed where it was.
            case "hand under other, pose kept": tree.Hand.SetParent(tree.Other); break;
            case "finger to the root level": tree.Finger.SetParent(null); break;
            case "root turned twice between reads":
                tree.Root.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
                // Reading only the arm refreshes it while hand and finger are still unread since
                // the first turn; the second turn must reach them from that mixed state.
                _ = tree.Arm.Position;
                tree.Root.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
                break;
        }
        foreach (var t in tree.All)
        {
            var (position, rotation, scale) = FromScratch(t);
            Assert.Equal(position, t.Position);
            Assert.Equal(rotation, t.Rotation);
            Assert.Equal(scale, t.LossyScale);
        }
    }
}
