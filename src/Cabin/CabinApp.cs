using Dunmark.Commands;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Input;
using Norvale.Networking;
using Norvale.Scenes;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.UI;
using Norvale.Vocabulary;
using Ostwyn.Console;
using Ostwyn.Routines;

namespace Norvale;

/// <summary>
/// Puts the app into an engine instance (catalog, templates and scenes) and resets the
/// app's process-wide state, which tests do before each test.
/// </summary>
public static class CabinApp
{
    /// <summary>The one shared project model; it lives for the process.</summary>
    public static CurrentCabin Cabin { get; private set; } = CreateAuthoredCabin();

    /// <summary>Registers the app's packaged assets into the current engine instance.</summary>
    public static void Install()
    {
        CabinCatalog.Register(Assets.Catalog);
        CabinTemplates.Register(Assets.Catalog);
        PlanLayers.DefineLayers();
        GlobalDragManager.Install();
        VolumeLayers.DefineLayers();
        SceneRegistry.RegisterAll();
        DeveloperConsole.Install();
    }

    /// <summary>Every static of the app back to its start value.</summary>
    public static void ResetStatics()
    {
        Cabin = CreateAuthoredCabin();
        SavedProjectsManager.ResetStatics();
        CabinInitializeBehaviour.ResetStatics();
        ProjectSaveStatus.ResetStatics();
        CameraSources.ResetStatics();
        SavedProjectBehaviour.ResetStatics();
        UserHolder.User = null;
        User.SessionUserId = null;
        User.SessionLogin = null;
        NetworkHelper.ResetStatics();
        Quote.PriceLists.ResetStatics();
        CabinSerializer.ResetStatics();
        UIComponent.ResetStatics();
        UpdateHubBehaviour.ResetStatics();
        LineColliderBehaviour.ResetStatics();
        CommandExecutor.ResetStatics();
        PinchZoomBehaviour.ResetStatics();
        PlanShapes.ResetStatics();
        LineOverlapObjectBehaviour.ResetStatics();
        CommentaryBehaviour.ResetStatics();
        VolumetricView.ResizableBuildingBehaviour.ResetStatics();
        VolumetricView.RotationBehaviour.ResetStatics();
    }

    /// <summary>The model as the app ships it: a new, empty project with the default roof.</summary>
    private static CurrentCabin CreateAuthoredCabin()
    {
        var cabin = new CurrentCabin
        {
            RoofHeight = Constants.defaultRoofHeight,
            RoofOverhang = Constants.defaultRoofOverhang,
        };
        cabin.Clear();
        return cabin;
    }
}
