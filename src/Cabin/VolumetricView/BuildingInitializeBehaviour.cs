using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>
/// Chooses the building by roof type, instantiates it under this node, and before the first
/// frame sizes the building, then the roof, then the content in list order.
/// </summary>
public sealed class BuildingInitializeBehaviour : CabinDependantBehaviour
{
    private RoofBehaviour? roof;
    private ResizableBuildingBehaviour? building;

    public Template? FlatRoofBuildingTemplate;
    public Template? CorneredRoofBuildingTemplate;

    /// <summary>Started after the building and roof, in array order.</summary>
    public BuildingContentBehaviour[] ContentBehaviours = [];

    /// <summary>Invoked once the building, its roof and its content are initialised (the camera frames it).</summary>
    public EventHook Initialized { get; } = new();

    /// <summary>The building behaviour of the instantiated building; none before creation.</summary>
    public ResizableBuildingBehaviour? Building => building;

    /// <summary>The roof behaviour of the instantiated building.</summary>
    public RoofBehaviour? Roof => roof;

    protected override void Awake()
    {
        var template = CabinSettings.RoofType != RoofType.Flat ? CorneredRoofBuildingTemplate : FlatRoofBuildingTemplate;
        if (template is null)
        {
            Debug.LogError("BuildingInitializeBehaviour::No building template for roof type " + CabinSettings.RoofType);
            return;
        }

        var instance = template.Instantiate(Node);
        building = instance.GetComponentInChildren<ResizableBuildingBehaviour>();
        roof = instance.GetComponentInChildren<RoofBehaviour>();
    }

    protected override void Start()
    {
        if (building is null)
        {
            return;
        }

        building.Initialize();
        roof?.Initialize();
        foreach (var content in ContentBehaviours)
        {
            content.CabinBuilding = building.Node;
            content.Initialize();
        }

        Initialized.Invoke();
    }
}
