using System.Security.Cryptography;

namespace TeenPatti.Server.Table;

/// <summary>
/// Wraps one table's transport and keeps every text of the current game as it goes out, with whom it went to, so
/// that each player's hand can later be built from exactly the texts that player was sent: nothing a player could not
/// see gets into that player's history. When the game ends the texts go to the sink, which builds and writes the
/// hands off the loop; on the loop this costs one list append per text.
/// </summary>
public sealed class HandRecorder : ITableTransport
{
    private const string TagPrefix = "{\"TAG\":\"";

    private readonly ITableTransport _inner;
    private readonly IHandHistorySink _sink;
    private readonly TimeProvider _clock;
    private TableGame? _table;
    private List<SentText>? _texts;
    private List<DealtPlayer>? _players;
    private long _playedAt;
    private string _gameId = "";

    public HandRecorder(ITableTransport inner, IHandHistorySink sink, TimeProvider clock)
    {
        _inner = inner;
        _sink = sink;
        _clock = clock;
    }

    /// <summary>Follows <paramref name="table"/>'s games: its seats name the players dealt in, its end closes the hand.</summary>
    public void Attach(TableGame table)
    {
        _table = table;
        table.GameEnded += OnGameEnded;
    }

    public void SendToRoom(string text)
    {
        _inner.SendToRoom(text);
        Keep(text, null);
    }

    public void SendTo(IReadOnlyCollection<string> members, string text)
    {
        _inner.SendTo(members, text);
        Keep(text, members.ToArray());
    }

    private void Keep(string text, IReadOnlyCollection<string>? to)
    {
        if (IsTag(text, TableTag.StartNewGame))
        {
            _texts = [];
            _players = null;
        }
        if (_texts is null) return;
        if (_players is null && IsTag(text, TableTag.CardsInfo) && _table is { } table)
        {
            _players = table.Seats.Where(s => s.InGame).Select(s => new DealtPlayer(s.AccountId, s.Id, s.Name, s.Position)).ToList();
            _playedAt = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            _gameId = table.RoomId + ":" + table.GamesStarted.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        _texts.Add(new SentText(text, to));
    }

    private void OnGameEnded(TableGame table)
    {
        var texts = _texts;
        var players = _players;
        _texts = null;
        _players = null;
        if (texts is null || players is not { Count: > 0 }) return;
        _sink.Add(new FinishedGame(NewHandKey(), _gameId, _playedAt, table.Settings, players, texts));
    }

    private static bool IsTag(string text, string tag) =>
        text.Length > TagPrefix.Length + tag.Length
        && text.StartsWith(TagPrefix, StringComparison.Ordinal)
        && string.CompareOrdinal(text, TagPrefix.Length, tag, 0, tag.Length) == 0
        && text[TagPrefix.Length + tag.Length] == '"';

    /// <summary>128 random bits: unique across tables and restarts, unlike the game id.</summary>
    private static string NewHandKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
