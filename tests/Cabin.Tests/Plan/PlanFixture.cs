using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.UI;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>
/// The plan scene opened headless as the program opens it: the model in <see cref="CabinApp.Cabin"/>,
/// then scene 1 loaded through the engine loop on a 1280 x 800 screen. Presses go through
/// <see cref="InputDriver"/>, at screen points or at world points of the plan.
/// </summary>
internal sealed class PlanFixture : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    public PlanFixture(Action<CurrentCabin>? setUp = null)
    {
        Host = new CabinTestHost();
        Screen.SetSize(ScreenWidth, ScreenHeight);
        setUp?.Invoke(CabinApp.Cabin);
        // The plan of a saved project, as opened from the list: it does not ask a new project's size.
        Norvale.Helpers.CabinInitializeBehaviour.MarkSizeKnown();
        Host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        Driver = new InputDriver();
        // Let the walls, their segments and labels settle (the hub raises in the next fixed steps).
        Driver.Frame(15);
    }

    public CabinTestHost Host { get; }

    public InputDriver Driver { get; }

    public Camera Camera => Camera.Main!;

    public WorkingAreaInitializeBehaviour Frame => World.Find<WorkingAreaInitializeBehaviour>()!;

    public Vector2 ToScreen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, Constants.topViewElementsZ));
        return new Vector2(s.X, s.Y);
    }

    public InputDriver PressAt(Vector2 world) => Driver.Press(ToScreen(world));

    public InputDriver MoveTo(Vector2 world, int frames = 1) => Driver.MoveTo(ToScreen(world), frames: frames);

    /// <summary>A tap held for some frames: long enough for the broadcaster to announce it.</summary>
    public InputDriver TapAt(Vector2 world, int frames = 3) => Driver.Tap(ToScreen(world), frames);

    public InputDriver Release() => Driver.Release();

    /// <summary>The sidebar entry of a catalog entry: a door's or window's drag source, or a furniture piece's placer switch.</summary>
    public Behaviour CatalogEntry(string entryName) =>
        World.FindAll<CatalogDragSourceBehaviour>().FirstOrDefault(s => EntryOf(s.Placer)?.Name == entryName)
        ?? (Behaviour)World.FindAll<PlacerActivationBehaviour>().First(s => s.Placer.LineObjectTemplate.Name == entryName);

    public LineObjectPlacementBehaviour Placer(string entryName) =>
        (LineObjectPlacementBehaviour)((CatalogDragSourceBehaviour)CatalogEntry(entryName)).Placer;

    private static CabinAssetEntity? EntryOf(Behaviour placer) => placer switch
    {
        LineObjectPlacementBehaviour p => p.LineObjectTemplate,
        CommentaryPlacementBehaviour => CabinCatalog.Find("Comment"),
        _ => null,
    };

    /// <summary>Presses the sidebar entry; the press reaches the UI and, as a drag source's, the plan too.</summary>
    public LineObjectPlacementBehaviour PressCatalogEntry(string entryName)
    {
        var at = CatalogEntry(entryName).Node.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.False(UiEvents.PressBeginsOnUi(at));
        Driver.Press(at);
        return Placer(entryName);
    }

    /// <summary>Drags a catalog door or window from the sidebar to where its object (pointer + offset) lands at <paramref name="objectAt"/>.</summary>
    public void DragFromCatalog(string entryName, Vector2 objectAt, int frames = 8)
    {
        var pointer = objectAt - new Vector2(PlanScene.PlacementOffset.X, PlanScene.PlacementOffset.Y);
        PressCatalogEntry(entryName);
        Driver.MoveTo(ToScreen(pointer), frames: frames);
        Driver.Frame(3);
        Driver.Release();
        Driver.Frame(3);
    }

    public LineOverlapObjectBehaviour[] WallObjects() => World.FindAll<LineOverlapObjectBehaviour>();

    /// <summary>Drags an entry onto the plan and returns the one new door or window, or null when none stayed.</summary>
    public LineOverlapObjectBehaviour? Place(string entryName, Vector2 objectAt)
    {
        var before = WallObjects();
        DragFromCatalog(entryName, objectAt);
        return WallObjects().Except(before).SingleOrDefault();
    }

    /// <summary>A press at <paramref name="from"/> dragged to <paramref name="to"/> and released, then <paramref name="settle"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames, int settle)
    {
        PressAt(from);
        Driver.Frame(3);
        MoveTo(to, frames: moveFrames);
        Driver.Frame(3);
        Release();
        Driver.Frame(settle);
    }

    /// <summary>The y of the bottom outer wall's axis.</summary>
    public float BottomY => Frame.bottomLine.GetPosition(0).Y;

    public void Dispose() => Host.Dispose();
}
