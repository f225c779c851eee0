namespace MorvelTeenPatti;

/// <summary>
/// The words of the result banner, read from the end-of-game messages: the winner's name, the amount won and the
/// hand as the rule book names it ("Priya wins 340 with a colour, K-4-2"; "You win 70: everyone else packed").
/// A key an older table server leaves out drops its part of the sentence; nothing here judges the hands.
/// </summary>
public static class ResultWords
{
    public const string YouName = "You";
    public const string SomeoneName = "The winner";
    private const string PackedKind = "PACKED";
    private const string ShowKind = "SHOW";
    private const string WonPrefix = "Won ";

    /// <summary>
    /// The sentence of a "WINNER_PLAYER": <paramref name="isLocal"/> says the winner is the local player,
    /// <paramref name="knownName"/> is the winner's seat name for a message without "WINNER_NAME", and
    /// <paramref name="knownCards"/> the winner's hand as the seat shows it, for one without "HAND_CARDS".
    /// </summary>
    public static string Winner(JNode msg, bool isLocal, string? knownName, IReadOnlyList<int>? knownCards)
    {
        var name = isLocal ? YouName : FirstNonEmpty(msg.TextOf("WINNER_NAME"), knownName) ?? SomeoneName;
        var sentence = name + (isLocal ? " win" : " wins");
        if (msg.TryGetInt("TOTAL_BET_AMOUNT", out var amount)) sentence += " " + NumberText.Integer(amount);
        var kind = msg.TextOf("WIN_KIND");
        if (string.Equals(kind, PackedKind, StringComparison.Ordinal)) return sentence + ": everyone else packed";
        var hand = msg.TextOf("HAND_NAME");
        if (hand.Length == 0) return sentence;
        sentence += " with a " + hand;
        var cards = ReadCards(msg, "HAND_CARDS") ?? (string.Equals(kind, ShowKind, StringComparison.Ordinal) ? knownCards : null);
        return cards is not null && CardsText(cards) is { } text ? sentence + ", " + text : sentence;
    }

    /// <summary>
    /// The sentence of a "DRAW_MATCH": the players who won coins and the split ("Draw with a pair: you and Priya
    /// split 340, 170 each"). A record without "won" counts its "prize" text "Won N".
    /// </summary>
    public static string Draw(JNode msg, Func<string, bool> isLocal)
    {
        var winners = new List<(string Name, int Won)>();
        var records = msg["PLAYERS"];
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (!TryWon(record, out var won) || won <= 0) continue;
            var local = record.Has("player_id") && isLocal(record["player_id"].Text);
            var name = local ? YouName : FirstNonEmpty(record["player_name"].Text) ?? "a player";
            if (local) winners.Insert(0, (name, won));
            else winners.Add((name, won));
        }
        var hand = msg.TextOf("HAND_NAME");
        var opening = hand.Length == 0 ? "Draw" : "Draw with a " + hand;
        if (winners.Count == 0) return opening;
        var total = winners.Sum(w => w.Won);
        if (winners.All(w => w.Won == winners[0].Won))
        {
            var names = Join(winners.Select(w => Lower(w.Name)).ToList());
            return opening + ": " + names + " split " + NumberText.Integer(total) + ", " + NumberText.Integer(winners[0].Won) + " each";
        }
        return opening + ": " + Join(winners.Select(w => Lower(w.Name) + " " + NumberText.Integer(w.Won)).ToList());
    }

    /// <summary>A hand's ranks for a reader: the pair or trail first, otherwise highest first, A-2-3 as it is called.</summary>
    public static string? CardsText(IReadOnlyList<int> cards)
    {
        if (cards.Count != 3 || !cards.All(Cards.IsCard)) return null;
        var ranks = cards.Select(Cards.Rank).ToList();
        if (ranks.Contains(Cards.Ace) && ranks.Contains(Cards.Two) && ranks.Contains(Cards.Three)) return "A-2-3";
        var ordered = ranks.OrderByDescending(r => ranks.Count(x => x == r)).ThenByDescending(r => r);
        return string.Join("-", ordered.Select(HandStrengthText.RankLetter));
    }

    private static bool TryWon(JNode record, out int won)
    {
        if (record.TryGetInt("won", out won)) return true;
        var prize = record["prize"].Text;
        return prize.StartsWith(WonPrefix, StringComparison.Ordinal) && NumberText.TryParseInt(prize[WonPrefix.Length..], out won);
    }

    private static IReadOnlyList<int>? ReadCards(JNode msg, string key) =>
        MessageReads.TryCards(msg, key, out var a, out var b, out var c) ? [a, b, c] : null;

    private static string? FirstNonEmpty(params string?[] texts) => texts.FirstOrDefault(t => !string.IsNullOrWhiteSpace(t));

    // "You" opens a sentence; inside one the local player is "you".
    private static string Lower(string name) => string.Equals(name, YouName, StringComparison.Ordinal) ? "you" : name;

    private static string Join(IReadOnlyList<string> names) =>
        names.Count <= 1 ? string.Concat(names) : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
}
