namespace Moto.Engine.Animation;

/// <summary>The bones of a humanoid rig that poses and inverse kinematics address.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>The four limb ends that inverse kinematics can pin to a goal.</summary>
public enum AvatarGoal { LeftFoot, RightFoot, LeftHand, RightHand }

public static class HumanBones
{
    public const int Count = (int)HumanBone.RightFoot + 1;
    public const int GoalCount = (int)AvatarGoal.RightHand + 1;

    /// <summary>Root, middle and end bone of a goal's limb.</summary>
    public static (HumanBone Upper, HumanBone Middle, HumanBone End) Limb(AvatarGoal goal) => goal switch
    {
        AvatarGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        AvatarGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        AvatarGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        _ => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    };
}
