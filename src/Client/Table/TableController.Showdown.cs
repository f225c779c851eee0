/*
 * Runs the end of a round on screen: a side-show question and its answer, the comparison of both
 * hands, and the winner or draw. SideShowTransfer stores the asker in SideShowOpponentID, and the
 * two button methods answer with that id, so they rely on it having run. The comparison and the
 * draw panel are both taken down by a timed call to one shared method, though a later turn can
 * also hide the comparison. WinnerPlayer and DrawMatch settle the seats first and only then mark
 * one of them.
 */
using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>The end of the betting: show, side-show question and answer, side-show result, winner and draw.</summary>
public sealed partial class TableController
{
    /// <summary>Seconds the side-show result stays up; the draw panel stays <see cref="DrawResultSeconds"/>.</summary>
    public const float SideShowResultSeconds = 3f;
    public const float DrawResultSeconds = 4f;

    /// <summary>The question's accept button.</summary>
    public void AcceptSideShow()
    {
        // Without a table link nothing is sent, but the question still closes. It closes at once,
        // without waiting for the server to react.
        Context.TableLink?.SideShowAcceptance(SideShowOpponentID, true);
        AskSideShowPopUp?.Hide();
    }

    /// <summary>The question's reject button.</summary>
    public void RejectSideShow()
    {
        Context.TableLink?.SideShowAcceptance(SideShowOpponentID, false);
        AskSideShowPopUp?.Hide();
    }

    private void SideShowTransfer(JNode msg)
    {
        var to = msg.TextOf("SIDE_SHOW_TO_ID");
        var from = msg.TextOf("SIDE_SHOW_FROM_ID");
        SetMessage(msg);
        // A question between seats that are not on screen cannot be shown: it is dropped, what was done stays.
        var asker = GetPlayer(from) ?? CurrentPlayer;
        // When GetPlayer finds no seat the own one stands in, which lets the local player be on
        // either side of the question.
        var asked = GetPlayer(to) ?? CurrentPlayer;
        if (asker?.SeatImage is not { } askerImage || asked?.SeatImage is not { } askedImage) return;
        DrawLine(askerImage, askedImage);
        if (Context.IsLocal(to))
        {
            AskSideShowPopUp?.Show();
            // Kept for the accept and reject buttons, which send this id back with the answer.
            SideShowOpponentID = from;
            // Reuses the room message as the question, so SetMessage has to run earlier in this
            // method.
            if (SideShowQuestion is { } question) question.Text = RoomMessage?.Text ?? "";
        }
    }

    /// <summary>
    /// Shows the outcome of a side-show. Spectators get only the line between the two seats; the
    /// pop-up with both hands opens when the local player is one of the two.
    /// </summary>
    private void SideShowCardShow(JNode msg)
    {
        SetMessage(msg);
        var from = msg.TextOf("SIDE_SHOW_FROM_ID");
        var to = msg.TextOf("SIDE_SHOW_TO_ID");
        var fromLocal = Context.IsLocal(from);
        var toLocal = Context.IsLocal(to);
        // The own seat stands in only if the id really is the local player's. An id that matches
        // no seat ends the handler before the line, the pop-up and the timed hide.
        var asker = GetPlayer(from) ?? (fromLocal ? CurrentPlayer : null);
        var asked = GetPlayer(to) ?? (toLocal ? CurrentPlayer : null);
        if (asker is null || asked is null) return;
        if (asker.SeatImage is { } a && asked.SeatImage is { } b) DrawLine(a, b);
        if ((fromLocal || toLocal) && SideShowResultPop is not null && SideShowResultPop.Get<SideShowResult>() is { } result
            && CurrentPlayer is { } me)
        {
            SideShowResultPop.Show();
            // Records the display time so that a turn arriving within the next 3 seconds does not
            // close the pop-up; the timed call at the end of this method does it.
            SideShowResultShown();
            var isWin = Context.IsLocal(msg.TextOf("WINNER_ID"));
            // Each side is filled by two calls: the three-value one takes the original cards, the
            // longer one the seat's current cards with the name and the result. The opponent's
            // result is the negation of the local one.
            result.ShowMyCard(me.GetOriginalCard(0), me.GetOriginalCard(1), me.GetOriginalCard(2));
            result.ShowMyCard(me.GetCard(0), me.GetCard(1), me.GetCard(2), Context.Session.CurrentUser.Name, isWin);
            var other = fromLocal ? GetPlayer(to) : GetPlayer(from);
            if (other is not null)
            {
                result.ShowOpponentCard(other.GetOriginalCard(0), other.GetOriginalCard(1), other.GetOriginalCard(2));
                result.ShowOpponentCard(other.GetCard(0), other.GetCard(1), other.GetCard(2), other.PlayerName, !isWin);
            }
        }
        // Scheduled for spectators too. It hides only the panels; the line stays until a later
        // handler calls HideLine.
        CallAfter(SideShowResultSeconds, HideSideShowResultPopUp);
    }

    private void PlayerAskedForShow(JNode msg)
    {
        SetMessage(msg);
        Sound?.ShowSound();
    }

    private void WinnerPlayer(JNode msg)
    {
        var winner = msg.TextOf("PLAYER_ID");
        // Read before anything on the table changes, so a message without a pot leaves every seat
        // as it was.
        if (!msg.TryGetInt("TOTAL_BET_AMOUNT", out var pot)) return;
        Sound?.WinnerSound();
        var morvel = Context.Session.GameVariation == TableVariation.Morvel;
        foreach (var seat in PlayerList)
        {
            if (seat is null || !seat.IsSeated) continue;
            // Compares by the order of the enum: seats with a status past Seen, such as Packed, do
            // not have their cards turned up.
            if (seat.MyStatus <= PlayerStatus.Seen)
            {
                seat.SeenCard();
                if (morvel) seat.SmallCardHolder?.ShowIfReal();
            }
            seat.ShowDeal(false);
            seat.StopTimer();
        }
        var me = CurrentPlayer!;
        me.ShowDeal(false);
        me.StopTimer();
        if (me.MyStatus <= PlayerStatus.Seen)
        {
            me.SeenCard();
            // The status is tested again, and more strictly: only a hand that is exactly Seen
            // brings up the own original cards.
            if (me.MyStatus == PlayerStatus.Seen) ShowOriginalCard();
        }
        Controls?.SeeButton?.Hide();
        var winnerSeat = Context.IsLocal(winner) ? me : GetPlayer(winner);
        if (winnerSeat is not null)
        {
            // Comes after the deal markers of all seats were switched off; earlier, the loop would
            // remove the winner's marker again.
            winnerSeat.ShowDeal(true);
            winnerSeat.ReceiveCoinFromDealer(pot, true);
        }
        HideLine();
    }

    /// <summary>
    /// Settles the seats as for a win, but no coins fly: the marker goes to the player named in
    /// "DEAL", and the panel lists the players.
    /// </summary>
    private void DrawMatch(JNode msg)
    {
        var morvel = Context.Session.GameVariation == TableVariation.Morvel;
        foreach (var seat in PlayerList)
        {
            if (seat is null || !seat.IsSeated) continue;
            seat.ShowDeal(false);
            if (seat.MyStatus <= PlayerStatus.Seen)
            {
                seat.SeenCard();
                if (morvel) seat.SmallCardHolder?.ShowIfReal();
            }
            seat.StopTimer();
        }
        CurrentPlayer?.ShowDeal(false);
        var deal = msg.TextOf("DEAL");
        var dealSeat = Context.IsLocal(deal) ? CurrentPlayer : GetPlayer(deal);
        dealSeat?.ShowDeal(true);
        SetMessage(msg);
        var panel = DrawResultPanel?.Get<MorvelTeenPatti.DrawPanel>();
        // If the panel is missing or cannot take the player list, it is not shown and no timed
        // hide is scheduled.
        if (panel is null || !panel.InitResult(msg["PLAYERS"])) return;
        DrawResultPanel!.Show();
        CallAfter(DrawResultSeconds, HideSideShowResultPopUp);
    }

    /// <summary>Hides the draw panel and the side-show result; run only by the timed calls, which are never cancelled.</summary>
    private void HideSideShowResultPopUp()
    {
        DrawResultPanel?.Hide();
        SideShowResultPop?.Hide();
    }

    /// <summary>
    /// Draws the line between two seat pictures: the renderer gets both points; the line image is centred between
    /// them, half their distance long and 35 high, turned to point from the first to the second.
    /// </summary>
    private void DrawLine(ImageView image1, ImageView image2)
    {
        if (SideShowLine is null) return;
        var line = SideShowLine.Owner;
        line.Show();
        LineRenderer = line.Get<LineRenderer>();
        var p1 = image1.Owner.Position;
        var p2 = image2.Owner.Position;
        // The renderer is optional; without it the line image below is still sized, placed and
        // turned.
        if (LineRenderer is not null)
        {
            LineRenderer.PositionCount = 2;
            LineRenderer.SetPosition(0, p1);
            LineRenderer.SetPosition(1, p2);
        }
        LineTransform = line;
        var d = p2 - p1;
        LineTransform.Size = new Vector2(0.5f * d.Length(), 35f);
        LineTransform.Position = p1 + d * 0.5f;
        // Atan2 gives radians and the factor, 180 divided by pi, turns them into degrees. From
        // (100, 100) to (400, 500) the difference is (300, 400) and the length 500, so the image
        // is 250 long, centred at (250, 300) and turned about 53.1 degrees. Atan2 also copes with
        // a vertical line, where dividing Y by X would fail.
        LineTransform.Rotation = MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 57.29578f;
        if (LineRenderer is not null)
        {
            LineRenderer.StartColor = Rgba.White;
            LineRenderer.EndColor = Rgba.White;
            LineRenderer.StartWidth = 0.1f;
            LineRenderer.EndWidth = 0.1f;
        }
    }

    /// <summary>The line drawn between two seat pictures, for tests and the draw order.</summary>
    internal void DrawLineBetween(ImageView image1, ImageView image2) => DrawLine(image1, image2);
}
