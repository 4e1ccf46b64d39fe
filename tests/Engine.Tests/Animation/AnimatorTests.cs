/*
 * Checks how an Animator moves between the states of its AnimatorController and what pose it
 * writes to a bone. Rig builds a two-object rider with a bound head, a test drives it by Play or
 * by named parameters, frames run, and HeadPitch reads the result from the head's transform.
 * Hooks, cross-fades, blending by a parameter and the sampling of key frames are covered, the last
 * directly on a clip without an animator.
 */
using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    /// <summary>
    /// One recorder is hooked to both states, so its single list shows the order of exits and
    /// enters across them.
    /// </summary>
    private sealed class Recorder : AnimatorStateHook
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorState state) => Calls.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorState state) => Calls.Add("exit " + state.Name);
    }

    private static Pose Head(float pitch) => new Pose().Set(HumanBone.Head, pitch);

    /// <summary>
    /// Binds the head before the controller is assigned, because the assignment already enters the
    /// first state added, without waiting for a frame.
    /// </summary>
    private static (Animator animator, Transform head) Rig(AnimatorController controller)
    {
        var root = new SceneObject("rider");
        var head = new SceneObject("head", root);
        var animator = root.AddComponent<Animator>();
        animator.BindBone(HumanBone.Head, head.Transform);
        animator.Controller = controller;
        return (animator, head.Transform);
    }

    /// <summary>
    /// Folds angles above 180 degrees to negative ones, so that 350 reads as -10 and can be
    /// compared with the pitch that was set.
    /// </summary>
    private static float HeadPitch(Transform head)
    {
        float x = head.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void Play_leaves_the_current_state_enters_the_named_one_and_ignores_unknown_names()
    {
        var rec = new Recorder();
        var c = new AnimatorController("c");
        c.AddState(new AnimatorState("Idle", AnimationClip.Still("idle", Head(0)))).Hook(rec);
        c.AddState(new AnimatorState("Ride", AnimationClip.Still("ride", Head(20)))).Hook(rec);
        var (animator, head) = Rig(c);
        Assert.Equal(["enter Idle"], rec.Calls);

        animator.Play("Ride");
        Frames(1);
        Assert.Equal(["enter Idle", "exit Idle", "enter Ride"], rec.Calls);
        Assert.Equal(20f, HeadPitch(head), 2);

        // An unknown name is no error for the caller: the state stays as it was and the log says
        // what was missing.
        animator.Play("Nowhere");
        Assert.Equal("Ride", animator.CurrentStateName);
        Assert.True(Log.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void A_transition_cross_fades_when_its_condition_holds()
    {
        var c = new AnimatorController("c");
        c.AddState(new AnimatorState("Seat", AnimationClip.Still("seat", Head(0))));
        c.AddState(new AnimatorState("Air", AnimationClip.Still("air", Head(40))));
        c.AddTransition("Seat", "Air", static a => !a.GetBool("grounded"), 0.5f);
        c.AddTransition("Air", "Seat", static a => a.GetBool("grounded"), 0.5f);
        var (animator, head) = Rig(c);
        // Set before a frame runs, so that the condition for leaving Seat does not hold at its
        // first check.
        animator.SetBool("grounded", true);
        Frames(3);
        Assert.Equal(0f, HeadPitch(head), 2);

        animator.SetBool("grounded", false);
        Frames(15); // a quarter second: half way
        // The target counts as the current state from the start of the fade, while the head is
        // still about half way, near 20 of 40 degrees.
        Assert.Equal("Air", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.InRange(HeadPitch(head), 15f, 25f);
        // 45 frames in all, 0.75 s, pass the fade of 0.5 s and leave the full pose of Air.
        Frames(30);
        Assert.False(animator.IsInTransition);
        Assert.Equal(40f, HeadPitch(head), 2);
    }

    /// <summary>
    /// The parameter runs from -1, all left clip, through 0, the state's own clip, to 1, all right
    /// clip. A value of 0.5 mixes the middle and right clips evenly, 0 and 30 degrees giving 15,
    /// and 3 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 30f)]
    [InlineData(-1f, -30f)]
    [InlineData(0.5f, 15f)]
    [InlineData(3f, 30f)]
    public void A_blend_parameter_mixes_the_side_clips(float right, float expectedRoll)
    {
        var c = new AnimatorController("c");
        c.AddState(new AnimatorState("Ride", AnimationClip.Still("mid", new Pose())))
            .BlendBy("right", AnimationClip.Still("left", new Pose().Set(HumanBone.Head, 0, 0, -30)),
                AnimationClip.Still("right", new Pose().Set(HumanBone.Head, 0, 0, 30)));
        var (animator, head) = Rig(c);
        animator.SetFloat("right", right);
        Frames(1);
        float z = head.LocalEulerAngles.Z;
        Assert.Equal(expectedRoll, z > 180f ? z - 360f : z, 2);
    }

    [Fact]
    public void Key_frames_interpolate_and_loop()
    {
        var clip = new AnimationClip("nod").Key(0f, Head(0)).Key(1f, Head(10)).Key(2f, Head(0));
        var p = new Pose();
        // Half way between the keys at 0 s and 1 s, so half way from 0 to 10 degrees.
        clip.Sample(0.5f, p);
        Assert.Equal(5f, p.Angles[(int)HumanBone.Head].X, 3);
        clip.Sample(3f, p); // looped to 1 s
        Assert.Equal(10f, p.Angles[(int)HumanBone.Head].X, 3);
        // Keys go in by rising time: after the one at 2 s, a key at 1 s is refused.
        Assert.Throws<ArgumentException>(() => clip.Key(1f, Head(0)));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_alone_and_parameters_read_back()
    {
        var c = new AnimatorController("c");
        c.AddState(new AnimatorState("Ride", AnimationClip.Still("ride", Head(20))));
        var (animator, head) = Rig(c);
        animator.Enabled = false;
        // A turn that the clip does not contain: if the disabled animator still wrote its pose,
        // the 90 degrees would be lost.
        head.LocalRotation = Rotation.Euler(0, 90, 0);
        Frames(2);
        Assert.Equal(90f, head.LocalEulerAngles.Y, 2);

        animator.SetFloat("speed", 12.5f);
        animator.SetInteger("idle", 3);
        animator.SetBool("grounded", true);
        // A float parameter that was never set reads as 0 instead of throwing.
        Assert.Equal((12.5f, 3, true, 0f), (animator.GetFloat("speed"), animator.GetInteger("idle"), animator.GetBool("grounded"), animator.GetFloat("absent")));
    }
}
