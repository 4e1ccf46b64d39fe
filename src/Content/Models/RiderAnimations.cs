/*
 * Holds the rider's poses and the state machine that picks among them. Seated is the base: the
 * other poses start from it, overwrite some bones and keep its angles for the rest. Controller
 * wraps the poses in clips and states and joins these with transitions that read the animator's
 * grounded, speed and idle parameters, while right blends the lean. Attach gives an animator a
 * newly built controller, so riders share no states.
 */
using System.Numerics;
using Moto.Engine.Animation;
using Moto.Game.Bike;
using B = Moto.Engine.Animation.HumanBone;

namespace Moto.Content.Models;

/// <summary>
/// The rider's states: seated at rest with a foot down, riding (leaning with "right"), crouched on the
/// pegs in the air, and paddling backwards. Angles are offsets from the standing rest pose: positive x
/// swings a hanging limb back and tips the spine forward.
/// </summary>
public static class RiderAnimations
{
    private static Pose Seated() => new Pose()
        .Set(B.Spine, 28f)
        .Set(B.Head, -22f)
        .Set(B.LeftUpperArm, -62f, 0f, -12f).Set(B.LeftLowerArm, -28f)
        .Set(B.RightUpperArm, -62f, 0f, 12f).Set(B.RightLowerArm, -28f)
        .Set(B.LeftUpperLeg, -78f, -8f, -10f).Set(B.LeftLowerLeg, 92f).Set(B.LeftFoot, -14f)
        .Set(B.RightUpperLeg, -78f, 8f, 10f).Set(B.RightLowerLeg, 92f).Set(B.RightFoot, -14f);

    /// <summary>
    /// Positive lean is to the left. The head turns back against the roll: at 18 the hips give 18
    /// and the spine 10.8, then the head takes off 14.4, which leaves it at 14.4.
    /// </summary>
    private static Pose Riding(float lean)
    {
        var p = Seated()
            .Set(B.Spine, 38f, 0f, lean * 0.6f)
            .Set(B.Hips, 0f, 0f, lean)
            .Set(B.Head, -34f, 0f, -lean * 0.8f);
        // The knee on the inside of the turn opens toward the ground.
        var inside = lean < 0f ? B.RightUpperLeg : B.LeftUpperLeg;
        float sign = lean < 0f ? 1f : -1f;
        var a = p.Angles[(int)inside];
        // Added to the seated angle so that the thigh keeps its bend. At lean 18 the left thigh's
        // z goes from -10 to -24.4; at lean 0 nothing is added.
        p.Angles[(int)inside] = a + new Vector3(0f, 0f, sign * MathF.Abs(lean) * 0.8f);
        return p.Shift(new Vector3(-lean * 0.004f, 0f, 0f));
    }

    private static Pose FootDown(float headYaw) => Seated()
        .Set(B.Spine, 12f)
        .Set(B.Head, -8f, headYaw)
        .Set(B.LeftUpperLeg, -22f, 0f, -14f).Set(B.LeftLowerLeg, 18f).Set(B.LeftFoot, -6f);

    private static Pose Crouched() => Seated()
        .Set(B.Spine, 48f)
        .Set(B.Head, -42f)
        .Set(B.LeftUpperLeg, -48f, -6f, -12f).Set(B.LeftLowerLeg, 74f)
        .Set(B.RightUpperLeg, -48f, 6f, 12f).Set(B.RightLowerLeg, 74f)
        .Shift(new Vector3(0f, 0.16f, -0.06f));

    /// <summary>
    /// The legs swing in opposition: step 14 puts the left thigh at -6 and the right at -34.
    /// </summary>
    private static Pose Paddle(float step) => Seated()
        .Set(B.Spine, 6f, 0f, 0f)
        .Set(B.Head, -4f, 55f)
        .Set(B.LeftUpperLeg, -20f + step, 0f, -12f).Set(B.LeftLowerLeg, 10f)
        .Set(B.RightUpperLeg, -20f - step, 0f, 12f).Set(B.RightLowerLeg, 10f);

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Rider");
        c.AddState(new AnimatorState("Idle", new AnimationClip("Idle").Key(0f, FootDown(0f)).Key(2f, FootDown(8f)).Key(4f, FootDown(0f))))
            .Hook(new stateMachine());
        // The head is back at centre at 3 s, just when the transition to Idle opens.
        c.AddState(new AnimatorState("IdleLook", new AnimationClip("IdleLook").Key(0f, FootDown(0f)).Key(1f, FootDown(-50f)).Key(2f, FootDown(-50f)).Key(3f, FootDown(0f))));
        c.AddState(new AnimatorState("Ride", AnimationClip.Still("Ride", Riding(0f)))
            .BlendBy("right", AnimationClip.Still("RideLeft", Riding(18f)), AnimationClip.Still("RideRight", Riding(-18f))));
        c.AddState(new AnimatorState("Air", AnimationClip.Still("Air", Crouched())));
        c.AddState(new AnimatorState("Backward", new AnimationClip("Backward").Key(0f, Paddle(14f)).Key(0.5f, Paddle(-14f)).Key(1f, Paddle(14f))));

        // A null source means any state, so leaving the ground interrupts whatever is playing.
        c.AddTransition(null, "Air", static a => !a.GetBool("grounded"), 0.25f);
        c.AddTransition("Air", "Ride", static a => a.GetBool("grounded"), 0.15f);
        c.AddTransition(null, "Backward", static a => a.GetBool("grounded") && a.GetFloat("speed") <= -1f, 0.3f);
        c.AddTransition("Backward", "Idle", static a => a.GetFloat("speed") > -1f, 0.3f);
        // Ride starts at 3 but falls back to Idle only below 1, so a speed of 2 keeps the current
        // state and the rider's foot doesn't flutter up and down.
        c.AddTransition("Idle", "Ride", static a => a.GetFloat("speed") >= 3f, 0.3f);
        c.AddTransition("IdleLook", "Ride", static a => a.GetFloat("speed") >= 3f, 0.3f);
        c.AddTransition("Ride", "Idle", static a => a.GetFloat("speed") is > -1f and < 1f, 0.4f);
        c.AddTransition("Idle", "IdleLook", static a => a.GetInteger("idle") >= 2 && a.StateTime > 4f, 0.4f);
        c.AddTransition("IdleLook", "Idle", static a => a.StateTime > 3f, 0.4f);
        return c;
    }

    public static void Attach(Animator animator) => animator.Controller = Controller();
}
