using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Desktop.Testing;

/// <summary>
/// A busy plan for timing the renderer (<c>--scene 952 --bench-frames N</c>): walls of a 10 × 10
/// room grid as lines of plan widths, a symbol sprite in every room, a millimetre label on every
/// other wall, and timber boxes lit by the daylight behind the plan, spread over the whole view.
/// </summary>
public static class RenderBenchmarkScene
{
    public const int BuildIndex = 952;
    public const string Name = "Developer: render benchmark";

    public const int LineCount = 200;
    public const int SpriteCount = 100;
    public const int LabelCount = 100;
    public const int MeshCount = 20;

    private const int Rooms = 10;
    private const float Cell = 1.15f;
    private const int SymbolSize = 64;
    private const int TimberSize = 128;

    // Wall, partition, dimension and opening lines, as the plan draws them.
    private static readonly float[] Widths = [0.2f, 0.044f, 0.1f, 0.02f];

    public static void Register(SceneSet scenes) => scenes.Register(BuildIndex, Name, static _ => Build());

    private static void Build()
    {
        TestGeometry.Camera(new Vector3(0, 0, -10), Vector3.Zero, orthographic: true, 6.5f, new Color(0.96f, 0.95f, 0.93f));
        var origin = new Vector2(-Rooms * Cell / 2f, -Rooms * Cell / 2f);
        var wallColour = new Color(0.2f, 0.2f, 0.22f);

        // Each room owns its bottom and left wall: 2 × 100 lines.
        var lines = 0;
        for (var row = 0; row < Rooms; row++)
        {
            for (var column = 0; column < Rooms; column++)
            {
                var corner = origin + new Vector2(column * Cell, row * Cell);
                AddWall(corner, corner + new Vector2(Cell, 0), Widths[lines++ % Widths.Length], wallColour);
                AddWall(corner, corner + new Vector2(0, Cell), Widths[lines++ % Widths.Length], wallColour);
            }
        }

        var symbols = new[] { DoorSymbol(), WindowSymbol(), BedSymbol(), ChairSymbol() };
        for (var i = 0; i < SpriteCount; i++)
        {
            var room = origin + new Vector2(((i % Rooms) + 0.5f) * Cell, ((i / Rooms) + 0.5f) * Cell);
            var node = new Node("Symbol " + i);
            node.Transform.Position = new Vector3(room.X, room.Y, 0);
            node.Transform.EulerAngles = new Vector3(0, 0, (i % 4) * 90f);
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Sprite = symbols[i % symbols.Length];
            sprite.Color = Color.White;
            sprite.SortingOrder = 1;
        }

        // A label beside every bottom wall, reading its length like the plan's dimension labels.
        for (var i = 0; i < LabelCount; i++)
        {
            var wall = origin + new Vector2(((i % Rooms) + 0.5f) * Cell, ((i / Rooms) * Cell) + 0.18f);
            var millimetres = 1150 + ((i * 370) % 3300);
            var label = TestGeometry.Label(Millimetres(millimetres), new Vector3(wall.X, wall.Y, 0), 0f, 0.2f, new Color(0.1f, 0.1f, 0.4f));
            label.SortingOrder = 2;
        }

        var timber = Timber();
        for (var i = 0; i < MeshCount; i++)
        {
            var x = -8.4f + ((i % 5) * 4.2f);
            var y = -4.8f + ((i / 5) * 3.2f);
            var box = TestGeometry.Box("Timber box " + i, new Vector3(x, y, 2f), new Vector3(1.6f, 1.1f, 1.3f), Color.White);
            box.Transform.EulerAngles = new Vector3(20f + (i * 7 % 30), 30f + (i * 11 % 40), 0f);
            box.SharedMaterial!.MainTexture = timber;
        }
    }

    /// <summary>A length in millimetres grouped by thousands with a space, as the plan shows it.</summary>
    public static string Millimetres(int value) =>
        value.ToString("#,0", new NumberFormatInfo { NumberGroupSeparator = " ", NumberGroupSizes = [3] });

    private static void AddWall(Vector2 from, Vector2 to, float width, Color colour)
    {
        var line = new Node("Wall").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(from, 0), new Vector3(to, 0)]);
        line.StartWidth = width;
        line.EndWidth = width;
        line.Color = colour;
    }

    private static Sprite DoorSymbol() => Symbol("Door", (x, y) =>
    {
        // Leaf along the left edge, swing arc to the bottom right.
        var r = MathF.Sqrt((x * x) + (y * y));
        return x < 0.08f || MathF.Abs(r - 0.9f) < 0.03f;
    });

    private static Sprite WindowSymbol() => Symbol("Window", (_, y) => MathF.Abs(y - 0.4f) < 0.04f || MathF.Abs(y - 0.6f) < 0.04f || y < 0.06f || y > 0.94f);

    private static Sprite BedSymbol() => Symbol("Bed", (x, y) => x < 0.06f || x > 0.94f || y < 0.04f || y > 0.96f || (y > 0.72f && y < 0.76f));

    private static Sprite ChairSymbol() => Symbol("Chair", (x, y) => MathF.Abs(MathF.Sqrt(((x - 0.5f) * (x - 0.5f)) + ((y - 0.5f) * (y - 0.5f))) - 0.35f) < 0.05f);

    // A dark outline on a see-through square, x and y from 0 to 1.
    private static Sprite Symbol(string name, Func<float, float, bool> ink)
    {
        var texture = new Texture2D(SymbolSize, SymbolSize) { Name = name };
        var pixels = new Color[SymbolSize * SymbolSize];
        var line = new Color(0.15f, 0.15f, 0.15f);
        var paper = new Color(1f, 1f, 1f, 0f);
        for (var y = 0; y < SymbolSize; y++)
        {
            for (var x = 0; x < SymbolSize; x++)
            {
                pixels[(y * SymbolSize) + x] = ink((x + 0.5f) / SymbolSize, (y + 0.5f) / SymbolSize) ? line : paper;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture, SymbolSize / 0.8f);
    }

    // Pine boards: grain running along v, a few darker rings, and a little noise so it is not flat.
    private static Texture2D Timber()
    {
        var texture = new Texture2D(TimberSize, TimberSize) { Name = "Timber" };
        var pixels = new Color[TimberSize * TimberSize];
        var light = new Color(0.86f, 0.68f, 0.45f);
        var dark = new Color(0.62f, 0.42f, 0.24f);
        for (var y = 0; y < TimberSize; y++)
        {
            for (var x = 0; x < TimberSize; x++)
            {
                var u = (float)x / TimberSize;
                var v = (float)y / TimberSize;
                var ring = 0.5f + (0.5f * MathF.Sin((u * 38f) + (MathF.Sin(v * 6.3f) * 1.7f)));
                var grain = Noise(x, y) * 0.15f;
                var seam = x % 32 == 0 ? 0.5f : 0f;
                pixels[(y * TimberSize) + x] = Color.Lerp(light, dark, Math.Clamp((ring * ring * 0.7f) + grain + seam, 0f, 1f));
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static float Noise(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
