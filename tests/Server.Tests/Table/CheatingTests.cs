/*
 * Sends the table requests that break a rule and checks that nothing observable moved. State takes
 * a snapshot before and after: messages sent, pot, turn, phase, two balances and the transfer
 * count. The theory covers single bad texts against a fresh three-player game, while the facts
 * build up situations that need earlier play, such as short coins, an open side show or a packed
 * player. Where it matters, a legal request follows to show that the table was still able to
 * accept one.
 */
using TeenPatti.Server.Table;
using static TeenPatti.Server.Tests.Table.ServerTableHarness;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Requests the table must ignore: each leaves the game, the coins and the message stream as they were.</summary>
public class CheatingTests
{
    /// <summary>
    /// Tuples compare by value, so one Assert.Equal covers all seven parts. The count of sent
    /// messages is among them, so even an error reply to an ignored request would fail the test.
    /// </summary>
    private static (int Sent, long Pot, string? Turn, TablePhase Phase, long B, long C, int Transfers) State(ServerTableHarness h) =>
        (h.Transport.Sent.Count, h.Game.Pot, h.Game.Turn?.Id, h.Game.Phase, h.Store.Balance(102), h.Store.Balance(103), h.Store.Transfers);

    /// <summary>
    /// Pairs the member who sends with the text sent. The rows from 103 act out of turn, in 102's
    /// name or in its own, and 999 has no seat. Amounts 9.9 and 21 lie just outside the bounds of
    /// 10 and 20. The last rows are malformed: cut-off JSON, a wrong root or TAG type, 40 nested
    /// arrays, and a text padded past 1000 characters.
    /// </summary>
    public static TheoryData<string, string> Ignored => new()
    {
        // 102 has the turn (bounds 10 to 20); 103 is next
        { "103", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "10"), ("SIDE_SHOW_REQUEST", "False")) },
        { "103", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "103"), ("BET_AMOUNT", "10"), ("SIDE_SHOW_REQUEST", "False")) },
        { "103", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "False"), ("PLAYER_ID", "103"), ("BET_AMOUNT", "0"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "9.9"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "21"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "-10"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "abc"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "maybe"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "10"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("BET_ACCEPTANCE", ("PLAYER_ID", "102"), ("BET_AMOUNT", "10")) },
        { "102", Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("BET_AMOUNT", "10"), ("SIDE_SHOW_REQUEST", "False")) },
        { "102", Request("bet_acceptance", ("ACCEPTANCE", "True"), ("PLAYER_ID", "102"), ("BET_AMOUNT", "10")) },
        { "102", Request("SIDE_SHOW_ACCEPTANCE", ("ACCEPTANCE", "True"), ("SIDE_SHOW_TO_ID", "102"), ("SIDE_SHOW_FROM_ID", "103")) },
        { "103", Request("CARD_SHOW_REQUEST", ("PLAYER_ID", "102")) },
        { "999", Request("CARD_SHOW_REQUEST", ("PLAYER_ID", "999")) },
        { "102", Request("TIP", ("PLAYER_ID", "102"), ("COIN", "500")) },
        { "102", Request("ADD_COIN", ("TOTAL_COINS", "500"), ("PLAYER_ID", "102")) },
        { "102", "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\"" },
        { "102", "not a table message" },
        { "102", "[\"BET_ACCEPTANCE\"]" },
        { "102", "{\"TAG\":5}" },
        { "102", "{\"TAG\":\"BET_ACCEPTANCE\",\"x\":" + new string('[', 40) + new string(']', 40) + "}" },
        { "102", "{\"TAG\":\"BET_ACCEPTANCE\",\"PLAYER_ID\":\"102\",\"ACCEPTANCE\":\"True\",\"BET_AMOUNT\":\"10\",\"pad\":\"" + new string('x', 1000) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void IgnoredRequestChangesNothing(string sender, string text)
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        // The rows assume this turn. With another player to act, 102's rows would be ignored for
        // being out of turn and prove nothing about their own defect.
        Assert.Equal("102", h.TurnId);
        var before = State(h);
        h.Say(sender, text);
        Assert.Equal(before, State(h));
    }

    [Fact]
    public void ABetAboveTheCoinsIsIgnored()
    {
        var h = new ServerTableHarness();
        h.Join(101);
        h.Join(102, coins: 25);
        // 103 does not join, but State reads its balance, so the store gets an account for it.
        h.Store.Add(103, 0);
        h.Advance(h.Options.StartDelay);
        var before = State(h);
        h.Chaal("102", 20); // within bounds, above the 15 coins left
        Assert.Equal(before, State(h));
        // 25 coins less the boot of 10 leave 15, which is inside the bounds, so this bet is taken
        // and empties the account.
        h.Chaal("102", 15);
        Assert.Equal(0, h.Store.Balance(102));
    }

    [Fact]
    public void OnlyTheAskedPlayerAnswersASideShow()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        // All three look at their cards first; with three players still in, the show that 103 asks
        // for then becomes a side show put to 102, who bet just before.
        foreach (var p in new[] { "101", "102", "103" }) h.See(p);
        h.Chaal("102", 20);
        h.Show("103", 20);
        Assert.Equal(TablePhase.SideShow, h.Game.Phase);
        var before = State(h);
        h.Answer("103", "103", true);                       // the asker answers itself
        h.Answer("101", "103", true);                       // a bystander answers
        // Here 101 names 102 as the answering player, so the fields are right and the sender alone
        // is wrong.
        h.Say("101", Request("SIDE_SHOW_ACCEPTANCE", ("ACCEPTANCE", "True"), ("SIDE_SHOW_TO_ID", "102"), ("SIDE_SHOW_FROM_ID", "103")));
        h.Answer("102", "101", true);                       // the right player, the wrong asker
        h.Chaal("102", 20);                                 // no bets while the answer is awaited
        Assert.Equal(before, State(h));
        // The proper answer still works, which shows that the ignored ones had not closed the side
        // show.
        h.Answer("102", "103", false);
        Assert.Equal(TablePhase.Betting, h.Game.Phase);
    }

    [Fact]
    public void SeeingTwiceOrAfterPackingIsIgnored()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        h.See("103");
        var before = State(h);
        h.See("103");
        Assert.Equal(before, State(h));
        // 101 and 103 remain after this pack, so the game goes on and 102's later request meets a
        // running round. The snapshot is taken again because the pack and the bet changed the
        // state.
        h.Pack("102");
        h.Chaal("103", 20);
        before = State(h);
        h.See("102");
        Assert.Equal(before, State(h));
    }
}
