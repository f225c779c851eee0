/*
 * Sits a flooding client at one public table while a second table plays on, then measures how many
 * seat lists the flooder got, how many texts its table mates got and whether bets at the other
 * table were still answered. Counters are read before and after the flood and only the differences
 * are judged. The timing and memory figures are printed for the reader, not asserted.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

/// <summary>A seated player floods its table with seat requests; the table server neither echoes them nor stalls.</summary>
public sealed class SeatRequestFloodTests(ITestOutputHelper output)
{
    private const int Flood = 20_000;

    [Fact]
    public async Task A_flood_of_seat_requests_gets_one_private_seat_list_and_another_table_keeps_playing()
    {
        // the service's own chat limit is opened wide so that every request reaches the table server
        await using var world = await TestWorld.StartAsync(new WorldOptions { Realtime = r => { r.ChatBurst = Flood * 2; r.ChatPerSecond = Flood * 2; } });
        // Two crowds built from this differ only in their name prefix: two players at one public
        // table each, with no private play.
        CrowdOptions Table(string prefix) => new()
        {
            PublicPlayers = 2, PublicTables = 1, PrivatePlayers = 0, PrivateTables = 0, PumpThreads = 1,
            AccountUrl = world.AccountUrl, RealtimePort = world.Realtime.Port, ApplicationKey = world.Realtime.ApplicationKey,
            TableServerName = world.Realtime.TableServerName, NamePrefix = prefix,
        };
        using var victims = await Crowd.StartAsync(Table("flood-victim"));
        using var neighbours = await Crowd.StartAsync(Table("flood-neighbour"));
        world.Until(() => victims.SeatedCount == 2 && neighbours.SeatedCount == 2 && neighbours.Tables[0].RoomId is not null, 30, what: "both tables seated");

        using var http = new HttpClient();
        var login = await Crowd.SignUpAsync(http, world.AccountUrl, "flood-er");
        await using var flooder = new SeatFlooder(new Uri($"ws://127.0.0.1:{world.Realtime.Port}/realtime"),
            login.Id.ToString(CultureInfo.InvariantCulture), login.Token, world.Realtime.ApplicationKey, world.Realtime.TableServerName);
        // The flooder joins the neighbours' room, so the neighbours are its table mates and the
        // victims are the players at the other table.
        await flooder.SitAsync(neighbours.Tables[0].RoomId!);
        world.Until(() => flooder.Seated, 20, what: "the flooder seated");
        world.Until(() => victims.Figures.Bets >= 2, 60, what: "the victims' table betting");

        GC.Collect();
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var listsBefore = flooder.SeatLists;
        var neighbourTextsBefore = neighbours.Figures.Messages;
        var betsBefore = victims.Figures.Bets;
        // The result is dropped on purpose: latencies from before the flood must not mix with
        // those taken after it.
        victims.Figures.TakeLatencies();
        var clock = Stopwatch.StartNew();
        // Runs in the background so that this thread can go on watching the victims' bets while
        // requests are still being sent.
        var flood = Task.Run(() => flooder.FloodAsync(Flood));
        // a generous bound: the victims' bets are answered at all while the flood goes on
        world.Until(() => victims.Figures.Bets >= betsBefore + 3, 30, what: "the victims' bets answered during the flood");
        await flood.WaitAsync(TimeSpan.FromSeconds(60));
        var floodSeconds = clock.Elapsed.TotalSeconds;
        // Counted from the same start as the wait above, so this asks for six bets in all since
        // the flood began, not six more.
        world.Until(() => victims.Figures.Bets >= betsBefore + 6, 30, what: "the victims' bets answered after the flood");
        var latencies = victims.Figures.TakeLatencies();
        Array.Sort(latencies);
        var lists = flooder.SeatLists - listsBefore;
        var neighbourTexts = neighbours.Figures.Messages - neighbourTextsBefore;
        // Read after the seat lists are counted, so the time allowed for in the bound covers the
        // lists that were counted.
        var elapsed = clock.Elapsed.TotalSeconds;
        GC.Collect();
        var memoryAfter = GC.GetTotalMemory(forceFullCollection: true);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            flood: {Flood} seat requests in {floodSeconds:F2} s from one seated player
              seat lists to the flooder   {lists} in {elapsed:F1} s
              texts to its table's others {neighbourTexts}
              victims' bets               {latencies.Length} confirmed, bet to PLAYER_RESPONDED p50 {CrowdFigures.Percentile(latencies, 0.5):F1} ms, max {CrowdFigures.Percentile(latencies, 1):F1} ms
              managed memory (test process, after a full collection) {memoryBefore / 1e6:F1} MB before, {memoryAfter / 1e6:F1} MB after
            """));

        // one answer per repeat window at most, to the flooder alone
        var window = world.Options.Table.RepeatRequestWindow.TotalSeconds;
        // With a window of 2 s and 9 s elapsed, for example, the bound is ceil(4.5) + 1 = 6 lists;
        // the extra one allows for a window already under way at either edge.
        Assert.InRange(lists, 0, (int)Math.Ceiling(elapsed / window) + 1);
        // the flooder's table mates hear their game, not an echo of every request
        Assert.True(neighbourTexts < Flood / 20, $"{neighbourTexts} texts reached the flooder's table mates");
        Assert.Empty(world.Log.Failures);
    }
}
