/*
 * Turns each table-server text that OnChatReceived lets through into state, figures and replies.
 * Handle first updates the player's own fields, then gives the raw text to the brain and queues
 * each answer through Think. The answers go out later on the same pump thread, where _betSentAt
 * ties a sent bet to its confirmation.
 */
using TeenPatti.Server.Bots;
using TeenPatti.Server.Table;

/// <summary>
/// The crowd player's side of a game: the table server's own bot brain and strategy choose every request, sent
/// after a thinking pause; the player keeps what the figures need (seated, status, bet latency, games ended).
/// </summary>
public sealed partial class CrowdPlayer
{
    private BotBrain? _brain;

    /// <summary>
    /// Built on first use and then kept across reconnects and room changes; its strategy seed is
    /// drawn from _random, so a run's seed also shapes the play.
    /// </summary>
    private BotBrain Brain => _brain ??= new BotBrain(Id, TableSettings.FromRoomProperties(Table.Properties(), out _)!,
        new BotStrategy(_random.Next()));

    private void Handle(JNode m, string text)
    {
        var mine = m["PLAYER_ID"].Text == Id;
        switch (m["TAG"].Text)
        {
            case "ROOM_INFO":
                foreach (var record in m["ROOM_DATA"])
                {
                    if (record["PLAYER_ID"].Text != Id) continue;
                    Seated = true;
                    if (record["PLAYER_STATUS"].TryGetStatus(out var s)) Status = s;
                }
                break;
            case "COLLECT_BOOT_AMOUNT" when mine:
                Seated = true;
                Status = 1;
                break;
            case "CARD_SEEN" when mine:
                Status = 2;
                break;
            case "PLAYER_STATUS_CHANGE" when mine:
                if (m["PLAYER_STATUS"].TryGetStatus(out var status))
                {
                    Status = status;
                    if (status == 5) { Seated = false; Left = true; }
                }
                break;
            case "PLAYER_RESPONDED" when mine:
                // -1 means no bet is waiting; one sent at 12.00 s and confirmed at 12.25 s records
                // 250 ms.
                if (_betSentAt >= 0) _figures.BetConfirmed((_pump.Now - _betSentAt) * 1000);
                _betSentAt = -1;
                break;
            case "WINNER_PLAYER":
            case "DRAW_MATCH":
                // Members report their own running count and the room keeps the highest, so three
                // players reporting 4 count as 4 games, not 12.
                _figures.GameEnded(Room, ++_gamesSeen);
                break;
        }
        foreach (var answer in Brain.Receive(text))
        {
            var room = Room;
            Think(() =>
            {
                // The pause can outlast a drop or a change of room, and an answer to the old room
                // must not reach the new one.
                if (Room != room || !Connected) return;
                if (answer.Contains("\"BET_ACCEPTANCE\"", StringComparison.Ordinal) && answer.Contains("\"ACCEPTANCE\":\"True\"", StringComparison.Ordinal))
                    _betSentAt = _pump.Now;
                Send(answer);
            });
        }
    }

    private void Think(Action act)
    {
        // With the default 50 and 300 ms this gives 0.05 s plus up to 0.25 s; a maximum below the
        // minimum leaves just the minimum.
        var min = _options.MinDelay.TotalSeconds;
        var span = Math.Max(0, _options.MaxDelay.TotalSeconds - min);
        _pump.After(min + _random.NextDouble() * span, act);
    }
}
