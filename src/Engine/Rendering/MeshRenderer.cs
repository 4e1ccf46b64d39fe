namespace Moto.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh to draw this frame (a skinned renderer supplies its deformed copy).</summary>
    public virtual Mesh? DrawnMesh => Mesh;
}
