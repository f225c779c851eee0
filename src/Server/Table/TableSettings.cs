using System.Globalization;

namespace TeenPatti.Server.Table;

/// <summary>One table's limits, read from its realtime room's properties.</summary>
public sealed record TableSettings(
    int BootAmount,
    int MaxBetAmount,
    int MaxBlindBetAmount,
    int MaxBlind,
    int PotLimit,
    int Variation,
    bool IsPrivate)
{
    /// <summary>Largest boot or limit a room may ask for.</summary>
    public const int LargestAmount = 100_000_000;

    public bool HasJokers => Variation == TableVariation.Morvel;

    /// <summary>
    /// Reads the settings from a room's property map. Refuses (null, with the reason) a map with a missing or
    /// unreadable value, an unknown variation, or limits that make no game: a boot below 1, caps below the boot,
    /// a pot limit not above the boot, a blind limit below 1.
    /// </summary>
    public static TableSettings? FromRoomProperties(IReadOnlyDictionary<string, string> p, out string refusal)
    {
        refusal = "";
        if (!Read(p, "BOOT_AMOUNT", out var boot) || !Read(p, "MAX_BET_AMOUNT", out var maxBet)
            || !Read(p, "MAX_BLIND_BET_AMOUNT", out var maxBlindBet) || !Read(p, "MAX_BLIND", out var maxBlind)
            || !Read(p, "PORT_LIMIT", out var potLimit) || !Read(p, "VARIATION_TYPE", out var variation))
        {
            refusal = "a table property is missing or not a whole number";
            return null;
        }
        if (variation is not (TableVariation.Classic or TableVariation.Morvel)) refusal = "unknown variation";
        else if (boot < 1) refusal = "boot below 1";
        else if (maxBet < boot || maxBlindBet < boot) refusal = "a stake cap below the boot";
        else if (potLimit <= boot) refusal = "pot limit not above the boot";
        else if (maxBlind < 1) refusal = "blind limit below 1";
        if (refusal.Length > 0) return null;
        var isPrivate = p.TryGetValue("CHALLENGE", out var c) && c == "1";
        return new TableSettings(boot, maxBet, maxBlindBet, maxBlind, potLimit, variation, isPrivate);
    }

    private static bool Read(IReadOnlyDictionary<string, string> p, string key, out int value)
    {
        value = 0;
        return p.TryGetValue(key, out var text) && text.Length <= 12
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            && value <= LargestAmount;
    }
}
