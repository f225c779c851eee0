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
        Context.TableLink?.sideShowAcceptance(SideShowOpponentID, true);
        AskSideShowPopUp?.Hide();
    }

    /// <summary>The question's reject button.</summary>
    public void RejectSideShow()
    {
        Context.TableLink?.sideShowAcceptance(SideShowOpponentID, false);
        AskSideShowPopUp?.Hide();
    }

    private void SideShowTransfer(JNode msg)
    {
        var to = msg["SIDE_SHOW_TO_ID"].Text;
        var from = msg["SIDE_SHOW_FROM_ID"].Text;
        SetMessage(msg);
        // A question between seats that are not on screen cannot be shown: it is dropped, what was done stays.
        var asker = getPlayer(from) ?? currentPlayer;
        var asked = getPlayer(to) ?? currentPlayer;
        if (asker?.SeatImage is not { } askerImage || asked?.SeatImage is not { } askedImage) return;
        DrawLine(askerImage, askedImage);
        if (Context.IsLocal(to))
        {
            AskSideShowPopUp?.Show();
            SideShowOpponentID = from;
            var question = AskSideShowPopUp?.Find("Base/Message")?.Get<TextLabel>();
            if (question is not null) question.Text = RoomMessage?.Text ?? "";
        }
    }

    private void SideShowCardShow(JNode msg)
    {
        SetMessage(msg);
        var from = msg["SIDE_SHOW_FROM_ID"].Text;
        var to = msg["SIDE_SHOW_TO_ID"].Text;
        var fromLocal = Context.IsLocal(from);
        var toLocal = Context.IsLocal(to);
        var asker = getPlayer(from) ?? (fromLocal ? currentPlayer : null);
        var asked = getPlayer(to) ?? (toLocal ? currentPlayer : null);
        if (asker is null || asked is null) return;
        if (asker.SeatImage is { } a && asked.SeatImage is { } b) DrawLine(a, b);
        if ((fromLocal || toLocal) && SideShowResultPop is not null && SideShowResultPop.Get<SideShowResult>() is { } result
            && currentPlayer is { } me)
        {
            SideShowResultPop.Show();
            var isWin = Context.IsLocal(msg["WINNER_ID"].Text);
            result.showMyCard(me.getOriginalCard(0), me.getOriginalCard(1), me.getOriginalCard(2));
            result.showMyCard(me.getCard(0), me.getCard(1), me.getCard(2), Context.Session.CurrentUser.Name, isWin);
            var other = fromLocal ? getPlayer(to) : getPlayer(from);
            if (other is not null)
            {
                result.ShowOpponentCard(other.getOriginalCard(0), other.getOriginalCard(1), other.getOriginalCard(2));
                result.ShowOpponentCard(other.getCard(0), other.getCard(1), other.getCard(2), other.getPlayerName(), !isWin);
            }
        }
        CallAfter(SideShowResultSeconds, HideSideShowResultPopUp);
    }

    private void PlayerAskedForShow(JNode msg)
    {
        SetMessage(msg);
        Sound?.ShowSound();
    }

    private void WinnerPlayer(JNode msg)
    {
        var winner = msg["PLAYER_ID"].Text;
        if (!msg["TOTAL_BET_AMOUNT"].TryGetInt(out var pot)) return;
        Sound?.WinnerSound();
        var morvel = Context.Session.GameVariation == TableVariation.Morvel;
        foreach (var seat in playerList)
        {
            if (seat is null || !seat.isSeated) continue;
            if (seat.MyStatus <= PlayerStatus.Seen)
            {
                seat.SeenCard();
                if (morvel) seat.smallCardHolder?.ShowIfReal();
            }
            seat.ShowDeal(false);
            seat.StopTimer();
        }
        var me = currentPlayer!;
        me.ShowDeal(false);
        me.StopTimer();
        if (me.MyStatus <= PlayerStatus.Seen)
        {
            me.SeenCard();
            if (me.MyStatus == PlayerStatus.Seen) ShowOriginalCard();
        }
        controls?.SeeButton?.Hide();
        var winnerSeat = Context.IsLocal(winner) ? me : getPlayer(winner);
        if (winnerSeat is not null)
        {
            winnerSeat.ShowDeal(true);
            winnerSeat.ReceiveCoinFromDealer(pot, true);
        }
        HideLine();
    }

    private void DrawMatch(JNode msg)
    {
        var morvel = Context.Session.GameVariation == TableVariation.Morvel;
        foreach (var seat in playerList)
        {
            if (seat is null || !seat.isSeated) continue;
            seat.ShowDeal(false);
            if (seat.MyStatus <= PlayerStatus.Seen)
            {
                seat.SeenCard();
                if (morvel) seat.smallCardHolder?.ShowIfReal();
            }
            seat.StopTimer();
        }
        currentPlayer?.ShowDeal(false);
        var deal = msg["DEAL"].Text;
        var dealSeat = Context.IsLocal(deal) ? currentPlayer : getPlayer(deal);
        dealSeat?.ShowDeal(true);
        SetMessage(msg);
        var panel = DrawResultPanel?.Get<MorvelTeenPatti.DrawPanel>();
        if (panel is null || !panel.initResult(msg["PLAYERS"])) return;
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
        lineRenderer = line.Get<LineRenderer>();
        var p1 = image1.Owner.Position;
        var p2 = image2.Owner.Position;
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, p1);
            lineRenderer.SetPosition(1, p2);
        }
        lineTransform = line;
        var d = p2 - p1;
        lineTransform.Size = new Vector2(0.5f * d.Length(), 35f);
        lineTransform.Position = p1 + d * 0.5f;
        lineTransform.Rotation = MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 57.29578f;
        if (lineRenderer is not null)
        {
            lineRenderer.StartColor = Rgba.White;
            lineRenderer.EndColor = Rgba.White;
            lineRenderer.StartWidth = 0.1f;
            lineRenderer.EndWidth = 0.1f;
        }
    }

    /// <summary>The line drawn between two seat pictures, for tests and the draw order.</summary>
    internal void DrawLineBetween(ImageView image1, ImageView image2) => DrawLine(image1, image2);
}
