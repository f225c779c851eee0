using MorvelTeenPatti;

/// <summary>What the players see at the end of a hand: the Morvel jokers and real cards, and side shows between humans.</summary>
public sealed class ShowdownTests
{
    [Fact]
    public async Task At_a_Morvel_table_jokers_show_the_own_real_cards_once_seen_and_every_showdown_hand_at_the_end()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-morvel");
        ravi.SignIn("ravi-morvel");
        PrivateTable.Open(asha, 10, morvel: true, ravi);
        Gamer[] both = [asha, ravi];

        world.Until(() => both.All(g => g.Heard("JOKER_CARDS").Count > 0 && Jokers(g).All(j => j.Owner.IsShown)), 30, what: "jokers shown");
        foreach (var g in both)
        {
            var announced = g.Heard("JOKER_CARDS")[^1]["VALUE"];
            Assert.Equal(Enumerable.Range(0, 3).Select(i => g.Game.Context.CardFace(announced[i].AsInt!.Value)), Jokers(g).Select(j => j.Sprite));
        }

        // the local player's real-card strip comes up once the player has seen the cards
        world.Until(() => { asha.SeeOnce(); return asha.MyStatus == PlayerStatus.Seen; }, 30, what: "asha has seen");
        world.Until(() => Strip(asha, asha.Table!.CurrentPlayer!).IsShown, what: "asha's own real cards");
        Assert.True(asha.Table!.CurrentPlayer!.SmallCardHolder!.HasRealCard);
        Assert.False(Strip(ravi, ravi.Table!.PlayerList.First(p => p?.PlayerId == asha.Id)!).IsShown);

        world.Until(() =>
        {
            foreach (var g in both) { g.SeeOnce(); g.Act(Gamer.ShowOrChaal); }
            return both.All(g => g.HeardEnd());
        }, 90, what: "the hand played to its end");

        // both play to a show: on every screen each player of the showdown shows its real cards
        Assert.NotEmpty(asha.Heard("PLAYER_ASKED_FOR_SHOW"));
        {
            foreach (var g in both)
            {
                Assert.True(Strip(g, g.Table!.CurrentPlayer!).IsShown, g.Name + ": own real cards");
                var other = g.Table!.PlayerList.First(p => p is { IsSeated: true })!;
                Assert.True(Strip(g, other).IsShown, g.Name + ": the opponent's real cards");
                Assert.True(other.SmallCardHolder!.HasRealCard);
            }
        }
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task A_side_show_between_humans_is_asked_accepted_and_declined_through_the_question_buttons()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        var mira = world.NewGamer("mira");
        asha.SignIn("asha-side");
        ravi.SignIn("ravi-side");
        mira.SignIn("mira-side");
        PrivateTable.Open(asha, 10, morvel: false, ravi, mira);
        Gamer[] all = [asha, ravi, mira];

        // first hand: the question is accepted
        PlayHand(world, all, accept: true, until: g => g.Heard("SIDE_SHOW_CARD_SHOW").Count > 0);
        var shown = asha.Heard("SIDE_SHOW_CARD_SHOW")[0];
        var from = shown["SIDE_SHOW_FROM_ID"].Text;
        var to = shown["SIDE_SHOW_TO_ID"].Text;
        Assert.Contains(shown["WINNER_ID"].Text, new[] { from, to });
        Assert.Equal(to, asha.Heard("SIDE_SHOW_TRANSFER")[0]["SIDE_SHOW_TO_ID"].Text);
        // the two players of the side show see its result; the loser packs
        var loser = shown["WINNER_ID"].Text == from ? to : from;
        world.Until(() => all.Any(g => g.Heard("PLAYER_STATUS_CHANGE").Any(m => m["PLAYER_ID"].Text == loser)), what: "the loser packs");
        world.Until(() => { foreach (var g in all) { g.SeeOnce(); g.Act(Gamer.ShowOrChaal); } return all.All(g => g.Ends() >= 1); }, 60, what: "first hand ends");

        // second hand: the question is declined
        var declinedBefore = asha.Heard("PLAYER_DECLINED_SIDE_SHOW").Count;
        PlayHand(world, all, accept: false, until: g => g.Heard("PLAYER_DECLINED_SIDE_SHOW").Count > declinedBefore);
        Assert.Empty(asha.Heard("SIDE_SHOW_CARD_SHOW").Skip(1));
        Assert.Empty(world.Log.Failures);
    }

    /// <summary>Everybody sees and asks for a side show when the button is there; the asked player answers through the pop-up.</summary>
    private static void PlayHand(TestWorld world, Gamer[] all, bool accept, Func<Gamer, bool> until) =>
        world.Until(() =>
        {
            foreach (var g in all)
            {
                g.SeeOnce();
                g.Act(p => p.Pressable("SideShowButton") ? "SideShowButton" : Gamer.ShowOrChaal(p), accept);
            }
            return until(all[0]);
        }, 90, what: accept ? "an accepted side show" : "a declined side show");

    private static ImageView[] Jokers(Gamer g)
    {
        var panel = g.Table!.JokerPanel!;
        return [panel.Joker1!, panel.Joker2!, panel.Joker3!];
    }

    private static ScreenObject Strip(Gamer g, SeatView seat)
    {
        return seat.SmallCardHolder!.Owner;
    }
}
