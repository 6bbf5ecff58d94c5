using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.Art;

/// <summary>
/// Keeps a thin plan line or a dimension text (and its backing) from shrinking below a number of screen pixels
/// when the plan is zoomed out, so the drawing stays legible at every zoom. The plan camera's
/// <see cref="MinimumScreenSizeScaler"/> applies the sizes whenever its zoom changes.
/// </summary>
public sealed class MinimumScreenSizeBehaviour : Behaviour
{
    private PlanSession session = null!;

    /// <summary>The width of <see cref="Line"/> or the font size of <see cref="Text"/> in world units at close zoom.</summary>
    public float WorldSize;

    public float MinPixels = 1;

    public LineRenderer? Line;

    public TextLabel? Text;

    /// <summary>A text's backing: <see cref="SpriteSize"/> at close zoom, grown as its text grows.</summary>
    public SpriteRenderer? Sprite;

    public Vector2 SpriteSize;

    /// <summary>Keeps <paramref name="line"/> <paramref name="width"/> wide, and at least <paramref name="minPixels"/> on screen.</summary>
    public static MinimumScreenSizeBehaviour ForLine(LineRenderer line, float width, float minPixels)
    {
        var keeper = Keeper(line.Node, width, minPixels);
        keeper.Line = line;
        return keeper;
    }

    /// <summary>Keeps <paramref name="text"/> at <paramref name="fontSize"/>, and at least <paramref name="minPixels"/> high on screen.</summary>
    public static MinimumScreenSizeBehaviour ForText(TextLabel text, float fontSize, float minPixels)
    {
        var keeper = Keeper(text.Node, fontSize, minPixels);
        keeper.Text = text;
        return keeper;
    }

    /// <summary>Applies a new pixel size in world units to every registered line and text of <paramref name="session"/>'s instance.</summary>
    internal static void SetUnitsPerPixel(PlanSession session, float value)
    {
        session.UnitsPerPixel = value;
        var keepers = session.ScreenSizeKeepers;
        for (var i = 0; i < keepers.Count; i++)
        {
            keepers[i].Apply();
        }
    }

    /// <summary>Keeps <paramref name="sprite"/> the backing of a text of <paramref name="fontSize"/> kept at least <paramref name="minPixels"/> high.</summary>
    public static MinimumScreenSizeBehaviour ForBacking(SpriteRenderer sprite, float fontSize, float minPixels)
    {
        var keeper = Keeper(sprite.Node, fontSize, minPixels);
        keeper.Sprite = sprite;
        return keeper;
    }

    private static MinimumScreenSizeBehaviour Keeper(Node node, float worldSize, float minPixels)
    {
        var keeper = node.AddComponent<MinimumScreenSizeBehaviour>();
        keeper.WorldSize = worldSize;
        keeper.MinPixels = minPixels;
        return keeper;
    }

    /// <summary>A new close-zoom size for <see cref="Sprite"/> (its text changed).</summary>
    internal void Resize(Vector2 spriteSize)
    {
        SpriteSize = spriteSize;
        if (session is not null)
        {
            Apply();
        }
    }

    protected override void Awake() => session = PlanSession.Of(Node);

    protected override void OnEnable()
    {
        // A set, not a list: a plan of thousands of them leaves one in a search, not a scan.
        session.ScreenSizeKeepers.Join(this);
        Apply();
    }

    protected override void OnDisable() => session.ScreenSizeKeepers.Leave(this);

    private void Apply()
    {
        var unitsPerPixel = session.UnitsPerPixel;
        var size = unitsPerPixel > 0 ? MathF.Max(WorldSize, MinPixels * unitsPerPixel) : WorldSize;
        if (Line is not null)
        {
            Line.StartWidth = size;
            Line.EndWidth = size;
        }

        if (Text is not null)
        {
            Text.FontSize = size;
        }

        if (Sprite is not null && WorldSize > 0)
        {
            Sprite.Size = SpriteSize * (size / WorldSize);
        }
    }
}
