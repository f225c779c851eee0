using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Bots;

/// <summary>
/// Keeps public tables with a human at them lively: bots sit down one after another towards <see cref="BotOptions.FillTo"/>
/// players, always leaving a seat free for people; between games one may get up (and another sit down later), and
/// one makes room when people fill the table. All go when no human is left. Runs on the table loop.
/// </summary>
public sealed class BotManager
{
    private readonly BotOptions _options;
    private readonly TableServer _server;
    private readonly IWalletStore _store;
    private readonly TableLoop _loop;
    private readonly (string Address, int Port, string ApplicationKey) _realtime;
    private readonly ILogger _log;
    private readonly Dictionary<string, List<BotClient>> _atTable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IScheduledCall> _waiting = new(StringComparer.Ordinal);
    private readonly HashSet<string> _botIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _busyNames = new(StringComparer.Ordinal);
    private readonly Random _seeds;
    private bool _houseShort;

    public BotManager(BotOptions options, TableServer server, IWalletStore store, TableLoop loop,
        (string Address, int Port, string ApplicationKey) realtime, ILogger? log = null)
    {
        _options = options;
        _server = server;
        _store = store;
        _loop = loop;
        _realtime = realtime;
        _log = log ?? NullLogger.Instance;
        _seeds = options.Seed == 0 ? new Random() : new Random(options.Seed);
        server.TableOpened += t =>
        {
            t.SeatsChanged += Check;
            t.GameEnded += BetweenGames;
        };
        server.TableClosed += Closed;
    }

    /// <summary>Bots seated or sitting down, over all tables.</summary>
    public int Count => _atTable.Values.Sum(l => l.Count);

    public bool IsBot(string id) => _botIds.Contains(id);

    /// <summary>Every bot leaves (the server is stopping).</summary>
    public void StopAll()
    {
        foreach (var bot in _atTable.Values.SelectMany(l => l).ToList()) bot.Stop();
        foreach (var w in _waiting.Values) w.Cancel();
        _waiting.Clear();
    }

    /// <summary>Players the bots fill a table towards: one seat always stays free for a human.</summary>
    private int Target => Math.Min(_options.FillTo, TableGame.SeatCount - 1);

    private List<BotClient> BotsAt(TableGame table) => _atTable.GetValueOrDefault(table.RoomId) ?? [];

    /// <summary>
    /// Seats taken plus bots on their way to a seat. A human who stood up still counts as at the table: the bots
    /// stay with a player who sits out.
    /// </summary>
    private void Check(TableGame table)
    {
        if (!_options.Enabled || table.Settings.IsPrivate) return;
        var seats = table.Seats.ToList();
        var humans = seats.Count(s => !_botIds.Contains(s.Id));
        if (humans == 0)
        {
            foreach (var bot in BotsAt(table).ToList()) bot.Stop();
            return;
        }
        var coming = BotsAt(table).Count(b => table.SeatOf(b.Id) is null);
        if (seats.Count + coming < Target && !_waiting.ContainsKey(table.RoomId))
            _waiting[table.RoomId] = _loop.Scheduler.After(coming == 0 && seats.Count == humans ? _options.JoinAfter : _options.JoinSpacing,
                () => Fill(table));
    }

    /// <summary>One bot sits down; the next one, if the table is still short, after <see cref="BotOptions.JoinSpacing"/>.</summary>
    private void Fill(TableGame table)
    {
        _waiting.Remove(table.RoomId);
        if (!_server.Tables.ContainsKey(table.RoomId)) return;
        var seats = table.Seats.ToList();
        if (!seats.Any(s => !_botIds.Contains(s.Id))) return;
        var coming = BotsAt(table).Count(b => table.SeatOf(b.Id) is null);
        if (seats.Count + coming >= Target) return;
        if (!SitOneDown(table)) return;
        Check(table);
    }

    /// <summary>
    /// After a game, when bots sit: one makes room if people filled the table, else one may get up by chance.
    /// A game is over, so nobody's hand is cut short.
    /// </summary>
    private void BetweenGames(TableGame table)
    {
        var seated = BotsAt(table).Where(b => table.SeatOf(b.Id) is not null).ToList();
        if (seated.Count == 0) return;
        var full = table.Seats.Count() >= TableGame.SeatCount;
        if (full || _seeds.NextDouble() < _options.LeaveChance) seated[_seeds.Next(seated.Count)].Stop();
    }

    private bool SitOneDown(TableGame table)
    {
        var name = _options.Names.FirstOrDefault(n => !_busyNames.Contains(n));
        if (name is null) return false;
        _busyNames.Add(name);
        BotLogin login;
        long coins;
        try
        {
            login = _store.EnsureBotAsync(name, _options.StartingCoins).GetAwaiter().GetResult();
            coins = _store.GetAccountAsync(login.AccountId).GetAwaiter().GetResult()?.Coins ?? 0;
        }
        catch (Exception e)
        {
            _busyNames.Remove(name);
            _log.LogWarning(e, "bot {Name} could not be made ready", name);
            return false;
        }
        if (!HouseCovered(name, coins))
        {
            _busyNames.Remove(name);
            return false;
        }
        var bot = new BotClient(login, _options.StartingCoins, table.RoomId, table.Settings, _server.Name, _realtime,
            _options, _loop, _seeds.Next());
        _botIds.Add(bot.Id);
        if (!_atTable.TryGetValue(table.RoomId, out var list)) _atTable[table.RoomId] = list = [];
        list.Add(bot);
        bot.Stopped += Gone;
        bot.Start();
        return true;
    }

    /// <summary>
    /// A bot sits only with its full starting coins; when the house bank could not pay the top-up, bots stay away
    /// until it can. Said once when the house runs short and once when it covers bots again.
    /// </summary>
    private bool HouseCovered(string name, long coins)
    {
        if (coins >= _options.StartingCoins)
        {
            if (_houseShort) _log.LogInformation("the house bank tops bots up again");
            _houseShort = false;
            return true;
        }
        if (!_houseShort)
            _log.LogWarning("the house bank cannot top bot {Name} up to {Coins} coins; bots sit again once it can", name, _options.StartingCoins);
        _houseShort = true;
        return false;
    }

    private void Gone(BotClient bot)
    {
        _busyNames.Remove(bot.Name);
        if (_atTable.TryGetValue(bot.RoomId, out var list))
        {
            list.Remove(bot);
            if (list.Count == 0) _atTable.Remove(bot.RoomId);
        }
    }

    private void Closed(TableGame table)
    {
        if (_waiting.Remove(table.RoomId, out var w)) w.Cancel();
        foreach (var bot in (_atTable.GetValueOrDefault(table.RoomId) ?? []).ToList()) bot.Stop();
    }
}
