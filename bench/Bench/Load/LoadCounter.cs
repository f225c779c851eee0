/// <summary>What a load generator counts besides bets and games.</summary>
public enum LoadCounter
{
    Drops,
    Recoveries,
    Reconnects,
    RefusedSends,
    SignUpFailures,
}
