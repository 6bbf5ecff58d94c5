/*
 * Covers Texture2D pixels and PNG data, and RenderService with and without an installed renderer.
 * Most texture tests start from Sample, a small picture with a different colour in each place that
 * matters, so a flipped or shifted row shows up. Texture coordinates count from the bottom left
 * while PNG rows run from the top, and several expected values depend on that difference. The
 * rendering test installs FakeRenderer, which stands in for a graphics device by writing known
 * pixels into the camera's target.
 */
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using StbImageSharp;

namespace Norvale.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private static readonly Color Red = Color.FromBytes(255, 0, 0);
    private static readonly Color Blue = Color.FromBytes(0, 0, 255);
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    // 3 × 2: bottom row red, top row blue, with one green mark at the top left.
    private static Texture2D Sample()
    {
        var texture = new Texture2D(3, 2);
        for (var x = 0; x < 3; x++)
        {
            texture.SetPixel(x, 0, Red);
            texture.SetPixel(x, 1, Blue);
        }

        // Alpha 128 makes this the one pixel that is not opaque, so the round trip also shows that
        // alpha survives.
        texture.SetPixel(0, 1, Color.FromBytes(0, 255, 0, 128));
        texture.Apply();
        return texture;
    }

    [Fact]
    public void PngRoundTripKeepsSizeAndPixelsWithPixelZeroAtTheBottomLeft()
    {
        var png = Sample().EncodeToPNG();

        // PNG rows run from the top: its first row is the texture's top row.
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        // Four bytes per pixel: the first eight are the green mark at (0, 1) and the blue pixel at
        // (1, 1).
        Assert.Equal(new byte[] { 0, 255, 0, 128, 0, 0, 255, 255 }, decoded.Data[..8]);
        // A row is 3 × 4 = 12 bytes, so byte 12 starts the second PNG row, which is the texture's
        // bottom row.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Data[12..16]);

        // Starts at another size on purpose: LoadImage has to resize the texture as well as fill
        // it, and raise Version so that a change can be noticed.
        var back = new Texture2D(1, 1);
        var version = back.Version;
        Assert.True(back.LoadImage(png));
        Assert.True(back.Version > version);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Sample().GetPixels(), back.GetPixels());
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), Texture2D.FromPng(png).GetPixel(0, 1));
    }

    public static TheoryData<byte[]?> Garbage()
    {
        var png = Sample().EncodeToPNG();
        // A valid PNG header claiming 100000 × 100000 pixels.
        var huge = (byte[])png.Clone();
        // In a PNG, bytes 16 to 19 hold the width and 20 to 23 the height, most significant byte
        // first; 0x000186A0 is 100000.
        huge[16] = 0; huge[17] = 1; huge[18] = 0x86; huge[19] = 0xA0;
        huge[20] = 0; huge[21] = 1; huge[22] = 0x86; huge[23] = 0xA0;
        return new TheoryData<byte[]?>
        {
            null,
            Array.Empty<byte>(),
            "not an image at all"u8.ToArray(),
            png[..(png.Length / 2)],
            huge,
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void LoadImageOfBadDataReturnsFalseAndKeepsTheTexture(byte[]? bytes)
    {
        var texture = Sample();
        var version = texture.Version;
        Assert.False(texture.LoadImage(bytes));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Red, texture.GetPixel(2, 0));
        // An unchanged Version means that a failed load does not even count as a change.
        Assert.Equal(version, texture.Version);
        // FromPng reports the same bad data by throwing, where LoadImage returns false. The null
        // row is checked for LoadImage alone.
        if (bytes is not null)
        {
            Assert.Throws<FormatException>(() => Texture2D.FromPng(bytes));
        }
    }

    [Fact]
    public void PixelsOutsideWrapOrClampAndWritesOutsideAreIgnored()
    {
        var texture = Sample();
        Assert.Equal(Blue, texture.GetPixel(4, 3));     // repeats: (1, 1)
        Assert.Equal(Red, texture.GetPixel(-1, -2));    // repeats: (2, 0)
        texture.WrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Red, texture.GetPixel(7, -5));     // clamps: (2, 0)

        texture.SetPixel(3, 0, Blue);
        texture.SetPixel(-1, 1, Red);
        Assert.Equal(Sample().GetPixels(), texture.GetPixels());

        // The texture has 3 × 2 = 6 pixels, so an array of 5 does not match.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
        // Starting at x = 2 with width 2 ends at 4, past the width of 3. Reading a block is
        // strict, while GetPixel wraps or clamps.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixels(new PixelRect(2, 0, 2, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void HeadlessRunsHaveNoRenderServiceAndSaySo()
    {
        var camera = new Node("cam").AddComponent<Camera>();
        // Holds as long as no renderer is installed when this test runs, so an Install made
        // elsewhere must not reach it.
        Assert.False(RenderService.IsAvailable);
        var error = Assert.Throws<InvalidOperationException>(() => RenderService.RenderToPng(camera, 1024, 768));
        Assert.Contains("No render service", error.Message);
    }

    private sealed class FakeRenderer : IRenderService
    {
        /// <summary>
        /// Records the size of each target in call order, which lets the test see what size
        /// RenderToPng asked for.
        /// </summary>
        public List<(int Width, int Height)> Targets { get; } = new();

        // Paints the target the clear colour, with the bottom-left pixel white.
        public void Render(Camera camera)
        {
            // Needs a camera with a target; RenderToPng sets a temporary one before it calls the
            // renderer.
            var target = camera.TargetTexture!;
            Targets.Add((target.Width, target.Height));
            var picture = new Texture2D(target.Width, target.Height);
            picture.Fill(camera.ClearColor);
            picture.SetPixel(0, 0, Color.White);
            target.WritePixels(picture.RawData);
        }
    }

    [Fact]
    public void RenderToPngRendersIntoATemporaryTargetAndLeavesTheCameraAsItWas()
    {
        var fake = new FakeRenderer();
        RenderService.Install(fake);
        var camera = new Node("cam").AddComponent<Camera>();
        camera.ClearColor = Color.FromBytes(10, 20, 30);
        // Differs in size from the requested picture, so rendering into this target by mistake
        // would show up in fake.Targets.
        var own = new RenderTexture(250, 250, 1);
        camera.TargetTexture = own;

        var png = RenderService.RenderToPng(camera, 1024, 768);

        Assert.Same(own, camera.TargetTexture);
        Assert.Equal([(1024, 768)], fake.Targets);
        var picture = Texture2D.FromPng(png);
        Assert.Equal((1024, 768), (picture.Width, picture.Height));
        Assert.Equal(Color.White, picture.GetPixel(0, 0));
        // The corner opposite the white pixel, which shows that the picture was filled to its full
        // size.
        Assert.Equal(Color.FromBytes(10, 20, 30), picture.GetPixel(1023, 767));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderService.RenderToPng(camera, 0, 768));

        // Rendering into the camera's own target reads the pixels back into it.
        RenderService.Render(camera);
        var copy = new Texture2D(10, 10);
        // Copies the 2 × 2 block at the bottom left of own to (3, 4) in copy. The white source
        // pixel (0, 0) lands on (3, 4) and the source pixel (1, 1) on (4, 5); the rest of copy
        // stays clear.
        own.ReadPixels(new PixelRect(0, 0, 2, 2), copy, 3, 4);
        Assert.Equal(Color.White, copy.GetPixel(3, 4));
        Assert.Equal(Color.FromBytes(10, 20, 30), copy.GetPixel(4, 5));
        Assert.Equal(Color.Clear, copy.GetPixel(0, 0));

        camera.TargetTexture = null;
        // Without a target there is nothing to render into, and Render says so by throwing.
        Assert.Throws<InvalidOperationException>(() => RenderService.Render(camera));
    }
}
