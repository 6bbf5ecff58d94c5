using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>A wider copy of a line (a selection outline) that follows the original whenever its hub announces a change.</summary>
public sealed class DuplicateLineBehaviour : Behaviour
{
    public float WidthMultiplier = 1f;

    public UpdateHubBehaviour LineUpdateHub = null!;

    public LineRenderer Original = null!;

    public LineRenderer Clone = null!;

    /// <summary>Copies the original's two positions into the clone.</summary>
    public void Follow()
    {
        Clone.SetPosition(0, Original.GetPosition(0));
        Clone.SetPosition(1, Original.GetPosition(1));
    }

    protected override void OnEnable()
    {
        Clone.StartWidth = Original.StartWidth * WidthMultiplier;
        Clone.EndWidth = Original.EndWidth * WidthMultiplier;
        // Shown again after a while hidden: the original may have moved meanwhile.
        Follow();
        LineUpdateHub.WallChanged += OnObjectUpdated;
    }

    protected override void OnDisable() => LineUpdateHub.WallChanged -= OnObjectUpdated;

    private void OnObjectUpdated(object? payload) => Follow();
}
