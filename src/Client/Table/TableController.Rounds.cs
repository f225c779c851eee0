namespace MorvelTeenPatti;

/// <summary>Seating, the start of a game, dealing, turns, bets and status changes.</summary>
public sealed partial class TableController
{
    private void RoomInfo(JNode msg)
    {
        SetMessage(msg);
        var data = msg["ROOM_DATA"];
        try
        {
            LocalPass(data);
        }
        catch (Exception)
        {
            // the local record is incomplete: the opponents are still seated
        }
        try
        {
            OpponentsPass(data);
        }
        catch (Exception)
        {
            // an incomplete opponent record ends the handling of the message
        }
    }

    private void LocalPass(JNode data)
    {
        var local = Context.LocalId();
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            if (!string.Equals(record["PLAYER_ID"].Text, local, StringComparison.Ordinal)) continue;
            var me = currentPlayer!;
            me.Init(record);
            var status = (PlayerStatus)MessageStop.Int(record["PLAYER_STATUS"]);
            if (controls is not null) controls.MyStatus = status;
            var (c1, c2, c3) = MessageStop.Cards(record["CARD_PLAYER_ARRAY"]);
            me.SetCard(c1, c2, c3, false);
            var (r1, r2, r3) = MessageStop.Cards(record["REAL_CARD"]);
            me.smallCardHolder?.SetCard(r1, r2, r3);
            WitnessHand(local, r1, r2, r3);
            me.SetMyStatus(status);
            controls?.UpdateUI();
            if (c1 == -1) controls?.SeeButton?.Hide();
            if (status == PlayerStatus.Seen)
            {
                me.SeenCard();
                ShowOriginalCard();
            }
            else
            {
                HideOriginalCard();
            }
            SetCoins(NumberText.TwoDecimal(MessageStop.Float(record["TOTAL_COINS"])));
            StorePosition(MessageStop.Int(record["TABLE_POS"]));
            return;
        }
    }

    /// <summary>Stores the local position; the preference file is written only when the value changes.</summary>
    private void StorePosition(int position)
    {
        var prefs = Engine.Services.Preferences;
        if (prefs.HasKey(PrefKeys.MY_POSITION) && prefs.GetInt(PrefKeys.MY_POSITION) == position) return;
        prefs.SetInt(PrefKeys.MY_POSITION, position);
    }

    private void OpponentsPass(JNode data)
    {
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            var id = record["PLAYER_ID"].Text;
            if (Context.IsLocal(id)) continue;
            if (isOpponentExist(id))
            {
                var seat = getPlayer(id)!;
                var (c1, c2, c3) = MessageStop.Cards(record["CARD_PLAYER_ARRAY"]);
                seat.SetCard(c1, c2, c3, false);
                var (r1, r2, r3) = MessageStop.Cards(record["REAL_CARD"]);
                seat.smallCardHolder?.SetCard(r1, r2, r3);
                WitnessHand(id, r1, r2, r3);
                seat.SetMyStatus((PlayerStatus)MessageStop.Int(record["PLAYER_STATUS"]));
            }
            else
            {
                AddOpponent(record);
                TablePopUps.HideJoinAndShare(Context);
            }
        }
    }

    private void StartNewGame(JNode msg)
    {
        HideLine();
        controls?.SeeButton?.Hide();
        SetMessage(msg);
        HideOriginalCard();
        foreach (var seat in playerList)
            if (seat is not null && seat.isSeated) seat.reset();
        BeginWitness(msg);
    }

    private void CollectBootAmount(JNode msg)
    {
        HideLine();
        jokerPanel?.HideJoker();
        SetMessage(msg);
        var boot = MessageStop.Int(msg["BOOT_AMOUNT"]);
        var coins = MessageStop.Float(msg["TOTAL_COINS"]);
        var id = msg["PLAYER_ID"].Text;
        SetPot(msg);
        controls?.SeeButton?.Hide();
        Sound?.ChipSound();
        HideOriginalCard();
        if (Context.IsLocal(id))
        {
            var me = currentPlayer!;
            me.reset();
            SetCoins(NumberText.General(coins));
            if (controls is not null) controls.MyStatus = PlayerStatus.Blind;
            me.SetMyStatus(PlayerStatus.Blind);
            me.SendCoinToDealer(boot);
        }
        else if (getPlayer(id) is { } seat)
        {
            seat.reset();
            seat.SendCoinToDealer(boot);
            seat.setTotalCoins(boot);
            seat.SetMyStatus(PlayerStatus.Blind);
        }
    }

    private void CardsInfo(JNode msg)
    {
        SetMessage(msg);
        var data = msg["CARD_DATA"];
        WitnessDeal(data);
        for (var i = 0; i < data.Count; i++)
        {
            var record = data[i];
            if (!record.Has("PLAYER_ID")) return;
            var id = record["PLAYER_ID"].Text;
            SeatView? seat;
            if (Context.IsLocal(id))
            {
                Context.Debug("Show See Button");
                controls?.SeeButton?.Show();
                seat = currentPlayer;
            }
            else
            {
                seat = getPlayer(id);
                if (seat is null) continue;
            }
            var (r1, r2, r3) = MessageStop.Cards(record["REAL_CARD"]);
            WitnessHand(id, r1, r2, r3);
            seat?.smallCardHolder?.SetCard(r1, r2, r3);
            var (c1, c2, c3) = MessageStop.Cards(record["CARD_PLAYER_ARRAY"]);
            seat?.SetCard(c1, c2, c3, true);
        }
    }

    private void JokerCards(JNode msg)
    {
        var value = msg["VALUE"];
        for (var i = 0; i < 3; i++) jokerPanel?.OpenJoker(MessageStop.Int(value[i]), i);
        _witness?.SawJokers(MessageStop.Int(value[0]), MessageStop.Int(value[1]), MessageStop.Int(value[2]));
    }

    private void RoomBetting(JNode msg)
    {
        var id = msg["PLAYER_ID"].Text;
        SetMessage(msg);
        SetPot(msg);
        HideLine();
        AskSideShowPopUp?.Hide();
        SideShowResultPop?.Hide();
        if (Context.IsLocal(id))
        {
            controls?.AssignTurn(msg);
            currentPlayer?.timerStart();
            if (Engine.Services.Preferences.GetInt(PrefKeys.VIBRATION) == 1 && Engine.Services.Device.Platform == PlatformKind.Android)
            {
                Context.Debug("Vibbrartion.......");
                Engine.Services.Device.Vibrate();
            }
            controls?.Owner.Show();
        }
        else
        {
            getPlayer(id)?.timerStart();
        }
    }

    private void PlayerResponded(JNode msg)
    {
        SetMessage(msg);
        var id = msg["PLAYER_ID"].Text;
        var bet = MessageStop.Int(msg["BET_AMOUNT"]);
        SetPot(msg);
        Sound?.ChipSound();
        SeatView seat;
        if (Context.IsLocal(id))
        {
            SetCoins(NumberText.General(MessageStop.Float(msg["TOTAL_COINS"])));
            seat = currentPlayer!;
            seat.StopTimer();
            controls?.Owner.Hide();
        }
        else
        {
            if (getPlayer(id) is not { } other) return;
            seat = other;
            seat.StopTimer();
            seat.setBetAmount(MessageStop.Int(msg["BET_COIN"]), bet);
        }
        seat.SendCoinToDealer(bet);
    }

    private void PlayerStatusChange(JNode msg)
    {
        SetMessage(msg);
        var id = msg["PLAYER_ID"].Text;
        SeatView seat;
        if (Context.IsLocal(id))
        {
            var status = (PlayerStatus)MessageStop.Int(msg["PLAYER_STATUS"]);
            if (controls is not null)
            {
                controls.MyStatus = status;
                controls.UpdateUI();
            }
            if (status != PlayerStatus.Seen) HideOriginalCard();
            seat = currentPlayer!;
        }
        else
        {
            if (getPlayer(id) is not { } other) return;
            seat = other;
        }
        seat.SetMyStatus((PlayerStatus)MessageStop.Int(msg["PLAYER_STATUS"]));
    }

    private void CardSeen(JNode msg)
    {
        SetMessage(msg);
        var id = msg["PLAYER_ID"].Text;
        if (Context.IsLocal(id))
        {
            var me = currentPlayer!;
            me.SetMyStatus(PlayerStatus.Seen);
            controls?.UpdateUI();
            controls?.SeeButton?.Hide();
            me.SeenCard();
            ShowOriginalCard();
        }
        else
        {
            getPlayer(id)?.SetMyStatus(PlayerStatus.Seen);
        }
    }
}
