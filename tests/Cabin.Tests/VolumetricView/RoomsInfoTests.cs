using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.VolumetricView;

/// <summary>The 3D view names the plan's rooms and their areas while it orbits; walking, the keys' hint takes the place.</summary>
public sealed class RoomsInfoTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    private static Label? Info() => World.FindAll<Label>().SingleOrDefault(static l => l.Node.Parent?.Name == "RoomsInfo");

    public static TheoryData<LineSegment[], string> Plans => new()
    {
        // The default 4 x 4 m cabin, 3.752 m square inside its walls.
        { [], "1 room, 14.1 m²" },
        // A wall across it and a second one from its face to the right wall: 1.854 x 3.752 and two 1.854 x 1.854.
        { [Wall(0, -1, 0, 3), Wall(0.022f, 1, 2, 1)], "3 rooms: 7.0 m², 3.4 m², 3.4 m² · 13.8 m² inside the walls" },
        // A free-standing wall closes nothing but stands on the floor.
        { [Wall(-1, 1, 1, 1)], "1 room, 14.0 m²" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void TheRoomsLineListsTheRoomsOfTheModel(LineSegment[] walls, string text)
    {
        scene.Model();
        scene.Cabin.WallThickness = 0.44f;
        scene.Cabin.InnerWallsPositions = walls;
        scene.Load(frames: 2);

        Assert.Equal(text, Info()?.Text);
    }

    [Fact]
    public void WalkingHidesTheRoomsLine()
    {
        scene.Model();
        scene.Load(frames: 2);
        var walk = World.FindAll<Toggle>().First(t => t.Text == VolumeScene.WalkToggleText);

        walk.Click();
        scene.Host.Frame();
        Assert.Null(Info());

        walk.Click();
        scene.Host.Frame();
        Assert.NotNull(Info());
    }

    private static LineSegment Wall(float x0, float y0, float x1, float y1) =>
        new(new Vector3(x0, y0, Constants.topViewElementsZ), new Vector3(x1, y1, Constants.topViewElementsZ));
}
