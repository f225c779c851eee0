namespace MorvelTeenPatti;

/// <summary>
/// The local turn and seat around the betting: the turn cue, holding the panel back until the own cards have landed,
/// the panel taken down when the game ends, sitting out and back in, the seats' last-move labels and the words for
/// the own hand once seen. Everything here follows a server message; nothing is decided for the game.
/// </summary>
public sealed partial class TableController
{
    /// <summary>Longest the panel waits for the own deal animation before it shows anyway, seconds.</summary>
    public const float MaxDealWait = 1.5f;

    public TurnCue? TurnCue { get; set; }
    public SitOutPanel? SitOut { get; set; }

    /// <summary>The own hand in words, under the own cards; only the local player's screen has it.</summary>
    public TextLabel? HandStrength { get; set; }

    private int[]? _jokers;
    private readonly HandWordsMemo _wildWords = new();
    private readonly HandWordsMemo _plainWords = new();
    private bool _turnWaitsForDeal;
    private float _dealWait;

    /// <summary>The own turn: the panel and the cue come up, after the own cards have landed.</summary>
    private void BeginLocalTurn()
    {
        if (CurrentPlayer is { IsDealing: true })
        {
            _turnWaitsForDeal = true;
            _dealWait = MaxDealWait;
            return;
        }
        ShowLocalTurn();
    }

    private void ShowLocalTurn()
    {
        _turnWaitsForDeal = false;
        Controls?.Owner.Show();
        TurnCue?.Begin();
    }

    /// <summary>The own move went through, or the game is over: panel and cue go away.</summary>
    private void EndLocalTurn()
    {
        _turnWaitsForDeal = false;
        Controls?.Owner.Hide();
        TurnCue?.End();
    }

    private void TurnsFixedStep(float step)
    {
        if (!_turnWaitsForDeal) return;
        _dealWait -= step;
        if (CurrentPlayer is { IsDealing: true } && _dealWait > 0) return;
        if (CurrentPlayer is { IsTimerOn: true }) ShowLocalTurn();
        else _turnWaitsForDeal = false;
    }

    /// <summary>"WINNER_PLAYER" or "DRAW_MATCH": no turn is left to play, so nothing to bet with stays up.</summary>
    private void GameOver()
    {
        EndLocalTurn();
        Controls?.SeeButton?.Hide();
    }

    /// <summary>A new game: the own pill and hand words of the last one go; a seat not in the game is cleared.</summary>
    private void PrepareOwnSeat()
    {
        EndLocalTurn();
        HideHandStrength();
        if (CurrentPlayer is not { } me) return;
        me.ClearBets();
        if (me.MyStatus is PlayerStatus.StoodUp or PlayerStatus.Waiting) me.Reset();
    }

    private void LocalStatusChanged(PlayerStatus status)
    {
        SitOut?.LocalStatus(status);
        if (status >= PlayerStatus.Packed) EndLocalTurn();
    }

    /// <summary>True when the response moved no coins: a 0 bet, a pack or a time-out (<paramref name="action"/> its "ACTION").</summary>
    private static bool NoCoinsMoved(string action, int bet) => bet <= 0 || action is "PACK" or "TIME_OUT";

    /// <summary>What the response says about the seat's move; without "ACTION" the seat's status tells Blind from Chaal.</summary>
    private static string ResponseText(string action, int bet, SeatView seat)
    {
        // the amount is written only for a move that has one, and joined to its word in one go
        return action switch
        {
            "BLIND" => "Blind " + NumberText.Integer(bet),
            "CHAAL" => "Chaal " + NumberText.Integer(bet),
            "PACK" => "Packed",
            "TIME_OUT" => "Timed out",
            _ when bet <= 0 => "Packed",
            _ => (seat.MyStatus == PlayerStatus.Seen ? "Chaal " : "Blind ") + NumberText.Integer(bet),
        };
    }

    private static void LabelResponse(string action, int bet, SeatView seat) => seat.ActionLabel?.Say(ResponseText(action, bet, seat));

    private void LabelSeen(string id) => SeatOf(id)?.ActionLabel?.Say("Seen");

    private void LabelSideShow(JNode msg) => SeatOf(msg.TextOf("SIDE_SHOW_FROM_ID"))?.ActionLabel?.Say("Side show?");

    private SeatView? SeatOf(string id) => Context.IsLocal(id) ? CurrentPlayer : GetPlayer(id);

    private void RememberJokers(JNode msg)
    {
        _jokers = MessageReads.TryCards(msg, "VALUE", out var j1, out var j2, out var j3) ? [j1, j2, j3] : null;
        if (CurrentPlayer is { MyStatus: PlayerStatus.Seen }) ShowHandStrength();
    }

    /// <summary>The own seen hand in words: on Morvel tables the dealt cards with the jokers wild, else the cards shown.</summary>
    private void ShowHandStrength()
    {
        if (HandStrength is null || CurrentPlayer is not { } me) return;
        var text = "";
        if (Context.Session.GameVariation == TableVariation.Morvel && _jokers is not null)
            text = _wildWords.Describe(me.GetOriginalCard(0), me.GetOriginalCard(1), me.GetOriginalCard(2), _jokers);
        if (text.Length == 0) text = _plainWords.Describe(me.CardIndex1, me.CardIndex2, me.CardIndex3, null);
        HandStrength.Text = text;
        HandStrength.Owner.SetShown(text.Length > 0);
    }

    private void HideHandStrength()
    {
        if (HandStrength is null) return;
        HandStrength.Text = "";
        HandStrength.Owner.Hide();
    }
}
