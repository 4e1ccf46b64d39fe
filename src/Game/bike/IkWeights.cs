using Moto.Engine.Animation;

namespace Moto.Game.Bike;

/// <summary>The goal weights the rider's inverse kinematics runs with.</summary>
internal static class IkWeights
{
    /// <summary>Active: every hand and foot goal at full weight. Inactive: the right hand lets go.
    /// Returns whether the goals are active.</summary>
    public static bool Apply(Animator animator, bool active)
    {
        if (!active)
        {
            animator.SetIKPositionWeight(AvatarGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarGoal.RightHand, 0f);
            return false;
        }
        for (int g = 0; g < HumanBones.GoalCount; g++)
        {
            animator.SetIKPositionWeight((AvatarGoal)g, 1f);
            animator.SetIKRotationWeight((AvatarGoal)g, 1f);
        }
        return true;
    }
}
