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

    /// <summary>An integer as decimal digits with a leading "-" for negatives.</summary>
    public static string Integer(int value) => value.ToString(Wire);

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Wire, out value);

    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Wire, out value) && float.IsFinite(value))
            return true;
        value = 0;
        return false;
    }
}
