using System.Buffers;
using System.Text;

namespace TeenPatti.Server.Accounts;

/// <summary>One name or value of a URL-encoded form: '+' is a space, %XX a byte, the bytes UTF-8.</summary>
internal static class FormText
{
    private const int StackLimit = 256;

    /// <summary>
    /// The decoded text. A '%' not followed by two hex digits stands for itself; bytes that are not UTF-8 become
    /// U+FFFD, as in any form decoder that follows the URL standard.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IndexOfAny((byte)'%', (byte)'+') < 0)
            return Encoding.UTF8.GetString(encoded);
        byte[]? rented = null;
        var decoded = encoded.Length <= StackLimit
            ? stackalloc byte[StackLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(encoded.Length));
        try
        {
            var length = 0;
            for (var i = 0; i < encoded.Length; i++)
            {
                var b = encoded[i];
                if (b == '+')
                    b = (byte)' ';
                else if (b == '%' && i + 2 < encoded.Length && HexValue(encoded[i + 1]) is >= 0 and var high
                         && HexValue(encoded[i + 2]) is >= 0 and var low)
                {
                    b = (byte)((high << 4) | low);
                    i += 2;
                }
                decoded[length++] = b;
            }
            return Encoding.UTF8.GetString(decoded[..length]);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static int HexValue(byte digit) => digit switch
    {
        >= (byte)'0' and <= (byte)'9' => digit - '0',
        >= (byte)'a' and <= (byte)'f' => digit - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => digit - 'A' + 10,
        _ => -1,
    };
}
