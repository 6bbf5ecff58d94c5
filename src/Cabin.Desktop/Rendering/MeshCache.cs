using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Mesh = Norvale.Engine.Rendering.Mesh;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// The renderer's copies of meshes: vertices in the renderer's layout and, where the device can
/// index them, GPU buffers, kept until the mesh's <see cref="Mesh.Version"/> changes, so a still
/// building costs no uploads. A mesh that is collected takes its entry with it.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ConditionalWeakTable<Mesh, CachedMesh> cache = new();

    public MeshCache(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>The mesh as the renderer draws it, built again when it changed.</summary>
    public CachedMesh Get(Mesh mesh)
    {
        if (cache.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version)
        {
            return cached;
        }

        var positions = mesh.ReadVertices();
        var normals = mesh.ReadNormals();
        var uvs = mesh.ReadUv();
        var colours = mesh.ReadColors();
        var vertices = new RenderVertex[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[i] = new RenderVertex(
                ClipSpace.ToXna(positions[i]),
                normals.Length == positions.Length ? ClipSpace.ToXna(normals[i]) : Vector3.Zero,
                colours.Length == positions.Length ? ClipSpace.ToXna(colours[i]) : Color.White,
                uvs.Length == positions.Length ? QuadBatch.GpuUv(uvs[i].X, uvs[i].Y) : QuadBatch.GpuUv(0f, 0f));
        }

        var triangles = mesh.ReadTriangles();
        var indices = triangles[..(triangles.Length - (triangles.Length % 3))].ToArray();
        cached?.Dispose();
        var (buffer, indexBuffer) = Upload(vertices, indices);
        cached = new CachedMesh(mesh.Version, vertices, indices, normals.Length == positions.Length, colours.Length == positions.Length, buffer, indexBuffer);
        cache.AddOrUpdate(mesh, cached);
        return cached;
    }

    public void Dispose()
    {
        foreach (var (_, cached) in cache)
        {
            cached.Dispose();
        }

        cache.Clear();
    }

    // Meshes over 16-bit indices on a device without 32-bit ones stay drawn from memory.
    private (VertexBuffer?, IndexBuffer?) Upload(RenderVertex[] vertices, int[] indices)
    {
        var small = vertices.Length <= ushort.MaxValue;
        if (indices.Length == 0 || (!small && device.GraphicsProfile != GraphicsProfile.HiDef))
        {
            return (null, null);
        }

        var buffer = new VertexBuffer(device, RenderVertex.Declaration, vertices.Length, BufferUsage.WriteOnly);
        buffer.SetData(vertices);
        var indexBuffer = new IndexBuffer(device, small ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly);
        if (small)
        {
            var shorts = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                shorts[i] = (ushort)indices[i];
            }

            indexBuffer.SetData(shorts);
        }
        else
        {
            indexBuffer.SetData(indices);
        }

        return (buffer, indexBuffer);
    }

    /// <summary>One mesh as drawn: its vertices and indices, and its GPU buffers when it has them.</summary>
    internal sealed record CachedMesh(int Version, RenderVertex[] Vertices, int[] Indices, bool HasNormals, bool HasColours, VertexBuffer? Buffer, IndexBuffer? IndexBuffer) : IDisposable
    {
        public void Dispose()
        {
            Buffer?.Dispose();
            IndexBuffer?.Dispose();
        }
    }
}
