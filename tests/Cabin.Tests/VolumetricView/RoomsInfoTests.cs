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
        // The default 4 x 4 m cabin, 3.912 m square inside its 44 mm walls as built.
        { [], "1 room, 15.3 m²" },
        // A wall across it and a second one from its face to the right wall: 1.934 x 3.912 and two 1.934 x 1.934
        // (7.565808 and 3.740356 each, 15.04652 together).
        { [Wall(0, -1, 0, 3), Wall(0.022f, 1, 2, 1)], "3 rooms: 7.6 m², 3.7 m², 3.7 m² · 15.0 m² inside the walls" },
        // A free-standing wall closes nothing but stands on the floor: 15.303744 less 2 x 0.044.
        { [Wall(-1, 1, 1, 1)], "1 room, 15.2 m²" },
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
