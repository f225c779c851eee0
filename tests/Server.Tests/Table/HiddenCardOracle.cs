/*
 * Keeps its own account of who may see which hand and holds every delivered text against it. The
 * constructor hooks into the harness transport: Sent learns from the messages going out, Check
 * judges what each member receives. Request is not hooked up here; whoever drives the table must
 * call it with each request before the reply is delivered, or a rightful reveal would be reported
 * as a leak. START_NEW_GAME wipes all rights, so nothing carries over into the next hand.
 */
using System.Text.Json;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// Watches every request and every delivered text of a table and fails when a member receives a real card of a
/// hand it may not see yet. What may be seen is worked out here from the requests and the public messages only:
/// the own hand after the player asked to see or reached the blind limit; the partner's hand after an accepted
/// side show; the hands of the players still in the game after a show or the pot limit was announced.
/// </summary>
internal sealed class HiddenCardOracle
{
    private readonly int _maxBlind;
    private readonly HashSet<string> _askedToSee = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _blindBets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerStatus> _status = new(StringComparer.Ordinal);
    /// <summary>
    /// Pairs of (viewer, owner), entered in both directions.
    /// </summary>
    private readonly HashSet<(string, string)> _partners = [];
    /// <summary>
    /// The players still in the game when the show was announced; their hands are open to everyone
    /// from then on.
    /// </summary>
    private readonly HashSet<string> _showdown = new(StringComparer.Ordinal);
    /// <summary>
    /// The latest side show question of this game, null before the first. An acceptance counts only
    /// if it fits this pair.
    /// </summary>
    private (string From, string To)? _asked;
    private bool _shown;

    public HiddenCardOracle(ServerTableHarness h)
    {
        _maxBlind = h.Settings.MaxBlind;
        h.Transport.OnSend = Sent;
        var previous = h.Transport.OnDelivery;
        h.Transport.OnDelivery = (to, text) =>
        {
            // A handler set earlier still runs, ahead of the check.
            previous?.Invoke(to, text);
            Check(to, text);
        };
    }

    public int Checked { get; private set; }
    /// <summary>
    /// Counts the records with real cards that passed, so a run in which no hand was ever shown can
    /// be told from one that tested something.
    /// </summary>
    public int Revealed { get; private set; }

    public void Request(string sender, string text)
    {
        var r = TableRequest.Read(text);
        if (r is null) return;
        // The id in the text must be the sender's own: asking in another player's name opens
        // nothing.
        if (r.Tag == "CARD_SHOW_REQUEST" && r["PLAYER_ID"] == sender) _askedToSee.Add(sender);
        if (r.Tag == "SIDE_SHOW_ACCEPTANCE" && r.Flag("ACCEPTANCE") == true && _asked is { } a
            && a.To == sender && r["SIDE_SHOW_TO_ID"] == sender && r["SIDE_SHOW_FROM_ID"] == a.From)
        {
            // Both get to see the other's hand, and MaySee looks up only one direction.
            _partners.Add((a.From, a.To));
            _partners.Add((a.To, a.From));
        }
    }

    private void Sent(string text)
    {
        var m = JsonDocument.Parse(text).RootElement;
        var id = m.TryGetProperty("PLAYER_ID", out var p) ? p.GetString() ?? "" : "";
        switch (m.GetProperty("TAG").GetString())
        {
            case "START_NEW_GAME":
                _askedToSee.Clear(); _blindBets.Clear(); _status.Clear(); _partners.Clear(); _showdown.Clear();
                _asked = null; _shown = false;
                break;
            case "COLLECT_BOOT_AMOUNT": _status[id] = PlayerStatus.Blind; break;
            case "CARD_SEEN": _status[id] = PlayerStatus.Seen; break;
            case "PLAYER_STATUS_CHANGE": _status[id] = (PlayerStatus)m.GetProperty("PLAYER_STATUS").GetInt32(); break;
            // Bets count towards the limit only while the player is blind; CARD_SEEN or a pack
            // stops the count. With a limit of 2, the second such bet opens the own hand.
            case "PLAYER_RESPONDED" when _status.GetValueOrDefault(id) == PlayerStatus.Blind:
                _blindBets[id] = _blindBets.GetValueOrDefault(id) + 1;
                break;
            case "SIDE_SHOW_TRANSFER":
                _asked = (m.GetProperty("SIDE_SHOW_FROM_ID").GetString()!, m.GetProperty("SIDE_SHOW_TO_ID").GetString()!);
                break;
            // The guard covers both tags, so only the first announcement in a game fixes the list.
            // Packed, timed out and departed players are left out, and their hands stay closed.
            case "PLAYER_ASKED_FOR_SHOW" or "POT_LIMIT_REACHED" when !_shown:
                _shown = true;
                foreach (var (player, status) in _status)
                    if (status is PlayerStatus.Blind or PlayerStatus.Seen) _showdown.Add(player);
                break;
        }
    }

    /// <summary>
    /// Being the owner is not enough: the own hand too stays closed until the player asks or
    /// reaches the blind limit.
    /// </summary>
    private bool MaySee(string viewer, string owner) =>
        (viewer == owner && (_askedToSee.Contains(owner) || _blindBets.GetValueOrDefault(owner) >= _maxBlind))
        || _partners.Contains((viewer, owner))
        || (_shown && _showdown.Contains(owner));

    /// <summary>
    /// Placeholders such as 52 and -1 fall outside 0 to 51 and do not count as cards, nor does a
    /// missing array.
    /// </summary>
    private static bool AnyCard(JsonElement record, string key) =>
        record.TryGetProperty(key, out var a) && a.EnumerateArray().Any(e => e.GetInt32() is >= 0 and < 52);

    private void Check(string to, string text)
    {
        Checked++;
        var m = JsonDocument.Parse(text).RootElement;
        switch (m.GetProperty("TAG").GetString())
        {
            // The deal itself may not carry a real card for anyone, not even the receiver's own.
            case "CARDS_INFO":
                foreach (var r in m.GetProperty("CARD_DATA").EnumerateArray())
                    Assert.False(AnyCard(r, "CARD_PLAYER_ARRAY") || AnyCard(r, "REAL_CARD"), $"a dealt card reached {to}: {text}");
                break;
            case "ROOM_INFO":
                foreach (var r in m.GetProperty("ROOM_DATA").EnumerateArray())
                {
                    // One real card in either array is enough for the hand to count as shown.
                    if (!AnyCard(r, "CARD_PLAYER_ARRAY") && !AnyCard(r, "REAL_CARD")) continue;
                    var owner = r.GetProperty("PLAYER_ID").GetString()!;
                    Assert.True(MaySee(to, owner), $"{to} received the hand of {owner}: {text}");
                    Revealed++;
                }
                break;
            case "DRAW_MATCH":
                // A draw lists the cards of the players who share the pot, so it may only come
                // after a show or the pot limit.
                Assert.True(_shown, "a draw without a show");
                break;
        }
    }
}
