using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public class StakeRuleTests
{
    private static readonly TableSettings Limits = new(10, 640, 80, 4, 100_000, TableVariation.Classic, false);

    [Theory]
    // my status, previous status, stake -> lowest, highest
    [InlineData(2, 1, 20f, 40, 80)]     // seen after blind pays double
    [InlineData(2, 2, 20f, 20, 40)]
    [InlineData(1, 2, 20f, 10, 20)]     // blind after seen pays half; the boot floor keeps 10
    [InlineData(1, 1, 60f, 60, 60)]     // the raise to 120 passes the blind cap: the panel offers 60 only
    [InlineData(1, 1, 100f, 80, 80)]    // the blind cap
    [InlineData(2, 1, 400f, 640, 640)]  // the table cap
    [InlineData(1, 1, 10f, 10, 20)]
    [InlineData(1, 2, 25f, 12, 25)]     // 12.5 floors to 12
    [InlineData(3, 3, 30f, 30, 60)]     // equal statuses take the stake as given
    public void BoundsMatchTheBettingPanel(int mine, int previous, float stake, long lowest, long highest)
    {
        var b = StakeRule.For((PlayerStatus)mine, (PlayerStatus)previous, stake, Limits);
        Assert.Equal(lowest, b.Lowest);
        Assert.Equal(highest, b.Highest);
    }

    [Theory]
    [InlineData("20", 20)]
    [InlineData("12.5", 12)]
    [InlineData("1E+07", 10_000_000)]
    [InlineData("0", 0)]
    public void AmountsAreFlooredToWholeCoins(string text, long coins)
    {
        Assert.True(StakeRule.TryReadAmount(text, out var c));
        Assert.Equal(coins, c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("12,5")]
    public void UnreadableAmountsAreRefused(string text) => Assert.False(StakeRule.TryReadAmount(text, out _));
}
