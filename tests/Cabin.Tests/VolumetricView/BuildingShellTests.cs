/*
 * Pins the geometry of the building's shell: the wall box mesh, the place and size of each wall,
 * the boards' texture mapping, the floor and the clamping of bad dimensions. Apart from the mesh
 * test, each test describes a cabin through the shared fixture, loads it and reads the resulting
 * nodes. Values set on scene.Cabin have to be in place before Load, which builds from them.
 * Expected numbers are written out for a default model 4 wide, 4 long and 2.1 high with a roof
 * height of 1.
 */
using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class BuildingShellTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture and disposes it.
    /// </summary>
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheWallBoxKeepsItsSlotOrderAndItsCornerSets()
    {
        // The slot numbers matter to code that picks vertices by index, as the inner wall tests do
        // with slots 2 and 3; a reordered mesh would look the same and break them.
        var mesh = WallBoxMesh.Create();
        var v = mesh.Vertices;
        Assert.Equal(24, v.Length);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), v[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, -0.5f), v[4]);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), v[15]);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), v[23]);
        // Set 1 is the top edge at −x and set 2 the top edge at +x, whatever the Z of the vertex.
        Assert.All(WallBoxMesh.VerticeSet1, i => Assert.Equal(new Vector2(-0.5f, 0.5f), new Vector2(v[i].X, v[i].Y)));
        Assert.All(WallBoxMesh.VerticeSet2, i => Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(v[i].X, v[i].Y)));

        // Every face is two outward triangles, and front and back faces run v from 0 at the bottom to 1 at the top.
        var normals = mesh.Normals;
        for (var i = 0; i < 24; i++)
        {
            // The box is centred on the origin, so an outward normal has a positive dot product
            // with its corner: (0, 0, 1) at slot 0 gives 0.5, (0, 0, −1) would give −0.5.
            Assert.True(Vector3.Dot(normals[i], v[i]) > 0, $"slot {i} faces inwards");
        }

        var uv = mesh.Uv;
        foreach (var i in new[] { 0, 1, 2, 3, 4, 5, 6, 7 })
        {
            Assert.Equal(v[i].Y + 0.5f, uv[i].Y);
        }
    }

    /// <summary>
    /// Roof, wall name, index among walls of that name, centre, size. A centre's Y is half the
    /// height: 1.05 for 2.1. The flat roof's wall "4" carries the roof's rise, 2.1 + 1 = 3.1, so
    /// its centre is at 1.55. Under the double-sided roof the front and back are two halves, each 2
    /// wide and centred at x = ±1. A name does not mean the same side for both roofs: "1" is at −z
    /// under the flat one and at +x under the other.
    /// </summary>
    public static TheoryData<RoofType, string, int, Vector3, Vector3> Walls => new()
    {
        { RoofType.Flat, "2", 0, new(0, 1.05f, 1.95f), new(4, 2.1f, 0.044f) },
        { RoofType.Flat, "1", 0, new(0, 1.05f, -1.95f), new(4, 2.1f, 0.044f) },
        { RoofType.Flat, "3", 0, new(1.95f, 1.05f, 0), new(0.044f, 2.1f, 4) },
        { RoofType.Flat, "4", 0, new(-1.95f, 1.55f, 0), new(0.044f, 3.1f, 4) },
        { RoofType.DoubleSided, "4", 0, new(-1, 1.05f, 1.95f), new(2, 2.1f, 0.044f) },
        { RoofType.DoubleSided, "4", 1, new(1, 1.05f, 1.95f), new(2, 2.1f, 0.044f) },
        { RoofType.DoubleSided, "3", 1, new(1, 1.05f, -1.95f), new(2, 2.1f, 0.044f) },
        { RoofType.DoubleSided, "1", 0, new(1.95f, 1.05f, 0), new(0.044f, 2.1f, 4) },
        { RoofType.DoubleSided, "2", 0, new(-1.95f, 1.05f, 0), new(0.044f, 2.1f, 4) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void TheDefaultModelPlacesEveryWall(RoofType roof, string name, int index, Vector3 position, Vector3 scale)
    {
        scene.Model(roof: roof).Load();
        var wall = scene.Wall(name, index);
        Near.Equal(position, wall.Transform.LocalPosition);
        Near.Equal(scale, wall.Transform.LocalScale);
        Assert.Equal(0.044f, ResizableBuildingBehaviour.wallThicknessCoeficient, 5);

        // The collider is the wall's own box.
        var box = wall.GetComponent<BoxCollider>()!.Bounds;
        Near.Equal(scale, box.Size, 1e-3f);
    }

    [Theory]
    [InlineData(RoofType.Flat, 4)]
    [InlineData(RoofType.DoubleSided, 6)]
    public void EachKindHasItsWallsAndBothSideWalls(RoofType roof, int walls)
    {
        scene.Model(roof: roof).Load();
        // Walls are recognised by their one-character names, so another child with such a name
        // would be counted too.
        Assert.Equal(walls, scene.Building.Node.Children.Count(c => c.Name.Length == 1));
        Assert.Equal(walls - 2, scene.Building.XAxisWalls.Length);
        Assert.Equal(2, scene.Building.ZAxisWalls.Length);
        Assert.All(scene.Building.ZAxisWalls, w => Assert.True(w.Transform.LocalScale.Z > w.Transform.LocalScale.X));
    }

    [Fact]
    public void FrontAndBackWallsShiftTheirBoardsAndRepeatThemAlongTheWidth()
    {
        // Width and length differ so that a mix-up shows: front and back repeat 5 times, the sides
        // 6 times.
        scene.Model(w: 5, l: 6, roof: RoofType.DoubleSided).Load();
        foreach (var wall in scene.Building.XAxisWalls)
        {
            var material = wall.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(new Vector2(1, 1.1f), material.MainTextureOffset);
            Assert.Equal(new Vector2(5, 1), material.MainTextureScale);
        }

        var side = scene.Building.ZAxisWalls[0].GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(Vector2.Zero, side.MainTextureOffset);
        Assert.Equal(new Vector2(6, 1), side.MainTextureScale);
        // Each side has its own material, so a change of tiling on one cannot alter the other.
        Assert.NotSame(side, scene.Building.ZAxisWalls[1].GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    /// <summary>
    /// The drawn height is a tenth of the thickness: 0.2 gives 0.02. Zero still counts as a floor
    /// and is drawn; only the negative value hides it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.02f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(-1f, -0.1f, false)]
    public void TheFloorIsSizedFromTheModelAndHiddenWhenThereIsNone(float thickness, float scaleY, bool drawn)
    {
        scene.Cabin.FloorThickness = thickness;
        scene.Model().Load();
        var floor = scene.Building.Floor!;
        Assert.Equal(Vector3.Zero, floor.Transform.LocalPosition);
        Near.Equal(new Vector3(4, scaleY, 4), floor.Transform.LocalScale);
        Assert.Equal(drawn, floor.GetComponentInChildren<Renderer>()!.Enabled);
    }

    /// <summary>
    /// Three given sizes, then the three expected. A finite value goes to the nearer limit: width
    /// 1e9 to 10, height −3 to 1.5, length 20 to 12. NaN and infinity have no nearer limit and
    /// become 4 here, while a height of 2 is in range and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, float.NaN, 1.5f, 1.5f, 4f)]
    [InlineData(1e9f, 9f, 20f, 10f, 2.9f, 12f)]
    [InlineData(float.PositiveInfinity, 2f, -5f, 4f, 2f, 1.5f)]
    public void AModelOutsideItsLimitsOpensClampedInsteadOfFailing(float w, float h, float l, float cw, float ch, float cl)
    {
        scene.Model(w, h, l, RoofType.DoubleSided, roofHeight: float.NaN, overhang: -3);
        scene.Cabin.WallThickness = float.NegativeInfinity;
        // Casts to values outside the enums, as damaged saved data could hold; the model has to
        // come out as None.
        scene.Cabin.TerraceSettings = new TerraceSettings((TerraceActiveState)7, (TerraceModel)9);
        using var log = Debug.Capture();
        scene.Load(frames: 3);

        Assert.Equal(new Vector3(cw, ch, cl), scene.Cabin.BuildingDimentions);
        Assert.Equal(Constants.minOverhang, scene.Cabin.RoofOverhang);
        Assert.Equal(TerraceModel.None, scene.Cabin.TerraceSettings.Model);
        Assert.Contains(log.Lines, line => line.Contains("clamped"));
        // One NaN or infinite coordinate makes the length non-finite, so this checks all three at
        // once.
        Assert.All(scene.Building.XAxisWalls, wall => Assert.True(float.IsFinite(wall.Transform.LocalPosition.Length())));
    }
}
