namespace Norvale.Helpers;

/// <summary>
/// JSON allows "\ud800" and other lone surrogate escapes, but no .NET string can hold them as
/// text: reading such a member throws. A project file read as text gets U+FFFD in their place,
/// as bytes that are not UTF-8 already do.
/// </summary>
internal static class LoneSurrogateEscapes
{
    private static readonly byte[] Replacement = "\\ufffd"u8.ToArray();

    /// <summary>The document with every unpaired surrogate escape in its strings replaced; the same memory when there is none.</summary>
    public static ReadOnlyMemory<byte> Replace(ReadOnlyMemory<byte> json)
    {
        byte[]? patched = null;
        var span = json.Span;
        var inString = false;
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!inString)
            {
                inString = c == '"';
                continue;
            }

            if (c == '"')
            {
                inString = false;
                continue;
            }

            if (c != '\\' || i + 1 >= span.Length)
            {
                continue;
            }

            if (span[i + 1] != 'u' || !TryReadUnit(span, i, out var unit))
            {
                // A two-character escape ("\\", "\""): its second character is no delimiter.
                i++;
                continue;
            }

            if (char.IsHighSurrogate(unit) && TryReadUnit(span, i + 6, out var next) && char.IsLowSurrogate(next))
            {
                i += 11;
                continue;
            }

            if (char.IsSurrogate(unit))
            {
                patched ??= json.ToArray();
                Replacement.CopyTo(patched.AsSpan(i));
            }

            i += 5;
        }

        return patched ?? json;
    }

    // "\uXXXX" at index; every escape of this kind is exactly six bytes.
    private static bool TryReadUnit(ReadOnlySpan<byte> span, int index, out char unit)
    {
        unit = default;
        if (index + 6 > span.Length || span[index] != '\\' || span[index + 1] != 'u')
        {
            return false;
        }

        var value = 0;
        for (var k = index + 2; k < index + 6; k++)
        {
            var digit = HexValue(span[k]);
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | digit;
        }

        unit = (char)value;
        return true;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
