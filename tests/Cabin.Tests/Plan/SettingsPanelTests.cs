/*
 * Drives the plan's settings panels through their own controls and checks what reaches the shared
 * CabinApp.Cabin model. A test builds a PlanFixture, whose callback sets the cabin up, opens a
 * panel with Open or SettingWindowsBehaviour, edits fields or toggles, and then applies, confirms,
 * cancels or closes it. Frames have to run after that before the results are read. A rebuild is
 * recognised by comparing plan.Frame with the reference taken before the edit, so that reference
 * must be captured first. Size fields hold millimetres while the model holds metres.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.UI;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// A 3.6 m wall running up the plan at x = 0. It still fits a building narrowed to 1.5 m, whose
    /// sides are at -0.75 and 0.75, so the resizing tests can expect it to survive.
    /// </summary>
    private static readonly LineSegment[] OneInnerWall = [new(new Vector3(0, -0.8f, -5), new Vector3(0, 2.8f, -5))];

    [Fact]
    public void ThePanelShowsTheModelInMillimetresAndTicksItsThicknesses()
    {
        using var plan = new PlanFixture(cabin =>
        {
            cabin.BuildingDimentions = new Vector3(4, 2.1f, 5.5f);
            cabin.FloorThickness = -1;
            cabin.WallThickness = 0.68f;
        });
        var panel = Open<DimentionsPanelBehaviour>(plan);

        // The three sizes differ so that swapped axes would show: X is the width, Z the length and
        // Y the height, and 5.5 m in Z must appear as 5500 in the length field.
        Assert.Equal(["4000", "5500", "2100"], new[] { panel.Width.Text, panel.Length.Text, panel.Height.Text });
        // A floor thickness of -1 selects the third floor toggle, and a 0.68 m wall the third wall
        // toggle.
        Assert.Equal([false, false, true], panel.FloorThicknessToggles.Select(t => t.IsOn));
        Assert.Equal([false, false, true], panel.WallsThicknessToggles.Select(t => t.IsOn));
    }

    /// <summary>Typed width, length, height (mm); the model afterwards (m); whether the plan is rebuilt (and the terrace goes).</summary>
    [Theory]
    [InlineData("20000", "4000", "2100", 10f, 4f, 2.1f, true)]
    [InlineData("1000", "4000", "2100", 1.5f, 4f, 2.1f, true)]
    [InlineData("4000", "4000", "2500", 4f, 4f, 2.5f, false)]
    [InlineData("4000", "4000", "9999", 4f, 4f, 2.9f, false)]
    [InlineData("4000", "4000", "2100", 4f, 4f, 2.1f, false)]
    [InlineData("4001", "4000", "2100", 4.001f, 4f, 2.1f, true)]
    [InlineData("4000", "99999", "2100", 4f, 12f, 2.1f, true)]
    public void ApplyingStoresClampedMetresAndRebuildsOnlyForANewSize(string width, string length, string height, float x, float z, float y, bool rebuilt)
    {
        using var plan = new PlanFixture(WithContent);
        var scene = plan.Frame;
        var panel = Open<DimentionsPanelBehaviour>(plan);
        panel.Width.Text = width;
        panel.Length.Text = length;
        panel.Height.Text = height;

        // The inner wall fits every one of these sizes: nothing to ask about.
        Assert.True(panel.ApplyChanges());
        Assert.False(panel.Confirmation!.IsAsking);
        plan.Driver.Frame(2);
        var cabin = CabinApp.Cabin;
        // The limits show in these values: a typed width of 1000 is raised to 1.5 m and 20000 is
        // cut to 10 m, a length of 99999 is cut to 12 m and a height of 9999 to 2.9 m. One
        // millimetre more, 4001, already counts as a new size.
        Assert.Equal(x, cabin.BuildingDimentions.X, 4);
        Assert.Equal(y, cabin.BuildingDimentions.Y, 4);
        Assert.Equal(z, cabin.BuildingDimentions.Z, 4);
        Assert.Single(cabin.InnerWallsPositions!);
        // The rebuild drops the terrace but keeps the inner wall and the comments. A new height
        // alone is stored without a rebuild, so the terrace stays active.
        Assert.Equal(rebuilt ? TerraceActiveState.None : TerraceActiveState.Active, cabin.TerraceSettings.ActiveState);
        Assert.Equal(rebuilt, scene != plan.Frame);
        Assert.NotNull(cabin.Comments);
        // A rebuild may have destroyed the panel, so IsAlive is asked before its node is touched.
        // A dead panel and an inactive one both count as closed.
        Assert.False(panel.IsAlive() && panel.Node.ActiveSelf);
    }

    [Fact]
    public void CancellingTheRemovalChangesNothing()
    {
        using var plan = new PlanFixture(cabin =>
        {
            WithContent(cabin);
            // At x = 1.2 the sofa fits the 4 m building, whose side is at 2, but not one 1.5 m
            // wide, whose side is at 0.75. That conflict makes the panel ask before it applies the
            // width.
            cabin.WallObjects = [new WallObjectCoordinates { Coordinate = new Vector3(1.2f, 1, Constants.topViewElementsZ), CabinAssetName = "Sofa" }];
        });
        var scene = plan.Frame;
        var panel = Open<DimentionsPanelBehaviour>(plan);
        panel.Width.Text = "1500";
        panel.ApplyChanges();
        Assert.True(panel.Confirmation!.IsAsking);
        panel.Confirmation.Cancel();
        plan.Driver.Frame(2);

        Assert.Equal(4f, CabinApp.Cabin.BuildingDimentions.X);
        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
        Assert.Same(scene, plan.Frame);
        Assert.True(panel.Node.ActiveSelf);
    }

    /// <summary>
    /// The refused texts are an empty field, letters, a fraction and a number above the int maximum
    /// of 2147483647. The fraction is specific to this panel: the single-dimension editor accepts
    /// 6500.5.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("99999999999")]
    public void AFieldThatIsNoWholeNumberIsMarkedAndNothingChanges(string text)
    {
        using var plan = new PlanFixture(WithContent);
        var panel = Open<DimentionsPanelBehaviour>(plan);
        panel.Length.Text = text;
        Assert.False(panel.ApplyChanges());
        plan.Driver.Frame(2);

        // The tint lands on the offending field alone. The width still holds a valid number and
        // stays white, yet none of the three sizes is stored.
        Assert.Equal(SettingsText.InvalidTint, panel.Length.Tint);
        Assert.Equal(Color.White, panel.Width.Tint);
        Assert.Equal(new Vector3(4, 2.1f, 4), CabinApp.Cabin.BuildingDimentions);
        Assert.True(panel.Node.ActiveSelf);
    }

    [Fact]
    public void ANewWallThicknessOrNoFloorAreStoredAndReopeningShowsThem()
    {
        using var plan = new PlanFixture();
        // The capture has to be running before ApplyChanges, or the no-floor message would be
        // missed.
        using var log = Debug.Capture();
        var panel = Open<DimentionsPanelBehaviour>(plan);
        panel.FloorThicknessToggles[2].IsOn = true;
        panel.WallsThicknessToggles[0].IsOn = true;
        panel.ApplyChanges();
        plan.Driver.Frame(2);

        Assert.Equal(-1, CabinApp.Cabin.FloorThickness);
        Assert.Equal(0.34f, CabinApp.Cabin.WallThickness, 4);
        Assert.True(log.Contains(DimentionsPanelBehaviour.NoFloorLog));
        // The outer wall's line is drawn a tenth as wide as the stored thickness: 0.34 gives
        // 0.034.
        Assert.Equal(0.034f, plan.Frame.topLine.StartWidth, 4);
        var reopened = Open<DimentionsPanelBehaviour>(plan);
        Assert.True(reopened.FloorThicknessToggles[2].IsOn);
        Assert.True(reopened.WallsThicknessToggles[0].IsOn);
    }

    /// <summary>The editor opened for a wall; the typed value; the length or width after; whether the plan was rebuilt.</summary>
    [Theory]
    [InlineData(Settings.Width, "4000", 4f, false)]
    [InlineData(Settings.Width, "1000", 1.5f, true)]
    [InlineData(Settings.Height, "6500.5", 6.5005f, true)]
    [InlineData(Settings.Height, "50000", 12f, true)]
    [InlineData(Settings.Height, "4000,0", 4f, false)]
    public void TheSingleDimensionEditorKeepsThePlanWhenNothingChanges(Settings setting, string text, float value, bool rebuilt)
    {
        using var plan = new PlanFixture(WithContent);
        var scene = plan.Frame;
        SettingWindowsBehaviour.TryOpenSettingsWindow(setting);
        var editor = World.Find<SettingDimentionBehaviour>()!;
        Assert.Equal("4000", editor.Field.Text);
        editor.Field.Text = text;
        Assert.True(editor.Confirm());
        Assert.False(editor.Confirmation!.IsAsking);
        plan.Driver.Frame(2);
        var d = CabinApp.Cabin.BuildingDimentions;
        // Settings.Height edits Z, the building's extent up the plan, and not the Y height of its
        // walls. The field takes fractions and a decimal comma: 6500.5 becomes 6.5005 m, and
        // "4000,0" is still 4 m, so that case expects no rebuild.
        Assert.Equal(value, setting == Settings.Width ? d.X : d.Z, 4);
        Assert.Equal(rebuilt, scene != plan.Frame);
        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
    }

    [Fact]
    public void TheSingleDimensionEditorRefusesTextThatIsNoNumber()
    {
        using var plan = new PlanFixture();
        SettingWindowsBehaviour.TryOpenSettingsWindow(Settings.Width);
        var editor = World.Find<SettingDimentionBehaviour>()!;
        editor.Field.Text = "four";
        // Unreadable text makes Confirm return false, which leaves the editor open with its field
        // tinted.
        Assert.False(editor.Confirm());
        Assert.True(editor.Node.ActiveSelf);
        Assert.Equal(SettingsText.InvalidTint, editor.Field.Tint);
    }

    [Theory]
    [InlineData("2500", "100", 2f, 0.2f)]
    [InlineData("1200", "500", 1.2f, 0.5f)]
    [InlineData("x", "", 1f, 1f)]
    public void TheRoofPanelAppliesClampedValuesWhenItCloses(string height, string overhang, float h, float o)
    {
        using var plan = new PlanFixture(cabin =>
        {
            cabin.RoofHeight = 1f;
            cabin.RoofOverhang = 1f;
        });
        var roof = Open<RoofSettingsBehaviour>(plan);
        Assert.Equal("1000", roof.Hight.Text);
        roof.Hight.Text = height;
        roof.Overhang.Text = overhang;
        // Closing the panel is what applies it; there is no separate confirm step. A height of
        // 2500 is cut to 2 m and an overhang of 100 is raised to 0.2 m, while text that is not a
        // number leaves the former 1 m in place.
        roof.Node.SetActive(false);
        plan.Driver.Frame(2);

        Assert.Equal(h, CabinApp.Cabin.RoofHeight, 4);
        Assert.Equal(o, CabinApp.Cabin.RoofOverhang, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ClosingTheRoofTypesRebuildsOnlyForANewType(bool chooseFlat, bool rebuilt)
    {
        using var plan = new PlanFixture();
        var scene = plan.Frame;
        var toggles = Open<RoofTogglesBehaviour>(plan);
        // The default cabin has a double-sided roof, shown by the cornered toggle. Closing with
        // that choice untouched must keep the same frame object, while choosing flat replaces it.
        Assert.True(toggles.CorneredRoofToggle.IsOn);
        if (chooseFlat)
        {
            toggles.FlatRoofToggle.IsOn = true;
        }

        toggles.Node.SetActive(false);
        plan.Driver.Frame(2);
        Assert.Equal(chooseFlat ? RoofType.Flat : RoofType.DoubleSided, CabinApp.Cabin.RoofType);
        Assert.Equal(rebuilt, scene != plan.Frame);
    }

    [Fact]
    public void TheTerracePanelPreviewsEachChoiceAndCancelRestoresWithoutARebuild()
    {
        using var plan = new PlanFixture(cabin => cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.A));
        var scene = plan.Frame;
        var terrace = Open<TerracePreviewBehaviour>(plan);
        Assert.True(terrace.Toggles[0].IsOn);
        Assert.Equal("Sprites/UI/TerracePreview/DoubleSided/A", terrace.PreviewPath());

        // Picking a toggle writes the model at once, before the panel closes, so Cancel really has
        // something to restore.
        terrace.Toggles[1].IsOn = true;
        Assert.Equal(TerraceModel.B, CabinApp.Cabin.TerraceSettings.Model);
        Assert.Same(Assets.Load<Sprite>("Sprites/UI/TerracePreview/DoubleSided/B"), terrace.TerracePreview.Sprite);

        // Cancel belongs to the ModalPanelBehaviour on the same node. Finding the same frame
        // object afterwards shows that neither the preview nor its undoing rebuilt the plan.
        terrace.Node.GetComponent<ModalPanelBehaviour>()!.Cancel();
        plan.Driver.Frame(3);
        Assert.Equal(TerraceModel.A, CabinApp.Cabin.TerraceSettings.Model);
        Assert.Same(scene, plan.Frame);
    }

    [Fact]
    public void SwitchingTheTerraceOffAndClosingRebuildsThePlanWithoutIt()
    {
        using var plan = new PlanFixture(cabin => cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.C));
        var terrace = Open<TerracePreviewBehaviour>(plan);
        // Switching off the toggle that is on leaves no model chosen. The panel treats that as no
        // terrace: the preview path ends in None, and after closing the frame has no terrace
        // length line.
        terrace.Toggles[2].IsOn = false;
        Assert.Equal("Sprites/UI/TerracePreview/DoubleSided/None", terrace.PreviewPath());
        terrace.Node.SetActive(false);
        plan.Driver.Frame(3);

        Assert.Equal(TerraceActiveState.None, CabinApp.Cabin.TerraceSettings.ActiveState);
        Assert.Null(plan.Frame.terraceLenghtLine);
    }

    [Fact]
    public void AnOpenPanelFreezesThePlanAndEscapeClosesIt()
    {
        using var plan = new PlanFixture();
        var panel = Open<DimentionsPanelBehaviour>(plan);
        Assert.True(UIComponent.IsActive);
        panel.Width.Text = "7000";
        // Escape discards the typed 7000, whereas deactivating the roof panel applies its values.
        // The static UIComponent.IsActive must drop back to false along with the panel.
        plan.Driver.TapKey(Key.Escape);
        plan.Driver.Frame();

        Assert.False(panel.Node.ActiveSelf);
        Assert.False(UIComponent.IsActive);
        Assert.Equal(4f, CabinApp.Cabin.BuildingDimentions.X);
    }

    /// <summary>
    /// Gives the cabin content whose loss or survival a test can see: an inner wall, two wall
    /// objects, a comment and an active terrace. The building size is left alone, so tests start
    /// from the default 4 by 4 m with a height of 2.1 m.
    /// </summary>
    private static void WithContent(CurrentCabin cabin)
    {
        cabin.InnerWallsPositions = OneInnerWall;
        cabin.WallObjects = [new WallObjectCoordinates(), new WallObjectCoordinates()];
        cabin.Comments = [new Comment { CommentText = "keep me" }];
        cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.A);
    }

    /// <summary>
    /// Finds the toolbar opener whose first target carries a T, clicks its button as a user would,
    /// and returns the T after one frame. Each opener reached must list at least one target, since
    /// the first is read. If none matches, it throws and names the type, so a panel without a
    /// button fails clearly.
    /// </summary>
    private static T Open<T>(PlanFixture plan)
        where T : Behaviour
    {
        var toolbar = World.FindAll<OpenOnTapBehaviour>();
        foreach (var opener in toolbar)
        {
            if (opener.toActivate[0].GetComponent<T>() is { } panel)
            {
                opener.Node.GetComponent<Norvale.Engine.UI.Button>()!.Click();
                plan.Driver.Frame();
                return panel;
            }
        }

        throw new InvalidOperationException($"No toolbar button opens a {typeof(T).Name}.");
    }
}
