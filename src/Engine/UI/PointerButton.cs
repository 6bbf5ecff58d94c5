/*
 * Distinguishes a press's button; sliders, text fields and toggles respond only to Left.
 */
namespace Norvale.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
