namespace TeenPatti.Server.Accounts;

/// <summary>
/// One hand as one player saw it. <paramref name="HandKey"/> is unique for the game (game ids repeat after a restart);
/// <paramref name="Record"/> is the hand's JSON object, as the "HAND_HISTORY" answer gives it.
/// </summary>
public sealed record PlayerHand(long AccountId, string HandKey, string GameId, long PlayedAt, string Record);
