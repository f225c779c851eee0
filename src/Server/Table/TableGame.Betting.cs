using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

public sealed partial class TableGame
{
    private TableSeat? _turn;
    private IScheduledCall? _turnTimer;
    private long _stake;
    private PlayerStatus _previousStatus = PlayerStatus.Blind;

    /// <summary>The seat whose turn it is, or null.</summary>
    public TableSeat? Turn => _turn;

    /// <summary>The stake of the last bet and the status of its better, as the next turn is offered with.</summary>
    public (long Stake, PlayerStatus PreviousStatus) LastBet => (_stake, _previousStatus);

    /// <summary>The bounds the player whose turn it is may bet within (whole coins after flooring).</summary>
    public StakeRule.Bounds BoundsFor(TableSeat seat) => StakeRule.For(seat.Status, _previousStatus, _stake, Settings);

    private int ActiveCount => Seats.Count(s => s.IsActive);

    private void OfferTurn(TableSeat seat)
    {
        if (seat.Status == PlayerStatus.Blind && seat.BlindBets >= Settings.MaxBlind)
            See(seat, seat.Name + " has reached the blind limit and sees the cards");
        _turn = seat;
        _turnTimer?.Cancel();
        _turnTimer = After(Options.TurnTimeout, () => TimeOut(seat));
        SendTurn(seat);
    }

    /// <summary>"ROOM_BETTING" with the turn data; the player's coins only in the player's own copy.</summary>
    private void SendTurn(TableSeat seat)
    {
        string Build(bool own)
        {
            var m = new TableMessage(TableTag.RoomBetting)
                .Text("PLAYER_ID", seat.Id)
                .Text("ROOM_MESSAGE", seat.Name + "'s turn")
                .Text("TOTAL_BET_AMOUNT", Text(Pot));
            if (own) m.Number("TOTAL_COINS", seat.Coins);
            return m.Number("PREVIOUS_PLAYER_STATUS", (int)_previousStatus)
                .Number("BET_AMOUNT", _stake)
                .Number("TOTAL_ACTIVE_PLAYERS", ActiveCount)
                .Finish();
        }
        SendOwnAndShared(seat, Build(own: true), Build(own: false));
    }

    private void SeeRequest(string sender, TableRequest request)
    {
        var seat = SeatOf(sender);
        if (request["PLAYER_ID"] != sender || seat is null || !seat.IsActive || seat.Status != PlayerStatus.Blind
            || Phase is not (TablePhase.Betting or TablePhase.SideShow))
        {
            Ignore(sender, "a see request");
            return;
        }
        See(seat, seat.Name + " has seen the cards");
    }

    /// <summary>
    /// The owner alone gets the hand (its own record already seen), then everyone hears that the player has seen,
    /// and the status change: the owner's betting panel takes its status only from a seat list or a status change.
    /// </summary>
    private void See(TableSeat seat, string message)
    {
        seat.Status = PlayerStatus.Seen;
        seat.SawCards = true;
        SendRoomInfoTo(seat.Id, message);
        Broadcast(new TableMessage(TableTag.CardSeen).Text("ROOM_MESSAGE", message).Text("PLAYER_ID", seat.Id).Finish());
        Broadcast(StatusChange(seat, message));
    }

    private void BetRequest(string sender, TableRequest request)
    {
        var seat = SeatOf(sender);
        var accept = request.Flag("ACCEPTANCE");
        var showFlag = request.Flag("SIDE_SHOW_REQUEST") ?? false;
        if (request["PLAYER_ID"] != sender || seat is null || Phase != TablePhase.Betting || _turn != seat || accept is null)
        {
            Ignore(sender, "a bet out of turn or malformed");
            return;
        }
        if (accept == false)
        {
            Pack(seat, PlayerStatus.Packed, seat.Name + " packed");
            return;
        }
        if (!StakeRule.TryReadAmount(request["BET_AMOUNT"], out var amount) || !BoundsFor(seat).Admits(amount) || amount > seat.Coins)
        {
            Ignore(sender, "a bet outside the bounds or the coins");
            return;
        }
        if (!showFlag)
        {
            Pay(seat, amount, () =>
            {
                if (!EndIfPotLimit()) NextTurnAfter(seat);
            });
            return;
        }
        if (ActiveCount == 2)
        {
            Pay(seat, amount, () =>
            {
                Broadcast(new TableMessage(TableTag.PlayerAskedForShow).Text("ROOM_MESSAGE", seat.Name + " asked for a show").Finish());
                Showdown(Seats.Where(s => s.IsActive).ToList());
            });
            return;
        }
        var asked = PreviousActiveBefore(seat);
        if (seat.Status != PlayerStatus.Seen || asked is null || asked.Status != PlayerStatus.Seen)
        {
            Ignore(sender, "a show that is neither a show nor a side show");
            SendTurn(seat);
            return;
        }
        Pay(seat, amount, () =>
        {
            if (!EndIfPotLimit()) AskSideShow(seat, asked);
        });
    }

    /// <summary>
    /// Moves a bet into the pot in one wallet transaction and, once it is committed, announces it and goes on with
    /// <paramref name="then"/>. A refused bet is ignored: the turn stays with the player.
    /// </summary>
    private void Pay(TableSeat seat, long amount, Action then) =>
        Move([new WalletChange(seat.AccountId, -amount), new WalletChange(_wallet.Escrow, amount)], LedgerKind.Bet, applied =>
        {
            if (!applied)
            {
                Ignore(seat.Id, "a bet the wallet refused");
                // the coins the store holds now, read off the loop; the turn waits for them
                Read([seat.AccountId], accounts =>
                {
                    if (accounts[0] is { } account) seat.Coins = account.Coins;
                });
                return;
            }
            Paid(seat, amount);
            then();
        });

    private void Paid(TableSeat seat, long amount)
    {
        _turnTimer?.Cancel();
        _turn = null;
        seat.Coins -= amount;
        seat.TotalBet += amount;
        seat.TimeoutsInRow = 0;
        Pot += amount;
        _contributions[seat.AccountId] = _contributions.GetValueOrDefault(seat.AccountId) + amount;
        if (seat.Status == PlayerStatus.Blind) seat.BlindBets++;
        _stake = amount;
        _previousStatus = seat.Status;
        var blind = seat.Status == PlayerStatus.Blind;
        SendResponded(seat, amount, seat.Name + (blind ? " played blind " : " played chaal ") + Text(amount), blind ? "BLIND" : "CHAAL");
    }

    /// <summary>
    /// "PLAYER_RESPONDED": the turn of <paramref name="seat"/> is over, with <paramref name="amount"/> coins into the
    /// pot (0 for a pack or a time-out). It ends the seat's turn timer on every screen and puts the owner's betting
    /// panel away. The owner's copy carries the owner's coins; the others' copy leaves them out. "ACTION" says what
    /// the player did, so a screen can label the seat and knows that a 0 moved no coins.
    /// </summary>
    private void SendResponded(TableSeat seat, long amount, string message, string action)
    {
        string Build(bool own)
        {
            var m = new TableMessage(TableTag.PlayerResponded)
                .Text("ROOM_MESSAGE", message)
                .Text("PLAYER_ID", seat.Id)
                .Number("BET_AMOUNT", amount)
                .Text("TOTAL_BET_AMOUNT", Text(Pot));
            if (own) m.Number("TOTAL_COINS", seat.Coins);
            return m.Number("BET_COIN", seat.TotalBet).Text("ACTION", action).Finish();
        }
        SendOwnAndShared(seat, Build(own: true), Build(own: false));
    }

    /// <summary>
    /// The player whose turn it is packs or timed out: the turn is answered with nothing into the pot (no wallet
    /// change), then the status change.
    /// </summary>
    private void Pack(TableSeat seat, PlayerStatus status, string message)
    {
        _turnTimer?.Cancel();
        _turn = null;
        if (status == PlayerStatus.Packed) seat.TimeoutsInRow = 0;
        SendResponded(seat, 0, message, status == PlayerStatus.TimedOut ? "TIME_OUT" : "PACK");
        seat.Status = status;
        Broadcast(StatusChange(seat, message));
        if (!EndIfOneLeft() && Phase == TablePhase.Betting && _turn is null) NextTurnAfter(seat);
    }

    private void TimeOut(TableSeat seat)
    {
        if (_turn != seat || Phase != TablePhase.Betting) return;
        seat.TimeoutsInRow++;
        if (seat.TimeoutsInRow >= Options.TimeoutsBeforeStandUp) seat.StandAfterGame = true;
        Pack(seat, PlayerStatus.TimedOut, seat.Name + " timed out");
    }

    /// <summary>
    /// Offers the turn to whoever <paramref name="next"/> names once <paramref name="delay"/> has passed, so that
    /// what the screens show meanwhile (the deal, a side-show result) is not cut short. Nobody may bet in the pause;
    /// a game that ends in it cancels the offer with the turn timer.
    /// </summary>
    private void OfferTurnAfter(TimeSpan delay, Func<TableSeat?> next)
    {
        _turn = null;
        _turnTimer?.Cancel();
        _turnTimer = After(delay, () =>
        {
            if (Phase == TablePhase.Betting && _turn is null && next() is { } seat) OfferTurn(seat);
        });
    }

    private void NextTurnAfter(TableSeat seat)
    {
        if (Phase != TablePhase.Betting) return;
        var next = FirstActiveAfter(seat.Position);
        if (next is null) return;
        OfferTurn(next);
    }

    private TableSeat? FirstActiveAfter(int position)
    {
        for (var step = 1; step <= SeatCount; step++)
            if (_seats[(position + step) % SeatCount] is { IsActive: true } s) return s;
        return null;
    }

    private TableSeat? PreviousActiveBefore(TableSeat seat)
    {
        for (var step = 1; step < SeatCount; step++)
            if (_seats[((seat.Position - step) % SeatCount + SeatCount) % SeatCount] is { IsActive: true } s) return s;
        return null;
    }

    private bool EndIfOneLeft()
    {
        if (Phase is not (TablePhase.Betting or TablePhase.SideShow)) return false;
        var active = Seats.Where(s => s.IsActive).ToList();
        if (active.Count > 1) return false;
        if (active.Count == 1) Win(active[0], reveal: false);
        else RefundPot(EndGame); // nobody is left in the game to win it
        return true;
    }

    private bool EndIfPotLimit()
    {
        if (Pot < Settings.PotLimit) return false;
        Broadcast(new TableMessage(TableTag.PotLimitReached).Text("ROOM_MESSAGE", "The pot limit is reached: show").Finish());
        Showdown(Seats.Where(s => s.IsActive).ToList());
        return true;
    }

    private void CancelTimers()
    {
        _turnTimer?.Cancel();
        _sideShowTimer?.Cancel();
        _startTimer?.Cancel();
        _nextGameTimer?.Cancel();
    }
}
