using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Game.Actors;

public enum Status { Active = 0, DeActive = 1 }
public enum ActiveStatus { Active = 0, DeActive = 1 }
public enum ObjActiveStatus { Active = 0, DeActive = 1 }

/// <summary>The switching step the activation components share: after a scaled delay, show or hide objects.</summary>
internal static class Switching
{
    public static IEnumerator After(float delay, SceneObject?[] objects, bool? active)
    {
        yield return Wait.Seconds(delay);
        if (active is not { } show) yield break;
        foreach (var o in objects) o?.SetActive(show);
    }

    // Values outside the two names switch nothing.
    public static bool? Show(int status) => status switch { 0 => true, 1 => false, _ => null };
}

/// <summary>Every time it is enabled: after <see cref="Delay"/>, shows or hides <see cref="TargetObj"/>.</summary>
public sealed class AutoActive : Component
{
    public Status activeStatus;
    public SceneObject?[] TargetObj = [];
    public float Delay;

    protected override void OnEnabled() => StartRoutine(Switching.After(Delay, TargetObj, Switching.Show((int)activeStatus)));
}

/// <summary>Every time it is enabled: after <see cref="Delay"/>, shows or hides <see cref="Obj"/>.</summary>
public sealed class SetActiveStatusMultiObj : Component
{
    public ObjActiveStatus activeStatus;
    public float Delay;
    public SceneObject?[] Obj = [];

    protected override void OnEnabled() => StartRoutine(Switching.After(Delay, Obj, Switching.Show((int)activeStatus)));
}

/// <summary>Every time it is enabled: after <see cref="Delay"/>, shows or hides its own object (a self-hiding popup).</summary>
public sealed class SetActiveStatus : Component
{
    public ActiveStatus activeStatus;
    public float Delay;

    protected override void OnEnabled() => StartRoutine(Switching.After(Delay, [Object], Switching.Show((int)activeStatus)));
}

/// <summary>Once per scene, on its first frame: after <see cref="Delay"/>, shows <see cref="ObjectsToActive"/>.</summary>
public sealed class AutoActiveObjects : Component
{
    public SceneObject?[] ObjectsToActive = [];
    public float Delay;

    protected override void OnStart() => StartRoutine(Switching.After(Delay, ObjectsToActive, true));
}

/// <summary>Every time it is enabled: after <see cref="Delay"/>, hides <see cref="ObjectsToActive"/>.</summary>
public sealed class AutoDeActiveObjects : Component
{
    public SceneObject?[] ObjectsToActive = [];
    public float Delay;

    protected override void OnEnabled() => StartRoutine(Switching.After(Delay, ObjectsToActive, false));
}

/// <summary>Removes its object 3 s after it starts.</summary>
public sealed class AutoDestroy : Component
{
    public const float Seconds = 3f;

    protected override void OnStart() => StartRoutine(Later());

    private IEnumerator Later()
    {
        yield return Wait.Seconds(Seconds);
        Destroy(Object);
    }
}

/// <summary>Removes its object 2 s after it starts.</summary>
public sealed class Destroy : Component
{
    public const float Seconds = 2f;

    protected override void OnStart() => CallLater(nameof(Dest), Seconds);

    public void Dest() => Component.Destroy(Object);
}

/// <summary>Plays the sound on its object 5 s after it starts and then every 15 s.</summary>
public sealed class Invoke : Component
{
    public const float First = 5f, Every = 15f;

    protected override void OnStart() => CallRepeating(nameof(Sound), First, Every);

    public void Sound() => GetComponent<Engine.Audio.AudioSource>()?.Play();
}

/// <summary>Keeps a particle effect (and its children's) moving in real time while the game is slowed or paused.</summary>
public sealed class UnscaledTimeParticle : Component
{
    private readonly List<ParticleEffect> _effects = new();

    protected override void OnStart() => Object.CollectInChildren(_effects, includeInactive: false);

    protected override void OnFrame()
    {
        if (GameTime.Scale >= 1f) return;
        float real = GameTime.RealDeltaTime;
        foreach (var effect in _effects) effect.Simulate(real);
    }
}
