namespace Norvale.Engine.Rendering;

/// <summary>
/// The screen of the current engine instance. Screen points are pixels with the origin at the
/// bottom left, y up; the host converts from the window's top-left mouse coordinates.
/// </summary>
public static class Screen
{
    private static ScreenState State => Runtime.Current.Service<ScreenState>();

    /// <summary>Width in pixels; the host sets it when the window changes, tests as they need.</summary>
    public static int Width
    {
        get => State.Width;
        set => State.Width = value;
    }

    /// <summary>Height in pixels; the host sets it when the window changes, tests as they need.</summary>
    public static int Height
    {
        get => State.Height;
        set => State.Height = value;
    }

    /// <summary>Sets both sides at once.</summary>
    public static void SetSize(int width, int height)
    {
        State.Width = width;
        State.Height = height;
    }
}
