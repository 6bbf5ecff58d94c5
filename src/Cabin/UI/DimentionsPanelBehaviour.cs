using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.TopView;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The building panel: width, length and wall height in millimetres, floor and wall thickness
/// as toggles. A new wall height applies at once; a new width, length or wall thickness rebuilds
/// the plan as one undoable step, keeping what still fits and asking first about what does not.
/// </summary>
public sealed class DimentionsPanelBehaviour : CabinDependantBehaviour
{
    public const string NoFloorLog = "Setting no floor";

    private readonly Dictionary<int, int> floorThicknessToToggleIndex = new();
    private readonly Dictionary<int, int> wallThicknessToToggleIndex = new();

    public TextInputField Width = null!;

    public TextInputField Length = null!;

    public TextInputField Height = null!;

    public ToggleGroup FloorThickness = null!;

    public ToggleGroup WallsThickness = null!;

    public Toggle[] FloorThicknessToggles = [];

    public Toggle[] WallsThicknessToggles = [];

    /// <summary>Invoked once the panel's values are in the model (the scene closes the panel).</summary>
    public EventHook Applied { get; } = new();

    /// <summary>
    /// Rebuild the scene for a wall height or floor change too: the 3D view shows both, the
    /// plan neither (there they apply without a rebuild).
    /// </summary>
    public bool Refreshes;

    /// <summary>Asks before width or length changes remove part of the plan; without one the change applies at once.</summary>
    public RemovalConfirmationBehaviour? Confirmation;

    /// <summary>Applies the panel; false when a field is not a whole number (it is marked, nothing changes).</summary>
    public bool ApplyChanges()
    {
        var widthOk = SettingsText.TryReadWholeMillimetres(Width.Text, out var w);
        var heightOk = SettingsText.TryReadWholeMillimetres(Height.Text, out var h);
        var lengthOk = SettingsText.TryReadWholeMillimetres(Length.Text, out var l);
        SettingsText.MarkInvalid(Width, !widthOk);
        SettingsText.MarkInvalid(Height, !heightOk);
        SettingsText.MarkInvalid(Length, !lengthOk);
        if (!widthOk || !heightOk || !lengthOk)
        {
            return false;
        }

        w = Math.Clamp(w, Constants.minBuildingWidth, Constants.maxBuildingWidth);
        h = Math.Clamp(h, Constants.minBuildingHeight, Constants.maxBuildingHeight);
        l = Math.Clamp(l, Constants.minBuildingLength, Constants.maxBuildingLength);
        var current = CabinSettings.BuildingDimentions;
        var sizeChanges = !SettingsText.Same(w, current.X) || !SettingsText.Same(l, current.Z);
        TopView.SerializationBehaviour.Synchronize();
        var wallThickness = ReadWallThickness() ?? CabinSettings.WallThickness;
        var fit = PlanContent.Fit(CabinSettings, w, l, wallThickness);
        if (sizeChanges && Confirmation is not null && fit.Warning is { } warning)
        {
            Confirmation.Ask(warning, () => Apply(w, h, l, wallThickness, fit));
            return true;
        }

        Apply(w, h, l, wallThickness, fit);
        return true;
    }

    protected override void Awake()
    {
        floorThicknessToToggleIndex[20] = 0;
        floorThicknessToToggleIndex[28] = 1;
        floorThicknessToToggleIndex[-1] = 2;
        wallThicknessToToggleIndex[34] = 0;
        wallThicknessToToggleIndex[44] = 1;
        wallThicknessToToggleIndex[68] = 2;
    }

    protected override void OnEnable()
    {
        var d = CabinSettings.BuildingDimentions;
        Width.Text = SettingsText.Millimetres(d.X);
        Height.Text = SettingsText.Millimetres(d.Y);
        Length.Text = SettingsText.Millimetres(d.Z);
        SettingsText.MarkInvalid(Width, false);
        SettingsText.MarkInvalid(Height, false);
        SettingsText.MarkInvalid(Length, false);
        foreach (var toggle in FloorThicknessToggles)
        {
            toggle.IsOn = false;
        }

        foreach (var toggle in WallsThicknessToggles)
        {
            toggle.IsOn = false;
        }

        FloorThickness.SetAllTogglesOff(notify: false);
        WallsThickness.SetAllTogglesOff(notify: false);
        var floorKey = CabinSettings.FloorThickness <= 0 ? -1 : (int)MathF.Round(CabinSettings.FloorThickness * 100);
        if (floorThicknessToToggleIndex.TryGetValue(floorKey, out var floor) && floor < FloorThicknessToggles.Length)
        {
            FloorThicknessToggles[floor].IsOn = true;
        }

        if (wallThicknessToToggleIndex.TryGetValue((int)MathF.Round(CabinSettings.WallThickness * 100), out var wall) && wall < WallsThicknessToggles.Length)
        {
            WallsThicknessToggles[wall].IsOn = true;
        }
    }

    private void Apply(float w, float h, float l, float wallThickness, ResizedPlan fit)
    {
        var current = CabinSettings.BuildingDimentions;
        var floor = ReadFloorThickness();
        var resized = !SettingsText.Same(w, current.X) || !SettingsText.Same(l, current.Z);
        var thicker = !SettingsText.Same(wallThickness, CabinSettings.WallThickness);
        Applied.Invoke();
        if (!resized && !thicker)
        {
            // Height and floor show in the 3D view only: the plan stays as it is.
            CabinSettings.BuildingDimentions = new Vector3(current.X, h, current.Z);
            var floorBefore = CabinSettings.FloorThickness;
            CabinSettings.FloorThickness = floor;
            if (Refreshes && (!SettingsText.Same(h, current.Y) || !SettingsText.Same(floor, floorBefore)))
            {
                SceneManager.LoadAsync(SceneManager.ActiveScene.Name);
            }

            return;
        }

        Entities.TerraceSettings noTerrace = new(Entities.TerraceActiveState.None, Entities.TerraceModel.None);
        TopView.Commands.PlanRebuildCommand.Record(CabinSettings, cabin =>
        {
            cabin.BuildingDimentions = new Vector3(w, h, l);
            cabin.FloorThickness = floor;
            cabin.WallThickness = wallThickness;
            cabin.TerraceSettings = noTerrace;
            fit.ApplyTo(cabin);
        });
    }

    private float? ReadWallThickness() =>
        ActiveToggle(WallsThicknessToggles) is { } toggle && float.TryParse(toggle.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value * 0.01f
            : null;

    private float ReadFloorThickness()
    {
        var toggle = ActiveToggle(FloorThicknessToggles);
        if (toggle is not null && float.TryParse(toggle.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value * 0.01f;
        }

        Debug.Log(NoFloorLog);
        return -1;
    }

    private static Toggle? ActiveToggle(Toggle[] toggles)
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
            {
                return toggle;
            }
        }

        return null;
    }
}
