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
    /// <summary>Every renderer made and not yet destroyed, switched on or not: what the backend sizes its
    /// batches for when a scene is built, so one switching on mid-ride finds room waiting.</summary>
    public List<Renderer> Live { get; } = new();

    // How many live renderers hold each mesh, enabled or not.
    private readonly Dictionary<Mesh, int> _holders = new(ReferenceEqualityComparer.Instance);

    public static RenderWorld Current => Runtime.World.Module<RenderWorld>();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Whether a live renderer holds the mesh: such a mesh stays on the GPU while out of view,
    /// so it does not upload (and allocate) again each time it comes back.</summary>
    public bool Holds(Mesh mesh) => _holders.ContainsKey(mesh);

    internal void Hold(Mesh? mesh)
    {
        if (mesh != null) _holders[mesh] = _holders.GetValueOrDefault(mesh) + 1;
    }

    internal void Release(Mesh? mesh)
    {
        if (mesh == null || !_holders.TryGetValue(mesh, out int n)) return;
        if (n > 1) _holders[mesh] = n - 1;
        else _holders.Remove(mesh);
    }

    public override void ComponentDestroyed(Component component)
    {
        if (component is not Renderer r) return;
        Live.Remove(r);
        (r as MeshRenderer)?.LetGo();
    }

    public override void AfterLateUpdate(float deltaTime)
    {
        // Particles advance after every update so they follow their emitters' final poses.
        float real = Runtime.World.Time.RealDeltaTime;
        for (int i = 0; i < Particles.Count; i++) Particles[i].Advance(deltaTime, real);
    }
}
