/*
 * Turns one element of the history answer into a hand record. Read refuses an element without its
 * two keys, then fills the record through helpers that put up with bad data: an unreadable amount
 * becomes 0, an unusable card set is dropped or null, and an unreadable proof leaves Reveal null.
 * HandProof later judges the shuffle from Commitment, Reveal, Seats, Faces and Jokers, so their
 * order and lengths matter beyond display.
 */
using System.Globalization;
using TeenPatti.Protocol.Fairness;

/// <summary>
/// One hand of the player's history as the account service returns it ("HAND_HISTORY"): the table, the seats, the
/// steps, the hands the player was shown, the result, the player's coins and the shuffle's proof.
/// </summary>
public sealed class HandRecord
{
    public string HandKey { get; private init; } = "";
    public string GameId { get; private init; } = "";
    public long Time { get; private init; }
    public string PlayerId { get; private init; } = "";
    public int Variation { get; private init; }
    public long Boot { get; private init; }
    public long PotLimit { get; private init; }
    public IReadOnlyList<HandSeat> Seats { get; private init; } = [];
    public IReadOnlyList<HandStep> Steps { get; private init; } = [];
    public IReadOnlyList<HandFaces> Faces { get; private init; } = [];
    /// <summary>
    /// Null or exactly three cards, as CardsOf ensures; HandProof reads indexes 0 to 2 without a
    /// length check.
    /// </summary>
    public int[]? Jokers { get; private init; }
    public string ResultKind { get; private init; } = "";
    public IReadOnlyList<string> Winners { get; private init; } = [];
    public long FinalPot { get; private init; }
    public string HandName { get; private init; } = "";
    public long Paid { get; private init; }
    public long Won { get; private init; }
    /// <summary>
    /// Negative on a loss: 200 paid and 0 won gives -200, while 200 paid and 500 won gives 300.
    /// </summary>
    public long Net => Won - Paid;
    public string Commitment { get; private init; } = "";

    /// <summary>The reveal, or null when the hand was dealt without the verifiable shuffle (or it cannot be read).</summary>
    public ShuffleReveal? Reveal { get; private init; }

    /// <summary>
    /// An id that matches no seat is returned itself, so the text still names someone.
    /// </summary>
    public string NameOf(string playerId) => Seats.FirstOrDefault(s => s.PlayerId == playerId)?.Name ?? playerId;

    /// <summary>Reads one element of the answer's "data"; null when it lacks what every hand has.</summary>
    public static HandRecord? Read(JNode h)
    {
        if (!h.IsObject || h["hand_key"].Text.Length == 0 || h["game_id"].Text.Length == 0) return null;
        var seats = new List<HandSeat>();
        // Keep the seats in the order received: HandProof passes it to the verifier as the deal
        // order.
        foreach (var s in h["seats"]) seats.Add(new HandSeat(s["player_id"].Text, s["name"].Text, s["position"].AsInt ?? 0));
        var steps = new List<HandStep>();
        foreach (var a in h["actions"])
            steps.Add(new HandStep(a["player_id"].Text, a["action"].Text, Long(a["amount"]), Long(a["pot"]), a["to"].Text));
        var faces = new List<HandFaces>();
        foreach (var c in h["cards"])
        {
            var real = CardsOf(c["cards"]);
            // Without three readable real cards the entry is left out. When only the shown cards
            // are unusable, the real ones stand in, and both properties then hold the same array.
            if (real is not null) faces.Add(new HandFaces(c["player_id"].Text, real, CardsOf(c["shown"]) ?? real));
        }
        var result = h["result"];
        return new HandRecord
        {
            HandKey = h["hand_key"].Text,
            GameId = h["game_id"].Text,
            Time = Long(h["time"]),
            PlayerId = h["player_id"].Text,
            Variation = h["variation"].AsInt ?? 0,
            Boot = Long(h["boot"]),
            PotLimit = Long(h["pot_limit"]),
            Seats = seats,
            Steps = steps,
            Faces = faces,
            Jokers = CardsOf(h["jokers"]),
            ResultKind = result["kind"].Text,
            Winners = result["winners"].Select(w => w.Text).ToList(),
            FinalPot = Long(result["pot"]),
            HandName = result["hand_name"].Text,
            Paid = Long(h["paid"]),
            Won = Long(h["won"]),
            Commitment = h["commitment"].Text,
            Reveal = ReadReveal(h),
        };
    }

    /// <summary>
    /// Any unreadable piece makes the whole reveal null. For a hand with a commitment and no check
    /// from this run, HandProof then reports a failure, not a missing proof.
    /// </summary>
    private static ShuffleReveal? ReadReveal(JNode h)
    {
        if (SeedText.ParseSeed(h["server_seed"].Text) is not { Length: SeedText.SeedBytes } serverSeed) return null;
        var seeds = new List<PlayerSeed>();
        foreach (var s in h["player_seeds"])
        {
            // Skipping just this seed would hand the verifier a different seed list, so one bad
            // seed ends the reading.
            if (SeedText.ParseSeed(s["seed"].Text) is not { } seed) return null;
            seeds.Add(new PlayerSeed(s["player_id"].Text, seed));
        }
        var deck = h["deck"];
        // The count is checked first because the loop below reads every index up to DeckSize.
        if (deck.Count != DeckShuffle.DeckSize) return null;
        var cards = new int[DeckShuffle.DeckSize];
        for (var i = 0; i < cards.Length; i++)
            if (!deck[i].TryGetCard(out cards[i])) return null;
        return new ShuffleReveal(h["game_id"].Text, serverSeed, seeds, cards);
    }

    /// <summary>
    /// Gives three valid cards or null, never a partial set, so callers can index 0 to 2 once they
    /// have ruled out null.
    /// </summary>
    private static int[]? CardsOf(JNode array)
    {
        if (array.Count != 3) return null;
        var cards = new int[3];
        for (var i = 0; i < 3; i++)
            if (!array[i].TryGetCard(out cards[i]) || !TeenPatti.Protocol.Cards.IsCard(cards[i])) return null;
        return cards;
    }

    /// <summary>
    /// Only digits with an optional leading sign are read: "-20" gives -20, while "1,000", "2.5",
    /// an empty text or a number too big for a long gives 0.
    /// </summary>
    private static long Long(JNode n) =>
        long.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
