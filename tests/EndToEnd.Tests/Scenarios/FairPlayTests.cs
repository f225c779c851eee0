/*
 * Plays games through headless clients and inspects the shuffle checks their table controllers
 * collected. One test uses the ordinary services and expects the checks to pass; the other swaps
 * in OtherSeedDealer as the random source and expects them to fail visibly. In both, the wait
 * condition also plays: each round lets each client see and act before the checks are polled.
 */
using System.Security.Cryptography;
using MorvelTeenPatti;
using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Table;

/// <summary>Every player checks every shuffle: against the real services, and against a table server that cheats.</summary>
public sealed class FairPlayTests
{
    /// <summary>A start delay (the window for the seeds) that a loaded machine still meets with every client's seed.</summary>
    private static readonly TimeSpan SeedWindow = TimeSpan.FromSeconds(2);

    [Fact]
    public async Task Two_humans_and_bots_play_and_every_client_verifies_the_shuffle()
    {
        await using var world = await TestWorld.StartAsync(new WorldOptions { Table = { StartDelay = SeedWindow } });
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-fair");
        ravi.SignIn("ravi-fair");
        asha.SitAtPublicTable("ClassicButton", 50);
        // Ravi joins only after a bot is seated, so the table can deal a game with two humans and
        // a bot.
        world.Until(() => asha.Opponents >= 1, 30, what: "a bot sits with asha");
        ravi.SitAtPublicTable("ClassicButton", 50);
        Assert.Equal(asha.Link!.RoomID, ravi.Link!.RoomID);
        Gamer[] both = [asha, ravi];

        // play until a game dealt to both humans has been revealed to both
        string? shared = null;
        world.Until(() =>
        {
            foreach (var g in both) { g.SeeOnce(); g.Act(Gamer.ShowOrChaal); }
            // Only games revealed to both clients count, so one that ended before ravi sat down
            // drops out. Three seeds are the least for two humans and a bot; a game with two is
            // passed over and play goes on.
            shared = Checks(asha).Select(c => c.GameId).Intersect(Checks(ravi).Select(c => c.GameId))
                .FirstOrDefault(id => Checks(asha).Single(c => c.GameId == id).Reveal.Seeds.Count >= 3);
            return shared is not null;
        }, 120, what: "a game with both humans and a bot, revealed to both");

        foreach (var g in both)
        {
            Assert.NotEmpty(Checks(g));
            // Covers the earlier games of each client too, not just the shared one.
            Assert.All(Checks(g), c => Assert.True(c.Passed, g.Name + ", game " + c.GameId + ": " + c.Problem));
            Assert.False(g.Shown("FairPlayNotice"));
        }
        var reveal = Checks(asha).Single(c => c.GameId == shared).Reveal;
        var bots = world.BotAccountIds().Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        Assert.Contains(reveal.Seeds, s => s.PlayerId == asha.Id);
        Assert.Contains(reveal.Seeds, s => s.PlayerId == ravi.Id);
        Assert.Contains(reveal.Seeds, s => bots.Contains(s.PlayerId));
        Assert.All(reveal.Seeds, s => Assert.Equal(SeedText.SeedBytes, s.Seed.Length)); // humans and bots all contributed
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task A_table_server_that_deals_from_another_seed_fails_every_clients_check_and_the_table_says_so()
    {
        await using var world = await TestWorld.StartAsync(new WorldOptions { Random = new OtherSeedDealer(), Table = { StartDelay = SeedWindow } });
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-cheat");
        ravi.SignIn("ravi-cheat");
        PrivateTable.Open(asha, 10, morvel: false, ravi);
        Gamer[] both = [asha, ravi];

        world.Until(() =>
        {
            foreach (var g in both) { g.SeeOnce(); g.Act(Gamer.ShowOrChaal); }
            return both.All(g => Checks(g).Count > 0);
        }, 90, what: "a game revealed to both");

        foreach (var g in both)
        {
            // The first check suffices, since the dealer swaps the seed on each deal.
            var check = Checks(g)[0];
            Assert.False(check.Passed, g.Name);
            Assert.Equal("the deck does not follow from the seeds", check.Problem);
            // The notice gets its own wait because it may come up some rounds after the check is
            // recorded.
            world.Until(() => g.Shown("FairPlayNotice"), what: g.Name + ": the failure on the table");
            Assert.StartsWith(TableController.FailurePrefix, g.Text("FairPlayText"));
            Assert.Contains(g.Game.Log.Lines, l => l.Contains("FAILED: the deck does not follow from the seeds", StringComparison.Ordinal));
        }
    }

    private static IReadOnlyList<ShuffleCheck> Checks(Gamer g)
    {
        // Off the table screen Table is null, which reads as no checks, so polling early is
        // harmless.
        return g.Table?.ShuffleChecks ?? [];
    }

    /// <summary>Commits to its seed as usual but deals the deck of another one: what a rigged server would do.</summary>
    private sealed class OtherSeedDealer : IRandomSource
    {
        public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);

        public void Fill(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);

        /// <summary>
        /// The copy replaces just the server seed and keeps the rest, so a client that recomputes
        /// the deck from the revealed seeds gets a different order.
        /// </summary>
        public int[] DeckOrder(ShuffleSeeds seeds) =>
            DeckShuffle.Deck(seeds with { ServerSeed = RandomNumberGenerator.GetBytes(SeedText.SeedBytes) });
    }
}
