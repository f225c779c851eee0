using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using MorvelTeenPatti;

/// <summary>The hand history against the real services: the games just played, as each player saw them, coins as the ledger moved them.</summary>
public sealed class HandHistoryTests
{
    [Fact]
    public async Task Each_player_gets_their_own_games_with_the_actions_and_coins_the_ledger_shows_and_no_card_they_were_not_shown()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-history");
        ravi.SignIn("ravi-history");
        asha.SitAtPublicTable("ClassicButton", 50);
        world.Until(() => asha.Opponents >= 1, 30, what: "a bot sits with asha");
        ravi.SitAtPublicTable("ClassicButton", 50);
        Gamer[] both = [asha, ravi];

        // two games dealt to both humans, played to their reveal; ravi packs now and then, so folded hands occur
        var turn = 0;
        world.Until(() =>
        {
            asha.SeeOnce();
            asha.Act(Gamer.ShowOrChaal);
            ravi.Act(g => ++turn % 3 == 0 ? "PackButton" : "ChaalButton");
            return both.All(g => Revealed(g).Count(r => Dealt(r).Contains(asha.Id) && Dealt(r).Contains(ravi.Id)) >= 2);
        }, 150, what: "two games with both humans, revealed");

        foreach (var g in both)
        {
            var played = Revealed(g).Where(r => Dealt(r).Contains(g.Id)).Select(r => r["GAME_ID"].Text).ToList();
            var hands = await HistoryWhenAsync(world, g, h => played.All(id => h.Any(r => (string?)r["game_id"] == id)));
            foreach (var hand in hands)
            {
                var gameId = (string)hand["game_id"]!;
                Assert.Equal(g.Id, (string?)hand["player_id"]);
                Assert.Contains(g.Id, Seats(hand));
                Assert.Equal(50, (long)hand["boot"]!);
                // the coins of the hand are the ledger's boot, bet and payout rows of the game
                Assert.Equal(Ledger(world, g.AccountId, gameId, "10, 11, 12"), (long)hand["net"]!);
                Assert.Equal(-Ledger(world, g.AccountId, gameId, "10, 11"), (long)hand["paid"]!);
                foreach (var seat in Seats(hand))
                {
                    var staked = Actions(hand).Where(a => (string?)a["player_id"] == seat).Sum(a => (long)a["amount"]!);
                    Assert.Equal(-Ledger(world, long.Parse(seat, CultureInfo.InvariantCulture), gameId, "10, 11"), staked);
                }
                var first = Actions(hand).Take(Seats(hand).Count).ToList();
                Assert.All(first, a => Assert.Equal("BOOT", (string?)a["action"]));
                Assert.Equal(52, hand["deck"]!.AsArray().Count);
                foreach (var shown in hand["cards"]!.AsArray())
                    Assert.True(MayHaveSeen(hand, g.Id, (string)shown!["player_id"]!), g.Name + " has " + shown["player_id"] + "'s cards in " + gameId + ": " + hand.ToJsonString());
            }
        }
        // the same game is one hand key for both players, each with their own view
        var shared = Revealed(asha).First(r => Dealt(r).Contains(ravi.Id))["GAME_ID"].Text;
        var ashaHand = (await HistoryAsync(world, asha)).Single(h => (string?)h["game_id"] == shared);
        var raviHand = (await HistoryAsync(world, ravi)).Single(h => (string?)h["game_id"] == shared);
        Assert.Equal((string?)ashaHand["hand_key"], (string?)raviHand["hand_key"]);
        Assert.Equal(ravi.Id, (string?)raviHand["player_id"]);

        // the History screen from the table's menu: the games asha checked at this table carry her own check
        Assert.True(asha.Click("HistoryButton"));
        HandHistoryView View() => asha.Engine.FindObject("HistoryPanel")!.Get<HandHistoryView>()!;
        world.Until(() => View().Hands.Count >= 2, what: "asha's history on the screen");
        var checkedHere = Checks(asha).Select(c => c.GameId).ToHashSet();
        Assert.All(View().Hands, x => Assert.NotEqual(HandVerdict.Failed, x.Verdict));
        Assert.All(View().Hands.Where(x => checkedHere.Contains(x.Hand.GameId)), x => Assert.Equal(HandVerdict.CheckedAtTable, x.Verdict));
        Assert.Contains(View().Hands, x => x.Verdict == HandVerdict.CheckedAtTable);
        Assert.Empty(world.Log.Failures);
    }

    private static List<JNode> Revealed(Gamer g) => g.Heard("DECK_REVEAL");

    private static IReadOnlyList<TeenPatti.Protocol.Fairness.ShuffleCheck> Checks(Gamer g) => g.Table?.ShuffleChecks ?? [];

    private static List<string> Dealt(JNode reveal) => reveal["PLAYER_SEEDS"].Select(s => s["PLAYER_ID"].Text).ToList();

    private static List<string> Seats(JsonNode hand) => hand["seats"]!.AsArray().Select(s => (string)s!["player_id"]!).ToList();

    private static List<JsonNode> Actions(JsonNode hand) => hand["actions"]!.AsArray().Select(a => a!).ToList();

    /// <summary>
    /// Whether the rules let <paramref name="viewer"/> see <paramref name="owner"/>'s hand during the game: its own,
    /// a side-show partner's, or a hand still in at a show.
    /// </summary>
    private static bool MayHaveSeen(JsonNode hand, string viewer, string owner)
    {
        var actions = Actions(hand);
        var kind = (string?)hand["result"]!["kind"];
        var folded = actions.Any(a => (string?)a["player_id"] == owner && (string?)a["action"] is "PACK" or "TIME_OUT" or "LEFT")
                     || actions.Any(a => (string?)a["action"] == "SIDE_SHOW_WON" && (string?)a["to"] == owner);
        // a hand still in at a show is public, its owner's too (a blind player's cards come up at the show)
        if (kind is "SHOW" or "DRAW" && !folded) return true;
        if (owner == viewer) return actions.Any(a => (string?)a["player_id"] == viewer && (string?)a["action"] == "SEE");
        var sideShows = actions.Where(a => (string?)a["action"] == "SIDE_SHOW_WON").Select(a => ((string)a["player_id"]!, (string?)a["to"]));
        return sideShows.Any(p => (p.Item1 == viewer && p.Item2 == owner) || (p.Item1 == owner && p.Item2 == viewer));
    }

    private static long Ledger(TestWorld world, long account, string gameId, string kinds) => world.Query(
        "SELECT COALESCE(SUM(l.delta), 0) FROM ledger l JOIN transfers t ON t.id = l.transfer_id WHERE l.account_id = $a AND t.reference = $r AND l.kind IN (" + kinds + ");",
        ("$a", account), ("$r", gameId));

    private static async Task<List<JsonNode>> HistoryAsync(TestWorld world, Gamer g)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var form = new FormUrlEncodedContent([
            new("TAG", "HAND_HISTORY"), new("gameVersion", "1.0"), new("device", "e2e"), new("token", g.Game.Prefs.GetString(PrefKeys.Token)),
        ]);
        using var answer = await http.PostAsync(world.AccountUrl, form);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        Assert.Equal("OK", (string?)body["status"]);
        return body["data"]!.AsArray().Select(h => h!).ToList();
    }

    /// <summary>The history once it holds what <paramref name="ready"/> asks (the table server writes it just after the game).</summary>
    private static async Task<List<JsonNode>> HistoryWhenAsync(TestWorld world, Gamer g, Func<List<JsonNode>, bool> ready)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            var hands = await HistoryAsync(world, g);
            if (ready(hands)) return hands;
            if (limit.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException(g.Name + ": the history did not get the games played");
            await Task.Delay(20);
        }
    }
}
