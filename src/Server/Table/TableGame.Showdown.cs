/*
 * Settles side shows and shows, then pays out the pot and closes the game. A side show suspends
 * betting: AskSideShow records the pair and changes Phase, and an answer, a timeout or a leaving
 * player brings Phase back to Betting. A game's result goes through Win or Showdown to PayOut,
 * which waits for the wallet. Only a committed transfer leads to AnnounceWinner or AnnounceDraw,
 * and both finish in EndGame, which schedules the next start. Cards are shown by setting flags
 * that MaySee reads and then sending the seat list again.
 */
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

public sealed partial class TableGame
{
    /// <summary>
    /// Set and cleared together with _sideShowTo; the seat objects also tell the answer timer
    /// whether its own side show is still the open one.
    /// </summary>
    private TableSeat? _sideShowFrom;
    private TableSeat? _sideShowTo;
    private IScheduledCall? _sideShowTimer;
    private IScheduledCall? _nextGameTimer;
    /// <summary>
    /// Works together with each seat's InShowdown, so a show opens the hands of its players but not
    /// those of players who packed. It stays set after the result, until the next game is
    /// announced.
    /// </summary>
    private bool _revealAll;

    /// <summary>The asker and the asked player of the side show awaiting an answer, or nulls.</summary>
    public (TableSeat? From, TableSeat? To) SideShow => (_sideShowFrom, _sideShowTo);

    private void AskSideShow(TableSeat from, TableSeat to)
    {
        _sideShowFrom = from;
        _sideShowTo = to;
        Phase = TablePhase.SideShow;
        Broadcast(new TableMessage(TableTag.SideShowTransfer)
            .Text("SIDE_SHOW_TO_ID", to.Id)
            .Text("SIDE_SHOW_FROM_ID", from.Id)
            .Text("ROOM_MESSAGE", from.Name + " asks " + to.Name + " for a side show")
            .Finish());
        _sideShowTimer = After(Options.SideShowAnswerTimeout, () =>
        {
            if (Phase == TablePhase.SideShow && _sideShowFrom == from && _sideShowTo == to) Decline(from, to, to.Name + " did not answer the side show");
        });
    }

    private void SideShowAnswer(string sender, TableRequest request)
    {
        // A null flag is ignored like a wrong sender or a wrong pair: the side show stays open and
        // its timer keeps running.
        var accept = request.Flag("ACCEPTANCE");
        if (Phase != TablePhase.SideShow || _sideShowTo is not { } to || _sideShowFrom is not { } from || accept is null
            || request["SIDE_SHOW_TO_ID"] != sender || to.Id != sender || request["SIDE_SHOW_FROM_ID"] != from.Id)
        {
            Ignore(sender, "a side-show answer");
            return;
        }
        // The check inside the timer is not enough on its own: a later side show between the same
        // two players would pass it, and the old timer would decline that one early.
        _sideShowTimer?.Cancel();
        if (accept == false)
        {
            Decline(from, to, to.Name + " declined the side show");
            return;
        }
        // each of the two sees the other's hand before the result
        from.Viewers.Add(to.Id);
        to.Viewers.Add(from.Id);
        // RoomInfo asks MaySee, which reads Viewers, so both entries must be there before these
        // lists are written. The rest of the room gets no cards.
        SendRoomInfoTo(from.Id, "Side show");
        SendRoomInfoTo(to.Id, "Side show");
        // On equal values neither comparison holds and the asker loses.
        var loser = to.Value > from.Value ? from : from.Value > to.Value ? to : from;
        var winner = loser == from ? to : from;
        _sideShowFrom = _sideShowTo = null;
        Phase = TablePhase.Betting;
        Broadcast(new TableMessage(TableTag.SideShowCardShow)
            .Text("ROOM_MESSAGE", winner.Name + " won the side show")
            .Text("SIDE_SHOW_FROM_ID", from.Id)
            .Text("SIDE_SHOW_TO_ID", to.Id)
            .Text("WINNER_ID", winner.Id)
            .Finish());
        loser.Status = PlayerStatus.Packed;
        Broadcast(StatusChange(loser, loser.Name + " lost the side show"));
        // the two players' result panels stay up for their time before the next turn takes them down
        if (!EndIfOneLeft()) OfferTurnAfter(Options.SideShowResultDisplay, () => FirstActiveAfter(from.Position));
    }

    /// <summary>
    /// Serves both a refusal and a timeout. Nobody packs and no hand is opened; play goes on from
    /// the asker's seat.
    /// </summary>
    private void Decline(TableSeat from, TableSeat to, string message)
    {
        _sideShowFrom = _sideShowTo = null;
        Phase = TablePhase.Betting;
        Broadcast(new TableMessage(TableTag.PlayerDeclinedSideShow).Text("ROOM_MESSAGE", message).Finish());
        NextTurnAfter(from);
    }

    /// <summary>A show of <paramref name="players"/>: everybody gets their hands, then the winner or the draw.</summary>
    private void Showdown(List<TableSeat> players)
    {
        foreach (var s in players) s.InShowdown = true;
        _revealAll = true;
        SendRoomInfoToAll("Show");
        var best = players.Max(s => s.Value);
        // Clockwise puts the dealer's own seat last: with the dealer at 3, seat 4 comes first,
        // then 0, 1, 2 and 3. That order decides who is winners[0] below.
        var winners = Clockwise(_dealerPosition, players.Where(s => s.Value.Score == best.Score)).ToList();
        if (winners.Count == 1)
        {
            Win(winners[0], reveal: true);
            return;
        }
        // Integer division rounds down, so the rest is kept apart: a pot of 100 among three gives
        // shares of 33 and a remainder of 1, paid as 34, 33 and 33.
        var share = Pot / winners.Count;
        var remainder = Pot - share * winners.Count;
        var prizes = winners.ToDictionary(s => s, s => share);
        prizes[winners[0]] += remainder; // the odd coin to the first tied player after the dealer
        PayOut(prizes, () => AnnounceDraw(players, prizes, best));
    }

    private void AnnounceDraw(List<TableSeat> players, Dictionary<TableSeat, long> prizes, HandValue best)
    {
        // A forecast for the message; _dealerPosition is not moved here. With no seat taken,
        // NextPosition returns 0, _seats[0] is null and the text is empty.
        var nextDealer = _seats[NextPosition(_dealerPosition, Seats.ToList())];
        var draw = new TableMessage(TableTag.DrawMatch)
            .Text("DEAL", nextDealer?.Id ?? "")
            .Text("ROOM_MESSAGE", "Draw: the pot is split")
            .Text("HAND_NAME", HandCategoryNames.Of(best.Category));
        var w = draw.Writer;
        w.WriteStartArray("PLAYERS");
        foreach (var s in Clockwise(_dealerPosition, players).Take(SeatCount))
        {
            w.WriteStartObject();
            TableMessage.WriteCards(w, "cards", s.Shown!);
            w.WriteString("player_name", s.Name);
            // For a player without a prize, TryGetValue leaves won at 0, which is the number
            // written below.
            w.WriteString("prize", prizes.TryGetValue(s, out var won) ? "Won " + Text(won) : "Lost");
            TableMessage.WriteCards(w, "orignal_cards", s.Hand!);
            w.WriteString("player_id", s.Id);
            w.WriteNumber("won", won);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Broadcast(draw.Finish());
        EndGame();
    }

    private void Win(TableSeat winner, bool reveal)
    {
        // Copied because PayOut sets Pot to 0 before it runs the announcement.
        var pot = Pot;
        PayOut(new Dictionary<TableSeat, long> { [winner] = pot }, () => AnnounceWinner(winner, pot, reveal));
    }

    private void AnnounceWinner(TableSeat winner, long pot, bool reveal)
    {
        var message = new TableMessage(TableTag.WinnerPlayer)
            .Text("PLAYER_ID", winner.Id)
            .Number("TOTAL_BET_AMOUNT", pot)
            .Text("ROOM_MESSAGE", winner.Name + (reveal ? " won the show" : " won") + " " + Text(pot))
            .Text("WINNER_NAME", winner.Name)
            .Text("WIN_KIND", reveal ? "SHOW" : "PACKED");
        // the hand is named only when the show made it public; a game won by packs keeps it hidden
        if (reveal) message.Text("HAND_NAME", HandCategoryNames.Of(winner.Value.Category)).Cards("HAND_CARDS", winner.Shown!);
        Broadcast(message.Finish());
        EndGame();
    }

    /// <summary>
    /// Moves the whole pot from escrow to the winners in one wallet transaction; once it is committed, announces the
    /// result through <paramref name="announce"/>.
    /// </summary>
    private void PayOut(Dictionary<TableSeat, long> prizes, Action announce)
    {
        // The prizes must add up to Pot, so that the credits and the escrow debit cancel out.
        var changes = prizes.Select(p => new WalletChange(p.Key.AccountId, p.Value)).ToList();
        changes.Add(new WalletChange(_wallet.Escrow, -Pot));
        Move(changes, LedgerKind.Payout, applied =>
        {
            if (!applied)
            {
                // cannot happen while the escrow holds the pot; leave it for the refund at the next start
                _log.LogError("table {Room}: the payout of game {Game} was refused", RoomId, GamesStarted);
                EndGame();
                return;
            }
            // The seats' coins follow the wallet, so they change only after it has accepted the
            // transfer.
            foreach (var (seat, won) in prizes) seat.Coins += won;
            // With both cleared, a later RefundPot finds nothing to give back.
            _contributions.Clear();
            Pot = 0;
            announce();
        });
    }

    private void EndGame()
    {
        CancelTimers();
        _turn = null;
        _sideShowFrom = _sideShowTo = null;
        Phase = TablePhase.Finished;
        GamesFinished++;
        // This publishes the server seed and the whole deck, so it must not run while hands are
        // still being played.
        RevealShuffle();
        // The list is fixed first because StandUp clears the flags this filter reads. The message
        // is built before that call, and a timeout takes precedence when both flags are set.
        foreach (var seat in Seats.Where(s => s.StandAfterGame || s.SitOutAfterGame).ToList())
            StandUp(seat, seat.Name + (seat.StandAfterGame ? " timed out twice and stands up" : " sits out"));
        GameEnded?.Invoke(this);
        _nextGameTimer = After(Options.NextGameDelay, () =>
        {
            // ConsiderStart does nothing unless Phase is Idle, so Finished has to be left first;
            // any other phase means the table has already moved on.
            if (Phase != TablePhase.Finished) return;
            Phase = TablePhase.Idle;
            ConsiderStart();
        });
    }
}
