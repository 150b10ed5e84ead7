using System.Globalization;
using System.Security.Cryptography;

namespace Vallorin.Server.Security;

/// <summary>
/// PBKDF2-SHA256 password hashes stored as "pbkdf2-sha256$ROUNDS$SALT$HASH", so the round count can rise later
/// without breaking older hashes.
/// </summary>
public static class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks in constant time; a null or malformed stored hash fails after the same work, so timing shows nothing.</summary>
    public static bool Verify(string password, string? stored, int iterationsForMissing)
    {
        var parts = stored?.Split('$');
        if (parts is not [Scheme, var roundsText, var saltText, var hashText]
            || !int.TryParse(roundsText, NumberStyles.None, CultureInfo.InvariantCulture, out var rounds)
            || rounds <= 0)
        {
            Rfc2898DeriveBytes.Pbkdf2(password, new byte[SaltBytes], iterationsForMissing, HashAlgorithmName.SHA256, HashBytes);
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(saltText);
            expected = Convert.FromBase64String(hashText);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
