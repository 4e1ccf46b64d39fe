using Moto.Engine.Core;

namespace Moto.Engine.Rendering;

/// <summary>
/// The per-world lists the renderer walks each frame. Components add themselves when enabled and
/// leave when disabled, so drawing never searches the scene.
/// </summary>
public sealed class RenderWorld : WorldModule
{
    public List<Camera> Cameras { get; } = new();
    public List<Renderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<ParticleEffect> Particles { get; } = new();
    public RenderEnvironment Environment { get; } = new();

    public static RenderWorld Current => Runtime.World.Module<RenderWorld>();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    public override void AfterLateUpdate(float deltaTime)
    {
        // Particles advance after every update so they follow their emitters' final poses.
        float real = Runtime.World.Time.RealDeltaTime;
        for (int i = 0; i < Particles.Count; i++) Particles[i].Advance(deltaTime, real);
    }
}
