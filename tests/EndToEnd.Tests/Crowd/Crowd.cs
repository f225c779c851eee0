/*
 * Builds a load of scripted players for an end-to-end run. StartAsync plans the tables and seats,
 * signs up one account per seat over HTTP, spreads the players over the pump threads in turn and
 * then starts pumps and players. The players share one Figures object and the pumps one Clock, so
 * results from all threads are gathered in one place. Dispose stops the run by disposing the
 * pumps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// Many scripted players at planned public and private tables, spread over a few pump threads. The players sign up
/// at the account service over HTTP (a first login registers), then play until <see cref="Dispose"/>.
/// </summary>
public sealed class Crowd : IDisposable
{
    /// <summary>
    /// Boot amounts, given to the tables in rotation.
    /// </summary>
    private static readonly int[] Boots = [10, 50, 100];
    private readonly List<CrowdPump> _pumps = [];
    private readonly List<CrowdPlayer> _players = [];

    private Crowd(CrowdOptions options)
    {
        Options = options;
    }

    public CrowdOptions Options { get; }
    public CrowdFigures Figures { get; } = new();
    public IReadOnlyList<CrowdPlayer> Players => _players;
    public List<CrowdTable> Tables { get; } = [];
    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    /// <summary>SeatView code that threw on a pump thread.</summary>
    public IReadOnlyList<Exception> Faults => _pumps.SelectMany(p => { lock (p.Faults) return p.Faults.ToArray(); }).ToArray();

    /// <summary>Signs every player up, makes the tables and starts playing.</summary>
    public static async Task<Crowd> StartAsync(CrowdOptions options, CancellationToken cancel = default)
    {
        var crowd = new Crowd(options);
        try
        {
            await crowd.BuildAsync(cancel);
            return crowd;
        }
        catch
        {
            // A failed start may already have created pumps; the caller never receives the crowd
            // and so could not dispose them.
            crowd.Dispose();
            throw;
        }
    }

    private async Task BuildAsync(CancellationToken cancel)
    {
        var o = Options;
        var seats = new List<(CrowdTable Table, bool Host)>();
        // Public seats are planned first, so they take the lower table numbers and account names.
        // The position in seats also links a seat to its account and its player.
        Plan(o.PublicTables, o.PublicPlayers, isPrivate: false, seats);
        Plan(o.PrivateTables, o.PrivatePlayers, isPrivate: true, seats);

        // Sized in advance so that each sign-up writes only its own slot and the parallel tasks
        // need no lock.
        var accounts = new (long Id, string Token)[seats.Count];
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // At most 16 sign-ups run at once, however large the crowd is.
        using var gate = new SemaphoreSlim(16);
        await Task.WhenAll(Enumerable.Range(0, seats.Count).Select(async i =>
        {
            await gate.WaitAsync(cancel);
            try { accounts[i] = await SignUpAsync(http, o.AccountUrl, $"{o.NamePrefix}-{i}", cancel); }
            finally { gate.Release(); }
        }));

        // At least one pump is made, even if the options ask for zero or fewer, because the modulo
        // below would otherwise divide by zero.
        for (var p = 0; p < Math.Max(1, o.PumpThreads); p++) _pumps.Add(new CrowdPump(p, Clock));
        for (var i = 0; i < seats.Count; i++)
        {
            var pump = _pumps[i % _pumps.Count];
            var player = new CrowdPlayer(accounts[i].Id, accounts[i].Token, seats[i].Table, seats[i].Host, o, Figures, pump);
            pump.Add(player);
            _players.Add(player);
        }
        // Every player is added to its pump before any pump thread starts, and the pumps run
        // before the players do.
        foreach (var pump in _pumps) pump.Start();
        foreach (var player in _players) player.Start();
    }

    /// <summary>
    /// Adds tables and deals the players round them in turn. With 4 tables and 10 players, players
    /// 0 to 3 host one table each, and the rest join so that the first two tables get three players
    /// and the last two get two. With fewer players than tables, the last tables stay empty.
    /// </summary>
    private void Plan(int tables, int players, bool isPrivate, List<(CrowdTable, bool)> seats)
    {
        if (tables <= 0 || players <= 0) return;
        // The second call continues after the tables of the first, so table numbers stay unique.
        var first = Tables.Count;
        // Over four tables the boots are 10, 50, 100 and 10, and the fourth gets 7 as its last
        // argument where the others get 1.
        for (var t = 0; t < tables; t++)
            Tables.Add(new CrowdTable(first + t, isPrivate, Boots[t % Boots.Length], t % 4 == 3 ? 7 : 1));
        for (var i = 0; i < players; i++)
        {
            var table = Tables[first + i % tables];
            seats.Add((table, i < tables));
        }
    }

    /// <summary>Registers (or signs in) a user name and reads back its account id.</summary>
    public static async Task<(long Id, string Token)> SignUpAsync(HttpClient http, string url, string name, CancellationToken cancel = default)
    {
        var login = await PostAsync(http, url, cancel, ("TAG", "LOGIN"), ("email", name), ("password", "crowd-password"),
            ("gameVersion", "1.0"), ("device", "crowd"));
        var token = login.GetProperty("data")[0].GetProperty("token").GetString()!;
        // The login answer is used only for its token; the account id takes this second request.
        var info = await PostAsync(http, url, cancel, ("TAG", "USER_INFO"), ("token", token), ("gameVersion", "1.0"), ("device", "crowd"));
        var id = info.GetProperty("data")[0].GetProperty("id");
        // The service may send the id as a JSON number or as text, so both are read.
        var value = id.ValueKind == JsonValueKind.Number ? id.GetInt64() : long.Parse(id.GetString()!, CultureInfo.InvariantCulture);
        return (value, token);
    }

    /// <summary>
    /// Posts the fields as a form and returns the parsed answer. A status other than OK throws with
    /// the service's message, so callers can read the data directly.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient http, string url, CancellationToken cancel, params (string, string)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var answer = await http.PostAsync(url, form, cancel);
        var text = await answer.Content.ReadAsStringAsync(cancel);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.GetProperty("status").GetString() != "OK")
            throw new InvalidOperationException("account service refused: " + doc.RootElement.GetProperty("message").GetString());
        // The clone keeps the element usable after the document is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>Players seated at a table now.</summary>
    public int SeatedCount => _players.Count(p => p.Seated && p.Room.Length > 0);

    public void Dispose()
    {
        // Also works on a partly built crowd, as it disposes just the pumps made so far.
        foreach (var pump in _pumps) pump.Dispose();
    }
}
