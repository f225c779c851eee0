using System.Globalization;

namespace TeenPatti.Protocol;

/// <summary>
/// The number texts of the table: written and read with the invariant number format (decimal point, no group
/// separators written) on every device, so the client and the table server agree whatever the player's locale.
/// <list type="bullet">
/// <item><see cref="General"/>: at most 7 significant digits, no trailing zeros, a decimal point only when there is
/// a fraction, exponent form from 10,000,000 (20, 12.5, 1E+07).</item>
/// <item><see cref="TwoDecimal"/>: fixed point with exactly two decimals (12.50).</item>
/// <item><see cref="TryParseInt"/>: optional spaces, optional sign, decimal digits, optional spaces; 32-bit.</item>
/// <item><see cref="TryParseFloat"/>: optional spaces and sign, digits with optional group separators (","),
/// optional fraction and exponent; 32-bit, finite values only.</item>
/// </list>
/// </summary>
public static class NumberText
{
    private static readonly CultureInfo Wire = CultureInfo.InvariantCulture;

    /// <summary>The general number text of a 32-bit float.</summary>
    public static string General(float value)
    {
        if (value == 0) return "0"; // negative zero too
        if (IsSmallWhole(value)) return Integer((int)value); // the usual coin and bet amounts: the same digits, cheaper
        return value.ToString("G7", Wire);
    }

    /// <summary>The two-decimal text of a 32-bit float.</summary>
    public static string TwoDecimal(float value)
    {
        if (IsSmallWhole(value)) return value == 0 ? "0.00" : Integer((int)value) + ".00";
        string text = value.ToString("F2", Wire);
        return text == "-0.00" ? "0.00" : text; // negative zero, or a small negative value that rounds to zero
    }

    // A whole number below ten million either way: written in full by both forms, no exponent.
    private static bool IsSmallWhole(float value) => value is > -10_000_000f and < 10_000_000f && value == MathF.Truncate(value);

    // The usual number on the wire, digits only with an optional leading "-" (no plus sign, spaces or separators),
    // short enough not to overflow: coins, bets, positions, and -1 for a card not dealt.
    private static bool TryDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        bool negative = text.Length > 1 && text[0] == '-';
        if (negative) text = text[1..];
        if (text.Length is 0 or > 9) return false;
        int v = 0;
        foreach (char c in text)
        {
            uint d = (uint)(c - '0');
            if (d > 9) return false;
            v = v * 10 + (int)d;
        }
        value = negative ? -v : v;
        return true;
    }

    /// <summary>An integer as decimal digits with a leading "-" for negatives.</summary>
    public static string Integer(int value) => value.ToString(Wire);

    public static bool TryParseInt(string? text, out int value)
    {
        if (text is null)
        {
            value = 0;
            return false;
        }
        return TryParseInt(text.AsSpan(), out value);
    }

    /// <summary>As <see cref="TryParseInt(string?, out int)"/>, from characters.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        if (TryDigits(text, out value)) return true;
        return int.TryParse(text, NumberStyles.Integer, Wire, out value);
    }

    public static bool TryParseFloat(string? text, out float value)
    {
        if (text is null)
        {
            value = 0;
            return false;
        }
        return TryParseFloat(text.AsSpan(), out value);
    }

    /// <summary>As <see cref="TryParseFloat(string?, out float)"/>, from characters.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
    {
        // a run of up to nine digits is a whole number that converts to the nearest float, as parsing rounds it
        // ("-0" is left to the parser, which keeps its sign)
        if (TryDigits(text, out int whole) && (whole != 0 || text[0] != '-'))
        {
            value = whole;
            return true;
        }
        if (float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Wire, out value) && float.IsFinite(value))
            return true;
        value = 0;
        return false;
    }
}
