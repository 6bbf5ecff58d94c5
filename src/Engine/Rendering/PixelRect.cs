namespace Norvale.Engine.Rendering;

/// <summary>A rectangle of whole pixels with its origin at the bottom left, y up.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>One past the right edge.</summary>
    public int XMax => X + Width;

    /// <summary>One past the top edge.</summary>
    public int YMax => Y + Height;

    /// <summary>True when the rectangle lies wholly inside a width × height image.</summary>
    public bool FitsIn(int width, int height) => X >= 0 && Y >= 0 && Width >= 0 && Height >= 0 && XMax <= width && YMax <= height;
}
