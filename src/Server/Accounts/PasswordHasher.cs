using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Server.Accounts;

/// <summary>PBKDF2-SHA256 password hashing with a random salt per account and a constant-time comparison.</summary>
internal static class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static PasswordHash Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(salt, Derive(password, salt, iterations), iterations);
    }

    public static bool Verify(string password, PasswordHash stored)
    {
        var candidate = Derive(password, stored.Salt, stored.Iterations);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>Spends the same work as a verification, so an unknown name answers no faster than a known one.</summary>
    public static void Waste(string password, int iterations) => Derive(password, new byte[SaltBytes], iterations);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
