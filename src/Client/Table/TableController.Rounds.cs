/*
 * Applies the server's round messages to the table, from a room snapshot through new game, boot,
 * deal, jokers and turns to status changes. Fields are read in order, and a handler stops at the
 * first required one it cannot read; what it applied before that stays. The local player goes
 * through CurrentPlayer, Controls and the own-card views, other players through the seat GetPlayer
 * finds. StartNewGame opens the shuffle witness, CardsInfo gives it the deal order and then the
 * hands, and JokerCards the jokers. RoomBetting starts a seat's timer and, for the local player,
 * the turn that PlayerResponded ends.
 */
namespace MorvelTeenPatti;

/// <summary>Seating, the start of a game, dealing, turns, bets and status changes.</summary>
public sealed partial class TableController
{
    private void RoomInfo(JNode msg)
    {
        SetMessage(msg);
        var data = msg["ROOM_DATA"];
        // An incomplete local record still lets the opponents be seated; an incomplete opponent record ends the pass.
        LocalPass(data);
        OpponentsPass(data);
    }

    /// <summary>
    /// Walks the records until it meets the local player's, applies that one and stops. A record
    /// without "PLAYER_ID" ends the walk, so a local record behind it is not reached.
    /// </summary>
    private void LocalPass(JNode data)
    {
        var local = Context.LocalId();
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            if (!record.TextIs("PLAYER_ID", local)) continue;
            var me = CurrentPlayer!;
            me.Init(record);
            if (!MessageReads.TryStatus(record, "PLAYER_STATUS", out var status)) return;
            if (Controls is not null) Controls.MyStatus = status;
            LocalStatusChanged(status);
            if (!MessageReads.TryCards(record, "CARD_PLAYER_ARRAY", out var c1, out var c2, out var c3)) return;
            me.SetCard(c1, c2, c3, false);
            if (!MessageReads.TryCards(record, "REAL_CARD", out var r1, out var r2, out var r3)) return;
            me.SmallCardHolder?.SetCard(r1, r2, r3);
            // Counts only while a witness exists and has seen this game's deal; a snapshot
            // received before that adds nothing to the later shuffle check.
            WitnessHand(local, r1, r2, r3);
            me.SetMyStatus(status);
            Controls?.UpdateUI();
            if (c1 == -1) Controls?.SeeButton?.Hide();
            if (status == PlayerStatus.Seen)
            {
                // The hand words are built from the seat's card indexes and original cards, so
                // this branch has to stay below the SetCard calls.
                me.SeenCard();
                ShowOriginalCard();
                ShowHandStrength();
            }
            else
            {
                HideOriginalCard();
                HideHandStrength();
            }
            if (!record.TryGetFloat("TOTAL_COINS", out var coins)) return;
            SetCoins(NumberText.TwoDecimal(coins));
            if (!record.TryGetInt("TABLE_POS", out var position)) return;
            StorePosition(position);
            return;
        }
    }

    /// <summary>Stores the local position; the preference file is written only when the value changes.</summary>
    private void StorePosition(int position)
    {
        var prefs = Engine.Services.Preferences;
        // HasKey is asked first so that a missing key is written even if GetInt happens to return
        // the same number for it.
        if (prefs.HasKey(PrefKeys.MyPosition) && prefs.GetInt(PrefKeys.MyPosition) == position) return;
        prefs.SetInt(PrefKeys.MyPosition, position);
    }

    /// <summary>
    /// Refreshes opponents who already have a seat and seats the ones who do not; the local record
    /// is passed over because LocalPass handles it. Cards are applied before the status is read, so
    /// a record with an unreadable status still updates its cards, but later records are not
    /// processed.
    /// </summary>
    private void OpponentsPass(JNode data)
    {
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            var id = record.TextOf("PLAYER_ID");
            if (Context.IsLocal(id)) continue;
            if (GetPlayer(id) is { } seat)
            {
                seat.ShowAvatar(record);
                if (!MessageReads.TryCards(record, "CARD_PLAYER_ARRAY", out var c1, out var c2, out var c3)) return;
                seat.SetCard(c1, c2, c3, false);
                if (!MessageReads.TryCards(record, "REAL_CARD", out var r1, out var r2, out var r3)) return;
                seat.SmallCardHolder?.SetCard(r1, r2, r3);
                WitnessHand(id, r1, r2, r3);
                if (!MessageReads.TryStatus(record, "PLAYER_STATUS", out var status)) return;
                seat.SetMyStatus(status);
            }
            else
            {
                if (!AddOpponent(record)) return;
                TablePopUps.HideJoinAndShare(Context);
            }
        }
    }

    /// <summary>
    /// Clears the last game off the table before the new one is witnessed. The own seat is left to
    /// PrepareOwnSeat, which ends any open turn and clears the own bets and hand words.
    /// </summary>
    private void StartNewGame(JNode msg)
    {
        HideLine();
        Controls?.SeeButton?.Hide();
        SetMessage(msg);
        HideOriginalCard();
        foreach (var seat in PlayerList)
            if (seat is not null && seat.IsSeated) seat.Reset();
        PrepareOwnSeat();
        // Replaces the previous game's witness. If the message has no usable game id or
        // commitment, the witness stays null and this game's reveal is not checked; otherwise the
        // client's seed is sent from here.
        BeginWitness(msg);
    }

    /// <summary>
    /// Takes the boot from one player, who becomes Blind. Both the boot and the coin total must be
    /// readable, for an opponent too; without them only the line, the joker panel and the message
    /// have changed.
    /// </summary>
    private void CollectBootAmount(JNode msg)
    {
        HideLine();
        JokerPanel?.HideJoker();
        SetMessage(msg);
        if (!msg.TryGetInt("BOOT_AMOUNT", out var boot)) return;
        if (!msg.TryGetFloat("TOTAL_COINS", out var coins)) return;
        var id = msg.TextOf("PLAYER_ID");
        SetPot(msg);
        Controls?.SeeButton?.Hide();
        Sound?.ChipSound();
        HideOriginalCard();
        if (Context.IsLocal(id))
        {
            var me = CurrentPlayer!;
            // Reset comes before the status and bet calls, so nothing it clears can wipe the
            // values set for the new game.
            me.Reset();
            SetCoins(NumberText.General(coins));
            if (Controls is not null) Controls.MyStatus = PlayerStatus.Blind;
            me.SetMyStatus(PlayerStatus.Blind);
            me.SendCoinToDealer(boot);
            me.SetOwnBets(boot);
            HideHandStrength();
        }
        else if (GetPlayer(id) is { } seat)
        {
            seat.Reset();
            seat.SendCoinToDealer(boot);
            seat.SetTotalCoins(boot);
            seat.SetMyStatus(PlayerStatus.Blind);
        }
    }

    private void CardsInfo(JNode msg)
    {
        SetMessage(msg);
        var data = msg["CARD_DATA"];
        // The deal order has to reach the witness before the loop: WitnessHand ignores hands until
        // the witness counts as dealt, so in the other order the hands below would be lost to the
        // check.
        WitnessDeal(data);
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            var id = record.TextOf("PLAYER_ID");
            SeatView? seat;
            if (Context.IsLocal(id))
            {
                Context.Debug("Show See Button");
                Controls?.SeeButton?.Show();
                seat = CurrentPlayer;
            }
            else
            {
                seat = GetPlayer(id);
                // An opponent without a seat is skipped rather than ending the loop, so the
                // players after them still get their cards; the skipped hand is not witnessed.
                if (seat is null) continue;
            }
            if (!MessageReads.TryCards(record, "REAL_CARD", out var r1, out var r2, out var r3)) return;
            WitnessHand(id, r1, r2, r3);
            seat?.SmallCardHolder?.SetCard(r1, r2, r3);
            if (!MessageReads.TryCards(record, "CARD_PLAYER_ARRAY", out var c1, out var c2, out var c3)) return;
            seat?.SetCard(c1, c2, c3, true);
        }
    }

    private void JokerCards(JNode msg)
    {
        var value = msg["VALUE"];
        // Jokers open one by one and the first unreadable value ends the handler. With only two
        // readable values, tiles 0 and 1 open and the witness is told nothing, since it takes the
        // three together.
        for (var i = 0; i < 3; i++)
        {
            if (!value.TryGetInt(i, out var joker)) return;
            JokerPanel?.OpenJoker(joker, i);
        }
        if (MessageReads.TryCards(msg, "VALUE", out var j1, out var j2, out var j3)) _witness?.SawJokers(j1, j2, j3);
    }

    /// <summary>
    /// Gives the turn to one seat. The previous turn's line and side-show question go first, while
    /// a side-show result stays until its display time is over.
    /// </summary>
    private void RoomBetting(JNode msg)
    {
        var id = msg.TextOf("PLAYER_ID");
        SetMessage(msg);
        SetPot(msg);
        HideLine();
        AskSideShowPopUp?.Hide();
        HideSideShowResultForTurn();
        if (Context.IsLocal(id))
        {
            // If the controls cannot take the turn from this message, neither the timer nor the
            // panel starts.
            if (Controls is not null && !Controls.AssignTurn(msg)) return;
            // The timer must be running before the turn begins: when the panel is held back by the
            // deal animation, TurnsFixedStep later shows it only if this timer is on.
            CurrentPlayer?.TimerStart();
            if (Engine.Services.Preferences.GetInt(PrefKeys.Vibration) == 1 && Engine.Services.Device.Platform == PlatformKind.Android)
            {
                Context.Debug("Vibbrartion.......");
                Engine.Services.Device.Vibrate();
            }
            BeginLocalTurn();
        }
        else
        {
            GetPlayer(id)?.TimerStart();
        }
    }

    private void PlayerResponded(JNode msg)
    {
        SetMessage(msg);
        var id = msg.TextOf("PLAYER_ID");
        if (!msg.TryGetInt("BET_AMOUNT", out var bet)) return;
        SetPot(msg);
        var action = msg.TextOf("ACTION"); // read once: it says whether coins moved and labels the seat
        // Decides both the chip sound and the flying coin. A "CHAAL" with a bet of 200 moves
        // coins; a "PACK" or "TIME_OUT" does not, whatever its bet, and neither does a bet of 0.
        var moved = !NoCoinsMoved(action, bet);
        if (moved) Sound?.ChipSound();
        SeatView seat;
        if (Context.IsLocal(id))
        {
            if (!msg.TryGetFloat("TOTAL_COINS", out var coins)) return;
            SetCoins(NumberText.General(coins));
            seat = CurrentPlayer!;
            seat.StopTimer();
            EndLocalTurn();
            // The own bet figure is optional and is simply left as it was when "BET_COIN" is
            // missing; for an opponent the same field is required.
            if (msg.TryGetInt("BET_COIN", out var own)) seat.SetOwnBets(own);
        }
        else
        {
            if (GetPlayer(id) is not { } other) return;
            seat = other;
            seat.StopTimer();
            if (!msg.TryGetInt("BET_COIN", out var coin)) return;
            seat.SetBetAmount(coin, bet);
        }
        // Without a known "ACTION" the label depends on the seat's current status: a bet of 200
        // reads as Chaal for a Seen seat and as Blind otherwise.
        LabelResponse(action, bet, seat);
        if (moved) seat.SendCoinToDealer(bet);
    }

    /// <summary>
    /// Applies a new status to one seat. For the local player the controls get the status before
    /// UpdateUI redraws them, and LocalStatusChanged then ends the turn when the status is Packed
    /// or beyond.
    /// </summary>
    private void PlayerStatusChange(JNode msg)
    {
        SetMessage(msg);
        var id = msg.TextOf("PLAYER_ID");
        SeatView seat;
        if (Context.IsLocal(id))
        {
            if (!MessageReads.TryStatus(msg, "PLAYER_STATUS", out var status)) return;
            if (Controls is not null)
            {
                Controls.MyStatus = status;
                Controls.UpdateUI();
            }
            LocalStatusChanged(status);
            if (status != PlayerStatus.Seen) HideOriginalCard();
            seat = CurrentPlayer!;
        }
        else
        {
            if (GetPlayer(id) is not { } other) return;
            seat = other;
        }
        // Read here for both branches, because an opponent's status has not been read yet; for the
        // local player it is the same value again.
        if (!MessageReads.TryStatus(msg, "PLAYER_STATUS", out var changed)) return;
        seat.SetMyStatus(changed);
    }

    private void CardSeen(JNode msg)
    {
        SetMessage(msg);
        var id = msg.TextOf("PLAYER_ID");
        if (Context.IsLocal(id))
        {
            var me = CurrentPlayer!;
            // The status is set to Seen before the controls refresh and the cards are shown, so
            // those steps find the seat already seen.
            me.SetMyStatus(PlayerStatus.Seen);
            Controls?.UpdateUI();
            Controls?.SeeButton?.Hide();
            me.SeenCard();
            ShowOriginalCard();
            ShowHandStrength();
        }
        else
        {
            GetPlayer(id)?.SetMyStatus(PlayerStatus.Seen);
        }
        LabelSeen(id);
    }
}
