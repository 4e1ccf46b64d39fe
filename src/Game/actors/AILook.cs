using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Game.Run;

namespace Moto.Game.Actors;

/// <summary>A head or turret that keeps turning toward the player (or the nearest object with one of its tags).</summary>
public sealed class AILook : Component
{
    public string[] TargetTag = ["Player"];
    public SceneObject? target;
    public float timeAIattack;

    protected override void OnStart() => target = gameManager.instance?.Player;

    protected override void OnPhysicsStep()
    {
        if (target != null)
        {
            Transform.Rotation = Rotation.Interpolate(Transform.Rotation, Facing(Transform, target), 3f * GameTime.DeltaTime);
            return;
        }
        foreach (var tag in TargetTag)
        {
            // The best distance restarts for every tag: a later tag with any objects wins.
            float best = 2147483648f;
            foreach (var candidate in SceneObject.FindAllWithTag(tag))
            {
                float d = Vector3.Distance(candidate.Transform.Position, Transform.Position);
                if (d >= best) continue;
                best = d;
                target = candidate;
                timeAIattack = GameTime.Now;
            }
        }
    }

    internal static Quaternion Facing(Transform from, SceneObject to)
    {
        var direction = to.Transform.Position - from.Position;
        return direction.LengthSquared() < 1e-8f ? from.Rotation : Rotation.LookRotation(direction, Vector3.UnitY);
    }
}

/// <summary>Turns quickly toward the nearest object with one of its tags within <see cref="Distance"/>.</summary>
public sealed class AILookUpdated : Component
{
    public string[] TargetTag = ["Face"];
    public float Distance = 1000f;
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (target == null)
        {
            Search();
            return;
        }
        Transform.Rotation = Rotation.Interpolate(Transform.Rotation, AILook.Facing(Transform, target), 20f * GameTime.DeltaTime);
    }

    private void Search()
    {
        foreach (var tag in TargetTag)
        {
            float best = Distance;
            foreach (var candidate in SceneObject.FindAllWithTag(tag))
            {
                float d = Vector3.Distance(candidate.Transform.Position, Transform.Position);
                if (d >= best) continue;
                best = d;
                target = candidate;
            }
        }
    }
}
