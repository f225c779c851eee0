using TeenPatti.Protocol.Fairness;

namespace TeenPatti.Server.Table;

/// <summary>Where a table's chance comes from; the live server uses the system's cryptographic generator.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>).</summary>
    int Next(int maxExclusive);

    /// <summary>Fresh secret bytes: a game's server seed.</summary>
    void Fill(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Next(256);
    }

    /// <summary>
    /// A game's deck order. Live tables derive it from the seeds, so that every player can check it after the
    /// game; only a test source deals otherwise.
    /// </summary>
    int[] DeckOrder(ShuffleSeeds seeds) => DeckShuffle.Deck(seeds);
}
