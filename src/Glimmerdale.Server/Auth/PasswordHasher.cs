/*
 * Turns a password into a self-describing string and later checks a password against it. Hash
 * makes a fresh salt and writes the scheme, the iteration count, the salt and the derived key into
 * one string. Verify hands that string to Check, which reads the parameters back out of it,
 * derives again and compares.
 */
using System.Security.Cryptography;

namespace Glimmerdale.Server.Auth;

/// <summary>Salted PBKDF2 (HMAC-SHA512) hashes, compared in constant time. Stored as "pbkdf2-sha512$iterations$salt$hash".</summary>
public static class PasswordHasher
{
    private const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha512";

    // Verifying against this when the account does not exist keeps the answer time the same for both cases.
    private static readonly string Decoy = Hash("decoy-password-never-matches");

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA512, HashBytes);
        return $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// A null stored hash still costs a full derivation, against Decoy, and then returns false
    /// whatever Check said.
    /// </summary>
    public static bool Verify(string password, string? stored)
    {
        var matched = Check(password, stored ?? Decoy);
        return stored is not null && matched;
    }

    private static bool Check(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations) || iterations < 1)
            return false;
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
        // Count and length come from the stored string, not the constants, so hashes made before a
        // change of Iterations or HashBytes still verify.
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
