/*
 * Checks BotStrategy through its two questions: WinChance, which rates a hand against a number of
 * opponents, and Choose, which picks a move from that chance. Choose is judged by how often a move
 * turns up in 400 calls with the same arguments, so limits are shares with a margin, not exact
 * results.
 */
namespace TeenPatti.Protocol.Tests.Table;

public class BotStrategyTests
{
    private static int[] Hand(string text) => text.Split(' ').Select(CardText.C).ToArray();

    [Fact]
    public void NothingBeatsATrailOfAcesAndNothingLosesToTheLowestHand()
    {
        var strategy = new BotStrategy(1);
        // Exactly 1.0 can be demanded because only one ace is left, so no opponent can even tie.
        Assert.Equal(1.0, strategy.WinChance(Hand("As Ah Ac"), 4, 0));
        Assert.True(strategy.WinChance(Hand("2s 3h 5c"), 4, 0) < 0.01);
    }

    [Fact]
    public void MoreOpponentsLowerTheChance()
    {
        var strategy = new BotStrategy(2);
        var pair = Hand("7s 7h Kc");
        var headsUp = strategy.WinChance(pair, 1, 0);
        var fourWay = strategy.WinChance(pair, 4, 0);
        Assert.InRange(headsUp, 0.7, 0.95);
        Assert.True(fourWay < headsUp - 0.1, $"one opponent {headsUp}, four {fourWay}");
    }

    [Fact]
    public void AWildCardRaisesTheChance()
    {
        var strategy = new BotStrategy(3);
        var hand = Hand("9s 4h Kc");
        var plain = strategy.WinChance(hand, 3, 0);
        // Wildness goes by rank, so the 4d makes the 4h in the hand wild, and king high becomes at
        // least a pair of kings.
        var wild = strategy.WinChance(hand, 3, HandEvaluator.WildMask([CardText.C("4d")]));
        Assert.True(wild > plain + 0.3, $"plain {plain}, with fours wild {wild}");
    }

    [Theory]
    [InlineData(0.0, 5, BotStrategy.Move.Pack, 0.85)]
    [InlineData(0.95, 2, BotStrategy.Move.Pack, 0.0)]
    [InlineData(0.95, 5, BotStrategy.Move.Raise, 0.6)]
    public void ChoicesFollowTheChance(double chance, int players, BotStrategy.Move move, double atLeast)
    {
        var strategy = new BotStrategy(4);
        var moves = Enumerable.Range(0, 400).Select(_ => strategy.Choose((double?)chance, 0, players, false, true)).ToList();
        var share = moves.Count(m => m == move) / (double)moves.Count;
        // A limit of 0 means the move must not occur at all; otherwise the share is a minimum.
        if (atLeast == 0) Assert.Equal(0, share);
        else Assert.True(share >= atLeast, $"{move} in {share:P0} of turns");
    }

    [Fact]
    public void ABlindBotSeesItsCardsSoonerTheLongerItPlaysBlind()
    {
        var strategy = new BotStrategy(5);
        // A null chance stands for a bot that has not seen its cards.
        double SeeShare(int blindBets) =>
            Enumerable.Range(0, 400).Count(_ => strategy.Choose((double?)null, blindBets, 4, false, true) == BotStrategy.Move.See) / 400.0;
        Assert.True(SeeShare(3) > SeeShare(0) + 0.3);
    }
}
