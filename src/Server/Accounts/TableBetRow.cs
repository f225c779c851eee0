namespace TeenPatti.Server.Accounts;

/// <summary>One stake level of the catalogue; <see cref="GameType"/> is the variation (1 Classic, 7 Morvel).</summary>
public sealed record TableBetRow(
    long Id, int GameType, long Boot, long PotLimit, int MaxBlind, long MaxBet, long MaxBlindBet, bool PublicList, bool PrivateList);
