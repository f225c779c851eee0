using System.Globalization;

namespace TeenPatti.Protocol.Fairness;

/// <summary>
/// Holds a reveal against what a player saw: the server seed hashes to the commitment, the player's own seed
/// was used, the seeds follow the deal order, the deck follows from the seeds, and every card and joker the
/// player was shown lies where the deck puts it.
/// </summary>
public static class ShuffleVerifier
{
    public static ShuffleCheck Verify(ShuffleWitness seen, ShuffleReveal reveal)
    {
        ArgumentNullException.ThrowIfNull(seen);
        ArgumentNullException.ThrowIfNull(reveal);
        var problem = FirstProblem(seen, reveal);
        return new ShuffleCheck(seen.GameId, problem is null, problem ?? "", seen.Commitment, reveal);
    }

    private static string? FirstProblem(ShuffleWitness seen, ShuffleReveal reveal)
    {
        if (reveal.GameId != seen.GameId) return "the reveal is for another game";
        if (!string.Equals(DeckShuffle.Commitment(reveal.ServerSeed), seen.Commitment, StringComparison.OrdinalIgnoreCase))
            return "the server seed does not match its commitment";
        var ids = reveal.Seeds.Select(s => s.PlayerId).ToList();
        if (seen.Dealt && !ids.SequenceEqual(seen.DealOrder, StringComparer.Ordinal))
            return "the seeds do not follow the deal order";
        var place = ids.IndexOf(seen.PlayerId);
        if (seen.OwnSeed is { } own && seen.DealOrder.Contains(seen.PlayerId)
            && (place < 0 || !reveal.Seeds[place].Seed.AsSpan().SequenceEqual(own)))
            return "our own seed was not used";
        var deck = DeckShuffle.Deck(new ShuffleSeeds(reveal.ServerSeed, reveal.GameId, reveal.Seeds.Select(s => s.Seed).ToList()));
        if (!deck.SequenceEqual(reveal.Deck)) return "the deck does not follow from the seeds";
        var n = ids.Count;
        if (3 * n + 3 > deck.Length) return "more players than one deck can deal";
        foreach (var (player, cards) in seen.Cards)
        {
            var at = ids.IndexOf(player);
            if (at < 0) return "cards were shown for " + player + ", who was not dealt";
            for (var k = 0; k < 3; k++)
                if (deck[DeckShuffle.HandPosition(at, k, n)] != cards[k])
                    return "card " + (k + 1).ToString(CultureInfo.InvariantCulture) + " of " + player + " is not where the deck puts it";
        }
        if (seen.Jokers is { } jokers)
            for (var k = 0; k < 3; k++)
                if (deck[DeckShuffle.JokerPosition(k, n)] != jokers[k]) return "the jokers are not where the deck puts them";
        return null;
    }
}
