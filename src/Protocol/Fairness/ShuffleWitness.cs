namespace TeenPatti.Protocol.Fairness;

/// <summary>
/// What one player saw of a game, to hold the reveal against: the commitment, the seed it sent, the order hands
/// were dealt in, and every real card and joker it was shown.
/// </summary>
public sealed class ShuffleWitness(string gameId, string commitment, string playerId, byte[]? ownSeed)
{
    private readonly Dictionary<string, int[]> _cards = new(StringComparer.Ordinal);
    private readonly List<string> _dealOrder = [];

    public string GameId { get; } = gameId;
    public string Commitment { get; } = commitment;
    public string PlayerId { get; } = playerId;

    /// <summary>The seed this player sent for the game, or null when it sent none.</summary>
    public byte[]? OwnSeed { get; } = ownSeed;

    /// <summary>Players in the order their hands were dealt (empty until the deal was seen).</summary>
    public IReadOnlyList<string> DealOrder => _dealOrder;

    public bool Dealt => _dealOrder.Count > 0;

    public IReadOnlyDictionary<string, int[]> Cards => _cards;

    public int[]? Jokers { get; private set; }

    public void SawDeal(IEnumerable<string> players)
    {
        _dealOrder.Clear();
        _dealOrder.AddRange(players);
    }

    /// <summary>A player's dealt cards as shown; card backs and missing cards are not evidence and are skipped.</summary>
    public void SawHand(string player, int c1, int c2, int c3)
    {
        if (!IsCard(c1) || !IsCard(c2) || !IsCard(c3)) return;
        _cards[player] = [c1, c2, c3];
    }

    public void SawJokers(int j1, int j2, int j3)
    {
        if (IsCard(j1) && IsCard(j2) && IsCard(j3)) Jokers = [j1, j2, j3];
    }

    private static bool IsCard(int c) => c is >= 0 and < DeckShuffle.DeckSize;
}
