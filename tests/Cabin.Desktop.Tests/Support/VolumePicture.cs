namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>
/// Reading a picture of the 3D view: its colours (grass, sky, timber, roof) and where the
/// building stands in it. The camera frames whatever is built, so tests find the building in
/// the picture rather than at fixed pixels.
/// </summary>
internal static class VolumePicture
{
    /// <summary>The first row below the toolbar.</summary>
    public const int ViewTop = 60;

    public static bool IsGrass((byte R, byte G, byte B) c) => c.G > c.R + 15 && c.G > c.B + 30;

    public static bool IsSky((byte R, byte G, byte B) c) => c.B > c.R + 40;

    public static bool IsTimber((byte R, byte G, byte B) c) => c.R > c.B + 35 && c.R > 80 && c.G > c.B;

    public static bool IsRoof((byte R, byte G, byte B) c) => c.R < 110 && c.G < 110 && c.B < 115 && Math.Abs(c.R - c.B) < 25;

    /// <summary>The lowest row of column <paramref name="x"/> that is not grass: the building's foot, or a deck's edge in front of it.</summary>
    public static int Foot(Png png, int x)
    {
        for (var y = png.Height - 1; y > ViewTop; y--)
        {
            if (!IsGrass(png.At(x, y)))
            {
                return y;
            }
        }

        throw new Xunit.Sdk.XunitException("nothing but grass in column " + x);
    }

    /// <summary>The top of the building in column <paramref name="x"/>, going up from its foot to grass or sky.</summary>
    public static int Top(Png png, int x, int foot)
    {
        var y = foot;
        while (y > ViewTop && !IsGrass(png.At(x, y - 1)) && !IsSky(png.At(x, y - 1)))
        {
            y--;
        }

        return y;
    }

    /// <summary>How far the building reaches from <paramref name="x"/> along a row before grass begins.</summary>
    public static int Reach(Png png, int x, int row, int direction)
    {
        var at = x;
        while (at + direction >= 0 && at + direction < png.Width && !IsGrass(png.At(at + direction, row)))
        {
            at += direction;
        }

        return Math.Abs(at - x);
    }

    /// <summary>
    /// The slope of the boards just above <paramref name="foot"/> around column
    /// <paramref name="x"/>, in degrees from the horizontal (0 to 90, whichever way they lean):
    /// the lines along which the colour changes least, from the brightness gradients of the patch.
    /// </summary>
    public static double GrainSlope(Png png, int x, int foot)
    {
        double xx = 0, yy = 0, xy = 0;
        for (var y = foot - 12; y < foot - 3; y++)
        {
            for (var i = x - 40; i < x + 40; i++)
            {
                double gx = Brightness(png.At(i + 1, y)) - Brightness(png.At(i - 1, y));
                double gy = Brightness(png.At(i, y + 1)) - Brightness(png.At(i, y - 1));
                xx += gx * gx;
                yy += gy * gy;
                xy += gx * gy;
            }
        }

        // The gradients' main direction; the boards run across it.
        var gradient = 0.5 * Math.Atan2(2 * xy, xx - yy) * 180 / Math.PI;
        var slope = Math.Abs(gradient) - 90;
        return Math.Abs(slope);
    }

    /// <summary>The share of pixels in the view (below the toolbar, every fourth row and column) whose colour moved clearly.</summary>
    public static double Changed(Png a, Png b)
    {
        var changed = 0;
        var total = 0;
        for (var y = ViewTop; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                total++;
                if (Difference(a.At(x, y), b.At(x, y)) > 60)
                {
                    changed++;
                }
            }
        }

        return (double)changed / total;
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
