using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>One table over an in-memory store and transport, driven by a manual clock.</summary>
internal sealed class ServerTableHarness
{
    public const string Room = "123456";

    public ServerTableHarness(TableSettings? settings = null, IRandomSource? random = null, Action<TableOptions>? configure = null,
        IHandHistorySink? history = null, bool holdWallet = false, bool holdReads = false)
    {
        // no pauses for the screens unless a test asks for them: the turn follows the deal and the side show at once
        Options = new TableOptions
        {
            StartDelay = TimeSpan.FromSeconds(1), NextGameDelay = TimeSpan.FromSeconds(5),
            DealDisplay = TimeSpan.Zero, SideShowResultDisplay = TimeSpan.Zero,
        };
        configure?.Invoke(Options);
        Scheduler = new DeadlineScheduler(Clock);
        Settings = settings ?? Classic();
        Wallet = new StoreTableWallet(Store, "table:" + Room);
        Held = holdWallet || holdReads ? new HeldTableWallet(Wallet, holdWallet, holdReads) : null;
        var recorder = history is null ? null : new HandRecorder(Transport, history, Clock);
        Game = new TableGame(Room, Settings, Options, recorder ?? (ITableTransport)Transport, (ITableWallet?)Held ?? Wallet, Scheduler,
            random ?? new SeededRandomSource(7));
        recorder?.Attach(Game);
        Transport.Room = () => Game.Members;
    }

    public static TableSettings Classic(int boot = 10, int potLimit = 100_000, int maxBlind = 4) =>
        new(boot, 640, 80, maxBlind, potLimit, TableVariation.Classic, false);

    public static TableSettings Morvel(int boot = 10) => new(boot, 640, 80, 4, 100_000, TableVariation.Morvel, false);

    public MemoryAccountStore Store { get; } = new();
    public RecordingTransport Transport { get; } = new();
    public ManualClock Clock { get; } = new();
    public DeadlineScheduler Scheduler { get; }
    public TableOptions Options { get; }
    public TableSettings Settings { get; }
    public StoreTableWallet Wallet { get; }

    /// <summary>The wallet between the table and the store when its transfers or reads are held for the test; null otherwise.</summary>
    public HeldTableWallet? Held { get; }
    public TableGame Game { get; }

    public static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A player with coins joins the room and asks for a seat.</summary>
    public string Join(long id, long coins = 1000)
    {
        Store.Add(id, coins);
        var name = Id(id);
        Game.MemberJoined(name);
        Say(name, Request("GAME_REQUEST", ("DISPLAY_NAME", "p"), ("PROFILE_PIC", "1"), ("TOTAL_COINS", "99999999")));
        return name;
    }

    /// <summary>A known player comes back into the room and asks for a seat again.</summary>
    public void Rejoin(string name)
    {
        Game.MemberJoined(name);
        Say(name, Request("GAME_REQUEST", ("DISPLAY_NAME", "p")));
    }

    /// <summary>Seats the players and runs the clock to the first turn.</summary>
    public string[] StartWith(params long[] ids)
    {
        var names = ids.Select(i => Join(i)).ToArray();
        Advance(Options.StartDelay);
        return names;
    }

    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        Scheduler.RunDue();
    }

    /// <summary>Lets every held transfer through and runs what is due.</summary>
    public void ReleaseWallet()
    {
        Held!.Release();
        Scheduler.RunDue();
    }

    /// <summary>Answers every held account read from the store as it is now and runs what is due.</summary>
    public void ReleaseReads()
    {
        Held!.ReleaseReads();
        Scheduler.RunDue();
    }

    public void Say(string sender, string text)
    {
        Game.ChatReceived(sender, text);
        Scheduler.RunDue();
    }

    public static string Request(string tag, params (string Key, string Value)[] values)
    {
        var m = new TableMessage(tag);
        foreach (var (k, v) in values) m.Text(k, v);
        return m.Finish();
    }

    public void Chaal(string who, long amount) => Say(who, Request("BET_ACCEPTANCE",
        ("ACCEPTANCE", "True"), ("PLAYER_ID", who), ("BET_AMOUNT", Id(amount)), ("SIDE_SHOW_REQUEST", "False")));

    public void Show(string who, long amount) => Say(who, Request("BET_ACCEPTANCE",
        ("ACCEPTANCE", "True"), ("PLAYER_ID", who), ("BET_AMOUNT", Id(amount)), ("SIDE_SHOW_REQUEST", "True")));

    public void Pack(string who) => Say(who, Request("BET_ACCEPTANCE",
        ("ACCEPTANCE", "False"), ("PLAYER_ID", who), ("BET_AMOUNT", "0"), ("SIDE_SHOW_REQUEST", "False")));

    public void See(string who) => Say(who, Request("CARD_SHOW_REQUEST", ("PLAYER_ID", who)));

    public void Answer(string who, string asker, bool accept) => Say(who, Request("SIDE_SHOW_ACCEPTANCE",
        ("ACCEPTANCE", accept ? "True" : "False"), ("SIDE_SHOW_TO_ID", who), ("SIDE_SHOW_FROM_ID", asker)));

    /// <summary>The minimum the player whose turn it is must bet.</summary>
    public long Minimum => Game.BoundsFor(Game.Turn!).Lowest;

    public string TurnId => Game.Turn!.Id;

    public JsonElement Last(string tag) => Transport.Tagged(tag).Last();

    /// <summary>Balances of the given players plus the escrow.</summary>
    public long Coins(params string[] players) =>
        players.Sum(p => Store.Balance(long.Parse(p, CultureInfo.InvariantCulture))) + Store.Balance(Wallet.Escrow);
}
