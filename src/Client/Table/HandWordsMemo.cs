namespace MorvelTeenPatti;

/// <summary>
/// The words of the last few hands described, kept for the next time the same cards and jokers come: the own hand's
/// strength is shown again on every seen turn, status change and joker reveal while the hand stays the same.
/// </summary>
internal sealed class HandWordsMemo
{
    private const int Kept = 4;

    private readonly (int C1, int C2, int C3, int J1, int J2, int J3, bool Wild)[] _keys = new (int, int, int, int, int, int, bool)[Kept];
    private readonly string?[] _words = new string?[Kept];
    private int _next;

    /// <summary>What <see cref="HandStrengthText.Describe"/> gives for these cards and jokers.</summary>
    public string Describe(int c1, int c2, int c3, int[]? jokers)
    {
        if (jokers is { Length: not 3 }) return HandStrengthText.Describe(c1, c2, c3, jokers);
        var key = jokers is not null ? (c1, c2, c3, jokers[0], jokers[1], jokers[2], true) : (c1, c2, c3, 0, 0, 0, false);
        for (int i = 0; i < Kept; i++)
            if (_words[i] is { } kept && _keys[i] == key) return kept;
        var words = key.Item7 ? HandStrengthText.Describe(c1, c2, c3, jokers) : HandStrengthText.Describe(c1, c2, c3);
        _keys[_next] = key;
        _words[_next] = words;
        _next = (_next + 1) % Kept;
        return words;
    }
}
