using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Bots;

/// <summary>
/// Keeps public tables with a human at them lively: bots sit down one after another towards <see cref="BotOptions.FillTo"/>
/// players, always leaving a seat free for people; between games one may get up (and another sit down later), and
/// one makes room when people fill the table. All go when no human is left. Runs on the table loop; a bot's account is
/// made ready off it.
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
    private readonly Dictionary<string, int> _readying = new(StringComparer.Ordinal);
    private readonly Random _seeds;
    private bool _houseShort;
    private bool _stopped;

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

    /// <summary>Bots seated or sitting down (their accounts being made ready too), over all tables.</summary>
    public int Count => _atTable.Values.Sum(l => l.Count) + _readying.Values.Sum();

    public bool IsBot(string id) => _botIds.Contains(id);

    /// <summary>Every bot leaves (the server is stopping).</summary>
    public void StopAll()
    {
        _stopped = true;
        foreach (var bot in _atTable.Values.SelectMany(l => l).ToList()) bot.Stop();
        foreach (var w in _waiting.Values) w.Cancel();
        _waiting.Clear();
    }

    /// <summary>Players the bots fill a table towards: one seat always stays free for a human.</summary>
    private int Target => Math.Min(_options.FillTo, TableGame.SeatCount - 1);

    private List<BotClient> BotsAt(TableGame table) => _atTable.GetValueOrDefault(table.RoomId) ?? [];

    /// <summary>Bots on their way to a seat at <paramref name="table"/>: being made ready, or connecting.</summary>
    private int Coming(TableGame table) => Readying(table) + BotsAt(table).Count(b => table.SeatOf(b.Id) is null);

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
        var coming = Coming(table);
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
        if (seats.Count + Coming(table) >= Target) return;
        SitOneDown(table);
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

    /// <summary>
    /// Makes one bot ready to sit (its account, topped up, and its coins) off the loop, so the tables go on
    /// meanwhile; the answer comes back on the loop, and the bot then sits down if its table still wants one.
    /// Nothing happens while every bot name is in use.
    /// </summary>
    private void SitOneDown(TableGame table)
    {
        var name = _options.Names.FirstOrDefault(n => !_busyNames.Contains(n));
        if (name is null) return;
        _busyNames.Add(name);
        _readying[table.RoomId] = Readying(table) + 1;
        _ = ReadyAsync(name).ContinueWith(made =>
        {
            try { _loop.Post(() => Ready(table, name, made)); }
            catch (ObjectDisposedException) { } // stopped: nobody sits down any more
        }, TaskScheduler.Default);
    }

    private async Task<(BotLogin Login, long Coins)> ReadyAsync(string name)
    {
        var login = await _store.EnsureBotAsync(name, _options.StartingCoins).ConfigureAwait(false);
        var coins = (await _store.GetAccountAsync(login.AccountId).ConfigureAwait(false))?.Coins ?? 0;
        return (login, coins);
    }

    /// <summary>Bots of <paramref name="table"/> whose accounts are still being made ready.</summary>
    private int Readying(TableGame table) => _readying.GetValueOrDefault(table.RoomId);

    private void Ready(TableGame table, string name, Task<(BotLogin Login, long Coins)> made)
    {
        if (Readying(table) <= 1) _readying.Remove(table.RoomId);
        else _readying[table.RoomId]--;
        if (made.Exception is { } e)
        {
            _busyNames.Remove(name);
            _log.LogWarning(e.GetBaseException(), "bot {Name} could not be made ready", name);
            return;
        }
        var (login, coins) = made.Result;
        // meanwhile the server may have stopped, the table closed, or its last human left
        if (_stopped || !_server.Tables.TryGetValue(table.RoomId, out var open) || open != table
            || !table.Seats.Any(s => !_botIds.Contains(s.Id)) || !HouseCovered(name, coins))
        {
            _busyNames.Remove(name);
            return;
        }
        var bot = new BotClient(login, _options.StartingCoins, table.RoomId, table.Settings, _server.Name, _realtime,
            _options, _loop, _seeds.Next());
        _botIds.Add(bot.Id);
        if (!_atTable.TryGetValue(table.RoomId, out var list)) _atTable[table.RoomId] = list = [];
        list.Add(bot);
        bot.Stopped += Gone;
        bot.Start();
        Check(table);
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
