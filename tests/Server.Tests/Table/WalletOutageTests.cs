namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// While the account store is unreachable the table refuses what needs coins to move, and goes on: no exception
/// reaches the table loop half way through a step, and no coin is lost or made.
/// </summary>
public class WalletOutageTests
{
    [Fact]
    public void ABetDuringAnOutageIsRefusedAndTheSameBetLandsOnceTheStoreIsBack()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        var total = h.Store.Total;
        var turn = h.TurnId;
        var pot = h.Game.Pot;

        h.Store.Unreachable = true;
        h.Chaal(turn, h.Minimum);
        Assert.Equal(turn, h.TurnId);
        Assert.Equal(pot, h.Game.Pot);

        h.Store.Unreachable = false;
        h.Chaal(turn, h.Minimum);
        Assert.NotEqual(turn, h.TurnId);
        Assert.Equal(pot + 10, h.Game.Pot);
        Assert.Equal(pot + 10, h.Store.EscrowBalance);
        Assert.Equal(total, h.Store.Total);
    }

    [Fact]
    public async Task APayoutDuringAnOutageLeavesThePotInTheEscrowForTheRefund()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        var total = h.Store.Total;

        h.Store.Unreachable = true;
        h.Pack(h.TurnId);
        Assert.Equal(20, h.Store.EscrowBalance);
        Assert.Equal(total, h.Store.Total);

        h.Store.Unreachable = false;
        Assert.Equal(20, await h.Store.RefundOpenEscrowsAsync());
        Assert.Equal(1000, h.Store.Balance(101));
        Assert.Equal(1000, h.Store.Balance(102));
    }
}
