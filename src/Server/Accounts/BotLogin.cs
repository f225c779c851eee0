namespace TeenPatti.Server.Accounts;

/// <summary>A bot's account id and a fresh token it connects with.</summary>
public sealed record BotLogin(long AccountId, string Name, string Token);
