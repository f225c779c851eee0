using System.Globalization;
using System.Text;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// What a user name may hold, and the names reserved for the bots. Names are shown to every player at a table, so
/// they may not hide characters (control, zero-width and other format characters, which include the direction
/// overrides), may not be blank, and may not pass for a bot's name.
/// </summary>
internal sealed class UserNames
{
    private readonly HashSet<string> _reserved;
    private readonly int _maxLength;

    public UserNames(IEnumerable<string> reserved, int maxLength)
    {
        _reserved = new HashSet<string>(reserved.Select(Fold), StringComparer.Ordinal);
        _maxLength = maxLength;
    }

    /// <summary>The refusal text for a name no account may have, or null when the name is well-formed.</summary>
    public string? Refusal(string name)
    {
        if (name.Length == 0)
            return "Enter a user name.";
        var length = 0;
        var blank = true;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
                return "User names may not contain control characters.";
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                return "User names may not contain invisible or text-direction characters.";
            blank &= Rune.IsWhiteSpace(rune);
            length++;
        }
        if (blank)
            return "User names may not be only spaces.";
        return length > _maxLength ? $"User names have at most {_maxLength} characters." : null;
    }

    /// <summary>True when a new account may not take this name: it reads as a bot's name.</summary>
    public bool IsReserved(string name) => _reserved.Contains(Fold(name));

    /// <summary>Compatibility-normalised, trimmed and case-folded, so look-alike spellings compare equal.</summary>
    private static string Fold(string name) =>
        name.Normalize(NormalizationForm.FormKC).Trim().ToUpperInvariant().Normalize(NormalizationForm.FormKC);
}
