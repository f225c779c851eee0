namespace TeenPatti.Protocol.Fairness;

/// <summary>Seeds and commitments on the wire: lower-case hexadecimal, two digits per byte.</summary>
public static class SeedText
{
    /// <summary>Bytes of a server seed and of a player's seed.</summary>
    public const int SeedBytes = 32;

    /// <summary>Characters of a seed or a SHA-256 commitment in hexadecimal.</summary>
    public const int HexLength = SeedBytes * 2;

    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>
    /// The bytes of a hexadecimal text of exactly <see cref="HexLength"/> digits (either letter case); null for
    /// anything else. The empty text is the empty seed.
    /// </summary>
    public static byte[]? ParseSeed(string? text)
    {
        if (text is null) return null;
        if (text.Length == 0) return [];
        if (text.Length != HexLength) return null;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return null;
        return Convert.FromHexString(text);
    }
}
