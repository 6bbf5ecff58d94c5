/*
 * Tests the Mesh class: computed normals, tangents and bounds, and the rules for its arrays. Most
 * tests start from UnitBox, whose faces do not share vertices. The array properties hand out
 * copies, so a change counts only once the array is assigned back, and assignment is also where
 * bad data is refused. Vertices have to be set first, because the other arrays are checked against
 * their number.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using static Norvale.Engine.Tests.Rendering.VectorAssert;

namespace Norvale.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    // The wall box of the 3D view: 24 vertices, four per face, front faces clockwise from outside.
    private static Mesh UnitBox()
    {
        var mesh = new Mesh { Name = "box" };
        mesh.Vertices =
        [
            new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
            new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
            new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),
            new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f),
        ];
        // One entry for each vertex in the same order; an array of another length is refused.
        mesh.Uv =
        [
            new(0, 0), new(1, 0), new(0, 1), new(1, 1), new(0, 1), new(1, 1), new(0, 0), new(1, 0),
            new(0, 1), new(1, 1), new(0, 0), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0),
            new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0),
        ];
        // Two triangles for each face, 36 indices in all. Each pair stays within its own four
        // vertices, which keeps the normals of neighbouring faces apart.
        mesh.Triangles =
        [
            0, 3, 1, 0, 2, 3, 4, 7, 5, 4, 6, 7, 8, 11, 9, 8, 10, 11,
            12, 13, 14, 12, 14, 15, 16, 17, 18, 16, 18, 19, 20, 21, 22, 20, 22, 23,
        ];
        return mesh;
    }

    [Fact]
    public void UnitBoxGetsSharpOutwardFaceNormals()
    {
        var mesh = UnitBox();
        mesh.RecalculateNormals();
        var normals = mesh.Normals;
        // In the order in which UnitBox lists its faces, so v / 4 picks the face: vertices 0 to 3
        // look towards +z, 4 to 7 towards -z, and so on.
        var faces = new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX };
        for (var v = 0; v < 24; v++)
        {
            Near(faces[v / 4], normals[v]);
        }

        var bounds = mesh.Bounds;
        Near(Vector3.Zero, bounds.Center);
        Near(Vector3.One, bounds.Size);
    }

    [Fact]
    public void NormalsOfSharedVerticesAreWeightedByFaceArea()
    {
        // Vertex 0 is shared by a large face lying in x/y and a small one in y/z.
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, new(0, 2, 0), new(2, 0, 0), new(0, 0.2f, 0), new(0, 0, 0.2f)],
            Triangles = [0, 1, 2, 0, 4, 3],
        };
        mesh.RecalculateNormals();
        var n = mesh.Normals;

        Near(-Vector3.UnitZ, n[1]);
        Near(-Vector3.UnitX, n[3]);
        // The cross product of two edges grows with the triangle's area, so adding them
        // unnormalised gives the weighting. The large face adds (0, 0, -4) and the small one
        // (-0.04, 0, 0), and the sum is normalised. Vertices 1 and 3 belong to one face each and
        // get its plain normal.
        Near(Vector3.Normalize(new Vector3(-0.04f, 0, -4f)), n[0]);
        Assert.True(Math.Abs(n[0].Length() - 1) < 1e-5f);
    }

    [Fact]
    public void TangentsFollowTheUDirectionPerpendicularToTheNormal()
    {
        var mesh = UnitBox();
        // Normals come first, since the tangents are made perpendicular to them.
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        var normals = mesh.Normals;
        var tangents = mesh.Tangents;
        var uv = mesh.Uv;
        var vertices = mesh.Vertices;
        Assert.Equal(24, tangents.Length);
        for (var v = 0; v < 24; v++)
        {
            var t = new Vector3(tangents[v].X, tangents[v].Y, tangents[v].Z);
            Assert.Equal(1f, t.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(t, normals[v]), 4);
            // W holds only a sign, 1 or -1, and is no part of the direction, so it is left out of
            // the length above.
            Assert.Equal(1f, Math.Abs(tangents[v].W));
        }

        // Front face: u grows from slot 0 (x = +0.5) to slot 1 (x = −0.5), so the tangent is −x.
        Assert.Equal(1f, uv[1].X - uv[0].X);
        Near(Vector3.Normalize(vertices[1] - vertices[0]), new Vector3(tangents[0].X, tangents[0].Y, tangents[0].Z));
    }

    [Fact]
    public void ArraysAreCopiesSoAChangeNeedsAnAssignment()
    {
        var mesh = UnitBox();
        var version = mesh.Version;
        var uv = mesh.Uv;
        // Writes into the copy that was handed out. The mesh notices nothing and its version stays
        // the same, so users of the version see no change.
        uv[4] = new Vector2(0, 7);
        Assert.NotEqual(7f, mesh.Uv[4].Y);
        Assert.Equal(version, mesh.Version);

        mesh.Uv = uv;
        Assert.Equal(7f, mesh.Uv[4].Y);
        // The assignment raises the version, which tells a user of the mesh that its data is
        // newer.
        Assert.True(mesh.Version > version);

        // Raising the top corners at −x moves the bounds with the vertices.
        var vertices = mesh.Vertices;
        // The two top corners at x = -0.5 appear once in each of the three faces that meet there,
        // so six slots have to move together or the box would tear open.
        foreach (var slot in new[] { 5, 3, 9, 11, 17, 18 })
        {
            vertices[slot].Y = 1.5f;
        }

        mesh.Vertices = vertices;
        Near(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        Near(new Vector3(0.5f, 1.5f, 0.5f), mesh.Bounds.Max);

        var copy = new Mesh(mesh);
        // Replacing the copy's vertices must leave the raised corner in the first mesh, so the two
        // share no data.
        copy.Vertices = UnitBox().Vertices;
        Assert.Equal(1.5f, mesh.Vertices[5].Y);
    }

    [Fact]
    public void BadArraysAreRefusedAndLeaveTheMeshAsItWas()
    {
        var mesh = UnitBox();
        // The three bad lists: a length that is not a multiple of three, an index of 24 where 23
        // is the last vertex, and a negative index.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 24]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, -1, 2]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = new Vector2[3]);
        // Three vertices would leave the existing triangles pointing at slots up to 23, so the
        // mesh cannot shrink this way while they are there.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[3]);
        // The refused assignments have left all 36 indices and 24 vertices in place.
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.Equal(24, mesh.VertexCount);

        // Fewer vertices after Clear are fine; an attribute may be left empty.
        mesh.Clear();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        mesh.Triangles = [0, 1, 2];
        mesh.Uv = [];
        Assert.Equal(3, mesh.VertexCount);
        // Bounds takes a centre and a size: corners from 0 to 1 in x and y give 0.5 and 1, and the
        // flat triangle has no depth.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.Bounds);
    }
}
