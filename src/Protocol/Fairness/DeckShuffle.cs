using System.Security.Cryptography;

namespace TeenPatti.Protocol.Fairness;

/// <summary>
/// The verifiable shuffle: the deck order follows from the seeds alone, so the table server deals with it and
/// every player can check it once the server seed is revealed. Cards are dealt from position 0: card k of the
/// player i places in the deal (of n dealt players) is at position k·n + i; the Morvel jokers are the three
/// cards after the hands, positions 3n, 3n + 1, 3n + 2.
/// </summary>
public static class DeckShuffle
{
    public const int DeckSize = 52;

    /// <summary>Fisher–Yates from the top index down, each swap partner drawn from the seeds' stream.</summary>
    public static int[] Deck(ShuffleSeeds seeds)
    {
        var stream = new ShuffleStream(seeds);
        var deck = new int[DeckSize];
        for (var i = 0; i < deck.Length; i++) deck[i] = i;
        for (var i = deck.Length - 1; i > 0; i--)
        {
            var j = stream.Below(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    /// <summary>What "START_NEW_GAME" carries: SHA-256 of the server seed, in hexadecimal.</summary>
    public static string Commitment(ReadOnlySpan<byte> serverSeed) => SeedText.Hex(SHA256.HashData(serverSeed));

    /// <summary>Deck position of card <paramref name="card"/> (0 to 2) of the player dealt <paramref name="place"/>th of <paramref name="players"/>.</summary>
    public static int HandPosition(int place, int card, int players) => card * players + place;

    /// <summary>Deck position of joker <paramref name="joker"/> (0 to 2) when <paramref name="players"/> were dealt.</summary>
    public static int JokerPosition(int joker, int players) => 3 * players + joker;
}
