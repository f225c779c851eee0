namespace TeenPatti.Server.Table;

/// <summary>A player dealt into a game: account, realtime name, shown name and seat position.</summary>
public sealed record DealtPlayer(long AccountId, string Id, string Name, int Position);
