/*
 * Builds a PNG in memory and reads the resolution back out of one. Encode writes the signature and
 * then the chunks IHDR, pHYs, IDAT and IEND; the format wants IHDR first, pHYs before the pixels
 * and IEND last. Chunk frames each of them with its length and a checksum from CrcTable, which is
 * built once when the type is initialised. ReadDotsPerInch steps over the same framing until it
 * meets pHYs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Norvale.Export;

/// <summary>Writes 8-bit RGB PNGs that carry their print resolution (the pHYs chunk).</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG of <paramref name="rgb"/> (rows from the top, three bytes a pixel) at <paramref name="dotsPerInch"/>.</summary>
    public static byte[] Encode(byte[] rgb, int width, int height, int dotsPerInch)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"{width} × {height} RGB pixels need {width * height * 3} bytes.", nameof(rgb));
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(output, "IHDR", header);

        var physical = new byte[9];
        // PNG stores whole pixels per metre, so the resolution is rounded: 300 dpi becomes 11811,
        // which reads back as 299.9994. Compare with a tolerance.
        var perMetre = (int)Math.Round(dotsPerInch / 0.0254);
        BinaryPrimitives.WriteInt32BigEndian(physical.AsSpan(0), perMetre);
        BinaryPrimitives.WriteInt32BigEndian(physical.AsSpan(4), perMetre);
        physical[8] = 1; // the unit is the metre
        Chunk(output, "pHYs", physical);

        using (var pixels = new MemoryStream())
        {
            // The stream must be disposed before the pixels are collected, because closing it
            // writes the last compressed data and the zlib checksum.
            using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 3;
                // Each row is preceded by a filter byte, hence one byte more than the stride.
                var row = new byte[stride + 1];
                for (var y = 0; y < height; y++)
                {
                    row[0] = 0; // no filter
                    Buffer.BlockCopy(rgb, y * stride, row, 1, stride);
                    z.Write(row);
                }
            }

            Chunk(output, "IDAT", pixels.ToArray());
        }

        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>The resolution a PNG says it has, in dots per inch; null without a pHYs chunk in metres.</summary>
    public static double? ReadDotsPerInch(ReadOnlySpan<byte> png)
    {
        var at = Signature.Length;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            // The data begins 8 bytes into the chunk, after length and type, and its ninth byte is
            // the unit.
            if (type == "pHYs" && length == 9 && png[at + 8 + 8] == 1)
            {
                return BinaryPrimitives.ReadInt32BigEndian(png[(at + 8)..]) * 0.0254;
            }

            // The 12 bytes are length, type and checksum. From the IHDR at 8, with 13 bytes of
            // data, this leads to 33.
            at += 12 + length;
        }

        return null;
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. The running value passes through
        // both calls and is inverted only at the end.
        var crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Works out the effect of each byte value on the CRC-32 beforehand, using the reflected
    /// polynomial, so Crc needs one lookup per byte instead of eight shifts.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
