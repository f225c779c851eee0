namespace MorvelTeenPatti;

/// <summary>
/// The game's result in words (the banner, up from the game's end until the next game begins) and the side-show
/// result's display time: a turn offered while the comparison is still due on screen leaves it up.
/// </summary>
public sealed partial class TableController
{
    /// <summary>The banner over the table that names the winner, the amount and the hand.</summary>
    public ResultBanner? ResultBanner { get; set; }

    private double _sideShowResultUntil = double.MinValue;

    private void AnnounceWinner(JNode msg)
    {
        if (ResultBanner is null) return;
        var winner = msg.TextOf("PLAYER_ID");
        var local = Context.IsLocal(winner);
        var seat = local ? CurrentPlayer : GetPlayer(winner);
        int[]? seatCards = seat is null ? null : [seat.GetCard(0), seat.GetCard(1), seat.GetCard(2)];
        ResultBanner.Say(ResultWords.Winner(msg, local, seat?.PlayerName, seatCards), local);
    }

    private void AnnounceDraw(JNode msg)
    {
        if (ResultBanner is null) return;
        var records = msg["PLAYERS"];
        var localWon = false;
        for (var i = 0; i < records.Count; i++)
            if (Context.IsLocal(records[i]["player_id"].Text) && records[i]["won"].TryGetInt(out var won) && won > 0) localWon = true;
        ResultBanner.Say(ResultWords.Draw(msg, Context.IsLocal), localWon);
    }

    private void ClearResult() => ResultBanner?.Clear();

    /// <summary>Notes that the side-show comparison went up now, for its display time.</summary>
    private void SideShowResultShown() => _sideShowResultUntil = Engine.Time + SideShowResultSeconds;

    /// <summary>
    /// A turn takes the side-show result down only once it has been up for its display time; before that the
    /// timed hide does it, so the loser still sees both hands when the next turn comes at once.
    /// </summary>
    private void HideSideShowResultForTurn()
    {
        if (Engine.Time >= _sideShowResultUntil) SideShowResultPop?.Hide();
    }
}
