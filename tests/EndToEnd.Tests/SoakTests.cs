using System.Diagnostics;
using System.Globalization;
using TeenPatti.Server.Accounts;
using Xunit.Abstractions;

/// <summary>
/// Hundreds of scripted players at public and private tables for a while (TEENPATTI_SOAK_SECONDS, 120 by default)
/// while a fault loop drops random connections, kills the table server once and starts it again, and feeds bad
/// input into random rooms. At the end: no service met an unhandled exception, every player is seated or back in
/// a lobby, no coin was made or lost outside the grants, and no balance is negative: every balance plus every escrow
/// equals the registrations' grants plus the other grants plus the house float, to the coin, and the bots' coins
/// came from the house bank, not from new grants.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Three_hundred_players_through_drops_a_table_server_crash_and_bad_input()
    {
        var seconds = SoakSeconds();
        var options = new WorldOptions
        {
            // a crashed table server's session must lapse before the new one can take its name
            Realtime = r => { r.RecoveryCapSeconds = 15; r.ConnectionsPerAddress = 2_000; },
            TableServerPatience = TimeSpan.FromSeconds(45),
        };
        options.Table.TurnTimeout = TimeSpan.FromSeconds(8);
        options.Table.SideShowAnswerTimeout = TimeSpan.FromSeconds(5);
        await using var world = await TestWorld.StartAsync(options);

        using var crowd = await Crowd.StartAsync(new CrowdOptions
        {
            PublicPlayers = 260, PublicTables = 60, PrivatePlayers = 40, PrivateTables = 10,
            AccountUrl = world.AccountUrl, RealtimePort = world.Realtime.Port, ApplicationKey = world.Realtime.ApplicationKey,
            TableServerName = world.Realtime.TableServerName, SilenceBeforeRejoin = TimeSpan.FromSeconds(10), NamePrefix = "soak",
        });
        using var http = new HttpClient();
        var vandalLogin = await Crowd.SignUpAsync(http, world.AccountUrl, "soak-vandal");
        var vandal = new Vandal(new Uri($"ws://127.0.0.1:{world.Realtime.Port}/realtime"),
            vandalLogin.Id.ToString(CultureInfo.InvariantCulture), vandalLogin.Token, world.Realtime.ApplicationKey);
        var coinsAtStart = await world.Store.TotalCoinsAsync();
        var grantsAtStart = await world.Store.TotalGrantedAsync();
        var bookAtStart = await world.Store.CoinBookAsync();

        world.Until(() => crowd.SeatedCount >= crowd.Players.Count * 9 / 10, 60, what: "the crowd seated");
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        var killAt = seconds * 0.35;
        var killed = false;
        var restart = Task.CompletedTask;
        long gamesAtKill = 0;
        var faultDrops = 0;
        var nextDrop = 0.0;
        var nextVisit = 0.0;
        var visits = Task.CompletedTask;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now >= nextDrop)
            {
                var victim = crowd.Players[random.Next(crowd.Players.Count)];
                if (victim.Connected && world.Realtime.DropConnectionOf(victim.Id)) faultDrops++;
                nextDrop = now + 0.3 + random.NextDouble() * 0.7;
            }
            if (now >= nextVisit && visits.IsCompleted)
            {
                var table = crowd.Tables[random.Next(crowd.Tables.Count)];
                var members = crowd.Players.Where(p => p.Table == table).Select(p => p.Id).ToList();
                if (table.RoomId is { } room)
                    visits = vandal.VisitAsync(room, members, random, CancellationToken.None).ContinueWith(_ => { }, TaskScheduler.Default);
                nextVisit = now + 0.5;
            }
            if (!killed && now >= killAt)
            {
                killed = true;
                gamesAtKill = crowd.Figures.GamesFinished;
                world.KillTableServer();
                restart = Task.Run(async () => { await Task.Delay(2_000); await world.StartTableServerAsync(); });
            }
            await Task.Delay(20);
        }
        await restart;
        await visits;
        Assert.True(world.Tables is not null, "the table server is back");

        // settle: every player that is still playing sits at a live table (it heard its table server lately), or is
        // back in a lobby (connected, in no room)
        bool Placed(CrowdPlayer p) => p.Connected && (p.InLobby || (p.Seated && crowd.Clock.Elapsed.TotalSeconds - p.LastTableText < 20));
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(30) && !crowd.Players.All(Placed))
            await Task.Delay(100);

        var f = crowd.Figures;
        var latencies = f.TakeLatencies();
        Array.Sort(latencies);
        var coinsAtEnd = await world.Store.TotalCoinsAsync();
        var grantsAtEnd = await world.Store.TotalGrantedAsync();
        var book = await world.Store.CoinBookAsync();
        var refundRows = world.Query("SELECT COUNT(*) FROM ledger WHERE kind = $kind AND delta > 0;", ("$kind", 13));
        var stuck = crowd.Players.Where(p => !Placed(p)).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            soak: {crowd.Players.Count} players, {crowd.Tables.Count} tables, {seconds:F0} s
              games finished        {f.GamesFinished}
              table messages        {f.Messages} delivered to players, {f.ChatsSent} requests sent
              drops                 {f.Drops} seen by players ({faultDrops} cut by the fault loop)
              recoveries            {f.Recoveries}
              sessions lost         {f.LostSessions}, fresh connections {f.Reconnects}
              table server          killed once at {killAt:F0} s ({gamesAtKill} games by then) and started again
              refunds               {world.Refunded} coins in {refundRows} ledger rows
              bad input             {vandal.Posted} texts in {vandal.Visits} visits
              bets confirmed        {f.Bets}, bet to PLAYER_RESPONDED p50 {CrowdFigures.Percentile(latencies, 0.5):F1} ms, p99 {CrowdFigures.Percentile(latencies, 0.99):F1} ms
              coins                 start {coinsAtStart} + grants {grantsAtEnd - grantsAtStart} = end {coinsAtEnd}
              coins held            balances {book.Balances} + house {book.House} + escrows {book.Escrows} = {book.Held}
              coins' sources        registrations {book.Registrations} + other grants {book.OtherGrants} + house float {book.HouseFloat} = {book.Sources}
              at the end            {crowd.Players.Count(p => p.Seated && !p.InLobby)} seated, {crowd.Players.Count(p => p.InLobby)} in a lobby, {stuck.Count} neither
            """));
        foreach (var e in world.Log.Failures.Take(20)) output.WriteLine("service failure: " + e);
        foreach (var e in crowd.Faults.Take(5)) output.WriteLine("player fault: " + e);

        Assert.Empty(world.Log.Failures);
        Assert.Empty(crowd.Faults);
        Assert.Empty(stuck);
        Assert.Equal(coinsAtStart + (grantsAtEnd - grantsAtStart), coinsAtEnd);
        Assert.Equal(grantsAtEnd, coinsAtEnd);
        Assert.Equal(bookAtStart.Sources, bookAtStart.Held);
        Assert.Equal(book.Sources, book.Held);
        Assert.Equal(coinsAtEnd, book.Held);
        Assert.Equal(bookAtStart.OtherGrants, book.OtherGrants); // no bot was given coins from nowhere
        Assert.Contains(book.HouseFloat, new[] { 0, SqliteAccountStore.HouseFloat });
        Assert.Equal(0, world.Query("SELECT COUNT(*) FROM accounts WHERE coins < 0;"));
        Assert.True(f.Recoveries > 0 && f.Drops > 0);
        Assert.True(f.GamesFinished > gamesAtKill, "games went on after the table server came back");
    }

    private static double SoakSeconds()
    {
        var text = Environment.GetEnvironmentVariable("TEENPATTI_SOAK_SECONDS");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 10 ? s : 120;
    }
}
