namespace Moto.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    // The world this renderer holds its mesh in, until it is destroyed.
    private RenderWorld? _holder = RenderWorld.Current;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(value, _mesh)) return;
            _holder?.Release(_mesh);
            _holder?.Hold(value);
            _mesh = value;
        }
    }

    /// <summary>The mesh to draw this frame (a skinned renderer supplies its deformed copy).</summary>
    public virtual Mesh? DrawnMesh => Mesh;

    internal void LetGo()
    {
        _holder?.Release(_mesh);
        _holder = null;
    }
}
