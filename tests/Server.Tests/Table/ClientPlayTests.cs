/*
 * Joins the server table to the client's own table screen and checks both sides after each move. A
 * ClientTable feeds the table's texts to its screen and sends taps back as requests; players
 * without a screen are moved through the harness. The screen must be created before its player
 * joins, since it picks up deliveries from its construction on. Time moves through the harness's
 * Advance, so the start delay and the turn timeout pass without real waiting.
 */
using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Table;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Server.Tests.Table;

/// <summary>The table's texts played into the real client table screen: what the player sees and can tap.</summary>
[Collection(ClientEngineCollection.Name)]
public sealed class ClientPlayTests
{
    private static ServerTableHarness NewTable(int variation) =>
        new(variation == TableVariation.Morvel ? ServerTableHarness.Morvel() : ServerTableHarness.Classic());

    [Theory]
    [InlineData(TableVariation.Classic, true)]
    [InlineData(TableVariation.Morvel, true)]
    [InlineData(TableVariation.Morvel, false)]
    public void A_player_who_sees_bets_as_seen_from_then_on(int variation, bool onTheTurn)
    {
        var table = NewTable(variation);
        using var me = new ClientTable(table, "11");
        var other = table.Join(12); // deals first: 11 acts first
        table.Join(11);
        table.Advance(table.Options.StartDelay);
        Assert.True(me.PanelShown);
        Assert.Equal("Blind", me.Text("ChaalText"));
        Assert.True(me.Shown("SeeButton"));
        // In this case 11 bets blind first, so the look at the cards falls in the other player's
        // turn and must still change the later bets.
        if (!onTheTurn)
        {
            me.Tap("ChaalButton");
            Assert.Equal(other, table.TurnId);
        }

        me.Tap("SeeButton");
        Assert.Equal(PlayerStatus.Seen, me.Controls.MyStatus);
        Assert.Equal(PlayerStatus.Seen, me.Me.MyStatus);
        Assert.Equal("Chaal", me.Text("ChaalText"));
        Assert.False(me.Shown("SeeButton"));
        // The small card holder belongs to the Morvel variation: it appears once the cards are
        // seen there and stays hidden in Classic.
        Assert.Equal(variation == TableVariation.Morvel, me.Me.SmallCardHolder!.Owner.IsShown);

        if (onTheTurn) me.Tap("ChaalButton");
        Assert.False(me.PanelShown);
        // 12 has no screen, so its bet goes straight to the table, which brings the turn back to
        // 11.
        table.Chaal(other, table.Minimum);
        Assert.True(me.PanelShown);
        Assert.Equal("Chaal", me.Text("ChaalText"));
        Assert.False(me.Shown("SeeButton"));
        Assert.Equal(variation == TableVariation.Morvel, me.Me.SmallCardHolder!.Owner.IsShown);
        me.Tap("ChaalButton"); // the seen stake is taken
        Assert.False(me.PanelShown);
        Assert.Equal(other, table.TurnId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_in_turn_who_packs_or_times_out_loses_the_panel_and_the_turn_timer_on_every_screen(bool timeOut)
    {
        var table = NewTable(TableVariation.Classic);
        using var me = new ClientTable(table, "11");
        // A second screen at the same table shows how 11's move looks to somebody else.
        using var watcher = new ClientTable(table, "13");
        table.Join(12); // deals first: 11 acts first, then 13
        table.Join(11);
        table.Join(13);
        table.Advance(table.Options.StartDelay);
        var mySeat = watcher.Manager.GetPlayer("11")!;
        Assert.True(me.PanelShown);
        Assert.True(me.Me.IsTimerOn);
        Assert.True(mySeat.IsTimerOn);
        // Taken after the boots are paid, so the later comparison shows that neither a pack nor a
        // timeout moves coins.
        var coins = table.Coins("11", "12", "13");

        if (timeOut) table.Advance(table.Options.TurnTimeout);
        else me.Tap("PackButton");

        var status = timeOut ? PlayerStatus.TimedOut : PlayerStatus.Packed;
        Assert.False(me.PanelShown);
        Assert.False(me.Me.IsTimerOn);
        Assert.Equal(status, me.Controls.MyStatus);
        Assert.Equal(status, me.Me.MyStatus);
        Assert.Equal("990", me.Text("UserCoins")); // the boot only
        Assert.False(mySeat.IsTimerOn);
        Assert.Equal(status, mySeat.MyStatus);
        Assert.Equal("10", mySeat.TotalBetAmount!.Text); // all the player put in: the boot
        Assert.Equal("0", mySeat.Coin!.Text); // nothing with this answer
        Assert.True(watcher.PanelShown); // the turn went on to 13
        Assert.Equal(coins, table.Coins("11", "12", "13"));
        Assert.Equal(990, table.Store.Balance(11));

        // the player's coins go to the player alone
        var responded = table.Transport.Sent.Where(s => s.Text.Contains("\"PLAYER_RESPONDED\"", StringComparison.Ordinal)).ToList();
        // One answer goes out as two texts: the first to the player with the coins left, the
        // second to the others without them.
        Assert.Equal(2, responded.Count);
        Assert.Equal(["11"], responded[0].To!);
        Assert.Equal(990, JsonDocument.Parse(responded[0].Text).RootElement.GetProperty("TOTAL_COINS").GetInt32());
        // Sorted before comparing, so the order of the recipients does not matter.
        Assert.Equal(["12", "13"], responded[1].To!.Order(StringComparer.Ordinal));
        Assert.DoesNotContain("TOTAL_COINS", responded[1].Text, StringComparison.Ordinal);
        Assert.Equal(0, JsonDocument.Parse(responded[1].Text).RootElement.GetProperty("BET_AMOUNT").GetInt32());
        // Three boots of 10 make the pot of 30; the pack added nothing.
        Assert.Equal(30.ToString(CultureInfo.InvariantCulture), JsonDocument.Parse(responded[1].Text).RootElement.GetProperty("TOTAL_BET_AMOUNT").GetString());
    }
}
