using Norvale.Engine.Rendering;
using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>Text on the UI. It lets presses through by default, so a caption never hides its button.</summary>
public sealed class Label : UIControl
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set => SetDrawn(ref field, value); } = string.Empty;

    /// <summary>Canvas units; the host scales it with the canvas.</summary>
    public float FontSize { get; set => SetDrawn(ref field, value); } = 16;

    public bool Bold { get; set => SetDrawn(ref field, value); }

    public Color Color { get; set => SetDrawn(ref field, value); } = new(0.13f, 0.13f, 0.13f, 1f);

    public TextAnchor Alignment { get; set => SetDrawn(ref field, value); } = TextAnchor.MiddleLeft;

    /// <summary>Breaks long text into lines at the rectangle's width.</summary>
    public bool Wrap { get; set => SetDrawn(ref field, value); }
}
