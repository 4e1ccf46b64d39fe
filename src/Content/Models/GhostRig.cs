using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Game.Records;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Models;

/// <summary>The bike's and rider's transforms a recorded ride keeps, and the see-through model that rides it again.</summary>
public static class GhostRig
{
    /// <summary>Bike and rider in world space (the rider leaves the bike in a crash), the parts that travel with
    /// their positions, and the turning parts and limbs by rotation alone.</summary>
    public static (Transform[] Transforms, GhostPart[] Parts) Of(MotorbikeModel.Parts bike, RiderModel.Parts rider)
    {
        var transforms = new List<Transform> { bike.Root.Transform, rider.Root.Transform, bike.MainBody.Transform, bike.AxleFront, bike.AxleBack, bike.WheelFront, bike.WheelBack, bike.Handlebar.Transform };
        var parts = new List<GhostPart> { GhostPart.World, GhostPart.World, GhostPart.Local, GhostPart.Local, GhostPart.Local, GhostPart.Turn, GhostPart.Turn, GhostPart.Turn };
        for (int i = 0; i < HumanBones.Count; i++)
        {
            transforms.Add(rider.Animator.GetBone((HumanBone)i)!);
            parts.Add((HumanBone)i == HumanBone.Hips ? GhostPart.Local : GhostPart.Turn);
        }
        return ([.. transforms], [.. parts]);
    }

    /// <summary>A pale, see-through copy of the player's bike and rider that casts no shadow, lights nothing and is
    /// moved only by the poses it is given.</summary>
    public static (MotorbikeModel.Parts Bike, RiderModel.Parts Rider) BuildGhost(RiderModel.Parts playerRider, Bikes.Livery livery)
    {
        var bike = MotorbikeModel.Build("Ghost", livery);
        var rider = RiderModel.Build("GhostRider", bike.MainBody.Transform, playerRider.Root.Transform.LocalPosition, livery, ragdoll: false);
        rider.Animator.Enabled = false;
        foreach (var light in bike.Root.GetComponentsInChildren<Light>(includeInactive: true)) light.Enabled = false;
        var ghostly = new Dictionary<Material, Material>();
        foreach (var renderer in bike.Root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            renderer.SharedMaterials = renderer.SharedMaterials.Select(m => ghostly.TryGetValue(m, out var g) ? g : ghostly[m] = Ghostly(m)).ToArray();
        }
        return (bike, rider);
    }

    private static Material Ghostly(Material m)
    {
        var ghost = m.Clone();
        ghost.Transparent = true;
        ghost.Color = Color.Lerp(m.Color, new Color(0.75f, 0.9f, 1f), 0.45f).WithAlpha(0.38f);
        ghost.Smoothness = 0.9f;
        return ghost;
    }
}
