using System.Globalization;

namespace MorvelTeenPatti;

/// <summary>
/// The table screen's link to the realtime room-and-chat service. It connects one second after the table screen is
/// shown, registers <see cref="Receiver"/> for every kind of service callback, sends every table request as one chat
/// text into the subscribed room, hands every chat text of the room to the table controller, and takes the player
/// back to the main lobby when leaving is confirmed. Lives exactly as long as the table screen; so does its
/// realtime client, whose queued callbacks the engine delivers once per frame.
/// </summary>
public sealed class RealtimeLink : GameComponent, ITableLink
{
    /// <summary>The recovery allowance asked of the service, in seconds.</summary>
    public const int RecoveryAllowanceSeconds = 120;

    /// <summary>
    /// Seconds the link waits for the table server's "ROOM_INFO" holding the own seat before it asks for the seat
    /// again; the table server answers a repeat at most once in 5 s, so every repeat can be answered.
    /// </summary>
    public const float SeatAnswerSeconds = 5f;

    /// <summary>Seat requests sent while connected before the visit gives up and returns to the lobby.</summary>
    public const int SeatRequestTries = 4;

    /// <summary>What the player reads in the lobby when the table never answered the seat request.</summary>
    public const string NoSeatNotice = "The table did not answer. Please try again.";

    private IDisposable? _delivery;
    private bool _kept;
    private int _seatTries; // seat requests sent and not answered yet; 0 when no seat is being asked for
    private TimedCall? _seatTimer;

    /// <summary>Id of the room the client has subscribed to; "" until the subscription succeeds.</summary>
    public string RoomID { get; set; } = "";

    /// <summary>Connection phase; guards against starting a second connection.</summary>
    public LinkPhase Phase { get; set; }

    public string AppKey { get; set; } = "";
    public string IpAddress { get; set; } = "";
    public int Port { get; set; } = 12348;
    public bool IsConnected { get; set; }

    /// <summary>The table controller of the same screen, wired when the screen is built.</summary>
    public TableController? Manager { get; set; }

    public Receiver? Listen { get; set; }

    /// <summary>The name connected under: the current user's ID in decimal.</summary>
    public string Username { get; set; } = "";

    /// <summary>The realtime client of this table visit; null until the first connection starts.</summary>
    public IRealtimeClient? Client { get; private set; }

    protected override void OnCreate()
    {
        var settings = Engine.Services.Settings;
        AppKey = settings.RealtimeAppKey;
        IpAddress = settings.RealtimeAddress;
        Port = settings.RealtimePort;
        if (!KeepInstance<RealtimeLink>(survive: false)) return;
        Engine.ClaimInstance<ITableLink>(this);
        _kept = true;
        RoomID = "";
        Phase = LinkPhase.None;
    }

    protected override void OnShown()
    {
        if (!_kept) return;
        Context.Link!.RoomID = "";
        CallAfter(1f, Connection);
        Context.PopUpConfirmed += LeaveTable;
        Context.LeaveToLobbyRequested += LeaveGame;
    }

    protected override void OnHidden()
    {
        Context.PopUpConfirmed -= LeaveTable;
        Context.LeaveToLobbyRequested -= LeaveGame;
    }

    protected override void OnStart()
    {
        Username = Context.Session.CurrentUser.Id.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        Context.PopUpConfirmed -= LeaveTable;
        Context.LeaveToLobbyRequested -= LeaveGame;
        _seatTimer?.Cancel();
        _delivery?.Dispose();
        _delivery = null;
        Client?.Dispose();
        Client = null;
        if (_kept)
        {
            Engine.ReleaseInstance(this);
            Engine.ReleaseInstance<ITableLink>(this);
        }
    }

    /// <summary>Starts the connection once: a second call while a connection is under way does nothing.</summary>
    public void Connection()
    {
        var self = Context.Link;
        if (self is null || self.Phase != LinkPhase.None) return;
        self.Phase = LinkPhase.ConnectionStart;
        if (Client is null)
        {
            Client = (Engine.GetService<IRealtimeClientFactory>() ?? WebSocketRealtimeClientFactory.Default).Create();
            var client = Client;
            _delivery = Engine.AddFrameService(() => client.DeliverPending());
        }
        Client.Initialise(AppKey, IpAddress, Port);
        Client.SetRecoveryAllowance(RecoveryAllowanceSeconds);
        Context.Debug("Working For Tablink " + IpAddress);
        Listen = Owner.Get<Receiver>();
        if (Listen is not null)
        {
            Client.AddConnectionListener(Listen);
            Client.AddChatListener(Listen);
            Client.AddLobbyListener(Listen);
            Client.AddNotificationListener(Listen);
            Client.AddRoomListener(Listen);
            Client.AddUpdateListener(Listen);
            Client.AddZoneListener(Listen);
        }
        Client.Connect(Username, AuthText());
    }

    /// <summary>Connects again under the same name, without initialising or registering anything again.</summary>
    public void Reconnect()
    {
        try { Client?.Connect(Username, AuthText()); }
        catch (Exception) { /* the client's errors are not the player's */ }
    }

    public void ScheduleReconnect()
    {
        if (Context.Link is { } self) self.Phase = LinkPhase.None;
        CallAfter(2f, Reconnect);
    }

    public void Disconnect()
    {
        if (Client is null) return;
        try { Client.Disconnect(); }
        catch (Exception) { /* swallowed: nothing to tell the player */ }
    }

    /// <summary>Asks the player to confirm leaving the table.</summary>
    public void LeaveGame()
    {
        var pop = Context.PopUps;
        if (pop is null) return;
        pop.PopType = PopUpController.LeaveTableType;
        pop.QuitPopUp.Show();
    }

    /// <summary>Leaving confirmed (type 101): disconnect, then the main lobby at once. Other types are ignored.</summary>
    public void LeaveTable(int type)
    {
        if (type != PopUpController.LeaveTableType) return;
        Disconnect();
        Engine.LoadScreen(ScreenNames.MainLobby);
    }

    private void SendChat(string msg)
    {
        if (Client is null) return;
        try { Client.SendChat(msg); }
        catch (Exception) { /* swallowed: the table state stays as it is */ }
    }

    /// <summary>
    /// Every chat text of the room: logged and handed to the table controller when it is JSON. The node read is
    /// disposed once handled, so the next text reuses its index; nothing of the table keeps a read node.
    /// </summary>
    public void ChatReceived(string sender, string message)
    {
        if (!JReader.TryRead(message, out var node)) return;
        using (node)
        {
            if (Context.DebugOn) Context.Debug(sender + " : " + message);
            if (_seatTries > 0 && SeatsMe(sender, node)) SeatAnswered();
            Manager?.ChatReceived(sender, node);
        }
    }

    // The answer to the seat request: a "ROOM_INFO" of the table server with a record of the local player.
    private bool SeatsMe(string sender, JNode? node)
    {
        if (node is null || !string.Equals(sender, Engine.Services.Settings.TableServerName, StringComparison.Ordinal)) return false;
        if (!string.Equals(node["TAG"].Text, TableTag.RoomInfo, StringComparison.Ordinal)) return false;
        var records = node["ROOM_DATA"];
        var local = LocalId;
        for (var i = 0; i < records.Count; i++)
            if (string.Equals(records[i]["PLAYER_ID"].Text, local, StringComparison.Ordinal)) return true;
        return false;
    }

    private void SeatAnswered()
    {
        _seatTries = 0;
        _seatTimer?.Cancel();
        _seatTimer = null;
    }

    // A seat request can be lost (sent before a table server has taken a new room): it is sent again while no answer
    // came, counting only the tries made while connected; after the last one the player is taken back to the lobby
    // with a word on why, as when the session is lost.
    private void SeatAnswerDue()
    {
        _seatTimer = null;
        if (_seatTries == 0) return;
        if (IsConnected && _seatTries >= SeatRequestTries)
        {
            _seatTries = 0;
            Context.Debug("Tablink no seat");
            Context.PopUps?.ShowNotice(NoSeatNotice);
            LeaveTable(PopUpController.LeaveTableType);
            return;
        }
        if (IsConnected)
        {
            _seatTries++;
            SendGameRequest();
        }
        _seatTimer = CallAfter(SeatAnswerSeconds, SeatAnswerDue);
    }

    // The realtime service checks that the name is the account's own: the stored account token travels with it.
    private string AuthText()
    {
        var token = Context.Session.CurrentUser.AccessToken;
        return string.IsNullOrEmpty(token) ? Engine.Services.Preferences.GetString(PrefKeys.Token) : token;
    }

    private User Me => Context.Session.CurrentUser;

    private string LocalId => Me.Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks the table server for a seat; asked again while no "ROOM_INFO" with the own seat comes back.</summary>
    public void GameRequest()
    {
        SendGameRequest();
        _seatTries = 1;
        _seatTimer?.Cancel();
        _seatTimer = CallAfter(SeatAnswerSeconds, SeatAnswerDue);
    }

    private void SendGameRequest() => SendChat(TableRequests.GameRequest(Me.Name, Me.Image, Me.Coins));

    public void StandUp() => SendChat(TableRequests.StandUp(LocalId));

    public void SitIn() => SendGameRequest();

    public void CardSeeRequest() => SendChat(TableRequests.CardSeeRequest(LocalId));

    public void SendChaalAmount() => SendChat(TableRequests.ChaalAmount(LocalId, Context.Session.BetAmount));

    public void SendPackAmount() => SendChat(TableRequests.PackAmount(LocalId, Context.Session.BetAmount));

    public void SendShowRequest() => SendChat(TableRequests.ShowRequest(LocalId, Context.Session.BetAmount));

    public void SideShowAcceptance(string to, bool accept) => SendChat(TableRequests.SideShowAcceptance(LocalId, to, accept));

    public void SendSeed(string gameId, string seed) => SendChat(TableRequests.PlayerSeed(LocalId, gameId, seed));
}
