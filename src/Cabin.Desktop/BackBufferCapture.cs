using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine;
using StbImageWriteSharp;

namespace Norvale.Desktop;

/// <summary>Saves what the window shows as a PNG of the window's size.</summary>
public static class BackBufferCapture
{
    /// <summary>Reads the back buffer; call after the frame is drawn and before it is presented.</summary>
    public static byte[] ReadRgba(GraphicsDevice device, out int width, out int height)
    {
        width = device.PresentationParameters.BackBufferWidth;
        height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        return ToOpaqueRgba(pixels);
    }

    public static void SavePng(GraphicsDevice device, string path)
    {
        var rgba = ReadRgba(device, out var width, out var height);
        AtomicFile.WriteAllBytes(path, EncodePng(rgba, width, height));
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    // The window has no alpha of its own: whatever the blend left in the alpha channel would
    // make the saved picture see-through in an image viewer.
    private static byte[] ToOpaqueRgba(Color[] pixels)
    {
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgba[i * 4] = c.R;
            rgba[(i * 4) + 1] = c.G;
            rgba[(i * 4) + 2] = c.B;
            rgba[(i * 4) + 3] = 255;
        }

        return rgba;
    }
}
