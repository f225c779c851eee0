namespace TeenPatti.Server.Accounts;

/// <summary>
/// A token's account read together with what decides whether its daily gift is due: the stake catalogue's lowest
/// boot (0 while the catalogue is empty) and, for a player below it, when it last collected a gift.
/// <paramref name="LastGiftAt"/> is null when it never has or when it was not needed (a bot, or enough coins).
/// </summary>
public sealed record AccountStanding(AccountInfo Account, long LowestBoot, DateTimeOffset? LastGiftAt);
