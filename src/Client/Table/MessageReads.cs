namespace MorvelTeenPatti;

/// <summary>
/// Reads of the numbers a table message needs. A handler that does not get one stops at that step and keeps what
/// it did before; the next message is handled as usual.
/// </summary>
internal static class MessageReads
{
    /// <summary>Positions 0, 1, 2 of the array of card indexes under <paramref name="key"/>; false unless all three are integers.</summary>
    public static bool TryCards(JNode record, string key, out int first, out int second, out int third) =>
        record.TryGetCards(key, out first, out second, out third);

    /// <summary>The "PLAYER_STATUS"-style code under <paramref name="key"/> as a status; false when absent or not an integer.</summary>
    public static bool TryStatus(JNode record, string key, out PlayerStatus status)
    {
        var ok = record.TryGetInt(key, out var code);
        status = (PlayerStatus)code;
        return ok;
    }
}
