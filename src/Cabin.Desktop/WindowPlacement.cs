using Norvale.Engine;

namespace Norvale.Desktop;

/// <summary>
/// Where the window opens: where the user left it (size, position, maximised), kept in the stored
/// settings, or else at 1280 x 800, on a smaller screen at 90 % of it, centred. A stored place that
/// no longer fits the screen is fitted again.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximised)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;
    public const float SmallScreenShare = 0.9f;
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 400;

    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string MaximisedKey = "Window.Maximised";

    /// <summary>The first start's place on a screen of that size.</summary>
    public static WindowPlacement Default(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return new WindowPlacement(0, 0, DefaultWidth, DefaultHeight, false);
        }

        var (width, height) = screenWidth >= DefaultWidth && screenHeight >= DefaultHeight
            ? (DefaultWidth, DefaultHeight)
            : (Math.Min(DefaultWidth, (int)(screenWidth * SmallScreenShare)), Math.Min(DefaultHeight, (int)(screenHeight * SmallScreenShare)));
        return new WindowPlacement((screenWidth - width) / 2, (screenHeight - height) / 2, width, height, false);
    }

    /// <summary>The stored place fitted to the screen, or <see cref="Default"/> when none is stored.</summary>
    public static WindowPlacement Restore(int screenWidth, int screenHeight)
    {
        var fallback = Default(screenWidth, screenHeight);
        if (!StoredSettings.HasKey(WidthKey) || !StoredSettings.HasKey(HeightKey))
        {
            return fallback;
        }

        var width = StoredSettings.GetInt(WidthKey);
        var height = StoredSettings.GetInt(HeightKey);
        if (screenWidth > 0 && screenHeight > 0)
        {
            width = Math.Clamp(width, Math.Min(MinimumWidth, screenWidth), screenWidth);
            height = Math.Clamp(height, Math.Min(MinimumHeight, screenHeight), screenHeight);
        }
        else
        {
            width = Math.Max(width, MinimumWidth);
            height = Math.Max(height, MinimumHeight);
        }

        var x = StoredSettings.GetInt(XKey, int.MinValue);
        var y = StoredSettings.GetInt(YKey, int.MinValue);
        // A window left on a screen that is gone, or off its edge, comes back centred.
        if (screenWidth > 0 && (x < 0 || y < 0 || x + width > screenWidth || y + height > screenHeight))
        {
            x = (screenWidth - width) / 2;
            y = (screenHeight - height) / 2;
        }

        return new WindowPlacement(x, y, width, height, StoredSettings.GetInt(MaximisedKey) == 1);
    }

    public void Store()
    {
        StoredSettings.SetInt(WidthKey, Width);
        StoredSettings.SetInt(HeightKey, Height);
        StoredSettings.SetInt(XKey, X);
        StoredSettings.SetInt(YKey, Y);
        StoredSettings.SetInt(MaximisedKey, Maximised ? 1 : 0);
    }
}
