namespace TeenPatti.Protocol;

/// <summary>A bot's choices from its hand strength, with a seeded generator so a game can be replayed.</summary>
public sealed class BotStrategy(int seed)
{
    private readonly Random _random = new(seed);

    public enum Move { See, Chaal, Raise, Pack, Show, SideShow }

    /// <summary>
    /// The move for one turn. <paramref name="hand"/> is null while the bot plays blind.
    /// </summary>
    public Move Choose(HandValue? hand, int blindBets, int activePlayers, bool sideShowPossible, bool canCover)
    {
        if (!canCover) return Move.Pack;
        var roll = _random.NextDouble();
        if (hand is not { } v)
            return roll < 0.25 + 0.2 * blindBets ? Move.See : Move.Chaal;
        switch (v.Category)
        {
            case HandCategory.Trail or HandCategory.PureSequence or HandCategory.Sequence:
                if (activePlayers == 2 && roll < 0.3) return Move.Show;
                return roll < 0.7 ? Move.Raise : Move.Chaal;
            case HandCategory.Colour or HandCategory.Pair:
                if (activePlayers == 2 && roll < 0.35) return Move.Show;
                if (sideShowPossible && roll < 0.3) return Move.SideShow;
                return roll < 0.85 ? Move.Chaal : Move.Raise;
            default:
                var highRank = (v.Score >> 10) & 31;
                if (activePlayers == 2 && roll < 0.15) return Move.Show;
                if (sideShowPossible && roll < 0.25) return Move.SideShow;
                return highRank >= Cards.King && roll < 0.6 ? Move.Chaal : Move.Pack;
        }
    }

    /// <summary>Whether to accept a side show with this hand.</summary>
    public bool AcceptSideShow(HandValue? hand) =>
        hand is { } v && (v.Category >= HandCategory.Pair || _random.NextDouble() < 0.3);

    /// <summary>A human-like pause, uniform in [min, max].</summary>
    public TimeSpan Delay(TimeSpan min, TimeSpan max) =>
        max <= min ? min : min + TimeSpan.FromTicks((long)(_random.NextDouble() * (max - min).Ticks));
}
