/*
 * Looks for broken money or leaked cards by long play instead of single cases. HarnessBots supply
 * sensible moves, the random generator mixes in bad requests and changes of membership, and
 * HiddenCardOracle is told of the requests so that it can judge the hands the table sends out. The
 * seeds fix the cards, the bots and the random choices, so a failing case can be run again. Both
 * tests end by checking that enough really happened, since a stalled table would otherwise pass.
 */
using System.Globalization;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// Seeded runs of bots playing with random legal and illegal requests, drops, leaves, returns and waits mixed in.
/// After every action the coins are conserved and none is negative; no member ever receives a hand it may not see.
/// </summary>
public class CoinPropertyTests
{
    private static readonly string[] Tags = ["BET_ACCEPTANCE", "CARD_SHOW_REQUEST", "SIDE_SHOW_ACCEPTANCE", "GAME_REQUEST", "STAND_UP"];
    /// <summary>
    /// Mixes plausible stakes with a fraction, a negative, exponent notation and texts that are not
    /// numbers, so both parsing and bounds are tried.
    /// </summary>
    private static readonly string[] Amounts = ["0", "5", "10", "15", "20", "40", "80", "12.5", "-10", "1E+07", "abc", ""];
    private static readonly string[] Flags = ["True", "False", "true", "x"];

    [Theory]
    [InlineData(1, TableVariation.Classic)]
    [InlineData(2, TableVariation.Morvel)]
    [InlineData(3, TableVariation.Classic)]
    [InlineData(4, TableVariation.Morvel)]
    [InlineData(5, TableVariation.Classic)]
    public void CoinsAreConservedAndHandsStayHidden(int seed, int variation)
    {
        var settings = new TableSettings(10, 160, 40, 3, 600, variation, false);
        var h = new ServerTableHarness(settings, new SeededRandomSource(seed));
        var oracle = new HiddenCardOracle(h);
        var bots = new HarnessBots(h) { OnRequest = oracle.Request };
        var rng = new Random(seed);
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The four start with 400, 500, 600 and 25 coins; the last can pay two boots of 10 and
            // soon runs short.
            bots.Add(200 + i, seed * 10 + i, coins: i == 3 ? 25 : 400 + 100 * i);
            ids.Add(ServerTableHarness.Id(200 + i));
        }
        var total = h.Store.Total;
        var outside = new List<string>();

        // The oracle hears of a request before the table does, because the table may answer with
        // cards while Say is still running. The bots' requests reach it through OnRequest.
        void Send(string sender, string text)
        {
            oracle.Request(sender, text);
            h.Say(sender, text);
        }

        for (var step = 0; step < 1500; step++)
        {
            // Shares of the steps: 55% a bot move, 20% a random request, 15% a wait of 0 to 19
            // seconds, 4% a pause or resume, 3% a leave, and the rest a return. When a single
            // member is left, a leave roll falls through to the return branch, so ids is never
            // empty when a sender is drawn from it.
            var roll = rng.NextDouble();
            if (roll < 0.55) bots.Pump(1);
            else if (roll < 0.75)
            {
                var sender = ids[rng.Next(ids.Count)];
                // Mostly the sender's own id; otherwise a random one, so some requests speak for
                // another player.
                var claimed = rng.NextDouble() < 0.7 ? sender : ids[rng.Next(ids.Count)];
                var tag = Tags[rng.Next(Tags.Length)];
                Send(sender, ServerTableHarness.Request(tag,
                    ("ACCEPTANCE", Flags[rng.Next(Flags.Length)]), ("PLAYER_ID", claimed),
                    ("BET_AMOUNT", Amounts[rng.Next(Amounts.Length)]), ("SIDE_SHOW_REQUEST", Flags[rng.Next(Flags.Length)]),
                    ("SIDE_SHOW_TO_ID", claimed), ("SIDE_SHOW_FROM_ID", ids[rng.Next(ids.Count)]), ("TOTAL_COINS", "100000")));
            }
            else if (roll < 0.9) h.Advance(TimeSpan.FromSeconds(rng.Next(0, 20)));
            else if (roll < 0.94)
            {
                var who = ids[rng.Next(ids.Count)];
                if (rng.NextDouble() < 0.5) h.Game.MemberPaused(who); else h.Game.MemberResumed(who);
            }
            else if (roll < 0.97 && ids.Count > 1)
            {
                var who = ids[rng.Next(ids.Count)];
                ids.Remove(who);
                outside.Add(who);
                h.Game.MemberLeft(who);
            }
            else if (outside.Count > 0)
            {
                // The one who has been away longest comes back first.
                var back = outside[0];
                outside.RemoveAt(0);
                ids.Add(back);
                h.Rejoin(back);
            }

            // The escrow account lies in the same store, so coins staked in a running game still
            // count towards the total.
            Assert.Equal(total, h.Store.Total);
            foreach (var id in ids.Concat(outside))
                Assert.True(h.Store.Balance(long.Parse(id, CultureInfo.InvariantCulture)) >= 0);
            Assert.True(h.Store.Balance(h.Wallet.Escrow) >= 0);
            // Between games the escrow must be empty: the pot has been paid out in full and no new
            // boot has been taken.
            if (h.Game.Phase is TablePhase.Idle or TablePhase.Finished or TablePhase.Starting)
                Assert.Equal(0, h.Store.Balance(h.Wallet.Escrow));
        }
        Assert.True(h.Game.GamesFinished >= 5, $"only {h.Game.GamesFinished} games finished");
        Assert.True(oracle.Revealed > 0);
    }

    [Fact]
    public void BotsPlayWholeGamesWithoutRevealingHands()
    {
        var h = new ServerTableHarness(ServerTableHarness.Classic(potLimit: 400));
        var oracle = new HiddenCardOracle(h);
        var bots = new HarnessBots(h) { OnRequest = oracle.Request };
        for (var i = 0; i < 5; i++) bots.Add(300 + i, 40 + i, coins: 5000);
        var total = h.Store.Total;
        // Stops at 40 finished games; the limit of 300 rounds keeps a stuck table from looping for
        // ever.
        for (var round = 0; round < 300 && h.Game.GamesFinished < 40; round++)
        {
            bots.Pump();
            h.Advance(TimeSpan.FromSeconds(6));
        }
        Assert.True(h.Game.GamesFinished >= 40);
        Assert.Equal(total, h.Store.Total);
        var tags = h.Transport.Tags;
        // These tags show that the bots got as far as side shows, shows and seen cards, so the
        // oracle had such cases to judge.
        Assert.Contains("SIDE_SHOW_TRANSFER", tags);
        Assert.Contains("PLAYER_ASKED_FOR_SHOW", tags);
        Assert.Contains("CARD_SEEN", tags);
    }
}
