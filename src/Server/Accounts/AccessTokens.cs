using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Server.Accounts;

/// <summary>Login tokens: 32 random bytes in base64url; only their SHA-256 hash is ever stored.</summary>
internal static class AccessTokens
{
    /// <summary>Longest token text looked up; anything longer cannot be one of ours.</summary>
    public const int MaxLength = 128;

    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>Length in bytes of a token's hash.</summary>
    public const int HashLength = SHA256.HashSizeInBytes;

    public static byte[] Hash(string token)
    {
        var hash = new byte[HashLength];
        Hash(token, hash);
        return hash;
    }

    /// <summary>Writes the hash of <paramref name="token"/> into <paramref name="hash"/> (<see cref="HashLength"/> bytes).</summary>
    public static void Hash(string token, Span<byte> hash)
    {
        // a token is short: its bytes fit on the stack (anything unusually long goes to the heap)
        var length = Encoding.UTF8.GetByteCount(token);
        var bytes = length <= 1024 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(token, bytes);
        SHA256.HashData(bytes, hash);
    }
}
