/*
 * Checks that a shuffled deck holds the cards 0 to 51 once each, and that a 53rd draw throws.
 */
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public class DeckTests
{
    [Fact]
    public void ShuffleDealsEveryCardOnce()
    {
        var deck = new Deck(new SeededRandomSource(3));
        var drawn = Enumerable.Range(0, 52).Select(_ => deck.Draw()).ToList();
        Assert.Equal(Enumerable.Range(0, 52), drawn.Order());
        // Can rely on the order being mixed because the seed is fixed.
        Assert.NotEqual(Enumerable.Range(0, 52), drawn);
        Assert.Throws<InvalidOperationException>(() => deck.Draw());
    }
}
