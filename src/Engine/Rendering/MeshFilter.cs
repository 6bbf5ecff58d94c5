namespace Norvale.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;
    private bool owned;

    /// <summary>The mesh as it is, possibly shared with other nodes; assigning shares it.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            SetDrawn(ref sharedMesh, value);
            owned = false;
        }
    }

    /// <summary>
    /// This node's own mesh: the first read replaces a shared mesh by a private copy, so changes
    /// stay on this node; an empty filter gets a new empty mesh. Assigning hands the mesh over as
    /// this node's own (it is not copied again).
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (!owned || sharedMesh is null)
            {
                sharedMesh = sharedMesh is null ? new Mesh() : new Mesh(sharedMesh) { Name = sharedMesh.Name + " (Instance)" };
                owned = true;
            }

            return sharedMesh;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetDrawn(ref sharedMesh, value);
            owned = true;
        }
    }
}
