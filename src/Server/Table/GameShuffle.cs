using TeenPatti.Protocol.Fairness;

namespace TeenPatti.Server.Table;

/// <summary>
/// One game's verifiable shuffle on the server: a fresh secret seed committed to before the game, the seeds
/// the seated players contribute during the start delay (one each), the deck derived from all of them at the
/// deal, and the reveal once the game is over.
/// </summary>
public sealed class GameShuffle
{
    private readonly byte[] _serverSeed = new byte[SeedText.SeedBytes];
    private readonly Dictionary<string, byte[]> _contributed = new(StringComparer.Ordinal);
    private List<PlayerSeed>? _dealtSeeds;
    private int[]? _deck;

    public GameShuffle(string gameId, IRandomSource random)
    {
        GameId = gameId;
        random.Fill(_serverSeed);
        Commitment = DeckShuffle.Commitment(_serverSeed);
    }

    public string GameId { get; }

    /// <summary>SHA-256 of the server seed in hexadecimal, announced with "START_NEW_GAME".</summary>
    public string Commitment { get; }

    public bool IsDealt => _deck is not null;

    /// <summary>Takes a player's seed once; false for a second one or after the deal.</summary>
    public bool Contribute(string playerId, byte[] seed)
    {
        if (IsDealt || _contributed.ContainsKey(playerId)) return false;
        _contributed[playerId] = seed;
        return true;
    }

    /// <summary>The deck for the players dealt in, in deal order; a player who sent no seed contributes the empty one.</summary>
    public int[] Deal(IReadOnlyList<string> dealOrder, IRandomSource random)
    {
        _dealtSeeds = dealOrder.Select(id => new PlayerSeed(id, _contributed.GetValueOrDefault(id) ?? [])).ToList();
        _deck = random.DeckOrder(new ShuffleSeeds(_serverSeed.ToArray(), GameId, _dealtSeeds.Select(s => s.Seed).ToList()));
        return _deck;
    }

    /// <summary>"DECK_REVEAL": only ever sent after the game has ended.</summary>
    public string RevealMessage()
    {
        if (_deck is null || _dealtSeeds is null) throw new InvalidOperationException("nothing was dealt");
        var m = new TableMessage(TableTag.DeckReveal)
            .Text("GAME_ID", GameId)
            .Text("SERVER_SEED", SeedText.Hex(_serverSeed));
        var w = m.Writer;
        w.WriteStartArray("PLAYER_SEEDS");
        foreach (var s in _dealtSeeds)
        {
            w.WriteStartObject();
            w.WriteString("PLAYER_ID", s.PlayerId);
            w.WriteString("SEED", SeedText.Hex(s.Seed));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        return m.Cards("DECK", _deck).Finish();
    }
}
