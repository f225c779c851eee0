/*
 * Tests the shuffle from the whole deck down to a single byte. DeckShuffle is held against the
 * documented vectors, then checked for repeatability, for being a full permutation and for
 * reacting to a change in any input. ShuffleStream is checked for which bytes it rejects and how
 * many it reads, and SeedText for which texts it accepts as a seed. All inputs are fixed, so a
 * failure can be repeated.
 */
using TeenPatti.Protocol.Fairness;

namespace TeenPatti.Protocol.Tests.Fairness;

/// <summary>The shared derivation the table server deals with and the client checks with.</summary>
public sealed class DeckShuffleTests
{
    private static byte[] Bytes(int from) => Enumerable.Range(from, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The empty middle seed stands between two different full ones, so the cases below can fill it
    /// or swap its neighbours.
    /// </summary>
    private static ShuffleSeeds Sample() => new(Bytes(0), "123456:1", [Bytes(0x20), [], Bytes(0x40)]);

    [Theory]
    [MemberData(nameof(FairPlayVectors.Indexes), MemberType = typeof(FairPlayVectors))]
    public void The_shared_code_gives_the_documented_vectors(int index)
    {
        var v = FairPlayVectors.All[index];
        var seeds = new ShuffleSeeds(Convert.FromHexString(v.ServerSeed), v.GameId, v.PlayerSeeds.Select(Convert.FromHexString).ToList());
        Assert.Equal(v.Commitment, DeckShuffle.Commitment(seeds.ServerSeed));
        Assert.Equal(v.Deck, DeckShuffle.Deck(seeds));
    }

    [Fact]
    public void The_same_seeds_give_the_same_deck_and_every_deck_holds_each_card_once()
    {
        Assert.Equal(DeckShuffle.Deck(Sample()), DeckShuffle.Deck(Sample()));
        // Sorted, the deck must be exactly 0 to 51, which rules out both a missing and a repeated
        // card.
        Assert.Equal(Enumerable.Range(0, 52), DeckShuffle.Deck(Sample()).Order());
    }

    public static TheoryData<string> Changes() => ["server seed", "game id", "first seed", "empty seed filled", "last seed", "seed order", "one seed more"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_seed_changes_the_deck(string change)
    {
        var s = Sample();
        // The arrays are copied because the cases below change bytes in place; without the copies,
        // the sample s would change too and both decks would come out equal.
        var seeds = s.PlayerSeeds.Select(p => p.ToArray()).ToList();
        var server = s.ServerSeed.ToArray();
        var game = s.GameId;
        switch (change)
        {
            case "server seed": server[31] ^= 1; break;
            case "game id": game = "123456:2"; break;
            case "first seed": seeds[0][0] ^= 0x80; break;
            // Thirty-two zero bytes must not count as the same seed as no bytes at all.
            case "empty seed filled": seeds[1] = new byte[32]; break;
            case "last seed": seeds[2][31] ^= 1; break;
            case "seed order": (seeds[0], seeds[2]) = (seeds[2], seeds[0]); break;
            // The added seed is empty, so nothing but the number of seeds and a zero length can
            // tell the two inputs apart.
            case "one seed more": seeds.Add([]); break;
        }
        Assert.NotEqual(DeckShuffle.Deck(s), DeckShuffle.Deck(new ShuffleSeeds(server, game, seeds)));
    }

    /// <summary>
    /// For bound 52 the largest multiple within 256 is 4 × 52 = 208, so 207 is taken and gives 207
    /// − 156 = 51, while 208 is rejected. Bound 256 divides evenly and accepts even 255.
    /// </summary>
    [Theory]
    [InlineData(207, 52, 51)]
    [InlineData(208, 52, -1)]
    [InlineData(255, 52, -1)]
    [InlineData(0, 52, 0)]
    [InlineData(254, 3, 2)]
    [InlineData(255, 3, -1)]
    [InlineData(255, 256, 255)]
    [InlineData(255, 2, 1)]
    [InlineData(239, 48, 47)]
    [InlineData(240, 48, -1)]
    public void A_byte_at_or_above_the_largest_multiple_of_the_bound_is_rejected(int b, int bound, int expected)
    {
        Assert.Equal(expected >= 0, ShuffleStream.TryTake(b, bound, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_rejected_byte_is_skipped_so_a_deck_uses_more_bytes_than_draws()
    {
        // vector 1 of the document rejects four bytes on the way
        var stream = new ShuffleStream(new ShuffleSeeds(Bytes(0), "123456:1", []));
        for (var i = 51; i > 0; i--) stream.Below(i + 1);
        // Bounds 52 down to 2 make 51 draws, and the four rejected bytes bring the count to 55.
        // The count is of bytes consumed, not of whole 32-byte blocks.
        Assert.Equal(55, stream.BytesRead);
    }

    [Fact]
    public void Over_many_games_every_card_comes_first_about_equally_often()
    {
        var counts = new int[52];
        // 10,400 games over 52 cards make 200 expected firsts for each card, so the range 120 to
        // 280 is 40 % either way.
        const int games = 52 * 200;
        for (var g = 0; g < games; g++)
            counts[DeckShuffle.Deck(new ShuffleSeeds(Bytes(0), "999999:" + g, []))[0]]++;
        // fixed seeds, so this is a fixed outcome; a modulo-biased or broken draw lands far outside ±40 %
        Assert.All(counts, c => Assert.InRange(c, 120, 280));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("00112233445566778899AABBCCDDEEFF00112233445566778899aabbccddeeff", 32)]
    [InlineData("0011", -1)]
    [InlineData("zz112233445566778899aabbccddeeff00112233445566778899aabbccddeeff", -1)]
    [InlineData("00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff00", -1)]
    [InlineData(null, -1)]
    public void Seeds_are_64_hexadecimal_digits_or_empty(string? text, int bytes)
    {
        var seed = SeedText.ParseSeed(text);
        // An empty text gives a seed of length 0 and a refused one gives null, shown here as -1,
        // so the two cases stay distinct.
        Assert.Equal(bytes, seed?.Length ?? -1);
    }
}
