namespace TeenPatti.Server.Table;

/// <summary>
/// The bounds of one bet, worked out exactly as the client's betting panel works them out (single precision):
/// the stake doubles for a seen player after a blind one and halves for a blind player after a seen one, the
/// table cap and the boot floor apply, and a blind player is held to the blind cap. The server accepts whole
/// coins only: an amount is floored and must lie between the floored bounds.
/// </summary>
public static class StakeRule
{
    public readonly record struct Bounds(float Minimum, float Maximum)
    {
        public long Lowest => (long)MathF.Floor(Minimum);
        public long Highest => (long)MathF.Floor(Maximum);

        public bool Admits(long amount) => amount >= Lowest && amount <= Highest;
    }

    public static Bounds For(PlayerStatus myStatus, PlayerStatus previousStatus, float stake, TableSettings table)
    {
        float boot = table.BootAmount, maxBet = table.MaxBetAmount, maxBlindBet = table.MaxBlindBetAmount;
        float s = myStatus == previousStatus ? stake : myStatus > previousStatus ? 2f * stake : 0.5f * stake;
        var current = s;
        float maximum;
        if (s >= maxBet) current = maximum = maxBet;
        else maximum = 2f * s;
        if (current <= boot) current = boot;
        if (myStatus == PlayerStatus.Blind)
        {
            if (current >= maxBlindBet) current = maximum = maxBlindBet;
            // the panel's raise does nothing for a blind player whose upper bound passes the blind cap
            if (maximum > maxBlindBet) maximum = current;
        }
        else if (current >= maxBet) current = maximum = maxBet;
        if (maximum < current) maximum = current;
        return new Bounds(current, maximum);
    }

    /// <summary>Reads a stake text as the client writes it (general number text) and floors it to whole coins.</summary>
    public static bool TryReadAmount(string? text, out long coins)
    {
        coins = 0;
        if (text is null || text.Length == 0 || text.Length > 24) return false;
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
            || !float.IsFinite(f) || f < 0 || f > TableSettings.LargestAmount * 4f)
            return false;
        coins = (long)MathF.Floor(f);
        return true;
    }
}
