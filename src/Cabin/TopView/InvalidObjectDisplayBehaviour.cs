using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>Shows the red overlay exactly while its plan object stands where it may not.</summary>
public sealed class InvalidObjectDisplayBehaviour : Behaviour
{
    public TopViewAssetBehaviour TopViewAsset = null!;

    public Node InvalidGraphix = null!;

    protected override void Awake()
    {
        TopViewAsset.ValidityChanged += OnValidityChanged;
        InvalidGraphix.SetActive(!TopViewAsset.IsPositionValid);
    }

    private void OnValidityChanged(bool valid)
    {
        if (InvalidGraphix.IsAlive())
        {
            InvalidGraphix.SetActive(!valid);
        }
    }
}
