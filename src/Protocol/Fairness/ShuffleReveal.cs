namespace TeenPatti.Protocol.Fairness;

/// <summary>What the table server reveals after a game: its seed, the players' seeds in deal order, the deck.</summary>
public sealed record ShuffleReveal(string GameId, byte[] ServerSeed, IReadOnlyList<PlayerSeed> Seeds, IReadOnlyList<int> Deck);
