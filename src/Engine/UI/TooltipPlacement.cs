using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// Where a tooltip box goes (screen pixels, origin bottom left): under the control, starting at
/// the pointer; above it for a finger, which would hide it, or where there is no room below; and
/// always whole inside the window.
/// </summary>
public static class TooltipPlacement
{
    /// <summary>Pixels between the control and the box, and between the box and the window's edge.</summary>
    public const float Gap = 6;

    public static ScreenRect Place(Vector2 boxSize, ScreenRect control, Vector2 point, bool byTouch, Vector2 screen)
    {
        var below = control.Y - Gap - boxSize.Y;
        var above = control.YMax + Gap;
        var fitsBelow = below >= Gap;
        var fitsAbove = above + boxSize.Y <= screen.Y - Gap;
        var y = byTouch ? (fitsAbove || !fitsBelow ? above : below) : (fitsBelow || !fitsAbove ? below : above);

        // A finger's box is centred on it; a pointer's starts at the pointer.
        var x = byTouch ? point.X - (boxSize.X / 2) : point.X;
        x = Math.Clamp(x, Gap, MathF.Max(Gap, screen.X - Gap - boxSize.X));
        y = Math.Clamp(y, Gap, MathF.Max(Gap, screen.Y - Gap - boxSize.Y));
        return new ScreenRect(x, y, boxSize.X, boxSize.Y);
    }
}
