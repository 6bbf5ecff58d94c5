using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.VolumetricView;
using Ostwyn.Routines;

namespace Norvale.UI;

/// <summary>
/// The terrace panel: one toggle per model with a preview picture of the cabin with that
/// terrace. Choices write the model at once; Cancel restores what the panel opened with; closing
/// rebuilds the scene when the terrace changed.
/// </summary>
public sealed class TerracePreviewBehaviour : CabinDependantBehaviour
{
    public const string terraceImagePath = "Sprites/UI/TerracePreview/{0}/{1}";

    /// <summary>The wait after closing before the change is applied, so a Cancel in the same tap is seen first.</summary>
    public const float ApplyDelay = 0.01f;

    private bool wasTerraceActiveAtStart;
    private bool activated;
    private TerraceModel _initialTerraceModel;
    private TerraceActiveState _initialActiveState;
    private readonly TerraceModel[] _models = [TerraceModel.A, TerraceModel.B, TerraceModel.C];

    public Toggle[] Toggles = [];

    public Image TerracePreview = null!;

    public bool IsActivated => activated;

    public bool WasTerraceActiveAtStart => wasTerraceActiveAtStart;

    public void ToggleDidChange(bool active)
    {
        if (!activated)
        {
            return;
        }

        var choice = TerraceModel.None;
        var state = TerraceActiveState.None;
        for (var i = 0; i < Toggles.Length && i < _models.Length; i++)
        {
            if (Toggles[i].IsOn)
            {
                choice = _models[i];
                state = TerraceActiveState.Active;
                break;
            }
        }

        CabinSettings.TerraceSettings.ActiveState = state;
        if (choice != TerraceModel.None && choice == CabinSettings.TerraceSettings.Model)
        {
            return;
        }

        CabinSettings.TerraceSettings.Model = choice;
        ShowPreview();
    }

    public void Cancel()
    {
        CabinSettings.TerraceSettings.Model = _initialTerraceModel;
        CabinSettings.TerraceSettings.ActiveState = _initialActiveState;
    }

    /// <summary>The packaged path of the picture for the model's roof and terrace.</summary>
    public string PreviewPath()
    {
        var terrace = CabinSettings.TerraceSettings;
        var model = terrace.ActiveState == TerraceActiveState.Active ? terrace.Model.ToString() : "None";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, terraceImagePath, CabinSettings.RoofType, model);
    }

    protected override void Awake()
    {
        foreach (var toggle in Toggles)
        {
            toggle.OnValueChanged.AddListener(ToggleDidChange);
        }
    }

    protected override void OnEnable()
    {
        activated = false;
        wasTerraceActiveAtStart = CabinSettings.TerraceSettings.ActiveState == TerraceActiveState.Active;
        _initialTerraceModel = CabinSettings.TerraceSettings.Model;
        _initialActiveState = CabinSettings.TerraceSettings.ActiveState;
        foreach (var toggle in Toggles)
        {
            toggle.IsOn = false;
        }

        if (wasTerraceActiveAtStart)
        {
            var index = Array.IndexOf(_models, _initialTerraceModel);
            if (index >= 0 && index < Toggles.Length)
            {
                Toggles[index].IsOn = true;
            }
        }

        activated = true;
        ShowPreview();
    }

    protected override void OnDisable()
    {
        var model = _initialTerraceModel;
        var state = _initialActiveState;
        Routiner.InvokeDelayed(
            () =>
            {
                activated = false;
                var chosen = CabinSettings.TerraceSettings;
                if (chosen.Model != model || chosen.ActiveState != state)
                {
                    // The previews wrote the model; the step goes from the terrace the panel opened with.
                    CabinSettings.TerraceSettings = new TerraceSettings(state, model);
                    TopView.Commands.PlanRebuildCommand.Record(CabinSettings, cabin => cabin.TerraceSettings = chosen);
                }
            },
            ApplyDelay);
    }

    private void ShowPreview() => TerracePreview.Sprite = Assets.Load<Sprite>(PreviewPath());
}
