namespace Norvale.Engine.Rendering;

/// <summary>
/// Text drawn in the world, in the node's x/y plane (x along the reading direction, y up the
/// letters), so it turns and scales with its node; drawn while enabled and its node is active.
/// </summary>
public sealed class TextLabel : Behaviour
{
    private RenderRegistry? registeredIn;

    /// <summary>The text; lines break at '\n'.</summary>
    public string Text { get; set => SetDrawn(ref field, value); } = string.Empty;

    /// <summary>Height of one line of text in world units, before the node's scale.</summary>
    public float FontSize { get; set => SetDrawn(ref field, value); } = 0.25f;

    /// <summary>Colour of the letters.</summary>
    public Color Color { get; set => SetDrawn(ref field, value); } = Color.Black;

    /// <summary>Which point of the text block sits at the node's origin; lines are aligned to the same side.</summary>
    public TextAnchor Alignment { get; set => SetDrawn(ref field, value); } = TextAnchor.MiddleCenter;

    /// <summary>Draw order among labels and sprites: higher is drawn on top.</summary>
    public int SortingOrder { get; set => SetDrawn(ref field, value); }

    /// <summary>True while the label is drawn: enabled, on an active node, not destroyed.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnable() => registeredIn = RenderRegistry.Join(this);

    protected internal override void OnDisable() => RenderRegistry.Leave(ref registeredIn, this);
}
