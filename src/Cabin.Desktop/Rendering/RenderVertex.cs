/*
 * Packs a vertex into 36 bytes that the GPU reads by the offsets in Declaration, so field order,
 * field types and offsets must change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Norvale.Desktop.Rendering;

/// <summary>The one vertex layout of the scene renderer: meshes, lines, sprites and text all use it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RenderVertex : IVertexType
{
    /// <summary>
    /// Offsets are running sums of the field sizes: 12 bytes for each Vector3, 4 for the colour, 8
    /// for the Vector2.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;
    public Vector2 TextureCoordinate;

    public RenderVertex(Vector3 position, Vector3 normal, Color color, Vector2 textureCoordinate)
    {
        Position = position;
        Normal = normal;
        Color = color;
        TextureCoordinate = textureCoordinate;
    }

    /// <summary>
    /// DrawUserIndexedPrimitives takes the layout from here; MeshCache passes Declaration to its
    /// vertex buffers itself.
    /// </summary>
    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
