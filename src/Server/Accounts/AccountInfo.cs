namespace TeenPatti.Server.Accounts;

/// <summary>An account's public record: decimal id, display name, whole-coin balance, avatar number, bot flag.</summary>
public sealed record AccountInfo(long Id, string Name, long Coins, int Image, bool IsBot);
