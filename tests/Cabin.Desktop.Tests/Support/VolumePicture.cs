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

    /// <summary>Whether the colour changes more along the rows than down the columns just above <paramref name="foot"/>: boards seen end on.</summary>
    public static bool PlanksRunAcross(Png png, int x, int foot)
    {
        long along = 0, down = 0;
        for (var y = foot - 10; y < foot - 3; y++)
        {
            for (var i = x - 40; i < x + 40; i++)
            {
                along += Difference(png.At(i, y), png.At(i + 1, y));
                down += Difference(png.At(i, y), png.At(i, y + 1));
            }
        }

        return along > down * 1.3;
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

    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
