namespace Moto.Engine.Core;

/// <summary>
/// An engine subsystem (physics, animation, tweens, audio…) that keeps per-world state and joins
/// the frame loop at fixed points. Created on first use with <see cref="World.Module{T}"/>.
/// </summary>
public abstract class WorldModule
{
    public World World { get; internal set; } = null!;

    /// <summary>Loop step 2, after every component's physics-step hook: solve and raise contacts.</summary>
    public virtual void PhysicsStep(float stepTime) { }

    /// <summary>Loop step 4, after routines and delayed calls: tweens and the like.</summary>
    public virtual void AfterUpdate(float deltaTime) { }

    /// <summary>Loop step 5, before the inverse-kinematics hooks.</summary>
    public virtual void Animate(float deltaTime) { }

    /// <summary>Loop step 6, after the after-all-updates hooks (particles, audio state).</summary>
    public virtual void AfterLateUpdate(float deltaTime) { }

    /// <summary>Keeps its after-update and after-late-update while the app is covered (<see cref="World.Covered"/>),
    /// called with no scaled time: what covers the game, and what must still see its presses.</summary>
    public virtual bool RunsWhileCovered => false;

    /// <summary>A component is about to be removed for good.</summary>
    public virtual void ComponentDestroyed(Component component) { }

    /// <summary>The world is being torn down (tests, shutdown).</summary>
    public virtual void Shutdown() { }
}
