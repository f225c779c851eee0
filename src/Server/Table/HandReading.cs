/*
 * Folds the table messages one player received in a game into the state of that player's hand:
 * actions, visible cards, result, coins and shuffle proof. Read takes one message at a time and
 * switches on its TAG; Add appends a step and End records the result. Messages must come in
 * sending order, because the pot, the last actor and the last player asked for a side show are
 * carried over to later messages that are read without them. Once End has run, only a deck reveal
 * still changes anything.
 */
using System.Text.Json;

namespace TeenPatti.Server.Table;

/// <summary>
/// What one player's texts of a game say, read in the order they were sent: the actions, the cards shown to the
/// player, the result, the player's own coins and the proof. Anything after the result but the reveal belongs to
/// the time between games and is left out.
/// </summary>
internal sealed class HandReading(string owner)
{
    public List<string> DealOrder { get; } = [];
    public List<HandAction> Actions { get; } = [];
    public Dictionary<string, (int[] Real, int[] Shown)> Cards { get; } = new(StringComparer.Ordinal);
    public int[]? Jokers { get; private set; }
    /// <summary>
    /// Stays "NONE" when the messages hold neither a winner nor a draw.
    /// </summary>
    public string ResultKind { get; private set; } = "NONE";
    public List<string> Winners { get; } = [];
    public long FinalPot { get; private set; }
    public string? HandName { get; private set; }
    /// <summary>
    /// Sums the owner's boots and bets only: a boot of 10 and a bet of 20 give 30.
    /// </summary>
    public long Paid { get; private set; }
    public long Won { get; private set; }
    public string? Commitment { get; private set; }
    public string? ServerSeed { get; private set; }
    public List<(string PlayerId, string Seed)> PlayerSeeds { get; } = [];
    public int[] Deck { get; private set; } = [];

    /// <summary>
    /// The pot after the latest action, reused for steps that move no coins, such as "SEE" or
    /// "SHOW".
    /// </summary>
    private long _pot;
    private bool _ended;
    /// <summary>
    /// Set only by a player's response; a show request is credited to this player, since no id is
    /// read from that message.
    /// </summary>
    private string _lastActor = "";
    /// <summary>
    /// Kept from the side show request so that a later refusal can be credited to the player who
    /// was asked.
    /// </summary>
    private string _lastAsked = "";

    public void Read(JsonElement m)
    {
        var tag = HandRecordBuilder.Text(m, "TAG");
        // Tested before the ended check, because the reveal follows the result and would otherwise
        // be skipped.
        if (tag == TableTag.DeckReveal)
        {
            ReadReveal(m);
            return;
        }
        // Also means the first result stands: a second winner message adds no winner and no coins.
        if (_ended) return;
        var id = HandRecordBuilder.Text(m, "PLAYER_ID") ?? "";
        switch (tag)
        {
            case TableTag.StartNewGame:
                Commitment = HandRecordBuilder.Text(m, "DECK_COMMITMENT");
                break;
            case TableTag.CollectBootAmount:
                var boot = HandRecordBuilder.Number(m, "BOOT_AMOUNT");
                Add(id, "BOOT", boot, HandRecordBuilder.Number(m, "TOTAL_BET_AMOUNT"));
                if (id == owner) Paid += boot;
                break;
            case TableTag.CardsInfo:
                if (m.TryGetProperty("CARD_DATA", out var dealt) && dealt.ValueKind == JsonValueKind.Array)
                    foreach (var record in dealt.EnumerateArray())
                        if (HandRecordBuilder.Text(record, "PLAYER_ID") is { } dealtId) DealOrder.Add(dealtId);
                break;
            case TableTag.JokerCards:
                Jokers = HandRecordBuilder.CardList(m, "VALUE");
                break;
            case TableTag.RoomInfo:
                ReadShownCards(m);
                break;
            case TableTag.PlayerResponded:
                var amount = HandRecordBuilder.Number(m, "BET_AMOUNT");
                // Without an ACTION the amount decides: 20 is recorded as "BET", 0 as "PACK".
                Add(id, HandRecordBuilder.Text(m, "ACTION") ?? (amount > 0 ? "BET" : "PACK"), amount, HandRecordBuilder.Number(m, "TOTAL_BET_AMOUNT"));
                if (id == owner) Paid += amount;
                _lastActor = id;
                break;
            case TableTag.CardSeen:
                Add(id, "SEE", 0, _pot);
                break;
            case TableTag.PlayerAskedForShow:
                Add(_lastActor, "SHOW", 0, _pot);
                break;
            case TableTag.PotLimitReached:
                Add("", "POT_LIMIT", 0, _pot);
                break;
            case TableTag.SideShowTransfer:
                _lastAsked = HandRecordBuilder.Text(m, "SIDE_SHOW_TO_ID") ?? "";
                Add(HandRecordBuilder.Text(m, "SIDE_SHOW_FROM_ID") ?? "", "SIDE_SHOW", 0, _pot, _lastAsked);
                break;
            case TableTag.PlayerDeclinedSideShow:
                Add(_lastAsked, "SIDE_SHOW_DECLINED", 0, _pot);
                break;
            case TableTag.SideShowCardShow:
                var from = HandRecordBuilder.Text(m, "SIDE_SHOW_FROM_ID") ?? "";
                var winner = HandRecordBuilder.Text(m, "WINNER_ID") ?? "";
                // The other player is the loser: if A asked B and B won, the step is B's with A as
                // the other; if A won, it is B.
                Add(winner, "SIDE_SHOW_WON", 0, _pot, winner == from ? HandRecordBuilder.Text(m, "SIDE_SHOW_TO_ID") : from);
                break;
            case TableTag.PlayerStatusChange:
                // Other status changes leave no step in the hand.
                if (HandRecordBuilder.Number(m, "PLAYER_STATUS") == (int)PlayerStatus.Left) Add(id, "LEFT", 0, _pot);
                break;
            case TableTag.WinnerPlayer:
                var pot = HandRecordBuilder.Number(m, "TOTAL_BET_AMOUNT");
                End(HandRecordBuilder.Text(m, "WIN_KIND") ?? "WIN", pot, HandRecordBuilder.Text(m, "HAND_NAME"));
                Winners.Add(id);
                if (id == owner) Won += pot;
                break;
            case TableTag.DrawMatch:
                ReadDraw(m);
                break;
        }
    }

    private void Add(string playerId, string kind, long amount, long pot, string? other = null)
    {
        // Coinless steps pass the current pot back in, so it changes only with a boot or a
        // response.
        _pot = pot;
        Actions.Add(new HandAction(playerId, kind, amount, pot, other));
    }

    private void End(string kind, long pot, string? handName)
    {
        ResultKind = kind;
        FinalPot = pot;
        HandName = handName;
        _ended = true;
    }

    /// <summary>Faces in a seat list: the records whose real cards are all cards, not backs.</summary>
    private void ReadShownCards(JsonElement m)
    {
        if (!m.TryGetProperty("ROOM_DATA", out var seats) || seats.ValueKind != JsonValueKind.Array) return;
        foreach (var record in seats.EnumerateArray())
        {
            var real = HandRecordBuilder.CardList(record, "REAL_CARD");
            // Hidden or incomplete cards are skipped, so they never overwrite faces stored
            // earlier; newer faces replace older ones.
            if (HandRecordBuilder.Text(record, "PLAYER_ID") is { } id && IsFaces(real))
                Cards[id] = (real, HandRecordBuilder.CardList(record, "CARD_PLAYER_ARRAY"));
        }
    }

    private void ReadDraw(JsonElement m)
    {
        // The final pot of a draw is the sum of the shares: 150 and 150 give 300.
        var total = 0L;
        if (m.TryGetProperty("PLAYERS", out var players) && players.ValueKind == JsonValueKind.Array)
            foreach (var record in players.EnumerateArray())
            {
                var id = HandRecordBuilder.Text(record, "player_id") ?? "";
                var won = HandRecordBuilder.Number(record, "won");
                var real = HandRecordBuilder.CardList(record, "orignal_cards");
                if (IsFaces(real)) Cards[id] = (real, HandRecordBuilder.CardList(record, "cards"));
                total += won;
                // A player with no share is not a winner, though the cards are still kept if they
                // are faces.
                if (won > 0) Winners.Add(id);
                if (id == owner) Won += won;
            }
        End("DRAW", total, HandRecordBuilder.Text(m, "HAND_NAME"));
    }

    private void ReadReveal(JsonElement m)
    {
        ServerSeed = HandRecordBuilder.Text(m, "SERVER_SEED");
        // A repeated reveal replaces the seeds instead of adding to them.
        PlayerSeeds.Clear();
        if (m.TryGetProperty("PLAYER_SEEDS", out var seeds) && seeds.ValueKind == JsonValueKind.Array)
            foreach (var s in seeds.EnumerateArray())
                PlayerSeeds.Add((HandRecordBuilder.Text(s, "PLAYER_ID") ?? "", HandRecordBuilder.Text(s, "SEED") ?? ""));
        Deck = HandRecordBuilder.CardList(m, "DECK");
    }

    /// <summary>
    /// Exactly three cards, each from 0 to 51: 3, 17, 51 passes, while an empty list or any value
    /// outside that range fails.
    /// </summary>
    private static bool IsFaces(int[] cards) => cards.Length == 3 && cards.All(c => c is >= 0 and < 52);
}
