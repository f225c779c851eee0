/*
 * Plays two games between the same two players at a private table, the first to a show and the
 * second to a pack, and compares each banner word for word with text built from the WINNER_PLAYER
 * message. The winner and loser found in the first game keep those roles in the second, where the
 * loser packs so that the outcome is known beforehand.
 */
using MorvelTeenPatti;

/// <summary>The banner over the table says who won, how much and with what, on every screen at the table.</summary>
public sealed class ResultBannerTests
{
    private static readonly string[] HandNames = ["trail", "pure sequence", "sequence", "colour", "pair", "high card"];

    /// <summary>
    /// A missing table, a missing banner and a hidden one all give an empty string, so the waits
    /// can use the length alone to tell whether a banner is up.
    /// </summary>
    private static string BannerOf(Gamer g) => g.Table?.ResultBanner is { Owner.IsShown: true } banner ? banner.Text : "";

    [Fact]
    public async Task After_a_show_and_after_a_pack_each_banner_holds_the_winner_the_amount_and_the_hand()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-banner");
        ravi.SignIn("ravi-banner");
        PrivateTable.Open(asha, 10, morvel: false, ravi);
        Gamer[] both = [asha, ravi];

        // play to a show until one is won outright (equal hands draw)
        JNode won = JNode.Absent;
        world.Until(() =>
        {
            foreach (var g in both) { g.SeeOnce(); g.Act(Gamer.ShowOrChaal); }
            won = asha.Heard("WINNER_PLAYER").LastOrDefault(m => m["WIN_KIND"].Text == "SHOW") ?? JNode.Absent;
            // The message and the banner reach each client separately, so both clients must have
            // both before anything is compared.
            return !won.IsAbsent && both.All(g => g.Heard("WINNER_PLAYER").Count(m => m["WIN_KIND"].Text == "SHOW") > 0 && BannerOf(g).Length > 0);
        }, 120, what: "a game won at a show, on both banners");
        var winner = both.Single(g => g.Id == won["PLAYER_ID"].Text);
        var loser = both.Single(g => g != winner);
        var pot = won["TOTAL_BET_AMOUNT"].Text;
        var hand = won["HAND_NAME"].Text;
        Assert.Contains(hand, HandNames);
        var cards = Enumerable.Range(0, 3).Select(i => won["HAND_CARDS"][i].AsInt!.Value).ToArray();
        // Taken from the loser's table because only that screen names the winner; the winner's own
        // banner says "You".
        var winnerName = loser.Table!.GetPlayer(winner.Id)!.PlayerName;
        Assert.Equal($"You win {pot} with a {hand}, {ResultWords.CardsText(cards)}", BannerOf(winner));
        Assert.Equal($"{winnerName} wins {pot} with a {hand}, {ResultWords.CardsText(cards)}", BannerOf(loser));
        Assert.False(string.IsNullOrWhiteSpace(winnerName));

        // the next game: the loser of the first packs on the first own turn
        var endsBefore = both.ToDictionary(g => g, g => g.Ends());
        world.Until(() => both.All(g => BannerOf(g).Length == 0), 30, what: "the banner gone with the next game");
        world.Until(() =>
        {
            loser.Act(_ => "PackButton");
            // If the turn order starts with the winner, this bet passes the turn on to the loser,
            // who then packs.
            winner.Act(_ => "ChaalButton");
            return both.All(g => g.Ends() > endsBefore[g] && BannerOf(g).Length > 0);
        }, 90, what: "a game won by a pack");
        var packed = winner.Heard("WINNER_PLAYER")[^1];
        Assert.Equal("PACKED", packed["WIN_KIND"].Text);
        Assert.Equal(winner.Id, packed["PLAYER_ID"].Text);
        Assert.Equal($"You win {packed["TOTAL_BET_AMOUNT"].Text}: everyone else packed", BannerOf(winner));
        Assert.Equal($"{winnerName} wins {packed["TOTAL_BET_AMOUNT"].Text}: everyone else packed", BannerOf(loser));
        Assert.Empty(world.Log.Failures);
    }
}
