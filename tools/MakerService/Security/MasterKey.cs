using System.Security.Cryptography;
using System.Text;

namespace Norvale.MakerService.Security;

/// <summary>
/// The operator's secret (<c>Maker:MasterKey</c>, 32 random bytes in Base64) that encrypts what the
/// service keeps at rest: the customers' passwords and the cookie keys. Each use gets a key of its own
/// derived with HKDF, and every value is sealed with AES-256-GCM, so a changed byte is noticed.
/// </summary>
public sealed class MasterKey
{
    public const string Setting = "Maker:MasterKey";
    public const int Bytes = 32;

    private const byte Format = 1;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly byte[] secret;

    private MasterKey(byte[] secret)
    {
        this.secret = secret;
    }

    /// <summary>A fresh key as the operator configures it.</summary>
    public static string Create() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>The configured key; a missing or malformed one stops the service with a message saying how to make one.</summary>
    public static MasterKey Parse(string? text)
    {
        const string How = "; make one with `dotnet run --project tools/MakerService -- " + Program.NewKeyCommand + "` and give it as Maker__MasterKey in the service's environment, not in the data folder.";
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new InvalidOperationException("MakerService needs " + Setting + ", the key that encrypts the customers' passwords and the cookie keys" + How);
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException(Setting + " is not Base64" + How);
        }

        return bytes.Length == Bytes ? new MasterKey(bytes) : throw new InvalidOperationException($"{Setting} must be {Bytes} bytes, not {bytes.Length}" + How);
    }

    /// <summary>Encrypts <paramref name="plaintext"/> for <paramref name="purpose"/>, bound to <paramref name="context"/> (what it belongs to).</summary>
    public byte[] Seal(string purpose, ReadOnlySpan<byte> plaintext, string context)
    {
        var sealedValue = new byte[1 + NonceBytes + TagBytes + plaintext.Length];
        sealedValue[0] = Format;
        var nonce = sealedValue.AsSpan(1, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(KeyFor(purpose), TagBytes);
        aes.Encrypt(nonce, plaintext, sealedValue.AsSpan(1 + NonceBytes + TagBytes), sealedValue.AsSpan(1 + NonceBytes, TagBytes), Encoding.UTF8.GetBytes(context));
        return sealedValue;
    }

    /// <summary>The plaintext of a <see cref="Seal"/> result; throws <see cref="CryptographicException"/> for another key, context or a changed byte.</summary>
    public byte[] Open(string purpose, ReadOnlySpan<byte> sealedValue, string context)
    {
        if (sealedValue.Length < 1 + NonceBytes + TagBytes || sealedValue[0] != Format)
        {
            throw new CryptographicException("The value was not sealed by this service.");
        }

        var plaintext = new byte[sealedValue.Length - 1 - NonceBytes - TagBytes];
        using var aes = new AesGcm(KeyFor(purpose), TagBytes);
        aes.Decrypt(sealedValue.Slice(1, NonceBytes), sealedValue[(1 + NonceBytes + TagBytes)..], sealedValue.Slice(1 + NonceBytes, TagBytes), plaintext, Encoding.UTF8.GetBytes(context));
        return plaintext;
    }

    private byte[] KeyFor(string purpose) => HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, Bytes, info: Encoding.UTF8.GetBytes("norvale-maker/" + purpose));
}
