/*
 * Checks how a card index becomes a face, a suit icon, a rank and a colour, and how the small
 * strip and the joker panel use it. Indexes 0 to 51 run through four suits of thirteen, from "2"
 * up to "A", and indexes outside that range give the card back. The tests call the strip and the
 * joker panel of a loaded table directly, without feeding messages.
 */
using MorvelTeenPatti;

public class CardTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public void Dispose() => _t.Dispose();

    private SmallCardHolder Strip => _t.Me.SmallCardHolder!;

    [Theory]
    // index, face, suit icon after drawing (from a diamonds tile), rank text, red
    [InlineData(0, "Card/0", "Suit/0", "2", false)]
    [InlineData(12, "Card/12", "Suit/0", "A", false)]
    [InlineData(13, "Card/13", "Suit/1", "2", false)]
    [InlineData(38, "Card/38", "Suit/2", "A", true)]
    [InlineData(39, "Card/39", "Suit/3", "2", true)]
    [InlineData(51, "Card/51", "Suit/3", "A", true)]
    [InlineData(52, "Card/Back", "Suit/3", "2", true)]     // icon and colour stay those of the tile before
    [InlineData(-1, "Card/Back", "Suit/0", "1", false)]    // truncating: family 3, rank 0
    [InlineData(-13, "Card/Back", "Suit/3", "2", true)]    // family 4: icon and colour stay
    public void FacesAndTilesFollowTheCardIndex(int index, string face, string icon, string rank, bool red)
    {
        Assert.Equal(face, _t.Game.Context.Images!.GetTeenPattiCard(index));
        // Painting 39 first leaves Suit/3 in red on the tile, so cases that keep the old icon and
        // colour can be told from those that set them.
        Strip.SetCard(39, 39, 39);
        Strip.SetCard(index, 0, 0);
        Assert.Equal(icon, Strip.CardFamily1!.Sprite);
        Assert.Equal(rank, Strip.CardRank1!.Text);
        Assert.Equal(red ? SmallCardHolder.RedSuit : SmallCardHolder.BlackSuit, Strip.CardRank1.Color);
        // Index 38 gives family 3 - 2 = 1 and rank 12 + 1 = 13. C# division truncates towards
        // zero, so -1 gives family 3 and rank 0, while -13 gives family 4 and rank 1.
        Assert.Contains($"Index {index} family {3 - index / 13} rank {index % 13 + 1}", _t.Game.Log.Lines);
    }

    [Fact]
    public void StripGivesItsCardsBackAndShowsOnlyARealHand()
    {
        Strip.SetCard(4, 17, 30);
        // Position 5 does not exist in a three-card hand, and the third card comes back for it.
        Assert.Equal(30, Strip.GetOriginalCard(5));
        Strip.ShowIfReal();
        Assert.True(Strip.Owner.ShownSelf);
        // 52 is one past the last real card, so the strip must hide again.
        Strip.SetCard(52, 52, 52);
        Strip.ShowIfReal();
        Assert.False(Strip.Owner.ShownSelf);
    }

    [Theory]
    [InlineData(-1, 1, new[] { "Card/Back", "Card/Back", "Card/Back" })]
    [InlineData(7, 3, new[] { "Card/Back", "Card/Back", "Card/Back" })]
    [InlineData(7, 0, new[] { "Card/7", "Card/Back", "Card/Back" })]
    public void OpenJokerShowsTheStripAndSetsOnlyAPositionZeroToTwo(int card, int index, string[] faces)
    {
        var jokers = _t.Manager.JokerPanel!;
        Assert.False(ClientTableHarness.Shown(jokers.Joker1));
        jokers.OpenJoker(card, index);
        Assert.True(ClientTableHarness.Shown(jokers.Joker1) && ClientTableHarness.Shown(jokers.Joker2) && ClientTableHarness.Shown(jokers.Joker3));
        // The strip appears even when nothing is set: card -1 at position 1 stays a back, and
        // position 3 has no image to change.
        Assert.Equal(faces, new[] { jokers.Joker1!.Sprite, jokers.Joker2!.Sprite, jokers.Joker3!.Sprite });
    }
}
