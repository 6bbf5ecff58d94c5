/*
 * Selects which side or parent bound AspectRatioFitter.Fit sizes from; None disables fitting.
 */
namespace Norvale.Engine.UI;

public enum AspectRatioMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}
