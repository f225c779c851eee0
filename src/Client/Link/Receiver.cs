using System.Collections;
using System.Globalization;

namespace MorvelTeenPatti;

/// <summary>
/// The listener of the table's realtime client. It turns the service's answers into the steps that seat the player:
/// after connecting it joins a matching public room or creates one, creates a private room, or waits for a typed
/// code; it subscribes to the room, reads a private room's settings when joined by code, and then sends the join
/// request. It also runs the routine that resumes a dropped session, and passes every chat text on.
/// </summary>
public sealed class Receiver : GameComponent, IRealtimeConnectionListener, IRealtimeChatListener, IRealtimeLobbyListener,
    IRealtimeNotificationListener, IRealtimeRoomListener, IRealtimeUpdateListener, IRealtimeZoneListener
{
    public const string RoomName = "teenPatti";
    public const string RoomOwner = "game";
    public const int RoomUsers = 5;

    /// <summary>True while a recoverable drop waits for recovery.</summary>
    public bool RecoveryPending { get; set; }

    private SessionManager Session => Context.Session;
    private RealtimeLink? Link => Context.Link;
    private IRealtimeClient? Client => Context.Link?.Client;

    protected override void OnShown() => Context.JoinRequested += ClickOnJoin;

    protected override void OnHidden() => Context.JoinRequested -= ClickOnJoin;

    protected override void OnDestroy() => Context.JoinRequested -= ClickOnJoin;

    protected override void OnStart()
    {
        StartRoutine(Recover());
        RecoveryPending = false;
        WriteTableLimits();
    }

    /// <summary>The table's settings as the room's properties, in their fixed order.</summary>
    public Dictionary<string, string> RoomProperty()
    {
        var s = Session;
        var map = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["GAME_TYPE"] = Decimal(s.GameType),
            ["BOOT_AMOUNT"] = Decimal(s.BootAmount),
            ["PORT_LIMIT"] = Decimal(s.PotLimit),
            ["MAX_BET_AMOUNT"] = Decimal(s.MaxBetAmount),
            ["MAX_BLIND_BET_AMOUNT"] = Decimal(s.MaxBlindBet),
            ["VARIATION_TYPE"] = Decimal(s.GameVariation),
            ["MAX_BLIND"] = Decimal(s.MaxBlind),
        };
        if (s.PrivateGame) map["CHALLENGE"] = "1";
        return map;
    }

    /// <summary>Asks to resume a dropped session within a second, then about every 9 s while the drop lasts.</summary>
    public IEnumerator Recover()
    {
        while (true)
        {
            if (RecoveryPending)
            {
                try { Client?.RecoverConnection(); }
                catch (Exception) { /* swallowed: the next attempt follows */ }
                yield return Wait.Seconds(8);
            }
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>A code typed in the join pop-up: join the room of that id.</summary>
    public void ClickOnJoin(string code) => Client?.JoinRoom(code);

    public void SendMsg(string msg) => Quietly(() => Client?.SendChat(msg));

    /// <summary>Sends bytes to the room's peers. The service has no UDP path: both ways go over the main connection.</summary>
    public void SendBytes(byte[] msg, bool useUDP) => Quietly(() => Client?.SendUpdate(msg));

    public void OnConnectDone(byte result)
    {
        Context.Debug(result.ToString(CultureInfo.InvariantCulture));
        var link = Link;
        if (link is null) return;
        switch (result)
        {
            case RealtimeResult.Success:
                Context.Debug("Tablink join success");
                Engine.Services.Preferences.SetInt(PrefKeys.SessionId, Client?.SessionId ?? 0);
                link.IsConnected = true;
                RoomStep();
                break;
            case RealtimeResult.AuthenticationError:
                var stored = Engine.Services.Preferences.GetInt(PrefKeys.SessionId);
                var name = Session.CurrentUser.Id.ToString(CultureInfo.InvariantCulture);
                Quietly(() => Client?.RecoverSession(stored, name));
                link.IsConnected = false;
                RecoveryPending = false;
                break;
            case RealtimeResult.BadRequest when RecoveryPending:
                // The service refuses to resume a dropped session only once it has ended for good (the allowance ran
                // out and the seat is gone): retrying can never succeed, so the visit ends and the player is taken
                // back to the lobby, as when the own seat is marked as left.
                link.IsConnected = false;
                RecoveryPending = false;
                Context.Debug("Tablink session lost");
                link.LeaveTable(PopUpController.LeaveTableType);
                break;
            case RealtimeResult.BadRequest:
            case RealtimeResult.ConnectionError:
                link.IsConnected = false;
                break;
            case RealtimeResult.Recovered:
                link.IsConnected = true;
                RecoveryPending = false;
                break;
            case RealtimeResult.ConnectionErrorRecoverable:
                link.IsConnected = false;
                RecoveryPending = true;
                break;
        }
    }

    private void RoomStep()
    {
        var s = Session;
        if (!s.PrivateGame)
            Client?.JoinRoomWithProperties(RoomProperty());
        else if (s.GamePrivateType == PrivateTableKind.Create)
            Client?.CreateRoom(RoomName, RoomOwner, RoomUsers, RoomProperty());
        else
            Context.PopUps?.ShowJoinPopUp();
    }

    public void OnRoomJoined(byte result, string roomId)
    {
        if (result == RealtimeResult.Success)
        {
            Client?.SubscribeRoom(roomId);
            return;
        }
        if (Session.PrivateGame && Session.GamePrivateType == PrivateTableKind.JoinByCode)
        {
            Context.Debug("Room Private");
            Context.PopUps?.WrongTable.Show();
            return;
        }
        // no public room matched: open one with the same settings for the players who come next
        Client?.CreateRoom(RoomName, RoomOwner, RoomUsers, RoomProperty());
    }

    public void OnRoomCreated(byte result, string roomId)
    {
        if (result != RealtimeResult.Success)
        {
            Context.Debug("Room not created");
            return;
        }
        Context.Debug("Room Created");
        Client?.JoinRoom(roomId);
    }

    public void OnRoomSubscribed(byte result, string roomId)
    {
        var link = Link;
        if (result != RealtimeResult.Success || link is null) return;
        link.RoomID = roomId;
        link.IsConnected = true;
        if (link.Manager?.GameID is { } gameId) gameId.Text = "Game ID : " + roomId;
        if (Session.GamePrivateType == PrivateTableKind.JoinByCode)
            Client?.RequestLiveRoomInfo(roomId);
        else
            link.GameRequest();
        if (Session.GamePrivateType == PrivateTableKind.Create)
            Context.PopUps?.ShowShareCode(roomId);
    }

    public void OnLiveRoomInfo(byte result, RealtimeRoomInfo room)
    {
        if (result != RealtimeResult.Success || Session.GamePrivateType != PrivateTableKind.JoinByCode) return;
        var s = Session;
        var p = room.Properties;
        // read in order; an absent or unreadable value stops here, keeping what was read before it
        if (!Read(p, "GAME_TYPE", out var v)) return;
        s.GameType = v;
        if (!Read(p, "BOOT_AMOUNT", out v)) return;
        s.BootAmount = v;
        if (!Read(p, "PORT_LIMIT", out v)) return;
        s.PotLimit = v;
        if (!Read(p, "MAX_BET_AMOUNT", out v)) return;
        s.MaxBetAmount = v;
        if (!Read(p, "MAX_BLIND_BET_AMOUNT", out v)) return;
        s.MaxBlindBet = v;
        if (!Read(p, "VARIATION_TYPE", out v)) return;
        s.GameVariation = v;
        if (!Read(p, "MAX_BLIND", out v)) return;
        s.MaxBlind = v;
        WriteTableLimits();
        Engine.Services.Preferences.SetString(PrefKeys.InHand, Decimal(s.BootAmount));
        Link?.GameRequest();
    }

    public void OnChatReceived(string sender, string roomId, string text) => Link?.ChatReceived(sender, text);

    public void OnLobbyJoined(byte result)
    {
        if (result != RealtimeResult.Success) return;
        Client?.SubscribeLobby();
        Client?.RequestOnlineUsers();
    }

    private void WriteTableLimits()
    {
        if (Link?.Manager is not { } table) return;
        if (table.MaxBetLabel is { } maxBet) maxBet.Text = Decimal(Session.MaxBetAmount);
        if (table.PotLimitLabel is { } potLimit) potLimit.Text = Decimal(Session.PotLimit);
    }

    private static bool Read(IReadOnlyDictionary<string, string> p, string key, out int value)
    {
        value = 0;
        return p.TryGetValue(key, out var text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    // The client's errors while sending or recovering are not the player's: the table state stays as it is.
    private static void Quietly(Action call)
    {
        try { call(); }
        catch (Exception) { /* swallowed */ }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
