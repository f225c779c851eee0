/*
 * Turns a HandRecord and its HandVerdict into display strings, keeping no state and changing
 * nothing in the record. Row builds a list line from When, Variation, Outcome, Signed and Mark.
 * Summary builds the full text by calling Heading, Seats, Step, Showdown, Result, Coins and Proof
 * in reading order, so a wording change in one of them also changes the copied text. The verdict
 * is decided by the caller and only put into words here. Numbers are formatted with the invariant
 * culture, so the device's language does not alter them.
 */
using System.Globalization;
using System.Text;

/// <summary>
/// The words of the history: a list row, the parts of a hand's detail and the plain-text summary "copy hand" puts on
/// the clipboard. Only what the record holds is written: the hands the player was shown, and the deck that the
/// reveal made public after the end.
/// </summary>
public static class HandText
{
    /// <summary>
    /// Indexed by the suit number from Cards.Suit, so the order of the letters must follow the
    /// protocol's numbering: suit 0 gives "s", suit 3 gives "d".
    /// </summary>
    private const string Suits = "schd";

    /// <summary>A card as rank and suit letter: "As", "10h", "Qd".</summary>
    public static string Card(int card) =>
        TeenPatti.Protocol.Cards.IsCard(card) ? MorvelTeenPatti.HandStrengthText.RankLetter(TeenPatti.Protocol.Cards.Rank(card)) + Suits[TeenPatti.Protocol.Cards.Suit(card)] : "??";

    public static string CardsOf(IEnumerable<int> cards) => string.Join(' ', cards.Select(Card));

    /// <summary>When the cards were dealt, in the device's time zone.</summary>
    public static string When(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToLocalTime().ToString("dd MMM HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only 7 is told apart; any other number reads as Classic.
    /// </summary>
    public static string Variation(int variation) => variation == 7 ? "Morvel" : "Classic";

    /// <summary>
    /// Adds the plus by hand because a number formats only its own minus: 250 gives "+250", -40
    /// gives "-40" and 0 stays "0".
    /// </summary>
    public static string Signed(long coins) =>
        (coins > 0 ? "+" : "") + coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>How the hand went for the player: won, a share of a draw, packed, lost, or void.</summary>
    public static string Outcome(HandRecord hand)
    {
        // The tests run from strongest to weakest. A void hand comes first, so it reads "Void"
        // whatever winners or steps it holds.
        if (hand.ResultKind == "NONE") return "Void";
        if (hand.Winners.Contains(hand.PlayerId)) return hand.ResultKind == "DRAW" ? "Draw" : "Won";
        // Tested before packing, so a player who packed and then left reads "Left"; a winner who
        // left has already returned above.
        if (hand.Steps.Any(s => s.PlayerId == hand.PlayerId && s.Action == "LEFT")) return "Left";
        // The "or" belongs to the pattern, so the player test covers both actions: another
        // player's time-out does not count here.
        return hand.Steps.Any(s => s.PlayerId == hand.PlayerId && s.Action is "PACK" or "TIME_OUT") ? "Packed" : "Lost";
    }

    /// <summary>
    /// The problem text is used only for a failed check; with other verdicts it is ignored.
    /// </summary>
    public static string Verdict(HandVerdict verdict, string problem) => verdict switch
    {
        HandVerdict.CheckedAtTable => "VERIFIED at the table",
        HandVerdict.VerifiedFromProof => "VERIFIED from the proof",
        HandVerdict.Failed => "CHECK FAILED: " + problem,
        _ => "no proof",
    };

    /// <summary>One row of the list: time, stake, result, coins, the verified mark.</summary>
    public static string Row(HandRecord hand, HandVerdict verdict) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{When(hand.Time)}   {Variation(hand.Variation)} {hand.Boot}   {Outcome(hand)}   {Signed(hand.Net)}   {Mark(verdict)}");

    /// <summary>
    /// Shorter than Verdict: both ways of verifying share one word, and a hand without proof leaves
    /// the column empty.
    /// </summary>
    private static string Mark(HandVerdict verdict) => verdict switch
    {
        HandVerdict.CheckedAtTable or HandVerdict.VerifiedFromProof => "VERIFIED",
        HandVerdict.Failed => "FAILED",
        _ => "",
    };

    public static string Heading(HandRecord hand) => string.Create(CultureInfo.InvariantCulture,
        $"Game {hand.GameId}, {When(hand.Time)}, {Variation(hand.Variation)}, boot {hand.Boot}, pot limit {hand.PotLimit}");

    /// <summary>
    /// Numbers come from the order of the Seats list, counted from 1, not from HandSeat.Position.
    /// </summary>
    public static string Seats(HandRecord hand) =>
        "Seats: " + string.Join(", ", hand.Seats.Select((s, i) => string.Create(CultureInfo.InvariantCulture,
            $"{i + 1}. {s.Name}{(s.PlayerId == hand.PlayerId ? " (you)" : "")}")));

    public static string Step(HandRecord hand, HandStep step)
    {
        // A step without a player id belongs to the table itself, so no name is looked up.
        var who = step.PlayerId.Length == 0 ? "Table" : hand.NameOf(step.PlayerId);
        // An action not listed here still shows, in lower case, so a new one needs an entry only
        // for better wording.
        var what = step.Action switch
        {
            "BOOT" => "boot",
            "BLIND" => "blind",
            "CHAAL" => "chaal",
            "PACK" => "packed",
            "TIME_OUT" => "timed out",
            "SEE" => "saw the cards",
            "SHOW" => "asked for the show",
            "POT_LIMIT" => "pot limit reached: show",
            "SIDE_SHOW" => "asked " + hand.NameOf(step.Other) + " for a side show",
            "SIDE_SHOW_DECLINED" => "declined the side show",
            "SIDE_SHOW_WON" => "won the side show against " + hand.NameOf(step.Other),
            "LEFT" => "left",
            _ => step.Action.ToLowerInvariant(),
        };
        // Steps that moved no coins omit the pot too. An amount of 40 with 120 in the pot
        // afterwards gives " 40 (pot 120)".
        var coins = step.Amount > 0 ? string.Create(CultureInfo.InvariantCulture, $" {step.Amount} (pot {step.Pot})") : "";
        return who + " " + what + coins;
    }

    /// <summary>The hands the player was shown (its own once seen, a side-show partner's, the showdown), and the jokers.</summary>
    public static IEnumerable<string> Showdown(HandRecord hand)
    {
        foreach (var f in hand.Faces)
        {
            // The second list appears only when the shown cards differ from the real ones; the
            // comparison is by position, so a different order counts as a difference.
            var shown = f.Shown.SequenceEqual(f.Real) ? "" : " as " + CardsOf(f.Shown);
            yield return hand.NameOf(f.PlayerId) + ": " + CardsOf(f.Real) + shown;
        }
        if (hand.Jokers is { } jokers) yield return "Jokers: " + CardsOf(jokers);
    }

    public static string Result(HandRecord hand)
    {
        var winners = string.Join(" and ", hand.Winners.Select(hand.NameOf));
        // Names are joined by "and", so a draw between two players reads "Draw: A and B split the
        // pot". The fallback names no winner.
        var how = hand.ResultKind switch
        {
            "SHOW" => winners + " won the show",
            "PACKED" => winners + " won, the others packed",
            "DRAW" => "Draw: " + winners + " split the pot",
            _ => "No result: the pot went back",
        };
        var name = hand.HandName.Length > 0 ? " with a " + hand.HandName : "";
        return string.Create(CultureInfo.InvariantCulture, $"{how}{name} (pot {hand.FinalPot})");
    }

    public static string Coins(HandRecord hand) => string.Create(CultureInfo.InvariantCulture,
        $"Your coins: paid {hand.Paid}, won {hand.Won}, net {Signed(hand.Net)}");

    /// <summary>
    /// Yields as much as the record holds: the verdict alone without a commitment, verdict and
    /// commitment before a reveal, and seeds and deck once revealed.
    /// </summary>
    public static IEnumerable<string> Proof(HandRecord hand, HandVerdict verdict, string problem)
    {
        yield return "Shuffle: " + Verdict(verdict, problem);
        if (hand.Commitment.Length == 0) yield break;
        yield return "Commitment: " + hand.Commitment;
        if (hand.Reveal is not { } reveal) yield break;
        yield return "Server seed: " + TeenPatti.Protocol.Fairness.SeedText.Hex(reveal.ServerSeed);
        foreach (var s in reveal.Seeds)
        {
            var seed = s.Seed.Length == 0 ? "(none)" : TeenPatti.Protocol.Fairness.SeedText.Hex(s.Seed);
            yield return "Seed of " + hand.NameOf(s.PlayerId) + ": " + seed;
        }
        yield return "Deck: " + CardsOf(reveal.Deck);
    }

    /// <summary>The whole hand as plain text, for the clipboard.</summary>
    public static string Summary(HandRecord hand, HandVerdict verdict, string problem)
    {
        var text = new StringBuilder();
        text.AppendLine("Teen Patti hand " + hand.HandKey);
        text.AppendLine(Heading(hand));
        text.AppendLine(Seats(hand));
        text.AppendLine("Steps:");
        foreach (var step in hand.Steps) text.AppendLine("  " + Step(hand, step));
        // Collected into a list so the iterator runs once for both the count and the lines; the
        // heading is left out when there is nothing to show.
        var shown = Showdown(hand).ToList();
        if (shown.Count > 0)
        {
            text.AppendLine("Cards you were shown:");
            foreach (var line in shown) text.AppendLine("  " + line);
        }
        text.AppendLine("Result: " + Result(hand));
        text.AppendLine(Coins(hand));
        foreach (var line in Proof(hand, verdict, problem)) text.AppendLine(line);
        return text.ToString();
    }
}
