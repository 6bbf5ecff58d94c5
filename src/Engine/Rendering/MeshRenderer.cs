namespace Norvale.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its node with its materials, in the node's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the shared mesh of the node's filter, or null when there is none.</summary>
    public Mesh? Mesh => Node.GetComponent<MeshFilter>()?.SharedMesh;
}
