using System.Text.Json;
using Norvale.Engine.Rendering;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>Bodies of the program's send-project request, made the way the program makes them, for the inbox tests.</summary>
internal static class SentProject
{
    public const string FlatFrenchCsv = "page2_houseType;houseType1\npage3_roofLength;100;;;\npage3_wallAndRoofHeight;310;;;\npage3_wallHeight;210;;;\npage3_wallLength;500;;;\npage3_wallWidth;400;;;\n"
        + "page4_floorType;2;;;\npage4_wallThickness;44 mm;;;\npage6_terraceType;french\nWalls;;;\nwall index;x,y;direction;length;\nwall 5;1000;1398;H;2000\nElements;;;\nelement type;id;wall index;position on wall\ndoor;D1;3;1550";

    private static readonly Lazy<byte[]> Png = new(() =>
    {
        var texture = new Texture2D(4, 3);
        texture.Fill(new Color(0.2f, 0.4f, 0.3f, 1));
        return texture.EncodeToPNG();
    });

    public static byte[] SmallPng => Png.Value;

    /// <summary>The start of a PNG of the given size: its signature and header chunk, then a few bytes of nothing.</summary>
    public static byte[] PngHeader(uint width, uint height)
    {
        var bytes = new byte[64];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>Bytes that are neither a PNG nor a JPEG, the same for the same seed.</summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        bytes[0] = 0;
        return bytes;
    }

    /// <summary>A body with extra members after "xml", each given as its JSON text, as a newer program sends them.</summary>
    public static byte[] WithMembers(byte[] body, params (string Name, string Json)[] members) =>
        [.. body[..^1], .. System.Text.Encoding.UTF8.GetBytes(string.Concat(members.Select(m => ",\"" + m.Name + "\":" + m.Json)) + "}")];

    public static byte[] Body(string name, string email = "anna@example.fi", string phone = "+358 40 123", string[]? comments = null, byte[][]? photos = null, byte[]? screenshot = null, string csv = FlatFrenchCsv) =>
        JsonSerializer.SerializeToUtf8Bytes(new
        {
            appUserID = "42",
            action = "send_project",
            user = new { project_name = name, user_name = "", email, phone, build_work = "" },
            screenshot = Convert.ToBase64String(screenshot ?? SmallPng),
            comments = (comments ?? []).Select(c => new { value = c }),
            photos = (photos ?? []).Select(p => new { value = Convert.ToBase64String(p) }),
            xml = csv,
        });
}
