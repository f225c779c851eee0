/*
 * Turns table messages into the bot's replies by keeping a small picture of its own seat: status,
 * cards, wild cards, blind bets and the turn on offer. Receive parses one text, Read updates that
 * state by tag, and Decide asks the strategy for a move when a turn is this bot's. A blind bot
 * that chooses to see its cards sends that request first, and the saved turn is decided again once
 * its record shows the cards. Replies are only returned as texts; sending them is left to the
 * caller.
 */
using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Bots;

/// <summary>
/// What a bot knows of its table, built only from the table messages it receives, and the requests it answers
/// with: exactly the requests a player's client can send.
/// </summary>
public sealed class BotBrain(string id, TableSettings table, BotStrategy strategy)
{
    private PlayerStatus _status = PlayerStatus.Waiting;
    private HandValue? _hand;
    private int[]? _cards;
    private int _wildMask;
    // the last estimate and the number of opponents it was made against: it holds until either changes
    private (int Opponents, double Chance)? _estimate;
    /// <summary>
    /// Own responses made while blind in the current game; passed to the strategy and reset when
    /// this player's boot is collected.
    /// </summary>
    private int _blindBets;
    // the text of a turn offered while the bot waits to see its cards: read again when they arrive
    private string? _turn;
    /// <summary>
    /// Set while a card request is outstanding, so that an ordinary room update does not decide a
    /// pending turn a second time.
    /// </summary>
    private bool _seeAsked;
    private bool _showAsked;

    public string Id { get; } = id;

    /// <summary>The requests the bot sends on reading one table-server text (often none).</summary>
    public List<string> Receive(string text)
    {
        var answers = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            // Text that is not JSON gives an empty list and leaves the state as it was.
            return answers;
        }
        // Elements of the document are unusable once it is disposed, so the raw text goes along
        // too: a turn kept for later must be parsed again.
        using (doc) Read(doc.RootElement, text, answers);
        return answers;
    }

    private void Read(JsonElement m, string text, List<string> answers)
    {
        if (m.ValueKind != JsonValueKind.Object || !m.TryGetProperty("TAG", out var tag)) return;
        var mine = Value(m, "PLAYER_ID") == Id;
        switch (tag.GetString())
        {
            case TableTag.RoomInfo:
                // The record is read before the test below, because that test needs the status and
                // hand this same message may bring.
                ReadOwnRecord(m);
                if (_turn is { } pending && _status == PlayerStatus.Seen && _hand is not null && _seeAsked)
                {
                    // Cleared before deciding, since Decide may set it again.
                    _seeAsked = false;
                    using var turn = JsonDocument.Parse(pending);
                    Decide(turn.RootElement, answers);
                }
                break;
            // The boot marks a new game for this player: cards, wild cards, estimate and blind
            // count from the last one must not carry over.
            case TableTag.CollectBootAmount when mine:
                _status = PlayerStatus.Blind;
                _hand = null;
                _cards = null;
                _wildMask = 0;
                _estimate = null;
                _blindBets = 0;
                _turn = null;
                break;
            case TableTag.PlayerStatusChange when mine:
                if (int.TryParse(Value(m, "PLAYER_STATUS"), CultureInfo.InvariantCulture, out var s)) _status = (PlayerStatus)s;
                _turn = null;
                break;
            case TableTag.PlayerResponded when mine:
                // Counted against the status held before any later change, so a response after
                // seeing the cards adds nothing.
                if (_status == PlayerStatus.Blind) _blindBets++;
                _turn = null;
                _showAsked = false;
                break;
            case TableTag.RoomBetting:
                // A betting turn for anyone else also cancels the saved one; only the bot's own
                // turn is stored and decided.
                _turn = null;
                if (mine)
                {
                    _turn = text;
                    Decide(m, answers);
                }
                break;
            case TableTag.JokerCards:
                if (m.TryGetProperty("VALUE", out var jokers) && jokers.ValueKind == JsonValueKind.Array)
                {
                    _wildMask = HandEvaluator.WildMask(jokers.EnumerateArray().Select(e => e.TryGetInt32(out var v) ? v : -1));
                    // New wild cards change what hands are worth, so the old estimate no longer
                    // holds.
                    _estimate = null;
                }
                break;
            case TableTag.SideShowTransfer when Value(m, "SIDE_SHOW_TO_ID") == Id:
                // A side show is against one player, hence the chance against a single opponent,
                // however many are still in the game.
                answers.Add(new TableMessage(TableTag.SideShowAcceptance)
                    .Text("ACCEPTANCE", strategy.AcceptSideShow(Chance(1)) ? "True" : "False")
                    .Text("SIDE_SHOW_TO_ID", Id)
                    .Text("SIDE_SHOW_FROM_ID", Value(m, "SIDE_SHOW_FROM_ID") ?? "")
                    .Finish());
                break;
            case TableTag.WinnerPlayer or TableTag.DrawMatch:
                _turn = null;
                break;
        }
    }

    private void Decide(JsonElement turn, List<string> answers)
    {
        // A missing or unreadable field means no reply at all, rather than a bet built on guessed
        // numbers.
        if (!float.TryParse(Value(turn, "TOTAL_COINS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var coins)
            || !int.TryParse(Value(turn, "PREVIOUS_PLAYER_STATUS"), CultureInfo.InvariantCulture, out var previous)
            || !float.TryParse(Value(turn, "BET_AMOUNT"), NumberStyles.Float, CultureInfo.InvariantCulture, out var stake)
            || !int.TryParse(Value(turn, "TOTAL_ACTIVE_PLAYERS"), CultureInfo.InvariantCulture, out var active))
            return;
        var bounds = StakeRule.For(_status, (PlayerStatus)previous, stake, table);
        // a show request the table refused offers the turn again: do not ask again
        var sideShow = active >= 3 && _status == PlayerStatus.Seen && (PlayerStatus)previous != PlayerStatus.Blind && !_showAsked;
        // The chance is withheld unless the status is Seen, so a blind bot bets without using its
        // cards. Opponents are the active players less itself: 4 active gives 3.
        var move = strategy.Choose(_status == PlayerStatus.Seen ? Chance(active - 1) : null, _blindBets, active, sideShow, coins >= bounds.Lowest);
        if (move == BotStrategy.Move.See && _status == PlayerStatus.Blind)
        {
            // Returns with the turn still saved; the room update carrying the cards picks it up
            // from there.
            _seeAsked = true;
            answers.Add(new TableMessage(TableTag.CardShowRequest).Text("PLAYER_ID", Id).Finish());
            return;
        }
        // Moves that do not fit the situation fall back to a plain bet: seeing when not blind, a
        // side show that is not allowed, or a show with other than two active players.
        if (move == BotStrategy.Move.See) move = BotStrategy.Move.Chaal;
        if (move == BotStrategy.Move.SideShow && !sideShow) move = BotStrategy.Move.Chaal;
        if (move == BotStrategy.Move.Show && active != 2) move = BotStrategy.Move.Chaal;
        _turn = null;
        if (move == BotStrategy.Move.Pack)
        {
            answers.Add(Bet("False", 0, "False"));
            return;
        }
        // A raise the coins cannot cover drops to the lowest stake: with bounds 20 and 40 and 30
        // coins, the bet is 20.
        var amount = move == BotStrategy.Move.Raise && coins >= bounds.Highest ? bounds.Highest : bounds.Lowest;
        // Show and side show travel in the same request field.
        var show = move is BotStrategy.Move.Show or BotStrategy.Move.SideShow ? "True" : "False";
        // Remembered until the table reports this player's response, which blocks another side
        // show if the turn is offered again.
        _showAsked = show == "True";
        answers.Add(Bet("True", amount, show));
    }

    private string Bet(string accept, long amount, string show) =>
        new TableMessage(TableTag.BetAcceptance)
            .Text("ACCEPTANCE", accept)
            .Text("PLAYER_ID", Id)
            .Text("BET_AMOUNT", amount.ToString(CultureInfo.InvariantCulture))
            .Text("SIDE_SHOW_REQUEST", show)
            .Finish();

    private void ReadOwnRecord(JsonElement m)
    {
        if (!m.TryGetProperty("ROOM_DATA", out var data) || data.ValueKind != JsonValueKind.Array) return;
        foreach (var r in data.EnumerateArray())
        {
            if (Value(r, "PLAYER_ID") != Id) continue;
            if (int.TryParse(Value(r, "PLAYER_STATUS"), CultureInfo.InvariantCulture, out var s)) _status = (PlayerStatus)s;
            if (r.TryGetProperty("CARD_PLAYER_ARRAY", out var cards) && cards.ValueKind == JsonValueKind.Array)
            {
                var c = cards.EnumerateArray().Select(e => e.TryGetInt32(out var v) ? v : -1).ToArray();
                // Only three distinct valid cards are taken; anything else leaves the known cards
                // and hand untouched.
                if (c.Length == 3 && c.All(Cards.IsCard) && c.Distinct().Count() == 3)
                {
                    // Room updates can repeat the same cards, and then the estimate is kept. The
                    // comparison is by position, so a different order counts as a change.
                    if (_cards is null || !_cards.AsSpan().SequenceEqual(c)) _estimate = null;
                    _cards = c;
                    _hand = HandEvaluator.Evaluate(c);
                }
            }
        }
    }

    /// <summary>The chance of beating <paramref name="opponents"/> players, or null while the cards are unknown.</summary>
    private double? Chance(int opponents)
    {
        if (_cards is not { } c) return null;
        // One estimate is kept at a time: asking against 1 opponent after 3 replaces it, and
        // asking against 3 again recomputes.
        if (_estimate is { } e && e.Opponents == opponents) return e.Chance;
        var chance = strategy.WinChance(c, opponents, table.HasJokers ? _wildMask : 0);
        _estimate = (opponents, chance);
        return chance;
    }

    /// <summary>
    /// Accepts a field sent as a string or as a bare value: "5" and 5 both read as 5. A missing
    /// field gives null.
    /// </summary>
    private static string? Value(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;
}
