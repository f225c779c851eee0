using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

public sealed partial class TableGame
{
    private int _dealerPosition = -1;
    private IScheduledCall? _startTimer;
    private int[]? _jokers;
    private int _wildMask;
    private string _reference = "";
    private readonly Dictionary<long, long> _contributions = [];
    private GameShuffle? _shuffle;

    /// <summary>The jokers of the current game (Morvel), or null.</summary>
    public IReadOnlyList<int>? Jokers => _jokers;

    /// <summary>Seated players who would be dealt in now: not stood up, with coins for the boot.</summary>
    private List<TableSeat> Candidates() =>
        Seats.Where(s => s.Status != PlayerStatus.StoodUp && s.Coins >= Settings.BootAmount).ToList();

    private void ConsiderStart()
    {
        if (Phase != TablePhase.Idle || Candidates().Count < 2) return;
        Phase = TablePhase.Starting;
        AnnounceGame();
        _startTimer = After(Options.StartDelay, StartGame);
    }

    /// <summary>
    /// "START_NEW_GAME" opens the start delay. With the verifiable shuffle it carries the game's id and the
    /// commitment to a fresh server seed, so the players can send their seeds before the deal. The last game's
    /// hands are cleared first: nothing of it may pass for the new game.
    /// </summary>
    private void AnnounceGame()
    {
        foreach (var seat in Seats) seat.ClearGame();
        _revealAll = false;
        _shuffle = null;
        var start = new TableMessage(TableTag.StartNewGame).Text("ROOM_MESSAGE", "A new game is starting");
        if (Options.VerifiableShuffle)
        {
            _shuffle = new GameShuffle(RoomId + ":" + Text(GamesStarted + 1), _random);
            start.Text("GAME_ID", _shuffle.GameId).Text("DECK_COMMITMENT", _shuffle.Commitment);
        }
        Broadcast(start.Finish());
    }

    /// <summary>"PLAYER_SEED": a seated player's seed for the announced game, once, before the deal.</summary>
    private void SeedContribution(string sender, TableRequest request)
    {
        var seed = SeedText.ParseSeed(request["SEED"]);
        if (Phase != TablePhase.Starting || _shuffle is not { IsDealt: false } shuffle || SeatOf(sender) is null
            || request["GAME_ID"] != shuffle.GameId || (request["PLAYER_ID"] is { } id && id != sender)
            || seed is not { Length: SeedText.SeedBytes } || !shuffle.Contribute(sender, seed))
        {
            Ignore(sender, "a seed");
        }
    }

    /// <summary>After the game has ended: the server seed, the players' seeds and the whole deck, to everybody.</summary>
    private void RevealShuffle()
    {
        if (_shuffle is { IsDealt: true } shuffle) Broadcast(shuffle.RevealMessage());
        _shuffle = null;
    }

    /// <summary>The start timer: every seat's coins and picture are read afresh (off the loop), then the boots.</summary>
    private void StartGame()
    {
        Phase = TablePhase.Idle;
        var seats = Seats.ToList();
        foreach (var seat in seats) seat.ClearGame();
        Read([.. seats.Select(s => s.AccountId)], accounts =>
        {
            for (var i = 0; i < seats.Count; i++)
                if (accounts[i] is { } account)
                {
                    seats[i].Coins = account.Coins;
                    seats[i].Image = account.Image;
                }
            CollectBootsFromSeated();
        });
    }

    private void CollectBootsFromSeated()
    {
        foreach (var seat in Seats.Where(s => s.Status != PlayerStatus.StoodUp && s.Coins < Settings.BootAmount).ToList())
            StandUp(seat, seat.Name + " has too few coins for the boot");
        var players = Candidates();
        if (players.Count < 2) return;

        GamesStarted++;
        _reference = RoomId + ":" + Text(GamesStarted);
        _dealerPosition = NextPosition(_dealerPosition, players);
        _revealAll = false;
        _jokers = null;
        _wildMask = 0;
        Pot = 0;
        _contributions.Clear();

        // every boot goes to the wallet at once (they can be committed together); the answers are taken in turn order
        var order = Clockwise(_dealerPosition, players).ToList();
        var answers = new bool[order.Count];
        var answered = 0;
        for (var i = 0; i < order.Count; i++)
        {
            var at = i;
            Move([new WalletChange(order[i].AccountId, -Settings.BootAmount), new WalletChange(_wallet.Escrow, Settings.BootAmount)],
                LedgerKind.Boot, applied =>
                {
                    answers[at] = applied;
                    if (++answered == order.Count) CollectBoots(order, answers);
                });
        }
    }

    /// <summary>The boots are answered: announces each collected one, stands up who could not pay, and deals.</summary>
    private void CollectBoots(List<TableSeat> order, bool[] answers)
    {
        var paid = new List<TableSeat>();
        for (var i = 0; i < order.Count; i++)
        {
            var seat = order[i];
            if (!answers[i])
            {
                StandUp(seat, seat.Name + " has too few coins for the boot");
                continue;
            }
            seat.Coins -= Settings.BootAmount;
            seat.TotalBet = Settings.BootAmount;
            seat.InGame = true;
            seat.Status = PlayerStatus.Blind;
            Pot += Settings.BootAmount;
            _contributions[seat.AccountId] = Settings.BootAmount;
            paid.Add(seat);
            Broadcast(new TableMessage(TableTag.CollectBootAmount)
                .Text("ROOM_MESSAGE", "Boot collected")
                .Text("PLAYER_ID", seat.Id)
                .Number("BOOT_AMOUNT", Settings.BootAmount)
                .Number("TOTAL_COINS", seat.Coins)
                .Text("TOTAL_BET_AMOUNT", Text(Pot))
                .Finish());
        }
        if (paid.Count < 2)
        {
            VoidGame(paid);
            return;
        }

        var deck = _shuffle is { } shuffle && shuffle.GameId == _reference
            ? new Deck(shuffle.Deal(paid.Select(s => s.Id).ToList(), _random))
            : new Deck(_random);
        foreach (var seat in paid) seat.Hand = new int[3];
        for (var card = 0; card < 3; card++)
            foreach (var seat in paid) seat.Hand![card] = deck.Draw();
        if (Settings.HasJokers)
        {
            _jokers = [deck.Draw(), deck.Draw(), deck.Draw()];
            _wildMask = HandEvaluator.WildMask(_jokers);
        }
        foreach (var seat in paid)
        {
            var (value, shown) = HandEvaluator.Best(seat.Hand!, _wildMask, Options.SequenceOrder);
            seat.Value = value;
            seat.Shown = shown;
        }

        var deal = new TableMessage(TableTag.CardsInfo).Text("ROOM_MESSAGE", "Cards dealt");
        var w = deal.Writer;
        w.WriteStartArray("CARD_DATA");
        foreach (var seat in paid)
        {
            w.WriteStartObject();
            w.WriteString("PLAYER_ID", seat.Id);
            TableMessage.WriteCards(w, "CARD_PLAYER_ARRAY", BackCards);
            TableMessage.WriteCards(w, "REAL_CARD", BackCards);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Broadcast(deal.Finish());
        if (_jokers is not null) Broadcast(new TableMessage(TableTag.JokerCards).Cards("VALUE", _jokers).Finish());

        Phase = TablePhase.Betting;
        _stake = Settings.BootAmount;
        _previousStatus = PlayerStatus.Blind;
        // the first turn waits for the deal to finish on screen; a game that ends meanwhile cancels it
        OfferTurnAfter(Options.DealDisplay, () => FirstActiveAfter(_dealerPosition));
    }

    /// <summary>Fewer than two boots went through: the boots go back and no game is played.</summary>
    private void VoidGame(List<TableSeat> paid) => RefundPot(() =>
    {
        foreach (var s in paid)
        {
            s.ClearGame();
            s.Status = PlayerStatus.Waiting;
        }
        Phase = TablePhase.Idle;
    });

    /// <summary>
    /// Gives every contributor back what this game took from them (one wallet transaction), then goes on with
    /// <paramref name="then"/>; a refused refund leaves the pot in the escrow.
    /// </summary>
    private void RefundPot(Action then)
    {
        if (Pot == 0)
        {
            then();
            return;
        }
        var changes = _contributions.Select(c => new WalletChange(c.Key, c.Value)).ToList();
        changes.Add(new WalletChange(_wallet.Escrow, -Pot));
        Move(changes, LedgerKind.Refund, applied =>
        {
            if (applied)
            {
                foreach (var s in Seats)
                    if (_contributions.TryGetValue(s.AccountId, out var back)) s.Coins += back;
                _contributions.Clear();
                Pot = 0;
            }
            then();
        });
    }

    private void StandUp(TableSeat seat, string message)
    {
        seat.Status = PlayerStatus.StoodUp;
        seat.StandAfterGame = false;
        seat.SitOutAfterGame = false;
        seat.TimeoutsInRow = 0;
        Broadcast(StatusChange(seat, message));
        SeatsChanged?.Invoke(this);
    }

    private static readonly int[] BackCards = [Cards.Back, Cards.Back, Cards.Back];
    private static readonly int[] NoCards = [Cards.None, Cards.None, Cards.None];

    /// <summary>The first position after <paramref name="after"/>, clockwise, held by one of <paramref name="among"/>.</summary>
    private static int NextPosition(int after, IReadOnlyCollection<TableSeat> among)
    {
        for (var step = 1; step <= SeatCount; step++)
        {
            var p = ((after + step) % SeatCount + SeatCount) % SeatCount;
            if (among.Any(s => s.Position == p)) return p;
        }
        return 0;
    }

    /// <summary><paramref name="among"/> in turn order, starting with the seat after <paramref name="after"/>.</summary>
    private static IEnumerable<TableSeat> Clockwise(int after, IEnumerable<TableSeat> among) =>
        among.OrderBy(s => ((s.Position - after - 1) % SeatCount + SeatCount) % SeatCount).ToList();
}
