using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// The rooms' areas as the real window shows them, read back from the screen. The project is the
/// default 4 x 4 m cabin (3.912 m square inside its 44 mm walls as built; the plan draws the walls
/// 80 mm further in, 3.752 m apart) cut by a wall across it at x = 0 and a second one from that
/// wall's face to the right wall at y = 1: a room of 7.6 m² on the left, two of 3.7 m² on the right. Where the walls stand on the screen is read from their ink; each
/// area's text must stand at its room's centre, clear of the walls, a single line of the plan's
/// text size, and the two "3.7 m²" must read the same while "7.6 m²" differs from them only
/// before its " m²".
/// </summary>
public sealed class RoomLabelsWindowTests
{
    // Between the walls' inner faces as drawn.
    private const float DrawnInside = 3.752f;

    // The room labels' ink: the plan's grey-blue text, darker than the floor, not the black walls.
    private static bool IsRoomInk((byte R, byte G, byte B) c) => c.R < 200 && c.B >= c.R && !PlanWindowTests.IsWallInk(c);

    [SkippableTheory]
    [InlineData("1280x800x24")]
    [InlineData("1024x640x24")]
    public void EachRoomsAreaStandsReadableAtItsCentre(string screen)
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Rooms_data.json"),
            """{"ProjectName":"Rooms","BuildingDimentions":{"x":4,"y":2.1,"z":4},"WallThickness":0.44,"FloorThickness":0.2,"RoofType":1,"InnerWallsPositions":[{"Positions":[{"x":0,"y":-1,"z":-5},{"x":0,"y":3,"z":-5}]},{"Positions":[{"x":0.022,"y":1,"z":-5},{"x":2,"y":1,"z":-5}]}]}""");
        using var x = XvfbSession.Start(screen);
        using var app = x.StartProgram("--scene", "1", "--project", "Rooms", "--data-dir", data);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        var png = PlanWindowTests.Capture(x, window, temp.File("rooms.png"));
        File.Copy(temp.File("rooms.png"), Path.Combine(Path.GetTempPath(), $"norvale-rooms-{png.Width}x{png.Height}.png"), overwrite: true);

        // The inner faces of the walls, along a row through the lower right room and a column through the left room.
        var row = Runs(png, png.Height / 2 + (png.Height / 10), horizontal: true);
        Assert.True(row.Count == 3, $"{row.Count} walls across row {png.Height / 2 + (png.Height / 10)}\n{app}");
        var left = row[0].End + 1;
        var right = row[2].Start - 1;
        var middleLeft = row[1].Start - 1;
        var middleRight = row[1].End + 1;
        var pixelsPerMetre = (right - left) / DrawnInside;
        var column = Runs(png, (left + middleLeft) / 2, horizontal: false);
        Assert.True(column.Count == 2, $"{column.Count} walls down the left room\n{app}");
        var top = column[0].End + 1;
        var bottom = column[1].Start - 1;
        var across = Runs(png, (middleRight + right) / 2, horizontal: false);
        Assert.True(across.Count == 3, $"{across.Count} walls down the right rooms\n{app}");
        var middle = (across[1].Start + across[1].End) / 2;

        var big = Label(png, (left + middleLeft) / 2, (top + bottom) / 2, pixelsPerMetre);
        var upper = Label(png, (middleRight + right) / 2, (top + middle) / 2, pixelsPerMetre);
        var lower = Label(png, (middleRight + right) / 2, (middle + bottom) / 2, pixelsPerMetre);

        // The plan's 0.2 m text: its digits' and letters' ink a line high, about 3.5 to 5 heights wide for "7.6 m²".
        foreach (var label in new[] { big, upper, lower })
        {
            Assert.InRange(label.Height, 0.08f * pixelsPerMetre, 0.3f * pixelsPerMetre);
            Assert.InRange(label.Width, 2.5f * label.Height, 6f * label.Height);
        }

        // Same text, same picture (about 0.1 to 0.2 apart, from where each lands on a pixel); a
        // different number, a different picture (about 0.6) before the same unit.
        Assert.True(Difference(png, upper, lower, 0, 1) < 0.35, $"the two 3.7 m² read differently: {Difference(png, upper, lower, 0, 1):0.00} ({upper}, {lower})");
        Assert.True(Difference(png, big, upper, 0.55f, 1) < 0.4, $"the units differ: {Difference(png, big, upper, 0.55f, 1):0.00} ({big}, {upper})");
        Assert.True(Difference(png, big, upper, 0, 0.45f) > 0.45, $"7.6 and 3.7 read alike: {Difference(png, big, upper, 0, 0.45f):0.00} ({big}, {upper})");
    }

    // The walls crossed along a row or down a column: runs of wall ink that go on straight across
    // the line for a while, as a wall does and a dimension's letters do not.
    private static List<(int Start, int End)> Runs(Png png, int at, bool horizontal)
    {
        const int Along = 15;
        var runs = new List<(int Start, int End)>();
        var length = horizontal ? png.Width : png.Height;
        var start = -1;
        for (var i = Along; i < length - Along; i++)
        {
            var ink = PlanWindowTests.IsWallInk(horizontal ? png.At(i, at) : png.At(at, i));
            if (ink && start < 0)
            {
                start = i;
            }
            else if (!ink && start >= 0)
            {
                var centre = (start + i - 1) / 2;
                var wall = true;
                for (var d = -Along; d <= Along && wall; d++)
                {
                    wall = PlanWindowTests.IsWallInk(horizontal ? png.At(centre, at + d) : png.At(at + d, centre));
                }

                if (wall)
                {
                    runs.Add((start, i - 1));
                }

                start = -1;
            }
        }

        return runs;
    }

    // The room label's ink around a room's centre: centred on it within a few pixels, and clear of
    // the walls. The search keeps inside the inner wall's dimension line, 0.4 m off it.
    private static Box Label(Png png, int x, int y, float pixelsPerMetre)
    {
        var reach = (int)(0.42f * pixelsPerMetre);
        var high = (int)(0.2f * pixelsPerMetre);
        var found = png.Find(IsRoomInk, x - reach, y - high, x + reach, y + high);
        Assert.True(found is not null, $"no area's text around ({x}, {y})");
        var (l, t, r, b) = found!.Value;
        var box = new Box(l, t, r, b);
        var slack = Math.Max(4, 0.04f * pixelsPerMetre);
        Assert.True(Math.Abs(((l + r) / 2f) - x) <= slack && Math.Abs(((t + b) / 2f) - y) <= slack, $"the area's text {box} is not centred on ({x}, {y})");
        Assert.True(png.Find(PlanWindowTests.IsWallInk, l, t, r, b) is null, $"a wall runs through the area's text {box}");
        return box;
    }

    // How differently two labels' boxes are inked over a horizontal slice of them (fractions of
    // the width), aligned at their right ends: the summed difference of their darkness over their
    // summed darkness, 0 for the same picture, 1 for ink that never meets. Each text lands on its
    // own fraction of a pixel, so the best of the alignments a pixel apart counts.
    private static double Difference(Png png, Box a, Box b, float from, float to)
    {
        static int Dark((byte R, byte G, byte B) c) => 255 - ((c.R + c.G + c.B) / 3);
        var width = Math.Min(a.Width, b.Width);
        var height = Math.Min(a.Height, b.Height);
        var best = 1.0;
        for (var sx = -1; sx <= 1; sx++)
        {
            for (var sy = -1; sy <= 1; sy++)
            {
                long differ = 0, ink = 0;
                for (var dx = (int)(from * width); dx < (int)(to * width); dx++)
                {
                    for (var dy = 0; dy < height; dy++)
                    {
                        var da = Dark(png.At(a.Right - width + 1 + dx, a.Top + dy));
                        var db = Dark(png.At(b.Right - width + 1 + dx + sx, b.Top + dy + sy));
                        differ += Math.Abs(da - db);
                        ink += Math.Max(da, db);
                    }
                }

                best = Math.Min(best, ink == 0 ? 1 : differ / (double)ink);
            }
        }

        return best;
    }

    private readonly record struct Box(int Left, int Top, int Right, int Bottom)
    {
        public int Width => Right - Left + 1;

        public int Height => Bottom - Top + 1;
    }
}
