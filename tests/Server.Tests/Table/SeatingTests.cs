/*
 * Covers who gets a seat, who loses it, and which seat lists go to whom. Most tests drive a
 * harness table: players join, the clock is advanced to start a game or end a turn, and the
 * messages sent are then read from the recording transport. The last test needs no table and
 * checks only how room properties are turned into settings.
 */
using System.Text.Json;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public class SeatingTests
{
    [Fact]
    public void AFullTableWithLongNamesStillFitsOneChatText()
    {
        var h = new ServerTableHarness();
        // Names of 75 characters, 31 of them quotes or backslashes that JSON must escape, so each
        // takes more room in the text than its own length.
        for (var i = 0; i < 5; i++) h.Store.Add(400 + i, 1000, new string('"', 30) + "\\ñame" + new string('x', 40));
        for (var i = 0; i < 5; i++)
        {
            var id = ServerTableHarness.Id(400 + i);
            h.Game.MemberJoined(id);
            h.Say(id, ServerTableHarness.Request("GAME_REQUEST"));
        }
        h.Advance(h.Options.StartDelay);
        // Looking at the cards sends a further seat list, so one with a hand face up is measured
        // too.
        h.See(h.TurnId);
        var infos = h.Transport.Sent.Where(s => s.Text.Contains("\"ROOM_INFO\"")).ToList();
        Assert.All(infos, s => Assert.True(s.Text.Length <= 1000, s.Text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var last = JsonDocument.Parse(infos[^1].Text).RootElement;
        // The text must not be kept short by dropping seats: all five are still there, in table
        // order.
        Assert.Equal(5, last.GetProperty("ROOM_DATA").GetArrayLength());
        Assert.Equal([0, 1, 2, 3, 4], last.GetProperty("ROOM_DATA").EnumerateArray().Select(r => r.GetProperty("TABLE_POS").GetInt32()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RepeatedSeatRequestsGetOnePrivateSeatListPerWindow(bool midGame)
    {
        var h = new ServerTableHarness();
        h.Join(101);
        h.Join(102);
        h.Join(103);
        if (midGame) h.Advance(h.Options.StartDelay);
        // Counted after the joins, so the lists sent while seating are left out and only the
        // answers to repeats are measured.
        var before = h.Transport.Sent.Count;
        List<(IReadOnlyCollection<string>? To, string Text)> SeatLists() =>
            h.Transport.Sent.Skip(before).Where(s => s.Text.Contains("\"ROOM_INFO\"", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < 200; i++) h.Rejoin("102");

        // Checked only before a game; the mid-game case looks at seat lists alone.
        if (!midGame) Assert.Equal(before + 1, h.Transport.Sent.Count); // nothing else went out
        var only = Assert.Single(SeatLists());
        Assert.Equal(["102"], only.To);

        // The window runs from the request that was answered. The 200 repeats and the one a
        // millisecond early do not extend it, so it ends on time below.
        h.Advance(h.Options.RepeatRequestWindow - TimeSpan.FromMilliseconds(1));
        h.Rejoin("102");
        Assert.Single(SeatLists());
        h.Advance(TimeSpan.FromMilliseconds(1));
        h.Rejoin("102");
        h.Rejoin("102");
        // Two requests after the window add a single list, because the first of them opens a new
        // window.
        Assert.Equal(2, SeatLists().Count);
        Assert.All(SeatLists(), s => Assert.Equal(["102"], s.To));
        Assert.Equal(3, h.Game.Seats.Count());
    }

    [Fact]
    public void ASixthPlayerGetsNoSeat()
    {
        var h = new ServerTableHarness();
        for (var i = 0; i < 6; i++) h.Join(500 + i);
        Assert.Equal(5, h.Game.Seats.Count());
        // Ids run from 500 to 505, so 505 is the sixth to join.
        Assert.Null(h.Game.SeatOf("505"));
    }

    [Fact]
    public void APlayerWhoCannotPayTheBootStandsUp()
    {
        var h = new ServerTableHarness();
        h.Join(101);
        h.Join(102);
        // Seated despite holding less than the boot of 10; the balance matters only when the game
        // starts.
        h.Join(103, coins: 5);
        h.Advance(h.Options.StartDelay);
        var stood = h.Transport.Tagged("PLAYER_STATUS_CHANGE").Single();
        Assert.Equal("103", stood.GetProperty("PLAYER_ID").GetString());
        Assert.Equal((int)PlayerStatus.StoodUp, stood.GetProperty("PLAYER_STATUS").GetInt32());
        Assert.Equal(2, h.Transport.Tagged("COLLECT_BOOT_AMOUNT").Count());
        Assert.Equal(5, h.Store.Balance(103));
    }

    [Fact]
    public void ADroppedPlayerKeepsTheSeatTimesOutAndGetsAFreshSeatListBack()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102, 103);
        h.See("102");
        h.Game.MemberPaused("102");
        // 102 acts first, so a full turn timeout passes on the dropped player's own turn.
        h.Advance(h.Options.TurnTimeout);
        Assert.Equal(PlayerStatus.TimedOut, h.Game.SeatOf("102")!.Status);
        var before = h.Transport.Inbox["102"].Count;
        h.Game.MemberResumed("102");
        // Exactly one text on return: the fresh seat list.
        Assert.Equal(before + 1, h.Transport.Inbox["102"].Count);
        var info = JsonDocument.Parse(h.Transport.Inbox["102"][^1]).RootElement;
        Assert.Equal("ROOM_INFO", info.GetProperty("TAG").GetString());
        var own = info.GetProperty("ROOM_DATA").EnumerateArray().Single(r => r.GetProperty("PLAYER_ID").GetString() == "102");
        Assert.All(own.GetProperty("REAL_CARD").EnumerateArray(), c => Assert.InRange(c.GetInt32(), 0, 51)); // seen before the drop
    }

    [Theory]
    [InlineData("BOOT_AMOUNT", "0")]
    [InlineData("BOOT_AMOUNT", "ten")]
    [InlineData("MAX_BET_AMOUNT", "5")]
    [InlineData("PORT_LIMIT", "10")]
    [InlineData("VARIATION_TYPE", "3")]
    [InlineData("MAX_BLIND", "0")]
    [InlineData("MAX_BLIND", "")]
    public void RoomsWithoutAPlayableGameGetNoTable(string key, string value)
    {
        var p = new Dictionary<string, string>
        {
            ["GAME_TYPE"] = "1", ["BOOT_AMOUNT"] = "10", ["PORT_LIMIT"] = "10000", ["MAX_BET_AMOUNT"] = "640",
            ["MAX_BLIND_BET_AMOUNT"] = "80", ["VARIATION_TYPE"] = "7", ["MAX_BLIND"] = "4",
        };
        // The unchanged set must be accepted first; otherwise the null below could come from
        // another property than the one under test.
        Assert.NotNull(TableSettings.FromRoomProperties(p, out _));
        // Covers values that do not parse as well as numbers that clash, such as a highest bet of
        // 5 under a boot of 10.
        p[key] = value;
        Assert.Null(TableSettings.FromRoomProperties(p, out var why));
        Assert.NotEmpty(why);
    }
}
