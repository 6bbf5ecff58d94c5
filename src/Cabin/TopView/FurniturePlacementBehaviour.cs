using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Input;

namespace Norvale.TopView;

/// <summary>
/// Turns a drag from a catalog entry into a new piece of furniture: the piece appears at its
/// default place left of the plan, then follows the pointer until it is released. Its node is
/// switched on by the catalog control and off again when <see cref="InputFinished"/> is raised.
/// </summary>
public sealed class FurniturePlacementBehaviour : Behaviour
{
    private TopViewAssetBehaviour? currentLineObject;
    private bool created;

    /// <summary>Raised when the pointer is released with a piece in hand.</summary>
    public event Action InputFinished = delegate { };

    public InputBroadcastBehaviour? InputBroadcastBehaviour;

    public CabinAssetEntity LineObjectTemplate = null!;

    public TopViewAssetBehaviour? CurrentLineObject => currentLineObject;

    protected override void Start()
    {
        InputBroadcastBehaviour ??= Input.InputBroadcastBehaviour.Instance;
        if (!created)
        {
            // Waits switched off until its catalog entry is pressed.
            created = true;
            Node.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (InputBroadcastBehaviour is { InputExists: true } input)
        {
            if (currentLineObject is null || !currentLineObject.IsAlive())
            {
                var template = LineObjectTemplate.TopViewTemplate
                    ?? throw new InvalidOperationException($"Catalog entry {LineObjectTemplate.Name} has no plan template.");
                currentLineObject = template.Instantiate<TopViewAssetBehaviour>();
                currentLineObject.Transform.Position = new Vector3(-CabinApp.Cabin.BuildingDimentions.X, 1, Constants.topViewElementsZ);
            }
            else
            {
                currentLineObject.MoveIfPossible(input.InputPosition);
            }
        }
        else if (currentLineObject is not null)
        {
            var piece = currentLineObject;
            currentLineObject = null;
            InputFinished();
            if (piece.IsAlive())
            {
                piece.EndCreation();
                // A piece the user has put in is one step of the history; one that found no place is gone.
                if (piece.IsAlive() && piece is not DraggableObjectBehavior { IsPlaced: false })
                {
                    piece.Node.AddComponent<RegisterInHistoryBehaviour>();
                }
            }
        }
    }
}
