/*
 * Supplies table chance from the system's cryptographic generator, replacing the interface's
 * byte-by-byte Fill while keeping its default deck order.
 */
using System.Security.Cryptography;

namespace TeenPatti.Server.Table;

/// <summary>Random integers and seeds from <see cref="RandomNumberGenerator"/>; thread-safe.</summary>
public sealed class SecureRandomSource : IRandomSource
{
    public static readonly SecureRandomSource Instance = new();

    /// <summary>
    /// Throws unless maxExclusive is positive.
    /// </summary>
    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);

    public void Fill(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);
}
