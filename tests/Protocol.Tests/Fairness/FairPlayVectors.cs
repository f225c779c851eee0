/*
 * Holds the expected results that the shared shuffle and the independent verifier are both tested
 * against. Theories take their rows from Indexes and look the vector up in All, so a vector added
 * to the array is run by both without further changes. The values are fixed data: editing one to
 * suit changed code would defeat the comparison.
 */
namespace TeenPatti.Protocol.Tests.Fairness;

/// <summary>The test vectors of docs/fair-play.md: seeds in, commitment and deck out.</summary>
public static class FairPlayVectors
{
    /// <summary>
    /// Seeds and commitment are hexadecimal, the commitment in lower case because it is compared as
    /// text. Deck lists card numbers 0 to 51 by position, starting with the first.
    /// </summary>
    public sealed record Vector(string ServerSeed, string GameId, string[] PlayerSeeds, string Commitment, int[] Deck);

    /// <summary>
    /// The cases cover no player seeds, an empty seed between two others, and a single seed. The
    /// first two share a server seed and so a commitment, which does not depend on the players, yet
    /// their decks differ.
    /// </summary>
    public static readonly Vector[] All =
    [
        new("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "123456:1", [],
            "630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd",
            [10, 48, 44, 28, 11, 36, 31, 6, 16, 39, 0, 18, 46, 2, 9, 1, 25, 47, 41, 45, 12, 37, 40, 51, 35, 49,
             22, 29, 24, 30, 15, 42, 26, 8, 33, 4, 20, 43, 14, 34, 19, 27, 50, 21, 17, 32, 23, 3, 5, 38, 7, 13]),
        new("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "123456:1",
            ["202122232425262728292a2b2c2d2e2f303132333435363738393a3b3c3d3e3f", "",
             "ffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff"],
            "630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd",
            [41, 28, 50, 24, 45, 33, 12, 6, 32, 29, 23, 19, 21, 39, 1, 13, 9, 35, 27, 38, 40, 11, 46, 7, 26, 2,
             49, 5, 16, 34, 37, 20, 15, 10, 42, 8, 30, 22, 0, 17, 18, 48, 31, 25, 43, 3, 4, 36, 44, 47, 14, 51]),
        new("0000000000000000000000000000000000000000000000000000000000000000", "999999:42",
            ["0101010101010101010101010101010101010101010101010101010101010101"],
            "66687aadf862bd776c8fc18b8e9f8e20089714856ee233b3902a591d0d5f2925",
            [18, 12, 43, 47, 8, 34, 33, 4, 29, 48, 49, 2, 40, 6, 20, 16, 30, 3, 41, 51, 37, 1, 24, 27, 28, 32,
             50, 14, 44, 46, 22, 0, 5, 23, 36, 13, 35, 39, 11, 25, 38, 42, 10, 19, 45, 15, 17, 31, 21, 7, 9, 26]),
    ];

    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < All.Length; i++) data.Add(i);
        return data;
    }
}
