/*
 * Plays scripted games through ServerTableHarness and checks the messages sent, the turn, the
 * seats and the coins. Each test builds its own table, seats players with StartWith and then acts
 * for them in turn order; time passes through Advance. Where the cards decide the outcome,
 * RiggedRandom and DealOrder fix the deal. Players start with 1000 coins and pay a boot of 10, so
 * the expected pots and balances can be added up by hand.
 */
using System.Text.Json;
using TeenPatti.Server.Table;
using static CardText;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Whole games at one table. Player 101 sits at 0 and deals the first game; 102 acts first, then 103.</summary>
public class GameFlowTests
{
    /// <summary>
    /// The record's card numbers in the order sent, so comparing with Hand(...) checks the order of
    /// the cards as well as the cards.
    /// </summary>
    private static int[] Cards(JsonElement record, string key) =>
        record.GetProperty(key).EnumerateArray().Select(e => e.GetInt32()).ToArray();

    /// <summary>
    /// Single makes the lookup a check as well: it throws when the player has no record or more
    /// than one.
    /// </summary>
    private static JsonElement RecordOf(JsonElement roomInfo, string id) =>
        roomInfo.GetProperty("ROOM_DATA").EnumerateArray().Single(r => r.GetProperty("PLAYER_ID").GetString() == id);

    /// <summary>
    /// Reads one member's own inbox, because the same seat can carry real cards for one viewer and
    /// hidden ones for another. Throws if that member never got a ROOM_INFO.
    /// </summary>
    private static JsonElement LastRoomInfoOf(ServerTableHarness h, string member) =>
        JsonDocument.Parse(h.Transport.Inbox[member].Last(t => t.Contains("\"ROOM_INFO\""))).RootElement;

    [Fact]
    public void EveryoneButOnePacks()
    {
        var h = new ServerTableHarness();
        var (a, b, c) = (h.StartWith(101, 102, 103)[0], "102", "103");
        var tags = h.Transport.TagsHeardBy(a);
        // The first game's start; slicing from here drops what was sent while the players were
        // sitting down.
        var start = tags.IndexOf("START_NEW_GAME");
        // the game is announced when the second player sits; the third sits during the start delay
        Assert.Equal(["START_NEW_GAME", "ROOM_INFO", "COLLECT_BOOT_AMOUNT", "COLLECT_BOOT_AMOUNT", "COLLECT_BOOT_AMOUNT", "CARDS_INFO", "ROOM_BETTING"], tags[start..]);
        Assert.False(h.Transport.LastHeardBy(a, "ROOM_BETTING").TryGetProperty("TOTAL_COINS", out _)); // b's coins are b's
        var turn = h.Transport.LastHeardBy(b, "ROOM_BETTING");
        Assert.Equal(b, turn.GetProperty("PLAYER_ID").GetString());
        Assert.Equal(10, turn.GetProperty("BET_AMOUNT").GetInt32());
        Assert.Equal(1, turn.GetProperty("PREVIOUS_PLAYER_STATUS").GetInt32());
        Assert.Equal(3, turn.GetProperty("TOTAL_ACTIVE_PLAYERS").GetInt32());
        Assert.Equal(990, turn.GetProperty("TOTAL_COINS").GetInt32());

        // The boots make 30, and this bet of 20 brings the pot to the 50 checked below.
        h.Chaal(b, 20);
        Assert.Equal(c, h.TurnId);
        Assert.Equal(20, h.Last("PLAYER_RESPONDED").GetProperty("BET_AMOUNT").GetInt32());
        Assert.Equal("50", h.Last("PLAYER_RESPONDED").GetProperty("TOTAL_BET_AMOUNT").GetString());
        h.Pack(c);
        Assert.Equal((int)PlayerStatus.Packed, h.Last("PLAYER_STATUS_CHANGE").GetProperty("PLAYER_STATUS").GetInt32());
        h.Pack(a);
        var win = h.Last("WINNER_PLAYER");
        Assert.Equal(b, win.GetProperty("PLAYER_ID").GetString());
        Assert.Equal(50, win.GetProperty("TOTAL_BET_AMOUNT").GetInt32());
        // 1000 - 10 boot - 20 bet + 50 pot = 1020, while a player who only paid the boot ends on
        // 990.
        Assert.Equal(1020, h.Store.Balance(102));
        Assert.Equal(990, h.Store.Balance(101));
        // Escrow back at zero shows that the whole pot was paid out and no coin stayed behind.
        Assert.Equal(0, h.Store.Balance(h.Wallet.Escrow));
        // a game won by packs reveals nothing
        Assert.DoesNotContain(h.Transport.Sent, s => s.Text.Contains("\"ROOM_INFO\"") && s.Text.Contains("START") == false
            && JsonDocument.Parse(s.Text).RootElement.GetProperty("ROOM_DATA").EnumerateArray()
                .Any(r => Cards(r, "REAL_CARD").Any(x => x is >= 0 and < 52)));
    }

    [Fact]
    public void ShowPaysTheBetterHand()
    {
        // DealOrder takes the hands in acting order, the dealer's last: the three nines go to 102
        // and the king high to 101.
        var h = new ServerTableHarness(random: new RiggedRandom(DealOrder("9s 9c 9h", "2d 7s Kc")));
        var (a, b) = ("101", "102");
        h.StartWith(101, 102);
        h.Chaal(b, 10);
        // With two players left a show ends the game, and the one asking pays the stake for it:
        // the pot is 10 + 10 + 10 + 10 = 40.
        h.Show(a, 10);
        var tags = h.Transport.Tags;
        // Order matters here: the hands go out before the winner is named, and the deck is
        // revealed last.
        Assert.Equal(["PLAYER_RESPONDED", "PLAYER_ASKED_FOR_SHOW", "ROOM_INFO", "ROOM_INFO", "WINNER_PLAYER", "DECK_REVEAL"], tags[^6..]);
        // before the result everybody has both hands
        foreach (var viewer in new[] { a, b })
        {
            var info = LastRoomInfoOf(h, viewer);
            Assert.Equal(Hand("9s 9c 9h"), Cards(RecordOf(info, b), "CARD_PLAYER_ARRAY"));
            Assert.Equal(Hand("2d 7s Kc"), Cards(RecordOf(info, a), "REAL_CARD"));
        }
        Assert.Equal(b, h.Last("WINNER_PLAYER").GetProperty("PLAYER_ID").GetString());
        // 1000 - 20 + 40 for the winner; the loser is down his boot and his show stake, 980.
        Assert.Equal(1020, h.Store.Balance(102));
        Assert.Equal(980, h.Store.Balance(101));
    }

    [Fact]
    public void ShowWithEqualHandsSplitsThePotWithTheOddCoinAfterTheDealer()
    {
        // The same ranks in different suits, so neither hand beats the other.
        var h = new ServerTableHarness(random: new RiggedRandom(DealOrder("As Kc Qh", "Ah Kd Qs")));
        var (a, b) = ("101", "102");
        h.StartWith(101, 102);
        h.Chaal(b, 15);
        h.Chaal(a, 16);
        h.Show(b, 16); // pot 10 + 10 + 15 + 16 + 16 = 67
        var draw = h.Last("DRAW_MATCH");
        Assert.Equal(b, draw.GetProperty("DEAL").GetString());
        var rows = draw.GetProperty("PLAYERS").EnumerateArray().ToList();
        Assert.Equal(2, rows.Count);
        // 67 halves to 33 with one coin over. That coin goes to the first player after the dealer;
        // 101 deals, so 102 gets 34 and is listed first.
        Assert.Equal(["Won 34", "Won 33"], rows.Select(r => r.GetProperty("prize").GetString()));
        Assert.Equal(Hand("As Kc Qh"), Cards(rows[0], "cards"));
        Assert.Equal(Hand("As Kc Qh"), Cards(rows[0], "orignal_cards"));
        // 102 paid 10 + 15 + 16 = 41 and 101 paid 10 + 16 = 26. The results, 993 and 1007, still
        // add up to the 2000 coins they brought.
        Assert.Equal(1000 - 41 + 34, h.Store.Balance(102));
        Assert.Equal(1000 - 26 + 33, h.Store.Balance(101));
        Assert.Equal(0, h.Store.Balance(h.Wallet.Escrow));
    }

    /// <summary>
    /// Returns a table stopped in the middle of a side show: 103 has asked and 102 has yet to
    /// answer, so a test can accept, decline or let the time run out.
    /// </summary>
    private static ServerTableHarness SideShowTable(out string a, out string b, out string c)
    {
        // 102 holds a pair, 103 a sequence, 101 high card; everyone sees, 102 bets, 103 asks 102
        var h = new ServerTableHarness(random: new RiggedRandom(DealOrder("4s 4c 9h", "5d 6s 7c", "2d 8s Kc")));
        (a, b, c) = ("101", "102", "103");
        h.StartWith(101, 102, 103);
        // Everyone has to see first, since a show asked by a blind player with three in the game
        // is ignored.
        foreach (var p in new[] { a, b, c }) h.See(p);
        h.Chaal(b, 20);
        // Three are still in, so this show becomes a side show with 102, the player who acted just
        // before 103.
        h.Show(c, 20);
        return h;
    }

    [Fact]
    public void SideShowAcceptedPacksTheWeakerHand()
    {
        var h = SideShowTable(out var a, out var b, out var c);
        var ask = h.Last("SIDE_SHOW_TRANSFER");
        Assert.Equal(c, ask.GetProperty("SIDE_SHOW_FROM_ID").GetString());
        Assert.Equal(b, ask.GetProperty("SIDE_SHOW_TO_ID").GetString());
        Assert.Equal(TablePhase.SideShow, h.Game.Phase);
        // The answer comes from 102 and names 103 as the one who asked.
        h.Answer(b, c, true);
        var result = h.Last("SIDE_SHOW_CARD_SHOW");
        Assert.Equal(c, result.GetProperty("WINNER_ID").GetString());
        // the two saw each other's hand before the result; the third did not
        Assert.Equal(Hand("5d 6s 7c"), Cards(RecordOf(LastRoomInfoOf(h, b), c), "REAL_CARD"));
        Assert.Equal(Hand("4s 4c 9h"), Cards(RecordOf(LastRoomInfoOf(h, c), b), "REAL_CARD"));
        // Real cards are 0 to 51; 52 marks a card this viewer may not see.
        Assert.All(Cards(RecordOf(LastRoomInfoOf(h, a), c), "REAL_CARD"), x => Assert.Equal(52, x));
        // The pair loses to the sequence, so 102 is packed. The turn then passes on to 101, as 103
        // has used his by asking.
        Assert.Equal(PlayerStatus.Packed, h.Game.SeatOf(b)!.Status);
        Assert.Equal(a, h.TurnId);
    }

    [Fact]
    public void SideShowDeclinedGoesOn()
    {
        var h = SideShowTable(out var a, out var b, out var c);
        h.Answer(b, c, false);
        // Last but one, because one more text follows the decline.
        Assert.Equal("PLAYER_DECLINED_SIDE_SHOW", h.Transport.TagsHeardBy(a)[^2]);
        Assert.Equal(a, h.TurnId);
        Assert.True(h.Game.SeatOf(b)!.IsActive && h.Game.SeatOf(c)!.IsActive);
        // Three boots of 10, 102's bet of 20 and 103's 20 make 70: declining gives nothing back.
        Assert.Equal(70, h.Game.Pot); // the asker's stake was paid as a chaal
    }

    [Fact]
    public void SideShowUnansweredIsDeclined()
    {
        var h = SideShowTable(out var a, out _, out _);
        // Checks both sides of the limit: at 14 seconds the question is still open, at 15 it
        // counts as declined.
        h.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal(TablePhase.SideShow, h.Game.Phase);
        h.Advance(TimeSpan.FromSeconds(1));
        Assert.Contains("did not answer", h.Last("PLAYER_DECLINED_SIDE_SHOW").GetProperty("ROOM_MESSAGE").GetString());
        Assert.Equal(a, h.TurnId);
    }

    [Fact]
    public void AShowThatIsNeitherIsIgnoredAndTheTurnOffered()
    {
        var h = new ServerTableHarness();
        var (b, c) = ("102", "103");
        h.StartWith(101, 102, 103);
        h.Chaal(b, 10);
        // Taken after 102's bet, so any coin charged for the refused show would change it.
        var before = h.Game.Pot;
        h.Show(c, 10); // blind player with three in the game: no side show
        Assert.Equal(before, h.Game.Pot);
        // The request costs nothing and does not use up the turn; ROOM_BETTING goes out again as
        // the last message, so 103 is asked to act once more.
        Assert.Equal(c, h.TurnId);
        Assert.Equal(c, h.Last("ROOM_BETTING").GetProperty("PLAYER_ID").GetString());
        Assert.Equal("ROOM_BETTING", h.Transport.Tags[^1]);
    }

    [Fact]
    public void PotLimitShowsEveryActivePlayer()
    {
        // The limit is met exactly: three boots of 10 and two bets of 10 make 50, so reaching it
        // is enough and nobody has to ask for a show.
        var h = new ServerTableHarness(ServerTableHarness.Classic(potLimit: 50), new RiggedRandom(DealOrder("4s 4c 9h", "5d 6s 7c", "2d 8s Kc")));
        h.StartWith(101, 102, 103);
        h.Chaal("102", 10);
        h.Chaal("103", 10);
        var tags = h.Transport.Tags;
        var at = tags.IndexOf("POT_LIMIT_REACHED");
        // IndexOf gives -1 when the tag was never sent.
        Assert.True(at > 0);
        Assert.Equal(["WINNER_PLAYER", "DECK_REVEAL"], tags[^2..]);
        // 5-6-7 in mixed suits beats the pair of fours and the king high.
        Assert.Equal("103", h.Last("WINNER_PLAYER").GetProperty("PLAYER_ID").GetString());
        // 101 neither asked for a show nor looked at a card, yet gets the others' hands, because
        // the limit opens every hand still in play.
        var info = LastRoomInfoOf(h, "101");
        Assert.Equal(Hand("4s 4c 9h"), Cards(RecordOf(info, "102"), "REAL_CARD"));
        Assert.Equal(Hand("5d 6s 7c"), Cards(RecordOf(info, "103"), "REAL_CARD"));
    }

    [Fact]
    public void TimeoutsCountAsPacksAndTwoInARowStandUp()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        // A turn lasts 30 seconds: after 29 it is still 102's, and one more ends it.
        h.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal("102", h.TurnId);
        h.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((int)PlayerStatus.TimedOut, h.Last("PLAYER_STATUS_CHANGE").GetProperty("PLAYER_STATUS").GetInt32());
        // With two players a timeout ends the game just as a pack would, so 101 wins.
        Assert.Equal("101", h.Last("WINNER_PLAYER").GetProperty("PLAYER_ID").GetString());

        // The two waits follow one another: first the pause after a result, then the start delay
        // of the new game.
        h.Advance(h.Options.NextGameDelay);
        h.Advance(h.Options.StartDelay);
        Assert.Equal(2, h.Game.GamesStarted);
        Assert.Equal("101", h.TurnId); // 102 deals the second game
        h.Chaal("101", 10);
        // 102's second timeout in a row. 101 acted in between, so only 102 is running up missed
        // turns.
        h.Advance(TimeSpan.FromSeconds(30));
        // The first status change is the timeout that ends the game; the second, sent after the
        // result, stands the player up.
        Assert.Equal(["PLAYER_STATUS_CHANGE", "WINNER_PLAYER", "DECK_REVEAL", "PLAYER_STATUS_CHANGE"], h.Transport.Tags[^4..]);
        Assert.Equal((int)PlayerStatus.StoodUp, h.Last("PLAYER_STATUS_CHANGE").GetProperty("PLAYER_STATUS").GetInt32());
        h.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(2, h.Game.GamesStarted); // one player left to play: no game
    }

    [Fact]
    public void LeavingMidGameKeepsTheBetsInThePot()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        h.Chaal("102", 20);
        // Leaving in one's own turn must also move the turn on, or the table would wait for an
        // empty seat.
        h.Game.MemberLeft("103"); // it was 103's turn
        Assert.Equal((int)PlayerStatus.Left, h.Last("PLAYER_STATUS_CHANGE").GetProperty("PLAYER_STATUS").GetInt32());
        Assert.Null(h.Game.SeatOf("103"));
        Assert.Equal("101", h.TurnId);
        h.Pack("101");
        // Three boots and 102's 20 make 50, so the boot of the player who left is still in the
        // pot, and he stays on 990.
        Assert.Equal(50, h.Last("WINNER_PLAYER").GetProperty("TOTAL_BET_AMOUNT").GetInt32());
        Assert.Equal(990, h.Store.Balance(103));
    }

    [Fact]
    public void LateArrivalWaitsForTheNextGame()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        // Joins while the first game is running, so he gets a seat but no cards.
        h.Join(103);
        var info = LastRoomInfoOf(h, "103");
        Assert.Equal((int)PlayerStatus.Waiting, RecordOf(info, "103").GetProperty("PLAYER_STATUS").GetInt32());
        // Seats count from 0, so the third player sits at 2.
        Assert.Equal(2, RecordOf(info, "103").GetProperty("TABLE_POS").GetInt32());
        Assert.All(Cards(RecordOf(info, "102"), "REAL_CARD"), x => Assert.Equal(52, x));
        // -1 stands for no card dealt, unlike the 52 of a dealt card that is hidden.
        Assert.All(Cards(RecordOf(info, "103"), "CARD_PLAYER_ARRAY"), x => Assert.Equal(-1, x));
        Assert.Equal(1000, RecordOf(info, "103").GetProperty("TOTAL_COINS").GetInt32()); // from the store, not the request
        h.Pack("102");
        // The end of the running game alone does not bring him in; only the start of the next one
        // does.
        Assert.False(h.Game.SeatOf("103")!.InGame);
        h.Advance(h.Options.NextGameDelay);
        h.Advance(h.Options.StartDelay);
        // Two boots in the first game and three in the second, when the late player pays too.
        Assert.Equal(2 + 3, h.Transport.Tags.Count(t => t == "COLLECT_BOOT_AMOUNT"));
        Assert.True(h.Game.SeatOf("103")!.InGame);
    }

    [Fact]
    public void BlindLimitMakesThePlayerSee()
    {
        var h = new ServerTableHarness(ServerTableHarness.Classic(maxBlind: 2));
        h.StartWith(101, 102);
        h.Chaal("102", 10);
        h.Chaal("101", 10);
        h.Chaal("102", 10);
        // 102 has now bet blind twice, the limit. His cards are opened when the turn comes back to
        // him, not at his second bet.
        h.Chaal("101", 10);
        // Only 102 gets the ROOM_INFO with his cards; 101 hears that he has seen them, but not
        // what they are.
        Assert.Equal(["PLAYER_RESPONDED", "ROOM_INFO", "CARD_SEEN", "PLAYER_STATUS_CHANGE", "ROOM_BETTING"], h.Transport.TagsHeardBy("102")[^5..]);
        Assert.Equal(["PLAYER_RESPONDED", "CARD_SEEN", "PLAYER_STATUS_CHANGE", "ROOM_BETTING"], h.Transport.TagsHeardBy("101")[^4..]);
        Assert.Equal((int)PlayerStatus.Seen, h.Last("PLAYER_STATUS_CHANGE").GetProperty("PLAYER_STATUS").GetInt32());
        Assert.Equal(PlayerStatus.Seen, h.Game.SeatOf("102")!.Status);
        var own = RecordOf(LastRoomInfoOf(h, "102"), "102");
        Assert.Equal((int)PlayerStatus.Seen, own.GetProperty("PLAYER_STATUS").GetInt32());
        // Real card numbers, not the placeholders 52 or -1: a forced look opens the hand just as
        // an asked one does.
        Assert.All(Cards(own, "REAL_CARD"), x => Assert.InRange(x, 0, 51));
        // a seen player after a blind one pays double
        Assert.Equal(20, h.Minimum);
    }

    [Fact]
    public void MorvelAnnouncesJokersAndShowsTheBestHand()
    {
        // jokers come after the hands: 5d among them makes every five wild
        var top = DealOrder("5s Ah Kh", "2c 7d 9s").Concat(Hand("5d 3c 8h")).ToArray();
        var h = new ServerTableHarness(ServerTableHarness.Morvel(), new RiggedRandom(top));
        h.StartWith(101, 102);
        // The jokers are made public after the deal and before the first bet.
        Assert.Equal(["CARDS_INFO", "JOKER_CARDS", "ROOM_BETTING"], h.Transport.TagsHeardBy("101")[^3..]);
        Assert.Equal(Hand("5d 3c 8h"), h.Last("JOKER_CARDS").GetProperty("VALUE").EnumerateArray().Select(e => e.GetInt32()));
        // Without this 102 would still be blind and his record would show no cards.
        h.See("102");
        var own = RecordOf(LastRoomInfoOf(h, "102"), "102");
        Assert.Equal(Hand("5s Ah Kh"), Cards(own, "REAL_CARD"));
        // REAL_CARD keeps the hand as dealt, while CARD_PLAYER_ARRAY shows what it counts as. The
        // 5s is wild through the joker 5d and stands in for Qh, which makes A-K-Q of hearts, a
        // pure sequence.
        Assert.Equal(Hand("Qh Ah Kh"), Cards(own, "CARD_PLAYER_ARRAY"));
        Assert.Equal(HandCategory.PureSequence, h.Game.SeatOf("102")!.Value.Category);
    }
}
