using TeenPatti.Protocol.Fairness;

/// <summary>
/// The verdict on a recorded hand's shuffle: this client's own check when it made one in this run, otherwise the
/// stored proof held against what the record says the player saw, with the same verifier the table uses.
/// </summary>
public static class HandProof
{
    public static (HandVerdict Verdict, string Problem) Judge(HandRecord hand, ShuffleCheckLog own)
    {
        if (hand.Commitment.Length == 0) return (HandVerdict.NoProof, "");
        if (own.Find(hand.GameId, hand.Commitment) is { } check)
            return check.Passed ? (HandVerdict.CheckedAtTable, "") : (HandVerdict.Failed, check.Problem);
        if (hand.Reveal is null) return (HandVerdict.Failed, "the proof cannot be read");
        var stored = ShuffleVerifier.Verify(Witness(hand), hand.Reveal);
        return stored.Passed ? (HandVerdict.VerifiedFromProof, "") : (HandVerdict.Failed, stored.Problem);
    }

    /// <summary>What the record says the player saw: the commitment, the deal order, every hand shown and the jokers.</summary>
    private static ShuffleWitness Witness(HandRecord hand)
    {
        var seen = new ShuffleWitness(hand.GameId, hand.Commitment, hand.PlayerId, ownSeed: null);
        seen.SawDeal(hand.Seats.Select(s => s.PlayerId));
        foreach (var f in hand.Faces) seen.SawHand(f.PlayerId, f.Real[0], f.Real[1], f.Real[2]);
        if (hand.Jokers is { } j) seen.SawJokers(j[0], j[1], j[2]);
        return seen;
    }
}
