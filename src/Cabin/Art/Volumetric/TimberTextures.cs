using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// The 3D view's textures, painted in code once per process (they never change). Wall boards
/// run across a tile that spans one metre by the wall's height; floor, deck and roof tiles are
/// one metre square unless the material scales them.
/// </summary>
public static class TimberTextures
{
    /// <summary>Horizontal boards of a wall: a tile is one metre wide and the whole wall high.</summary>
    public const int WallBoardsPerTile = 15;

    private static readonly Lazy<Texture2D> WallBoardsTexture = new(static () => Boards("Wall boards", 128, 256, WallBoardsPerTile, horizontal: true, new Color(0.80f, 0.62f, 0.40f), 0.11f, 11));
    private static readonly Lazy<Texture2D> FloorBoardsTexture = new(static () => Boards("Floor boards", 256, 256, 7, horizontal: false, new Color(0.84f, 0.69f, 0.49f), 0.08f, 23));
    private static readonly Lazy<Texture2D> DeckingTexture = new(static () => Boards("Decking", 256, 256, 8, horizontal: false, new Color(0.62f, 0.47f, 0.32f), 0.1f, 37));
    private static readonly Lazy<Texture2D> RoofTexture = new(static () => Seams("Roof sheet", new Color(0.27f, 0.29f, 0.30f)));
    private static readonly Lazy<Texture2D> GrassTexture = new(static () => Speckle("Grass", new Color(0.42f, 0.56f, 0.30f), 0.09f, 51));

    public static Texture2D WallBoards => WallBoardsTexture.Value;

    public static Texture2D FloorBoards => FloorBoardsTexture.Value;

    public static Texture2D Decking => DeckingTexture.Value;

    public static Texture2D RoofSheet => RoofTexture.Value;

    public static Texture2D Grass => GrassTexture.Value;

    private static Texture2D Boards(string name, int width, int height, int boards, bool horizontal, Color wood, float variation, int seed)
    {
        var random = new Random(seed);
        var across = horizontal ? height : width;
        var along = horizontal ? width : height;
        var shades = new float[boards];
        var phases = new float[boards];
        for (var b = 0; b < boards; b++)
        {
            shades[b] = 1f + ((float)random.NextDouble() - 0.5f) * 2f * variation;
            phases[b] = (float)random.NextDouble() * 40f;
        }

        var pixels = new Color[width * height];
        var boardSize = (float)across / boards;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = horizontal ? y : x;
                var l = horizontal ? x : y;
                var board = Math.Min(boards - 1, (int)(a / boardSize));
                var inBoard = (a - (board * boardSize)) / boardSize;

                // Grain: long waves along the board, a few darker streaks.
                var grain = MathF.Sin((l * 0.09f) + phases[board] + (MathF.Sin(a * 0.7f + phases[board]) * 1.6f));
                var streak = MathF.Sin((a * 2.3f) + (l * 0.013f) + phases[board]);
                var shade = shades[board] * (1f + (grain * 0.035f) + (streak > 0.93f ? -0.07f : 0f));

                // The groove between boards and a soft shadow under each board's lower edge.
                if (inBoard < 0.06f)
                {
                    shade *= 0.55f;
                }
                else if (inBoard < 0.16f)
                {
                    shade *= 0.88f;
                }

                // Board ends (butt joints) staggered along the board.
                var joint = ((l + (int)(phases[board] * 7f)) % along) < 2 && board % 2 == 0;
                if (joint && !horizontal)
                {
                    shade *= 0.6f;
                }

                pixels[(y * width) + x] = new Color(wood.R * shade, wood.G * shade, wood.B * shade);
            }
        }

        return Texture(name, width, height, pixels);
    }

    private static Texture2D Seams(string name, Color sheet)
    {
        const int size = 128;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Standing seams every quarter metre, running down the slope (along u), lit on one side.
                var s = y % 32;
                var shade = s < 2 ? 1.35f : s < 4 ? 0.7f : 1f - (MathF.Abs(s - 18) * 0.004f);
                pixels[(y * size) + x] = new Color(sheet.R * shade, sheet.G * shade, sheet.B * shade);
            }
        }

        return Texture(name, size, size, pixels);
    }

    private static Texture2D Speckle(string name, Color baseColor, float variation, int seed)
    {
        const int size = 128;
        var random = new Random(seed);
        var pixels = new Color[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            var shade = 1f + ((float)random.NextDouble() - 0.5f) * 2f * variation;
            pixels[i] = new Color(baseColor.R * shade, baseColor.G * shade, baseColor.B * shade);
        }

        return Texture(name, size, size, pixels);
    }

    private static Texture2D Texture(string name, int width, int height, Color[] pixels)
    {
        var texture = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
