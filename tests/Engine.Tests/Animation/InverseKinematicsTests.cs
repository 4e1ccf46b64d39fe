/*
 * Checks that a two-segment limb is bent to put its end on a goal, first by calling TwoBoneSolver
 * directly and then through an Animator whose goals are set in the OnInverseKinematics hook. Leg
 * builds the chain for both. In the animated case the goal has to be given again each frame: the
 * hook sets it, the limb follows, and without the hook the pose takes over.
 */
using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Engine.Tests.Animation;

public class InverseKinematicsTests : WorldTest
{
    // A leg of two 0.5 m segments hanging from the origin, knee slightly forward.
    private static (Transform hip, Transform knee, Transform foot) Leg(Transform? parent = null)
    {
        // The two offsets of 0.02 cancel, so the foot hangs 1 m straight below the hip while the
        // knee sits slightly forward. That gives the leg a bend to start from.
        var hip = new SceneObject("thigh", parent).Transform;
        var knee = new SceneObject("shin", hip).Transform;
        knee.LocalPosition = new Vector3(0, -0.5f, 0.02f);
        var foot = new SceneObject("foot", knee).Transform;
        foot.LocalPosition = new Vector3(0, -0.5f, -0.02f);
        return (hip, knee, foot);
    }

    /// <summary>
    /// The goals lie about 0.82, 0.71 and 0.3 m from the hip, all within the leg's reach of about 1
    /// m.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.8f, 0.2f)]
    [InlineData(0.3f, -0.5f, 0.4f)]
    [InlineData(0f, -0.3f, 0f)]
    public void A_reachable_goal_is_reached_with_segment_lengths_kept(float x, float y, float z)
    {
        var (hip, knee, foot) = Leg();
        var target = new Vector3(x, y, z);
        TwoBoneSolver.Solve(hip, knee, foot, target, Vector3.UnitZ);
        Assert.True(Vector3.Distance(foot.Position, target) < 1e-3f, $"foot at {foot.Position}");
        Assert.Equal(Vector3.Distance(hip.Position, new Vector3(0, -0.5f, 0.02f)), Vector3.Distance(hip.Position, knee.Position), 3);
        // Compares the knee with the middle of the line from hip to foot: it must lie on the +Z
        // side, the direction given to the solver. Without this check a leg bent backwards would
        // pass, since the foot reaches the goal either way.
        Assert.True(Vector3.Dot(knee.Position - (hip.Position + foot.Position) / 2, Vector3.UnitZ) > 0f, "knee still bends forward");
    }

    [Fact]
    public void An_out_of_reach_goal_stretches_the_limb_toward_it()
    {
        var (hip, knee, foot) = Leg();
        // Three metres away for a leg of one: the foot must end nearly 1 m out along Z, with the
        // leg straight.
        TwoBoneSolver.Solve(hip, knee, foot, new Vector3(0, 0, 3f), Vector3.UnitZ);
        Assert.True(foot.Position.Z > 0.99f && MathF.Abs(foot.Position.Y) < 0.05f, $"foot at {foot.Position}");
    }

    [Fact]
    public void Goals_set_in_the_hook_are_applied_before_drawing_and_forgotten_next_frame()
    {
        var root = new SceneObject("rider");
        var (hip, knee, foot) = Leg(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.BindBone(HumanBone.LeftUpperLeg, hip);
        animator.BindBone(HumanBone.LeftLowerLeg, knee);
        animator.BindBone(HumanBone.LeftFoot, foot);
        var c = new AnimatorController("c");
        c.AddState(new AnimatorState("Stand", AnimationClip.Still("stand", new Pose())));
        animator.Controller = c;
        var pinner = root.AddComponent<Pinner>();
        pinner.Goal = new Vector3(0, -0.6f, 0.3f);

        Frames(1);
        Assert.True(Vector3.Distance(foot.Position, pinner.Goal) < 1e-3f);

        // Stops the hook, so no goal is given in the next frame. The weight is back at 0 and the
        // empty pose stretches the leg down to about -1 m.
        pinner.Enabled = false;
        Frames(1);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarGoal.LeftFoot));
        Assert.True(foot.Position.Y < -0.99f, "the pose takes the leg back once no goal is set");
    }

    private sealed class Pinner : Component
    {
        public Vector3 Goal;
        /// <summary>
        /// Sets weight and position together on every call, because neither carries over to the
        /// next frame.
        /// </summary>
        protected internal override void OnInverseKinematics(int layer)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarGoal.LeftFoot, 1f);
            a.SetIKPosition(AvatarGoal.LeftFoot, Goal);
        }
    }
}
