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

    private readonly List<SceneObject> _found = new();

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
            _found.Clear();
            SceneObject.FindAllWithTag(tag, _found);
            foreach (var candidate in _found)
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

    // Searched every frame until something comes near: no list made each time.
    private readonly List<SceneObject> _found = new();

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
            _found.Clear();
            SceneObject.FindAllWithTag(tag, _found);
            foreach (var candidate in _found)
            {
                float d = Vector3.Distance(candidate.Transform.Position, Transform.Position);
                if (d >= best) continue;
                best = d;
                target = candidate;
            }
        }
    }
}
