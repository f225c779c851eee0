namespace TeenPatti.Server.Accounts;

/// <summary>A player's id and stored password hash, as read for a login.</summary>
public sealed record StoredLogin(long AccountId, PasswordHash Password);
