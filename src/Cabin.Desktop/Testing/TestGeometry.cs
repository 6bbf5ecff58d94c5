/*
 * Builds ready-to-draw nodes in code for the developer scenes, with no asset files. A call makes a
 * parentless node, places it, adds the component that draws or views, and returns that component
 * so the scene can adjust it further, for instance its layer, texture or flip. Quads and boxes
 * first compute a mesh around the origin and then share one last step that adds the mesh and a
 * material. Nothing is kept between calls.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Desktop.Testing;

/// <summary>Plain shapes for the developer scenes: a camera, flat colour sprites, quads and boxes.</summary>
public static class TestGeometry
{
    /// <summary>
    /// The meaning of size depends on the projection: an orthographic size, or a field of view such
    /// as 60 for perspective.
    /// </summary>
    public static Camera Camera(Vector3 position, Vector3 euler, bool orthographic, float size, Color clear)
    {
        // The main tag goes on every camera made here, so a scene with a second camera must untag
        // that one, as the render texture scene does.
        var node = new Node("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic)
        {
            camera.OrthographicSize = size;
        }
        else
        {
            camera.FieldOfView = size;
        }

        camera.ClearColor = clear;
        // Only depths from 0.1 to 100 are drawn: an eye at z = −10 looking along +z sees z from
        // −9.9 to 90.
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        return camera;
    }

    /// <summary>A one-unit square sprite of one colour, centred on its node.</summary>
    public static SpriteRenderer Sprite(string name, Vector3 position, Color color)
    {
        // Four pixels at 4 pixels per unit give the one-unit side; white lets the tint show
        // unchanged.
        var texture = new Texture2D(4, 4) { Name = name };
        texture.Fill(Color.White);
        texture.Apply();
        var node = new Node(name);
        node.Transform.Position = position;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = Engine.Rendering.Sprite.Create(texture, 4f);
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A width × height rectangle in the x/y plane, facing a camera that looks along +z; unlit (no normals).</summary>
    public static MeshRenderer Quad(string name, Vector3 centre, float width, float height, Color color, MaterialKind kind)
    {
        var mesh = new Mesh { Name = name };
        float x = width / 2f, y = height / 2f;
        // Corners run bottom left, top left, top right, bottom right; the UVs must keep that
        // order.
        mesh.SetVertices([new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)]);
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return Attach(name, centre, mesh, color, kind);
    }

    /// <summary>An axis-aligned lit box of the given size; every face maps the whole texture.</summary>
    public static MeshRenderer Box(string name, Vector3 centre, Vector3 size, Color color)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, chosen so the corners wind clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For normal −z, u is +y and v is −x, so the corners go bottom right, bottom left, top
            // left, top right.
            var v = Vector3.Cross(u, normal);
            // Faces share no vertices, as each needs its own normal; the third face starts at 8
            // and uses 8, 9, 10, 8, 10, 11.
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // Scales per axis: size (2, 4, 6) puts the +x face's first corner at (1, −2, 3).
                vertices.Add((normal + (u * a) + (v * b)) * h);
                normals.Add(normal);
                uvs.Add(new Vector2((a + 1f) / 2f, (b + 1f) / 2f));
            }

            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uvs.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        return Attach(name, centre, mesh, color, MaterialKind.Opaque);
    }

    /// <summary>
    /// The rotation is in degrees about z, so the text stays in the x/y plane.
    /// </summary>
    public static TextLabel Label(string text, Vector3 position, float rotationZ, float fontSize, Color color)
    {
        var node = new Node("Label " + text);
        node.Transform.Position = position;
        node.Transform.EulerAngles = new Vector3(0, 0, rotationZ);
        var label = node.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// Each shape gets its own material, so texturing one leaves the others alone.
    /// </summary>
    private static MeshRenderer Attach(string name, Vector3 centre, Mesh mesh, Color color, MaterialKind kind)
    {
        var node = new Node(name);
        node.Transform.Position = centre;
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Shader.ForKind(kind)) { Color = color };
        return renderer;
    }
}
