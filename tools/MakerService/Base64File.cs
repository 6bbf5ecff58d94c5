using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Norvale.MakerService;

/// <summary>
/// Decodes a Base64 text of the request straight from the request's bytes into a file, a piece at
/// a time: a photo of tens of megabytes never exists as a string or a whole array. The kind of
/// file is told by its first bytes, and a PNG's size is read from its header before the rest is
/// decoded.
/// </summary>
public static class Base64File
{
    /// <summary>The widest and tallest picture taken; the program's screenshot is 1024 × 768.</summary>
    public const int MaxImageSide = 8192;

    private const int TextChunk = 64 * 1024;

    // The PNG signature, the IHDR chunk's length and type, its width and its height.
    private const int PngHeaderLength = 24;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> HeaderChunk => "IHDR"u8;

    // A glTF binary opens with "glTF" and its container version, 2.
    private static ReadOnlySpan<byte> GlbMagic => "glTF"u8;

    private const int GlbVersion = 2;

    public const string GlbExtension = ".glb";

    /// <summary>
    /// Writes the decoded bytes of the JSON string <paramref name="value"/> to a new file
    /// <paramref name="stem"/> + its extension in <paramref name="folder"/>; returns the file's name,
    /// or null when the text holds no bytes. Throws <see cref="InvalidDataException"/> naming
    /// <paramref name="what"/> for a text that is not Base64 or a picture that is refused; with
    /// <paramref name="only"/> (an extension) a file of any other kind is refused too.
    /// </summary>
    public static string? Write(JsonElement value, string folder, string stem, string what, bool pngOnly = false, string? only = null)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);
        raw = raw[1..^1];
        if (raw.IsEmpty)
        {
            return null;
        }

        var text = ArrayPool<byte>.Shared.Rent(TextChunk + 8);
        var bytes = ArrayPool<byte>.Shared.Rent(Base64.GetMaxDecodedFromUtf8Length(TextChunk + 8));
        FileStream? file = null;
        string? name = null;
        try
        {
            var length = 0;
            for (var i = 0; i < raw.Length; i++)
            {
                var c = raw[i];
                if (c == '\\')
                {
                    // The sender's JSON writer may escape '/' and '+' ("\/", "\u002B"); line breaks are skipped as Base64 allows.
                    (c, i) = Unescape(raw, i, what);
                }

                if (c is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
                {
                    continue;
                }

                text[length++] = c;
                if (length == TextChunk)
                {
                    // The last quartet may hold the padding; it waits for the end.
                    var whole = (length - 1) / 4 * 4;
                    Decode(text.AsSpan(0, whole), bytes, isFinal: false, what, ref file, ref name, folder, stem, pngOnly ? ".png" : only);
                    text.AsSpan(whole, length - whole).CopyTo(text);
                    length -= whole;
                }
            }

            Decode(text.AsSpan(0, length), bytes, isFinal: true, what, ref file, ref name, folder, stem, pngOnly ? ".png" : only);
            file?.Flush(flushToDisk: true);
            return name;
        }
        catch
        {
            file?.Dispose();
            file = null;
            if (name is not null)
            {
                File.Delete(Path.Combine(folder, name));
            }

            throw;
        }
        finally
        {
            file?.Dispose();
            ArrayPool<byte>.Shared.Return(text);
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>The extension the first bytes of a received file call for; a PNG's header is checked on the way.</summary>
    public static string ExtensionOf(ReadOnlySpan<byte> head, string what)
    {
        if (head.StartsWith(PngSignature))
        {
            if (head.Length < PngHeaderLength || !head[12..16].SequenceEqual(HeaderChunk))
            {
                throw new InvalidDataException($"{what} is not a readable PNG");
            }

            var width = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
            var height = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
            if (width == 0 || height == 0 || width > MaxImageSide || height > MaxImageSide)
            {
                throw new InvalidDataException($"{what} is {width} × {height} pixels; the largest taken is {MaxImageSide} × {MaxImageSide}");
            }

            return ".png";
        }

        if (head.StartsWith(GlbMagic))
        {
            var version = head.Length >= 8 ? BinaryPrimitives.ReadUInt32LittleEndian(head[4..]) : 0;
            return version == GlbVersion ? GlbExtension : throw new InvalidDataException($"{what} is glTF binary version {version}; version {GlbVersion} is taken");
        }

        return head is [0xFF, 0xD8, 0xFF, ..] ? ".jpg" : ".bin";
    }

    private static void Decode(ReadOnlySpan<byte> text, byte[] bytes, bool isFinal, string what, ref FileStream? file, ref string? name, string folder, string stem, string? only)
    {
        var status = Base64.DecodeFromUtf8(text, bytes, out var consumed, out var written, isFinal);
        if (status != OperationStatus.Done || consumed != text.Length)
        {
            throw new InvalidDataException($"{what} is not Base64");
        }

        if (written == 0)
        {
            return;
        }

        if (file is null)
        {
            // The first piece is tens of kilobytes: the whole header of any picture it starts.
            var extension = ExtensionOf(bytes.AsSpan(0, written), what);
            if (only is not null && extension != only)
            {
                throw new InvalidDataException($"{what} is not {KindName(only)}");
            }

            name = stem + extension;
            file = new FileStream(Path.Combine(folder, name), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        }

        file.Write(bytes, 0, written);
    }

    private static string KindName(string extension) => extension == GlbExtension ? "a glTF binary (.glb)" : "a PNG";

    private static (byte Char, int Index) Unescape(ReadOnlySpan<byte> raw, int i, string what)
    {
        if (i + 1 < raw.Length)
        {
            switch (raw[i + 1])
            {
                case (byte)'/':
                    return ((byte)'/', i + 1);
                case (byte)'n':
                    return ((byte)'\n', i + 1);
                case (byte)'r':
                    return ((byte)'\r', i + 1);
                case (byte)'t':
                    return ((byte)'\t', i + 1);
                case (byte)'u' when i + 5 < raw.Length && Utf8Parser.TryParse(raw.Slice(i + 2, 4), out ushort code, out var used, 'X') && used == 4 && code < 0x80:
                    return ((byte)code, i + 5);
            }
        }

        throw new InvalidDataException($"{what} is not Base64");
    }
}
