using System.Numerics;
using System.Text.Json;
using Dunmark.Commands;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.UI;
using Norvale.Vocabulary;

namespace Norvale.Cabin.Tests.Objects;

/// <summary>A whole session on the default cabin through the headless loop (draw a wall, furnish, comment, undo and redo), then the project file and the plan it opens as.</summary>
public sealed class PlanScenarioTests
{
    private const float Z = Constants.topViewElementsZ;

    [Fact]
    public void WhatTheUserPutIntoThePlanIsWhatTheFileHoldsAndWhatOpensAgain()
    {
        using var plan = new PlanFixture(static c => c.ProjectName = "sauna");
        plan.Driver.Frame(100);
        // A plain drag on the floor from the bottom wall to the top wall draws the inner wall.
        plan.PressAt(new Vector2(0.5f, -0.84f));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(0.5f, 2.84f), frames: 20);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(10);
        Assert.Single(World.FindAll<Norvale.Engine.Rendering.LineRenderer>(), l => l.Node.Tag == PlanLayers.InnerWallTag);

        var door = plan.Place("Door900", new Vector2(0.5f, 1.6f));
        Assert.NotNull(door);
        // Brought in through the room, so the window meets no other wall on its way to the front one.
        var offset = new Vector2(PlanScene.PlacementOffset.X, PlanScene.PlacementOffset.Y);
        plan.PressCatalogEntry("WindowMedium");
        plan.MoveTo(new Vector2(-1, 2.2f) - offset, frames: 8);
        plan.MoveTo(new Vector2(-1, plan.Frame.topLine.GetPosition(0).Y) - offset, frames: 4);
        plan.Driver.Frame(3);
        plan.Release();
        plan.Driver.Frame(3);
        Assert.Single(World.FindAll<LineOverlapObjectBehaviour>(), o => o.Type == AssetType.window);
        DragFromSidebar(plan, "SingleBed", new Vector2(-1.2f, 1.3f));
        DragFromSidebar(plan, "Comment", new Vector2(1.2f, 0.2f));
        var panel = World.Find<CommentaryUIBehaviour>()!;
        panel.CommentaryText!.Text = "Loft above\n\"the bed\" 🙂";
        panel.PostComment();
        plan.Driver.Frame(2);

        // Undo the comment's text, the bed, the window and the door, then redo the four.
        Assert.Equal(5, CommandExecutor.CompletedCommandsCount);
        var doorNode = door!.Node;
        for (var i = 0; i < 4; i++)
        {
            CommandExecutor.UndoCommand();
        }

        plan.Driver.Frame(2);
        Assert.False(doorNode.ActiveSelf);
        for (var i = 0; i < 4; i++)
        {
            CommandExecutor.RedoCommand();
        }

        plan.Driver.Frame(2);
        Assert.True(doorNode.ActiveSelf);

        var doorAt = door.Transform.Position;
        plan.Host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        plan.Driver.Frame(2);

        var saved = new CurrentCabin();
        SavedProjectsManager.CurrentProject = "sauna";
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(saved));
        // One inner wall from edge to edge, as the plan holds it.
        var wall = Assert.Single(saved.InnerWallsPositions!);
        Assert.Equal((0.5f, 0.5f), (wall.Positions[0].X, wall.Positions[1].X));
        Assert.True(wall.Positions[0].Y <= -0.898f && wall.Positions[1].Y >= 2.898f, $"{wall.Positions[0]} {wall.Positions[1]}");
        Assert.Equal(3, saved.WallObjects!.Length);
        Assert.Equal(["Door900", "SingleBed", "WindowMedium"], saved.WallObjects.Select(o => o.CabinAssetName).Order());
        // The wall fields are for the project summary: written to the file, worked out again on reading.
        using var file = JsonDocument.Parse(File.ReadAllBytes(CabinSerializer.PathOf(saved.ProjectName!)));
        var written = file.RootElement.GetProperty("WallObjects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("CabinAssetName").GetString()!, o => (o.GetProperty("ParentWallIndex").GetInt32(), o.GetProperty("PositionOnParentWall").GetInt32()));
        Assert.Equal((5, SerializationBehaviour.ToMillimetres(doorAt.Y - 0.45f - wall.Positions[0].Y)), written["Door900"]);
        Assert.Equal(3, written["WindowMedium"].Item1);
        Assert.Equal((0, 0), written["SingleBed"]);
        Assert.Equal("Loft above\n\"the bed\" 🙂", Assert.Single(saved.Comments!).CommentText);

        // Opened again, the plan is the same plan.
        var walls = saved.InnerWallsPositions!.Select(w => (w.Positions[0], w.Positions[1])).ToList();
        var pieces = saved.WallObjects.Select(o => (o.CabinAssetName, o.Coordinate, o.Rotation, written[o.CabinAssetName!])).ToList();
        var notes = saved.Comments!.Select(c => (c.Coordinate, c.CommentText)).ToList();
        CabinApp.Cabin.CopyFrom(saved);
        plan.Host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        plan.Driver.Frame(100);
        SerializationBehaviour.Synchronize();
        var again = CabinApp.Cabin;
        Assert.Equal(walls, again.InnerWallsPositions!.Select(w => (w.Positions[0], w.Positions[1])));
        Assert.Equal(pieces, again.WallObjects!.Select(o => (o.CabinAssetName, o.Coordinate, o.Rotation, (o.ParentWallIndex, o.PositionOnParentWall))));
        Assert.Equal(notes, again.Comments!.Select(c => (c.Coordinate, c.CommentText)));
    }

    private static void DragFromSidebar(PlanFixture plan, string entry, Vector2 to)
    {
        var source = plan.CatalogEntry(entry);
        plan.Driver.Press(source.Node.GetComponent<RectTransform>()!.ScreenRect.Center);
        plan.Driver.Frame(2);
        plan.MoveTo(to, frames: 8);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(20);
    }
}
