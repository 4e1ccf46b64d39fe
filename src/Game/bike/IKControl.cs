/*
 * The physics step turns playerState into ClassNum and places the gun at that pose's anchor. The
 * inverse kinematics pass then reads the same ClassNum to pull the hands to the grip points, so
 * gun and hands follow one entry of IKPoints.
 */
using Moto.Engine.Animation;
using Moto.Engine.Core;

namespace Moto.Game.Bike;

/// <summary>
/// The numeric values index IKPoints, so reordering them means reordering that array too.
/// </summary>
public enum PlayerState { Locomotion = 0, Aiming = 1 }

/// <summary>A character holding an object: the hands follow the grip points of the current pose.</summary>
public sealed class IKControl : Component
{
    public sealed class IKPointsClass
    {
        public Transform? rightHand, leftHand;
        public Transform? GunTransform;
    }

    public PlayerState playerState = PlayerState.Locomotion;
    public Animator? animator;
    public SceneObject? Gun;
    public bool ikActive;
    public float RestTime = 5f;
    public int ClassNum;
    public IKPointsClass[] IKPoints = [];
    public SceneObject? player;

    /// <summary>
    /// Without a player here animator stays null, and the hand pass returns early unless something
    /// else assigns it.
    /// </summary>
    protected override void OnCreated() => animator = player?.GetComponent<Animator>();

    protected override void OnPhysicsStep()
    {
        if (playerState is not (PlayerState.Locomotion or PlayerState.Aiming)) return;
        ClassNum = (int)playerState;
        if (Gun == null || ClassNum >= IKPoints.Length || IKPoints[ClassNum].GunTransform is not { } anchor) return;
        // Local values are copied, so gun and anchor coincide in the world only if their parents
        // share a frame.
        Gun.Transform.LocalPosition = anchor.LocalPosition;
        Gun.Transform.LocalRotation = anchor.LocalRotation;
    }

    protected override void OnInverseKinematics(int layer)
    {
        if (animator == null || !animator.Enabled) return;
        // When inactive, Apply zeroes the right hand's weights and returns false, so no grip
        // targets are set.
        if (!IkWeights.Apply(animator, ikActive)) return;
        if (ClassNum >= IKPoints.Length) return;
        var points = IKPoints[ClassNum];
        if (points.leftHand is { } left)
        {
            animator.SetIKPosition(AvatarGoal.LeftHand, left.Position);
            animator.SetIKRotation(AvatarGoal.LeftHand, left.Rotation);
        }
        if (points.rightHand is { } right)
        {
            animator.SetIKPosition(AvatarGoal.RightHand, right.Position);
            animator.SetIKRotation(AvatarGoal.RightHand, right.Rotation);
        }
    }
}
