using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Server.Table;

/// <summary>
/// The authoritative game of one table (one realtime room): seats, the boot, the deal, turns, see, pack, show,
/// side show, the pot limit, payouts, draws and leaving. Single-threaded: every method runs on the table server's
/// loop. Requests are checked against the sender, the turn, the bounds and the coins; anything else is ignored.
/// </summary>
public sealed partial class TableGame
{
    public const int SeatCount = 5;

    private readonly ITableTransport _transport;
    private readonly ITableWallet _wallet;
    private readonly ITableScheduler _scheduler;
    private readonly IRandomSource _random;
    private readonly ILogger _log;
    private readonly TableSeat?[] _seats = new TableSeat?[SeatCount];
    private readonly HashSet<string> _members = new(StringComparer.Ordinal);

    public TableGame(string roomId, TableSettings settings, TableOptions options, ITableTransport transport,
        ITableWallet wallet, ITableScheduler scheduler, IRandomSource random, ILogger? log = null)
    {
        RoomId = roomId;
        Settings = settings;
        Options = options;
        _transport = transport;
        _wallet = wallet;
        _scheduler = scheduler;
        _random = random;
        _log = log ?? NullLogger.Instance;
    }

    public string RoomId { get; }
    public TableSettings Settings { get; }
    public TableOptions Options { get; }
    public TablePhase Phase { get; private set; } = TablePhase.Idle;

    /// <summary>Coins in this game's pot (held in the table's escrow).</summary>
    public long Pot { get; private set; }

    /// <summary>Games started at this table.</summary>
    public int GamesStarted { get; private set; }

    /// <summary>Games that reached a result.</summary>
    public int GamesFinished { get; private set; }

    /// <summary>Raised after a seat is taken or given up (the bot manager listens).</summary>
    public event Action<TableGame>? SeatsChanged;

    /// <summary>Raised once a game has ended and its results are out (the bot manager moves bots between games).</summary>
    public event Action<TableGame>? GameEnded;

    public IEnumerable<TableSeat> Seats => _seats.Where(s => s is not null)!;

    public TableSeat? SeatOf(string id) => _seats.FirstOrDefault(s => s?.Id == id);

    public IReadOnlyCollection<string> Members => _members;

    // ---- realtime events -------------------------------------------------------------------------------

    public void MemberJoined(string user) => Deliver(() => _members.Add(user));

    /// <summary>A clean leave, a disconnect or an expired drop: the player is "LEFT"; bets stay in the pot.</summary>
    public void MemberLeft(string user) => Deliver(() =>
    {
        _members.Remove(user);
        var seat = SeatOf(user);
        if (seat is not null) Leave(seat);
    });

    /// <summary>A dropped connection: the seat is kept and turns time out as usual.</summary>
    public void MemberPaused(string user) => Deliver(() =>
    {
        if (SeatOf(user) is { } seat) seat.Paused = true;
    });

    /// <summary>A recovered connection gets a fresh seat list.</summary>
    public void MemberResumed(string user) => Deliver(() =>
    {
        _members.Add(user);
        if (SeatOf(user) is { } seat)
        {
            seat.Paused = false;
            SendRoomInfoTo(user, "Welcome back");
        }
    });

    /// <summary>One chat text of the room from <paramref name="sender"/> (the authenticated realtime name).</summary>
    public void ChatReceived(string sender, string text) => Deliver(() => Handle(sender, text));

    private void Handle(string sender, string text)
    {
        var request = TableRequest.Read(text);
        if (request is null)
        {
            Ignore(sender, "an unreadable text");
            return;
        }
        switch (request.Tag)
        {
            case TableTag.GameRequest: GameRequest(sender); break;
            case TableTag.CardShowRequest: SeeRequest(sender, request); break;
            case TableTag.BetAcceptance: BetRequest(sender, request); break;
            case TableTag.SideShowAcceptance: SideShowAnswer(sender, request); break;
            case TableTag.PlayerSeed: SeedContribution(sender, request); break;
            case TableTag.StandUp: SitOutRequest(sender, request); break;
            default: Ignore(sender, "tag " + request.Tag); break;
        }
    }

    /// <summary>
    /// The room is gone or the server stops: timers end, and so does everything the table still held for later; an
    /// open pot stays in escrow for the refund.
    /// </summary>
    public void Close()
    {
        _closed = true;
        _held.Clear();
        CancelTimers();
        Phase = TablePhase.Idle;
    }

    // ---- seating -------------------------------------------------------------------------------------

    private void GameRequest(string sender)
    {
        if (SeatOf(sender) is { } seated)
        {
            RepeatedGameRequest(seated);
            return;
        }
        if (!long.TryParse(sender, NumberStyles.None, CultureInfo.InvariantCulture, out var accountId))
        {
            Ignore(sender, "a seat for a name that is no account");
            return;
        }
        var position = Array.FindIndex(_seats, s => s is null);
        if (position < 0)
        {
            Ignore(sender, "a seat at a full table");
            return;
        }
        // the account is read off the loop; what reaches the table meanwhile waits, so the seat found is still free
        Read([accountId], accounts =>
        {
            if (accounts[0] is not { } account)
            {
                Ignore(sender, "a seat for an unknown account");
                return;
            }
            var seat = new TableSeat(accountId, ShortName(account.Name), position) { Coins = account.Coins, Image = account.Image };
            _seats[position] = seat;
            _members.Add(sender);
            SendRoomInfoToAll(seat.Name + " joined the table");
            SeatsChanged?.Invoke(this);
            ConsiderStart();
        });
    }

    /// <summary>
    /// A seated player asks again. Sitting in after standing up is news for the whole room: the player waits for
    /// the next game like a newcomer (during a game too: a stood-up seat is never in the game). It also takes back a
    /// pending sit-out ("I'm back"). Anything else is a repeat: the player alone gets one fresh seat list, and
    /// further repeats within <see cref="TableOptions.RepeatRequestWindow"/> are ignored, so a flood of requests
    /// costs one text per window and nothing is kept per ignored request.
    /// </summary>
    private void RepeatedGameRequest(TableSeat seat)
    {
        seat.SitOutAfterGame = false;
        if (seat.Status == PlayerStatus.StoodUp)
        {
            // the picture is read afresh off the loop; what reaches the table meanwhile waits for it
            Read([seat.AccountId], accounts =>
            {
                seat.Status = PlayerStatus.Waiting;
                if (accounts[0] is { } account) seat.Image = account.Image;
                SendRoomInfoToAll(seat.Name + " joined the table");
                QuietenRepeats(seat);
            });
            return;
        }
        if (seat.RepeatsQuiet)
        {
            Ignore(seat.Id, "a repeated seat request");
            return;
        }
        SendRoomInfoTo(seat.Id, seat.Name + " joined the table");
        QuietenRepeats(seat);
    }

    private void QuietenRepeats(TableSeat seat)
    {
        seat.RepeatsQuiet = true;
        After(Options.RepeatRequestWindow, () => seat.RepeatsQuiet = false);
        ConsiderStart();
    }

    /// <summary>
    /// "STAND_UP": sit out from the next game on. Between games the player stands up at once; during a game the
    /// player plays it out (or packs) and stands up when it ends. "GAME_REQUEST" sits the player in again.
    /// </summary>
    private void SitOutRequest(string sender, TableRequest request)
    {
        var seat = SeatOf(sender);
        if (request["PLAYER_ID"] != sender || seat is null || seat.Status == PlayerStatus.StoodUp)
        {
            Ignore(sender, "a sit-out request");
            return;
        }
        if (seat.InGame && Phase is TablePhase.Betting or TablePhase.SideShow) seat.SitOutAfterGame = true;
        else StandUp(seat, seat.Name + " sits out");
    }

    private void Leave(TableSeat seat)
    {
        var wasActive = seat.IsActive;
        var hadTurn = _turn == seat;
        seat.Status = PlayerStatus.Left;
        Broadcast(StatusChange(seat, seat.Name + " left the table"));
        _seats[seat.Position] = null;
        SeatsChanged?.Invoke(this);
        if (Phase == TablePhase.SideShow && (_sideShowFrom == seat || _sideShowTo == seat))
        {
            _sideShowTimer?.Cancel();
            var from = _sideShowFrom!;
            _sideShowFrom = _sideShowTo = null;
            Phase = TablePhase.Betting;
            if (!EndIfOneLeft()) NextTurnAfter(from);
            return;
        }
        if (Phase != TablePhase.Betting || !wasActive) return;
        if (EndIfOneLeft()) return;
        if (hadTurn)
        {
            _turnTimer?.Cancel();
            NextTurnAfter(seat);
        }
    }

    private string ShortName(string name)
    {
        name = name.Trim();
        return name.Length <= Options.NameLimit ? name : name[..Options.NameLimit];
    }

    private void Ignore(string sender, string what)
    {
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("table {Room}: ignored {What} from {Sender}", RoomId, what, sender.Length > 24 ? sender[..24] : sender);
    }

    private void Broadcast(string text) => _transport.SendToRoom(text);

    /// <summary>
    /// One announcement in two copies: <paramref name="own"/> to the seat's player alone (it may hold the player's
    /// coins), <paramref name="shared"/> to everybody else in the room.
    /// </summary>
    private void SendOwnAndShared(TableSeat seat, string own, string shared)
    {
        _transport.SendTo([seat.Id], own);
        var others = Recipients(seat.Id);
        if (others.Length > 0) _transport.SendTo(others, shared);
    }

    /// <summary>Everybody in the room and every seated player once, but <paramref name="except"/>: one small array, no set.</summary>
    private string[] Recipients(string? except)
    {
        var count = 0;
        foreach (var m in _members) if (m != except) count++;
        foreach (var s in _seats) if (s is not null && s.Id != except && !_members.Contains(s.Id)) count++;
        var all = new string[count];
        var i = 0;
        foreach (var m in _members) if (m != except) all[i++] = m;
        foreach (var s in _seats) if (s is not null && s.Id != except && !_members.Contains(s.Id)) all[i++] = s.Id;
        return all;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
