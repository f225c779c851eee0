using MorvelTeenPatti;

namespace TeenPatti.Desktop.Autopilot;

/// <summary>
/// The autopilot's choice on its own turn, with the bots' strategy: from the local seat's cards (once seen), the
/// blind bets made so far, the players still in and which buttons the controls offer.
/// </summary>
public sealed class PilotMoves(int seed)
{
    private readonly BotStrategy _strategy = new(seed);

    public int BlindBets { get; set; }

    public BotStrategy.Move Choose(TableController table, bool sideShowOffered, bool showOffered, bool seeOffered)
    {
        var me = table.CurrentPlayer;
        HandValue? hand = null;
        if (me is { MyStatus: PlayerStatus.Seen } && Cards.IsCard(me.CardIndex1) && Cards.IsCard(me.CardIndex2) && Cards.IsCard(me.CardIndex3))
            hand = HandEvaluator.Evaluate(me.CardIndex1, me.CardIndex2, me.CardIndex3);
        var active = 1 + table.PlayerList.Count(p => p is { IsSeated: true, MyStatus: PlayerStatus.Blind or PlayerStatus.Seen });
        var move = _strategy.Choose(hand, BlindBets, active, sideShowOffered, canCover: true);
        // Fall back to a plain chaal where the controls do not offer the chosen move.
        return move switch
        {
            BotStrategy.Move.See when !seeOffered => BotStrategy.Move.Chaal,
            BotStrategy.Move.Show when !showOffered => BotStrategy.Move.Chaal,
            BotStrategy.Move.SideShow when !sideShowOffered => BotStrategy.Move.Chaal,
            _ => move,
        };
    }

    public bool AcceptSideShow(TableController table)
    {
        var me = table.CurrentPlayer;
        HandValue? hand = me is { MyStatus: PlayerStatus.Seen } && Cards.IsCard(me.CardIndex1) && Cards.IsCard(me.CardIndex2) && Cards.IsCard(me.CardIndex3)
            ? HandEvaluator.Evaluate(me.CardIndex1, me.CardIndex2, me.CardIndex3)
            : null;
        return _strategy.AcceptSideShow(hand);
    }
}
