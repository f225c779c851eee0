/*
 * Plays short games through ServerTableHarness and reads back the messages the table sent and the
 * state of its seats. Each test seats players with StartWith or Join, makes moves as chat
 * requests, and moves the manual clock to reach timeouts and later games. In a first game started
 * with 101 and then others, 102 has the first turn, which fixes the order of the moves and of
 * rigged hands. The later tests follow a seat through standing up and sitting back in, with
 * NextGame and SitOut as shared steps.
 */
using System.Text.Json;
using TeenPatti.Server.Table;
using static CardText;

namespace TeenPatti.Server.Tests.Table;

/// <summary>What the table says for the screens beyond the bare moves: results in words, avatars, what a bet was, sitting out.</summary>
public class TableTalkTests
{
    /// <summary>
    /// Single throws unless exactly one record has the id, so a missing or doubled seat fails the
    /// test here.
    /// </summary>
    private static JsonElement RecordOf(JsonElement roomInfo, string id) =>
        roomInfo.GetProperty("ROOM_DATA").EnumerateArray().Single(r => r.GetProperty("PLAYER_ID").GetString() == id);

    /// <summary>
    /// The first rigged hand goes to 102, who acts first, so the three nines win for 102 although
    /// 101 asks for the show. The total is two boots of 10, the bet of 10 and the show's 10, which
    /// makes 40.
    /// </summary>
    [Fact]
    public void AShowNamesTheWinnerAndTheWinningHand()
    {
        var h = new ServerTableHarness(random: new RiggedRandom(DealOrder("9s 9c 9h", "2d 7s Kc")));
        h.StartWith(101, 102);
        h.Chaal("102", 10);
        h.Show("101", 10);
        var win = h.Last("WINNER_PLAYER");
        Assert.Equal("player102", win.GetProperty("WINNER_NAME").GetString());
        Assert.Equal(40, win.GetProperty("TOTAL_BET_AMOUNT").GetInt32());
        Assert.Equal("SHOW", win.GetProperty("WIN_KIND").GetString());
        Assert.Equal("trail", win.GetProperty("HAND_NAME").GetString());
        Assert.Equal(Hand("9s 9c 9h"), win.GetProperty("HAND_CARDS").EnumerateArray().Select(e => e.GetInt32()));
    }

    /// <summary>
    /// The hand fields must be absent from the message, not merely empty, since TryGetProperty
    /// would still find an empty one.
    /// </summary>
    [Fact]
    public void AGameWonByPacksSaysSoAndKeepsTheHandHidden()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        h.Pack("102");
        var win = h.Last("WINNER_PLAYER");
        Assert.Equal("player101", win.GetProperty("WINNER_NAME").GetString());
        Assert.Equal("PACKED", win.GetProperty("WIN_KIND").GetString());
        Assert.False(win.TryGetProperty("HAND_NAME", out _));
        Assert.False(win.TryGetProperty("HAND_CARDS", out _));
    }

    /// <summary>
    /// Both hands are ace, king, queen in mixed suits, so they tie. Two boots of 10 and two bets of
    /// 15 make the 50 that splits into 25 each.
    /// </summary>
    [Fact]
    public void ADrawNamesTheHandAndWhatEachPlayerWon()
    {
        var h = new ServerTableHarness(random: new RiggedRandom(DealOrder("As Kc Qh", "Ah Kd Qs")));
        h.StartWith(101, 102);
        h.Chaal("102", 15);
        h.Show("101", 15); // pot 50
        var draw = h.Last("DRAW_MATCH");
        Assert.Equal("sequence", draw.GetProperty("HAND_NAME").GetString());
        var rows = draw.GetProperty("PLAYERS").EnumerateArray().ToList();
        Assert.Equal(["102", "101"], rows.Select(r => r.GetProperty("player_id").GetString()));
        Assert.Equal([25, 25], rows.Select(r => r.GetProperty("won").GetInt32()));
    }

    /// <summary>
    /// 103 looks at the cards first, so the bet of 20, twice the blind 10 before it, is reported as
    /// CHAAL. After 101 packs the turn is back with 102, whose time runs out.
    /// </summary>
    [Fact]
    public void EveryAnsweredTurnSaysWhatThePlayerDidAndAPackMovesNoCoins()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        h.Chaal("102", 10);
        h.See("103");
        h.Chaal("103", 20);
        h.Pack("101");
        h.Advance(h.Options.TurnTimeout);
        // Zip pairs each tag with the message at the same position in the inbox, so both lists
        // must keep the order of arrival.
        var answers = h.Transport.TagsHeardBy("101").Zip(h.Transport.Inbox["101"])
            .Where(p => p.First == "PLAYER_RESPONDED").Select(p => JsonDocument.Parse(p.Second).RootElement).ToList();
        Assert.Equal(["BLIND", "CHAAL", "PACK", "TIME_OUT"], answers.Select(a => a.GetProperty("ACTION").GetString()));
        Assert.Equal([10, 20, 0, 0], answers.Select(a => a.GetProperty("BET_AMOUNT").GetInt32()));
    }

    [Fact]
    public void EachSeatCarriesTheAvatarItsPlayerChose()
    {
        var h = new ServerTableHarness();
        h.Store.Add(101, 1000);
        h.Store.SetImage(101, 4);
        h.Game.MemberJoined("101");
        h.Say("101", ServerTableHarness.Request("GAME_REQUEST", ("PROFILE_PIC", "9")));
        h.Join(102);
        var info = h.Transport.LastHeardBy("102", "ROOM_INFO");
        Assert.Equal(4, RecordOf(info, "101").GetProperty("PROFILE_PIC").GetInt32()); // the account's, not the request's
        Assert.Equal(1, RecordOf(info, "102").GetProperty("PROFILE_PIC").GetInt32());
        // a new choice shows from the next game on
        h.Store.SetImage(101, 6);
        h.Advance(h.Options.StartDelay);
        h.See("102");
        Assert.Equal(6, RecordOf(h.Transport.LastHeardBy("102", "ROOM_INFO"), "101").GetProperty("PROFILE_PIC").GetInt32());
    }

    /// <summary>
    /// Advance runs due work only after moving the clock, so the two waits are separate steps: a
    /// start deadline set when the first wait ends is reached by the second.
    /// </summary>
    private static void NextGame(ServerTableHarness h)
    {
        h.Advance(h.Options.NextGameDelay);
        h.Advance(h.Options.StartDelay);
    }

    private static void SitOut(ServerTableHarness h, string who) => h.Say(who, ServerTableHarness.Request("STAND_UP", ("PLAYER_ID", who)));

    /// <summary>
    /// With 102 and 103 packed, 101 is the last one in and the game ends; only then does 102's
    /// status change from Blind to StoodUp.
    /// </summary>
    [Fact]
    public void SittingOutDuringAGameTakesEffectWhenItEndsAndGameRequestSitsThePlayerBackIn()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        SitOut(h, "102");
        Assert.Equal(PlayerStatus.Blind, h.Game.SeatOf("102")!.Status);
        Assert.Equal("102", h.TurnId); // the hand is still the player's to play
        h.Pack("102");
        h.Pack("103");
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("102")!.Status);
        var stood = h.Transport.LastHeardBy("101", "PLAYER_STATUS_CHANGE");
        Assert.Equal("102", stood.GetProperty("PLAYER_ID").GetString());
        Assert.Equal((int)PlayerStatus.StoodUp, stood.GetProperty("PLAYER_STATUS").GetInt32());

        NextGame(h);
        Assert.False(h.Game.SeatOf("102")!.InGame);
        Assert.True(h.Game.SeatOf("103")!.InGame);

        // "I'm back" during the others' game: waiting, and dealt in the next one
        h.Rejoin("102");
        Assert.Equal(PlayerStatus.Waiting, h.Game.SeatOf("102")!.Status);
        Assert.Equal((int)PlayerStatus.Waiting, RecordOf(h.Transport.LastHeardBy("101", "ROOM_INFO"), "102").GetProperty("PLAYER_STATUS").GetInt32());
        // Only 101 and 103 are in this game, so a pack by whichever of them has the turn ends it.
        h.Pack(h.TurnId);
        NextGame(h);
        Assert.True(h.Game.SeatOf("102")!.InGame);
    }

    /// <summary>
    /// Rejoining withdraws 103's request to sit out, so the seat ends the game as Packed rather
    /// than StoodUp.
    /// </summary>
    [Fact]
    public void ASitOutTakenBackBeforeTheEndKeepsThePlayerInAndOneBetweenGamesStandsUpAtOnce()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        SitOut(h, "103");
        h.Rejoin("103");
        h.Pack("102");
        h.Pack("103");
        Assert.Equal(PlayerStatus.Packed, h.Game.SeatOf("103")!.Status);

        SitOut(h, "101"); // between games
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("101")!.Status);
        SitOut(h, "102"); // leaves one: no game starts
        // 999 has no seat, and the next request names a player other than its sender; neither may
        // change 103's seat. The count of games then stays at 1, as 103 alone cannot start
        // another.
        SitOut(h, "999");
        h.Say("103", ServerTableHarness.Request("STAND_UP", ("PLAYER_ID", "101"))); // for somebody else
        Assert.Equal(PlayerStatus.Packed, h.Game.SeatOf("103")!.Status);
        NextGame(h);
        Assert.Equal(1, h.Game.GamesStarted);
    }

    [Fact]
    public void AStoodUpPlayerSitsBackInWithAGameRequestAndPlaysTheNextGame()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        h.Advance(h.Options.TurnTimeout); // 102 times out
        NextGame(h);
        // 101 has the first turn of the second game and must bet before the clock can run out on
        // 102 again.
        h.Chaal("101", 10);
        h.Advance(h.Options.TurnTimeout); // twice in a row: stood up
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("102")!.Status);
        NextGame(h);
        Assert.Equal(2, h.Game.GamesStarted);

        h.Rejoin("102");
        // One start delay is enough here, because the wait after the last game has already passed
        // inside NextGame.
        h.Advance(h.Options.StartDelay);
        Assert.Equal(3, h.Game.GamesStarted);
        Assert.True(h.Game.SeatOf("102")!.InGame);
        Assert.Equal(0, h.Game.SeatOf("102")!.TimeoutsInRow);
    }
}
