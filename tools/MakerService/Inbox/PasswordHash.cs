/*
 * Creates and checks password hashes that carry their own parameters. Create draws a new salt for
 * each call, so the same password gives a different text each time, and Verify repeats the
 * derivation with the iterations, salt and length it reads from the stored text.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// PBKDF2 (SHA-256) password hashes as one text, "pbkdf2-sha256$ITERATIONS$SALT$HASH" with Base64
/// salt and hash, so the maker's password is never kept in the clear.
/// </summary>
public static class PasswordHash
{
    private const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Used for new hashes only. Verify reads the count from the stored text, so changing it here
    /// leaves existing hashes usable.
    /// </summary>
    private const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Create(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether the password matches; a malformed stored text matches nothing.</summary>
    public static bool Verify(string password, string stored)
    {
        // Base64 has no '$', so a well-formed text splits into exactly four parts.
        var parts = stored.Split('$');
        // NumberStyles.None refuses signs, spaces and separators, and a number too large for an
        // int fails as well. Zero is refused because Pbkdf2 throws for it.
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        // Empty text is valid Base64, and two empty arrays compare as equal, so an empty hash must
        // be refused before the comparison.
        if (salt.Length == 0 || expected.Length == 0)
        {
            return false;
        }

        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        // The comparison takes the same time wherever the first different byte is, so its duration
        // does not tell how much matched.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
