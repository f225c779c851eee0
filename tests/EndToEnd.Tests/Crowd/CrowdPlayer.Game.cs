/// <summary>The crowd player's side of a game: what it does with each table message.</summary>
public sealed partial class CrowdPlayer
{
    private int _turnSerial;

    private void Handle(JNode m)
    {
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
            case "COLLECT_BOOT_AMOUNT":
                if (m["PLAYER_ID"].Text == Id) { Seated = true; Status = 1; }
                break;
            case "CARDS_INFO":
                if (Status == 1 && _random.NextDouble() < 0.3)
                    Think(() => { if (Status == 1) Send(TableRequests.CardSeeRequest(Id)); });
                break;
            case "CARD_SEEN":
                if (m["PLAYER_ID"].Text == Id) Status = 2;
                break;
            case "PLAYER_STATUS_CHANGE":
                if (m["PLAYER_ID"].Text == Id && m["PLAYER_STATUS"].TryGetStatus(out var status))
                {
                    Status = status;
                    if (status == 5) { Seated = false; Left = true; }
                }
                break;
            case "ROOM_BETTING":
                if (m["PLAYER_ID"].Text == Id) TakeTurn(m);
                break;
            case "PLAYER_RESPONDED":
                if (m["PLAYER_ID"].Text == Id && _betSentAt >= 0)
                {
                    _figures.BetConfirmed((_pump.Now - _betSentAt) * 1000);
                    _betSentAt = -1;
                }
                break;
            case "SIDE_SHOW_TRANSFER":
                if (m["SIDE_SHOW_TO_ID"].Text == Id)
                {
                    var from = m["SIDE_SHOW_FROM_ID"].Text;
                    var accept = _random.NextDouble() < 0.5;
                    Think(() => Send(TableRequests.SideShowAcceptance(Id, from, accept)));
                }
                break;
            case "WINNER_PLAYER":
            case "DRAW_MATCH":
                _figures.GameEnded(Room, ++_gamesSeen);
                break;
        }
    }

    private void Think(Action act)
    {
        var min = _options.MinDelay.TotalSeconds;
        var span = Math.Max(0, _options.MaxDelay.TotalSeconds - min);
        _pump.After(min + _random.NextDouble() * span, act);
    }

    private void TakeTurn(JNode turn)
    {
        if (!turn["TOTAL_COINS"].TryGetFloat(out var coins) || !turn["PREVIOUS_PLAYER_STATUS"].TryGetStatus(out var previous)
            || !turn["BET_AMOUNT"].TryGetFloat(out var stake) || !turn["TOTAL_ACTIVE_PLAYERS"].TryGetInt(out var active))
            return;
        var serial = ++_turnSerial;
        var status = Status;
        var (low, high) = Bounds(status, previous, stake);
        Think(() =>
        {
            if (serial != _turnSerial || !Connected) return;
            var roll = _random.NextDouble();
            if (coins < low || roll < (status == 2 ? 0.08 : 0.03))
            {
                Send(TableRequests.PackAmount(Id, low));
                return;
            }
            if (active == 2 && roll < 0.25)
            {
                Bet(TableRequests.ShowRequest(Id, low));
                return;
            }
            if (active >= 3 && status == 2 && previous != 1 && roll < 0.2)
            {
                Bet(TableRequests.ShowRequest(Id, low));
                return;
            }
            var amount = roll > 0.85 && coins >= high ? high : low;
            Bet(TableRequests.ChaalAmount(Id, amount));
        });
    }

    private void Bet(string text)
    {
        _betSentAt = _pump.Now;
        Send(text);
    }

    /// <summary>The lower and upper bound of this turn's stake, worked out as the betting panel does, in whole coins.</summary>
    private (float Low, float High) Bounds(int status, int previous, float stake)
    {
        float boot = Table.Boot, maxBet = Table.MaxBet, maxBlindBet = Table.MaxBlindBet;
        var s = status == previous ? stake : status > previous ? 2f * stake : 0.5f * stake;
        var current = s;
        float maximum;
        if (s >= maxBet) current = maximum = maxBet;
        else maximum = 2f * s;
        if (current <= boot) current = boot;
        if (status == 1)
        {
            if (current >= maxBlindBet) current = maximum = maxBlindBet;
            if (maximum > maxBlindBet) maximum = current;
        }
        else if (current >= maxBet) current = maximum = maxBet;
        if (maximum < current) maximum = current;
        return (MathF.Floor(current), MathF.Floor(maximum));
    }
}
