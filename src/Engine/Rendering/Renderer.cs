using Moto.Engine.Core;

namespace Moto.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D scene with one or more materials. Reading <see cref="Material"/> or
/// <see cref="Materials"/> gives the renderer its own copies (changes stay on this object);
/// the shared forms change every renderer that uses them.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _shared = [];
    private bool _ownsMaterials;

    // Counted from the start, so one under an object still switched off is known when the scene is built.
    protected Renderer() => RenderWorld.Current.Live.Add(this);

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>
    /// Never moves once built (track, props, scenery): the backend may draw it merged with other static
    /// renderers of the same material. Moving, enabling or re-materialling one still works, at the cost
    /// of a rebuild of the merged meshes.
    /// </summary>
    public bool Static { get; set; }
    /// <summary>
    /// Small things, even merged over a wide patch (trees, posts, buoys, a crowd): left out when wholly past
    /// the fog's end, where they would be the fog's colour against ground of the same colour. Without it only
    /// meshes smaller than ground are; big shapes stay for the skyline.
    /// </summary>
    public bool Detail { get; set; }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (value == null) _shared = [];
            else if (_shared.Length == 0) _shared = [value];
            else _shared[0] = value;
            _ownsMaterials = false;
        }
    }

    public Material[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? [];
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first read).</summary>
    public Material? Material
    {
        get
        {
            MakeOwn();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (made on first read).</summary>
    public Material[] Materials
    {
        get
        {
            MakeOwn();
            return _shared;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Drawing with copies of its materials no other renderer shares.</summary>
    internal bool OwnsMaterials => _ownsMaterials;

    private void MakeOwn()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        var own = new Material[_shared.Length];
        for (int i = 0; i < own.Length; i++) own[i] = _shared[i].Clone();
        _shared = own;
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Current.Renderers, this);
    protected internal override void OnDisabled() => RenderWorld.Current.Renderers.Remove(this);
}
