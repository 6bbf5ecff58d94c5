/*
 * Checks the geometry the plan derives from the cabin's data: outer wall lines, bounds and edges,
 * the terrace's outline and deck, and the camera's framing. Tests set the cabin through the
 * PlanFixture callback, then read the finished frame or camera. The camera tests run extra frames
 * first so that its size can settle. Comparisons go through AssertLine and AssertVector where
 * rounding would defeat exact equality.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class WorkingAreaTests
{
    [Fact]
    public void TheDefaultBuildingHasItsOuterWallsBoundsAndEdgesWhereTheFrameRulesPutThem()
    {
        using var plan = new PlanFixture();
        var frame = plan.Frame;

        // The 4 by 4 m building is centred on (0, 1), so its edges are at x = -2 and 2 and y = -1
        // and 3. Wall lines sit 0.102 inside the edges (3 - 0.102 = 2.898) and the bounds 0.19
        // inside (3 - 0.19 = 2.81).
        AssertLine(frame.topLine, (-2, 2.898f), (2, 2.898f));
        AssertLine(frame.bottomLine, (-2, -0.898f), (2, -0.898f));
        AssertLine(frame.leftLine, (-1.898f, 3), (-1.898f, -1));
        AssertLine(frame.rightLine, (1.898f, 3), (1.898f, -1));
        Assert.Equal(2.81f, frame.UpperBound, 4);
        Assert.Equal(3.0f, frame.UpperEdge, 4);
        Assert.Equal(-1.81f, frame.LeftBound, 4);
        Assert.Equal(-2.0f, frame.LeftEdge, 4);
        Assert.Equal(-0.81f, frame.BottomBound, 4);
        Assert.Equal(2.0f, frame.RightEdge, 4);
        Assert.Equal(new Vector3(4, 4, 1), frame.WorkingArea.Transform.LocalScale);
        Assert.Null(frame.terraceLenghtLine);
        Assert.Null(frame.terrace);
    }

    /// <summary>
    /// The deck's centre lies half its depth outside the outer wall's line. Model A is 2.2 deep
    /// below the building: -0.898 - 1.1 = -1.998. Model C has the same depth on the right: 1.898 +
    /// 1.1 = 2.998. The null scale and position for None select the other branch of the test.
    /// </summary>
    public static TheoryData<TerraceModel, float[], Vector3?, Vector3?> TerraceCases => new()
    {
        // lines as x0 y0 x1 y1 for the length, width and left width lines; then the deck's scale and position
        { TerraceModel.A, [1.898f, -0.92f, 1.898f, -3.12f, -1.898f, -3.12f, 1.898f, -3.12f, -1.898f, -0.92f, -1.898f, -3.12f], new Vector3(3.84f, 2.2f, 1), new Vector3(0, -1.998f, 1) },
        { TerraceModel.B, [1.898f, -0.92f, 1.898f, -1.92f, -1.898f, -1.92f, 1.898f, -1.92f, -1.898f, -0.92f, -1.898f, -1.92f], new Vector3(3.84f, 1f, 1), new Vector3(0, -1.398f, 1) },
        { TerraceModel.C, [4.098f, 2.92f, 4.098f, -0.92f, 4.098f, -0.92f, 1.898f, -0.92f, 4.098f, 2.92f, 1.898f, 2.92f], new Vector3(2.2f, 3.84f, 1), new Vector3(2.998f, 1, 1) },
        { TerraceModel.None, [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], null, null },
    };

    [Theory]
    [MemberData(nameof(TerraceCases))]
    public void AnActiveTerraceIsOutlinedAndDeckedByItsModel(TerraceModel model, float[] lines, Vector3? scale, Vector3? position)
    {
        using var plan = new PlanFixture(cabin =>
        {
            cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, model);
            cabin.RoofOverhang = 1.0f;
        });
        var frame = plan.Frame;

        AssertLine(frame.terraceLenghtLine!, (lines[0], lines[1]), (lines[2], lines[3]));
        AssertLine(frame.terraceWidthLine!, (lines[4], lines[5]), (lines[6], lines[7]));
        AssertLine(frame.terraceLeftWidthLine!, (lines[8], lines[9]), (lines[10], lines[11]));
        // An active terrace with model None still gets its lines and deck, with the length line
        // disabled and the deck at unit scale. A cabin without a terrace has null there instead.
        Assert.Equal(model != TerraceModel.None, frame.terraceLenghtLine!.Enabled);
        Assert.NotNull(frame.terrace);
        if (scale is { } s && position is { } p)
        {
            AssertVector(s, frame.terrace!.Transform.LocalScale);
            AssertVector(p, frame.terrace.Transform.Position);
        }
        else
        {
            Assert.Equal(Vector3.One, frame.terrace!.Transform.LocalScale);
        }
    }

    [Theory]
    [InlineData(4, 4, 3.3988f)]
    [InlineData(10, 12, PlanScene.MaxCameraSize)]
    [InlineData(1.5f, 1.5f, 1.8370f)]
    public void TheCameraFitsTheBuilding(float width, float length, float size)
    {
        using var plan = new PlanFixture(cabin => cabin.BuildingDimentions = new Vector3(width, 2.1f, length));
        // Gives the camera time to reach its fitted size. The 10 by 12 m building is the largest
        // allowed and meets the MaxCameraSize cap.
        plan.Driver.Frame(20);
        Assert.Equal(size, plan.Camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(PlanScene.PlanCentre, PlanScene.CameraZ), plan.Camera.Transform.Position);
        Assert.True(plan.Camera.Orthographic);
    }

    [Fact]
    public void AZoomTheUserChoseStaysThroughAReload()
    {
        using var plan = new PlanFixture();
        var zoom = World.Find<PinchZoomBehaviour>()!;
        zoom.ZoomAbout(new Vector2(640, 400), 0.5f);
        var chosen = plan.Camera.OrthographicSize;
        // The reload builds the scene anew, so the chosen size can survive just through state
        // outside it: the static lastOrthoZoomSize.
        plan.Host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        plan.Driver.Frame(20);

        Assert.Equal(chosen, plan.Camera.OrthographicSize, 4);
        Assert.Equal(chosen, PinchZoomBehaviour.lastOrthoZoomSize, 4);
    }

    [Theory]
    [InlineData(float.NaN, 2.1f, -3f, 4f, 2.1f, 1.5f)]
    [InlineData(0f, 0f, 0f, 1.5f, 1.5f, 1.5f)]
    [InlineData(1e30f, float.PositiveInfinity, 1e9f, 10f, 2.9f, 12f)]
    [InlineData(-5f, float.NegativeInfinity, float.NaN, 1.5f, 1.5f, 4f)]
    public void ABuildingOfImpossibleSizeOpensClampedToTheLimits(float x, float y, float z, float ex, float ey, float ez)
    {
        using var plan = new PlanFixture(cabin =>
        {
            cabin.BuildingDimentions = new Vector3(x, y, z);
            cabin.WallThickness = float.NaN;
        });
        // NaN falls back to the default of 4 m for width and length, while infinities and outsized
        // numbers go to the nearest limit: 1.5 to 10 in width, 1.5 to 2.9 in height and 1.5 to 12
        // in length. NaN needs its own handling because comparisons with it are false, so an
        // ordinary clamp lets it through.
        Assert.Equal(new Vector3(ex, ey, ez), CabinApp.Cabin.BuildingDimentions);
        Assert.Equal(Constants.defaultWallThickness, CabinApp.Cabin.WallThickness);
        Assert.Equal(ex, plan.Frame.topLine.Length(), 3);
        Assert.True(float.IsFinite(plan.Camera.OrthographicSize));
    }

    /// <summary>
    /// Endpoints are compared in order, so a line drawn the other way round fails. Z is not looked
    /// at.
    /// </summary>
    private static void AssertLine(LineRenderer line, (float X, float Y) p0, (float X, float Y) p1)
    {
        var a = line.GetPosition(0);
        var b = line.GetPosition(1);
        Assert.Equal(p0.X, a.X, 3);
        Assert.Equal(p0.Y, a.Y, 3);
        Assert.Equal(p1.X, b.X, 3);
        Assert.Equal(p1.Y, b.Y, 3);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
