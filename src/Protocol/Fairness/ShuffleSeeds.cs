namespace TeenPatti.Protocol.Fairness;

/// <summary>
/// Everything a game's deck follows from: the table server's secret seed (committed before the game, revealed
/// after it), the game's id, and one seed per dealt player in deal order (empty for a player who sent none).
/// </summary>
public sealed record ShuffleSeeds(byte[] ServerSeed, string GameId, IReadOnlyList<byte[]> PlayerSeeds);
