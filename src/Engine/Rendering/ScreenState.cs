namespace Norvale.Engine.Rendering;

/// <summary>The size of the window's drawing area of one engine instance; the host keeps it current.</summary>
public sealed class ScreenState
{
    /// <summary>Width before the host reports one.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>Height before the host reports one.</summary>
    public const int DefaultHeight = 800;

    private int width = DefaultWidth;
    private int height = DefaultHeight;

    /// <summary>Width in pixels, at least 1.</summary>
    public int Width
    {
        get => width;
        set => DrawChanges.Set(ref width, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen is at least one pixel wide."));
    }

    /// <summary>Height in pixels, at least 1.</summary>
    public int Height
    {
        get => height;
        set => DrawChanges.Set(ref height, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The screen is at least one pixel high."));
    }
}
