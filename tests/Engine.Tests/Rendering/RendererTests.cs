/*
 * Exercises the components that get drawn, without a window: the points, widths and world
 * positions of LineRenderer, the size rules of SpriteRenderer, and visibility. Each test builds
 * its own nodes on a fresh HeadlessHost and reads results straight from component properties, so
 * no frame has to run between a change and its check.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void WallLineKeepsTwoPositionsAndRefusesOthers()
    {
        var line = new Node("wall").AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(0, new Vector3(-2, 1, -5));
        line.SetPosition(1, new Vector3(2, 1, -5));
        line.StartWidth = line.EndWidth = 0.044f;

        Assert.Equal(new Vector3(2, 1, -5), line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));

        // Positions hands out a copy: writing to the array must leave the line's own point 0 where
        // it was.
        var copy = line.Positions;
        copy[0] = Vector3.Zero;
        Assert.Equal(new Vector3(-2, 1, -5), line.GetPosition(0));

        // Growing the count keeps the existing points and adds the new one at zero, so index 2,
        // refused above, is now valid.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal(new Vector3(2, 1, -5), line.GetPosition(1));
        // A span shorter than the line is filled as far as it goes, and the result is the number
        // of points written: 2 of 3.
        Span<Vector3> two = stackalloc Vector3[2];
        Assert.Equal(2, line.GetPositions(two));
    }

    [Fact]
    public void LocalSpaceLinesFollowTheirNode()
    {
        var node = new Node("outline");
        node.Transform.Position = new Vector3(1, 0, 0);
        node.Transform.EulerAngles = new Vector3(0, 0, 90);
        var line = node.AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(2, 0, 0));

        Assert.Equal(new Vector3(2, 0, 0), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // Local (2, 0, 0) turned 90 degrees about Z is (0, 2, 0), and the node's position (1, 0,
        // 0) brings it to (1, 2, 0). The rotation leaves rounding error, hence Near rather than
        // Equal.
        VectorAssert.Near(new Vector3(1, 2, 0), line.GetWorldPosition(1));
        Assert.Equal(0.5f, new LineRenderer { StartWidth = 0, EndWidth = 1 }.WidthAt(0.5f));
    }

    [Fact]
    public void SpriteSizeIsTheSpritesUntilSetAndThenStretches()
    {
        var texture = new Texture2D(200, 50);
        // The last argument is pixels per unit: 200 / 100 by 50 / 100 gives the 2 by 0.5 expected
        // below.
        var sprite = Sprite.Create(texture, new PixelRect(0, 0, 200, 50), new Vector2(0, 0), 100);
        var renderer = new Node("gizmo").AddComponent<SpriteRenderer>();
        Assert.Equal(Vector2.Zero, renderer.Size);

        renderer.Sprite = sprite;
        Assert.Equal(new Vector2(2f, 0.5f), renderer.Size);
        Assert.False(renderer.HasCustomSize);

        renderer.Size = renderer.Size with { Y = 0.044f };
        Assert.Equal(new Vector2(2f, 0.044f), renderer.Size);
        renderer.ResetSize();
        Assert.Equal(new Vector2(2f, 0.5f), renderer.Size);

        // The rectangle would end at x = 250 on a texture 200 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new PixelRect(150, 0, 100, 50), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, 0f));
    }

    [Fact]
    public void RenderersAndLabelsAreVisibleOnlyWhileEnabledOnAnActiveNode()
    {
        var node = new Node("label");
        var label = node.AddComponent<TextLabel>();
        var sprite = node.AddComponent<SpriteRenderer>();
        Assert.True(label.IsVisible && sprite.IsVisible);

        label.Enabled = false;
        Assert.False(label.IsVisible);
        Assert.True(sprite.IsVisible);

        // The sprite itself is still enabled, so here it is the inactive node alone that hides it.
        node.SetActive(false);
        Assert.False(sprite.IsVisible);
    }
}
