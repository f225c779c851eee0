/*
 * Checks the table's pauses on a clock that moves only when a test calls Advance, which makes each
 * boundary exact to a millisecond. Paced builds a harness with a deal pause and a side-show result
 * pause, and AfterSideShow plays a rigged game up to the start of the second pause. The tests then
 * count turn offers just before and exactly at the end of a pause. The last test has an opponent
 * leave at different moments and checks that a pending pause does not bring up another turn.
 */
using System.Text.Json;
using TeenPatti.Server.Table;
using static CardText;

namespace TeenPatti.Server.Tests.Table;

/// <summary>The table waits for what the screens show: the deal, the side-show result. Player 102 acts first, then 103, then 101.</summary>
public class PacingTests
{
    private static readonly TimeSpan Deal = TimeSpan.FromSeconds(0.8);
    private static readonly TimeSpan Result = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Smallest step used: advancing by a pause less one tick must change nothing, and one more
    /// tick must end it.
    /// </summary>
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    private static ServerTableHarness Paced(IRandomSource? random = null) =>
        new(random: random, configure: o =>
        {
            o.DealDisplay = Deal;
            o.SideShowResultDisplay = Result;
        });

    /// <summary>Turns offered so far, as one member heard them.</summary>
    private static int Turns(ServerTableHarness h, string member = "101") =>
        h.Transport.Inbox.TryGetValue(member, out _) ? h.Transport.TagsHeardBy(member).Count(t => t == "ROOM_BETTING") : 0;

    [Fact]
    public void TheFirstTurnComesOnceTheDealIsOnScreenAndNobodyBetsBefore()
    {
        var h = Paced();
        h.StartWith(101, 102);
        Assert.Equal("CARDS_INFO", h.Transport.Tags[^1]);
        // The phase is already Betting during the pause, so the phase alone does not mean that
        // somebody may bet.
        Assert.Equal(TablePhase.Betting, h.Game.Phase);
        h.Chaal("102", 10); // before the turn is offered
        // Still the two boots of 10, so the early bet was ignored.
        Assert.Equal(20, h.Game.Pot);
        h.Advance(Deal - Tick);
        Assert.Equal(0, Turns(h));
        h.Advance(Tick);
        Assert.Equal("102", h.TurnId);
        // the turn's own time starts with the offer
        h.Advance(h.Options.TurnTimeout - Tick);
        // The clock now stands at Deal + TurnTimeout - Tick. A timeout counted from the deal would
        // have ended this turn already.
        Assert.Equal("102", h.TurnId);
    }

    /// <summary>102 holds a pair, 103 a sequence, 101 high card; everyone sees, 102 bets, 103 asks 102, who accepts and loses.</summary>
    private static ServerTableHarness AfterSideShow(out int turnsBefore)
    {
        // The hands are given in acting order: 102, 103, then 101.
        var h = Paced(new RiggedRandom(DealOrder("4s 4c 9h", "5d 6s 7c", "2d 8s Kc")));
        h.StartWith(101, 102, 103);
        h.Advance(Deal);
        foreach (var p in new[] { "101", "102", "103" }) h.See(p);
        h.Chaal("102", 20);
        h.Show("103", 20);
        // Taken before the answer, so it includes the turn 103 used to ask, and a rise after it
        // can only be the next player's turn.
        turnsBefore = Turns(h);
        h.Answer("102", "103", true);
        return h;
    }

    [Fact]
    public void TheSideShowLoserSeesBothHandsAndTheNextTurnWaitsForTheResultPanel()
    {
        var h = AfterSideShow(out var turnsBefore);
        // both players of the side show hear the result, after a seat list with both hands face up
        foreach (var (viewer, other, hand) in new[] { ("102", "103", "5d 6s 7c"), ("103", "102", "4s 4c 9h") })
        {
            var heard = h.Transport.TagsHeardBy(viewer);
            var result = heard.LastIndexOf("SIDE_SHOW_CARD_SHOW");
            // -1 would mean the result was never heard, and 0 that no seat list came before it.
            Assert.True(result > 0);
            Assert.Equal("ROOM_INFO", heard[..result].Where(t => t != "SIDE_SHOW_CARD_SHOW").Last());
            var info = JsonDocument.Parse(h.Transport.Inbox[viewer].Last(t => t.Contains("\"ROOM_INFO\""))).RootElement;
            var record = info.GetProperty("ROOM_DATA").EnumerateArray().Single(r => r.GetProperty("PLAYER_ID").GetString() == other);
            Assert.Equal(Hand(hand), record.GetProperty("REAL_CARD").EnumerateArray().Select(e => e.GetInt32()));
        }
        // The pair lost to the sequence, so the latest status change belongs to 102.
        Assert.Equal("102", h.Transport.LastHeardBy("102", "PLAYER_STATUS_CHANGE").GetProperty("PLAYER_ID").GetString());

        h.Chaal("101", 20); // nobody's turn in the pause
        h.Advance(Result - Tick);
        Assert.Equal(turnsBefore, Turns(h));
        Assert.Null(h.Game.Turn);
        h.Advance(Tick);
        // 103 used its turn to ask and 102 is out, so play passes to 101.
        Assert.Equal("101", h.TurnId);
        Assert.Equal(turnsBefore + 1, Turns(h));
    }

    public enum LeaveMoment { DuringTheDeal, OnTheLeaversTurn, OnTheStayersTurn, AfterASideShow }

    [Theory]
    [InlineData(LeaveMoment.DuringTheDeal)]
    [InlineData(LeaveMoment.OnTheLeaversTurn)]
    [InlineData(LeaveMoment.OnTheStayersTurn)]
    [InlineData(LeaveMoment.AfterASideShow)]
    public void TheLastOpponentLeavingEndsTheGameAtOnceAndPaysTheOneLeft(LeaveMoment moment)
    {
        ServerTableHarness h;
        string stayer, leaver;
        if (moment == LeaveMoment.AfterASideShow)
        {
            h = AfterSideShow(out _); // 102 packed: 101 and 103 are left
            (stayer, leaver) = ("101", "103");
        }
        else
        {
            h = Paced();
            h.StartWith(101, 102);
            (stayer, leaver) = moment == LeaveMoment.OnTheStayersTurn ? ("101", "102") : ("102", "101");
            if (moment != LeaveMoment.DuringTheDeal) h.Advance(Deal);
            if (moment == LeaveMoment.OnTheStayersTurn) h.Chaal("102", 10);
            if (moment != LeaveMoment.DuringTheDeal) Assert.Equal(moment == LeaveMoment.OnTheLeaversTurn ? "102" : "101", h.TurnId);
        }
        // 102 opens the betting, so for this moment it must be the leaver; this replaces the pair
        // chosen above.
        if (moment == LeaveMoment.OnTheLeaversTurn) (stayer, leaver) = ("101", "102");
        // Read before the departure, which pays the pot out at once. The pot is 20 during the deal
        // and 30 once 102 has bet 10.
        var pot = h.Game.Pot;
        var before = h.Store.Balance(long.Parse(stayer));
        var turns = Turns(h, stayer);

        h.Game.MemberLeft(leaver);
        var win = h.Transport.LastHeardBy(stayer, "WINNER_PLAYER");
        Assert.Equal(stayer, win.GetProperty("PLAYER_ID").GetString());
        Assert.Equal(pot, win.GetProperty("TOTAL_BET_AMOUNT").GetInt64());
        Assert.Equal(before + pot, h.Store.Balance(long.Parse(stayer)));
        Assert.Equal(0, h.Store.Balance(h.Wallet.Escrow));
        Assert.Equal(TablePhase.Finished, h.Game.Phase);
        // Runs past both pauses, so a turn still scheduled from before the departure would show up
        // in the count.
        h.Advance(Result + Deal);
        Assert.Equal(turns, Turns(h, stayer));
        Assert.Null(h.Game.Turn);
    }
}
