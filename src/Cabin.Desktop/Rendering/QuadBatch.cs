using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// The flat batch: lines, sprites and text share one effect and blend state, so everything in a
/// row on one texture is one draw call, in the order it was queued. Vertices and indices live in
/// arrays that only grow.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>The batch is drawn once it holds this many vertices.</summary>
    private const int MaxVertices = 65536;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private RenderVertex[] vertices = new RenderVertex[4096];
    private int[] indices = new int[6144];
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private SamplerState? sampler;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>The queued vertices; write the ones <see cref="Reserve"/> handed out.</summary>
    public RenderVertex[] Vertices => vertices;

    /// <summary>An engine texture coordinate (v = 0 at the bottom row) on a top-row-first GPU texture.</summary>
    public static Vector2 GpuUv(float u, float v) => new(u, 1f - v);

    /// <summary>Starts a camera's flat items: its view, and nothing left over from a camera that failed.</summary>
    public void Begin(Matrix view, Matrix projection)
    {
        effect.View = view;
        effect.Projection = projection;
        effect.World = Matrix.Identity;
        Clear();
    }

    /// <summary>
    /// Room for <paramref name="count"/> vertices, drawn first if the batch samples another
    /// texture or is full; returns the index of the first one.
    /// </summary>
    public int Reserve(Texture2D onTexture, SamplerState withSampler, int count)
    {
        if (!ReferenceEquals(onTexture, texture) || !ReferenceEquals(withSampler, sampler) || vertexCount + count > MaxVertices)
        {
            Flush();
            texture = onTexture;
            sampler = withSampler;
        }

        if (vertices.Length < vertexCount + count)
        {
            Array.Resize(ref vertices, Math.Max(vertexCount + count, vertices.Length * 2));
        }

        var first = vertexCount;
        vertexCount += count;
        return first;
    }

    /// <summary>Two triangles over four queued corners: top left, top right, bottom left, bottom right.</summary>
    public void AddQuad(int first)
    {
        if (indices.Length < indexCount + 6)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }

        indices[indexCount] = first;
        indices[indexCount + 1] = first + 1;
        indices[indexCount + 2] = first + 2;
        indices[indexCount + 3] = first + 1;
        indices[indexCount + 4] = first + 3;
        indices[indexCount + 5] = first + 2;
        indexCount += 6;
    }

    public void Flush()
    {
        if (indexCount > 0)
        {
            // Premultiplied throughout: textures, vertex colours and the glyph atlas.
            device.BlendState = BlendState.AlphaBlend;
            device.SamplerStates[0] = sampler;
            effect.Texture = texture;
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
            }
        }

        Clear();
    }

    public void Dispose() => effect.Dispose();

    private void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        texture = null;
        sampler = null;
    }
}
