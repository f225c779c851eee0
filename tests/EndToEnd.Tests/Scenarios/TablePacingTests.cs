using System.Diagnostics;
using MorvelTeenPatti;
using TeenPatti.Server.Table;

/// <summary>
/// What a player must be able to follow at the table, on the wire with the real services: the side-show result,
/// the end of a game when the last opponent goes, the avatars the others chose, and sitting back in.
/// </summary>
public sealed class TablePacingTests
{
    private static JNode RecordOf(JNode roomInfo, string id) =>
        roomInfo["ROOM_DATA"].FirstOrDefault(r => r["PLAYER_ID"].Text == id) ?? JNode.Absent;

    [Fact]
    public async Task The_side_show_loser_sees_both_hands_compared_and_no_turn_comes_before_the_result_panels_time()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        var mira = world.NewGamer("mira");
        asha.SignIn("asha-pace");
        ravi.SignIn("ravi-pace");
        mira.SignIn("mira-pace");
        PrivateTable.Open(asha, 10, morvel: false, ravi, mira);
        Gamer[] all = [asha, ravi, mira];

        // everybody sees and asks for a side show when the button is there; the asked player accepts
        world.Until(() =>
        {
            foreach (var g in all)
            {
                g.SeeOnce();
                g.Act(p => p.Pressable("SideShowButton") ? "SideShowButton" : Gamer.ShowOrChaal(p));
            }
            return all.Any(g => g.Heard("SIDE_SHOW_CARD_SHOW").Count > 0);
        }, 90, what: "an accepted side show");
        var shown = Stopwatch.StartNew();
        var result = all.First(g => g.Heard("SIDE_SHOW_CARD_SHOW").Count > 0).Heard("SIDE_SHOW_CARD_SHOW")[0];
        var (from, to, winnerId) = (result["SIDE_SHOW_FROM_ID"].Text, result["SIDE_SHOW_TO_ID"].Text, result["WINNER_ID"].Text);
        var loser = all.Single(g => g.Id == (winnerId == from ? to : from));
        var winner = all.Single(g => g.Id == winnerId);
        world.Until(() => loser.Heard("SIDE_SHOW_CARD_SHOW").Count > 0 && loser.Shown("SideShowResultPop"), what: "the loser's result panel");
        var panelUp = loser.Engine.Time;

        // the loser's panel compares both hands: the winner's cards came to the loser alone, face up
        var heard = loser.Heard();
        var at = heard.FindIndex(m => m["TAG"].Text == "SIDE_SHOW_CARD_SHOW");
        var seen = heard[..at].Last(m => m["TAG"].Text == "ROOM_INFO");
        var winnersHand = Enumerable.Range(0, 3).Select(i => RecordOf(seen, winner.Id)["CARD_PLAYER_ARRAY"][i].AsInt!.Value).ToArray();
        Assert.All(winnersHand, c => Assert.InRange(c, 0, 51));
        var panel = loser.Engine.FindAll<SideShowResult>().Single();
        Assert.Equal(winnersHand.Select(loser.Game.Context.CardFace), panel.OpponentCard.Select(v => v!.Sprite));
        Assert.Equal(SideShowResult.LostText, panel.Message!.Text);
        var third = all.Single(g => g != loser && g != winner);
        Assert.All(RecordOf(third.Heard("ROOM_INFO")[^1], winner.Id)["REAL_CARD"], c => Assert.Equal("52", c.Text));

        // nothing is pressed now: the next turn comes on its own, no sooner than the panel's display time
        var turnsBefore = all.ToDictionary(g => g, g => g.Heard("ROOM_BETTING").Count);
        double? panelDown = null;
        world.Until(() =>
        {
            // the loser's screen keeps the comparison up until its display time is over, whenever the turn comes
            if (panelDown is null && !loser.Shown("SideShowResultPop")) panelDown = loser.Engine.Time;
            return all.All(g => g.Heard("ROOM_BETTING").Count > turnsBefore[g]);
        }, 20, what: "the next turn");
        if (panelDown is { } down)
            Assert.True(down - panelUp >= TableController.SideShowResultSeconds - 0.15, $"the comparison was up {down - panelUp:0.000} s");
        var pause = shown.Elapsed;
        var display = world.Options.Table.SideShowResultDisplay;
        Assert.True(pause >= display - TimeSpan.FromMilliseconds(150), $"the next turn came {pause.TotalSeconds:0.000} s after the result");
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task The_last_opponent_leaving_mid_game_ends_it_at_once_with_the_pot_paid_and_no_further_turn()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-left");
        ravi.SignIn("ravi-left");
        PrivateTable.Open(asha, 10, morvel: false, ravi);
        world.Until(() => asha.Heard("ROOM_BETTING").Count > 0 && ravi.Heard("ROOM_BETTING").Count > 0, 30, what: "a game under way");
        var before = world.Balance(asha.AccountId);

        // ravi closes the table as closing the window does: the confirmed leave
        ravi.PopUps.ShowQuitPopUp(PopUpController.LeaveTableType);
        ravi.PopUps.YesAction();
        world.Until(() => asha.Heard("WINNER_PLAYER").Count > 0, 20, what: "asha wins when ravi is gone");
        var win = asha.Heard("WINNER_PLAYER")[0];
        Assert.Equal(asha.Id, win["PLAYER_ID"].Text);
        Assert.Equal("PACKED", win["WIN_KIND"].Text);
        var pot = win["TOTAL_BET_AMOUNT"].AsInt!.Value;
        Assert.Equal(20, pot); // the two boots
        Assert.Equal(before + pot, world.Balance(asha.AccountId));

        var heard = asha.Heard().Count;
        Drive.For(world.Clients, 1.5);
        Assert.DoesNotContain(asha.Heard().Skip(heard), m => m["TAG"].Text == "ROOM_BETTING");
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task The_avatar_a_player_chose_reaches_the_other_players_seat_list()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-face");
        ravi.SignIn("ravi-face");
        Assert.True(await world.Store.SetImageAsync(asha.AccountId, 5));
        Assert.True(await world.Store.SetImageAsync(ravi.AccountId, 3));
        PrivateTable.Open(asha, 10, morvel: false, ravi);
        world.Until(() => ravi.Heard("ROOM_INFO").Any(m => RecordOf(m, asha.Id).Has("PROFILE_PIC"))
            && asha.Heard("ROOM_INFO").Any(m => RecordOf(m, ravi.Id).Has("PROFILE_PIC")), what: "seat lists with avatars");
        Assert.Equal(5, RecordOf(ravi.Heard("ROOM_INFO")[^1], asha.Id)["PROFILE_PIC"].AsInt);
        Assert.Equal(3, RecordOf(asha.Heard("ROOM_INFO")[^1], ravi.Id)["PROFILE_PIC"].AsInt);
        // and each client's seat view shows it
        world.Until(() => ravi.Table?.GetPlayer(asha.Id)?.Pic?.Sprite == "Avatar/5"
            && asha.Table?.GetPlayer(ravi.Id)?.Pic?.Sprite == "Avatar/3", what: "each seat shows the chosen avatar");
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task A_player_stood_up_for_time_outs_keeps_the_bots_sits_back_in_and_plays_the_next_game()
    {
        var options = new WorldOptions();
        options.Table.TurnTimeout = TimeSpan.FromSeconds(1);
        options.Bots.JoinSpacing = TimeSpan.FromMilliseconds(300);
        options.Bots.LeaveChance = 0;
        await using var world = await TestWorld.StartAsync(options);
        var asha = world.NewGamer("asha");
        asha.SignIn("asha-back");
        asha.SitAtPublicTable("ClassicButton", 50);

        // asha never answers: two time-outs in a row stand her up
        bool StoodUp(JNode m) => m["TAG"].Text == "PLAYER_STATUS_CHANGE" && m["PLAYER_ID"].Text == asha.Id && m["PLAYER_STATUS"].Text == "8";
        world.Until(() => asha.Heard().Any(StoodUp), 60, what: "asha stood up");
        var standUp = asha.Heard().FindIndex(StoodUp);

        // the bots stay and play on
        world.Until(() => asha.Heard().Skip(standUp).Count(m => m["TAG"].Text == "START_NEW_GAME") >= 1 && asha.Opponents >= 2, 30,
            what: "the bots play on without asha");
        Assert.DoesNotContain(asha.Heard().Skip(standUp), m => m["TAG"].Text == "PLAYER_STATUS_CHANGE" && m["PLAYER_STATUS"].Text == "5");

        // "Sit back in": the seat request again
        asha.Link!.GameRequest();
        var sitIn = asha.Heard().Count;
        bool Mine(JNode m, string tag) => m["TAG"].Text == tag && m["PLAYER_ID"].Text == asha.Id;
        world.Until(() =>
        {
            asha.Act(Gamer.ShowOrChaal);
            return asha.Heard().Skip(sitIn).Any(m => Mine(m, "PLAYER_RESPONDED") && m["ACTION"].Text is "BLIND" or "CHAAL");
        }, 60, what: "asha is dealt in again and bets");
        Assert.Contains(asha.Heard().Skip(sitIn), m => Mine(m, "COLLECT_BOOT_AMOUNT"));
        Assert.Empty(world.Log.Failures);
    }
}
