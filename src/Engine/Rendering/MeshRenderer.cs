namespace Norvale.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its node with its materials, in the node's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the shared mesh of the node's filter, or null when there is none.</summary>
    public Mesh? Mesh => Node.GetComponent<MeshFilter>()?.SharedMesh;

    /// <summary>
    /// The top of the mesh's bounds (a ground, a deck) takes the shadows of a shadow-casting
    /// light; only flat tops should, since the shadow is laid on that plane.
    /// </summary>
    public bool ReceivesShadows { get; set => SetDrawn(ref field, value); }
}
