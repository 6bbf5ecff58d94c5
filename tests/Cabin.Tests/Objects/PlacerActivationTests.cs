using System.Numerics;
using Norvale.Art;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Objects;

/// <summary>The furniture entries of the sidebar: what a press on one switches on and off, and the icons they show.</summary>
public sealed class PlacerActivationTests
{
    private static PlacerActivationBehaviour Entry(string name) =>
        World.FindAll<PlacerActivationBehaviour>().Single(e => e.Placer.LineObjectTemplate.Name == name);

    private static Vector2 CentreOf(Behaviour entry) => entry.Node.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>From the press on the entry until the piece is put down the drawer is off; a drag over the floor draws no wall; each hook fires once.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressOnAFurnitureEntryHoldsWallDrawingOffUntilThePieceIsDown(bool deactivatesDrawer)
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(20);
        var drawer = World.Find<LinePlacementBehaviour>()!;
        var entry = Entry("SingleBed");
        entry.DeactivatesWallsDrawer = deactivatesDrawer;
        var activated = 0;
        var deactivated = 0;
        entry.PlacerActivated.AddListener(() => activated++);
        entry.PlacerDeactivated.AddListener(() => deactivated++);

        plan.Driver.Press(CentreOf(entry));
        plan.Driver.Frame(2);
        Assert.True(entry.Placer.Node.ActiveSelf);
        Assert.Equal(!deactivatesDrawer, drawer.Node.ActiveInHierarchy);
        // Across the floor from one outer wall to near the other: a drag the drawer would make a wall of.
        plan.MoveTo(new Vector2(-1.2f, 0.2f), frames: 6);
        plan.MoveTo(new Vector2(-1.2f, 1.2f), frames: 6);
        plan.Driver.Frame(2);
        Assert.Equal(!deactivatesDrawer, drawer.Node.ActiveInHierarchy);
        Assert.Equal((1, 0), (activated, deactivated));
        plan.Release();
        plan.Driver.Frame(25);

        Assert.Equal((1, 1), (activated, deactivated));
        Assert.True(drawer.Node.ActiveInHierarchy);
        Assert.False(entry.Placer.Node.ActiveSelf);
        Assert.Single(World.FindAll<DraggableObjectBehavior>(), p => p.AssetReference.Name == "SingleBed");
        if (deactivatesDrawer)
        {
            Assert.Empty(World.FindAll<DraggableLineBehaviour>());
        }

        // Once finished, the next placement starts afresh and the hooks fire once more each.
        plan.Driver.Press(CentreOf(entry));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(1.2f, -1.2f), frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(25);
        Assert.Equal((2, 2), (activated, deactivated));
        Assert.Equal(2, World.FindAll<DraggableObjectBehavior>().Count(p => p.AssetReference.Name == "SingleBed"));
    }

    [Fact]
    public void APressWithTheSecondButtonStartsNoPlacement()
    {
        using var plan = new PlanFixture();
        var drawer = World.Find<LinePlacementBehaviour>()!;
        var entry = Entry("Chair");
        plan.Driver.MouseMoveTo(CentreOf(entry));
        plan.Driver.MouseDown(MouseButton.Right);
        plan.Driver.Frame(3);

        Assert.False(entry.Placer.Node.ActiveSelf);
        Assert.True(drawer.Node.ActiveInHierarchy);
        plan.Driver.MouseUp(MouseButton.Right);
        plan.Driver.Frame(3);
        Assert.Empty(World.FindAll<DraggableObjectBehavior>());
    }

    /// <summary>Each entry shows its piece's own symbol beside its name: ink on the pale fill, different for each piece, clear of the text.</summary>
    [Fact]
    public void EveryFurnitureEntryHasItsOwnIconBesideItsName()
    {
        using var plan = new PlanFixture();
        var pictures = new List<Color[]>();
        foreach (var entry in World.FindAll<PlacerActivationBehaviour>())
        {
            var icon = entry.Node.Find("Icon")!.GetComponent<Image>()!;
            var pixels = icon.Sprite!.Texture.GetPixels();
            Assert.Contains(pixels, p => p.A > 0.9f && p.R < 0.5f);
            // Ink, and the pale fill showing between its lines.
            Assert.Contains(pixels, p => p.A > 0.9f && p.R > FurnitureArt.Line.R + 0.3f);
            Assert.DoesNotContain(pictures, other => other.SequenceEqual(pixels));
            pictures.Add(pixels);

            var iconRect = icon.Node.GetComponent<RectTransform>()!.ScreenRect;
            var textRect = entry.Node.Find("Name")!.GetComponent<RectTransform>()!.ScreenRect;
            var entryRect = entry.Node.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(iconRect.XMax <= textRect.XMin, entry.Placer.LineObjectTemplate.Name);
            Assert.Equal(iconRect, entryRect.Intersect(iconRect));
        }

        Assert.Equal(CabinCatalog.LoadAll().Count(e => e.Type == AssetType.furniture && e.TopViewTemplate is not null), pictures.Count);
    }
}
