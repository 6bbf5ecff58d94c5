using Norvale.Desktop.Rendering;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

/// <summary>How engine pixels (bottom row first, straight alpha) become the one GPU upload form (top row first, premultiplied).</summary>
public sealed class GpuTexturesTests
{
    [Fact]
    public void UploadPutsTheTopRowFirstAndPremultipliesAlpha()
    {
        // 2 × 2: bottom row red, opaque green; top row half-transparent white, clear blue.
        byte[] engine =
        [
            255, 0, 0, 255, 0, 255, 0, 255,
            255, 255, 255, 128, 0, 0, 255, 0,
        ];
        var upload = new byte[engine.Length];

        GpuTextures.CopyTopRowFirst(engine, 2, 2, upload);

        Assert.Equal(
            new byte[]
            {
                128, 128, 128, 128, 0, 0, 0, 0,
                255, 0, 0, 255, 0, 255, 0, 255,
            },
            upload);
        Assert.Throws<ArgumentException>(() => GpuTextures.CopyTopRowFirst(engine, 2, 3, new byte[24]));
    }
}
