using System.Collections;
using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>
/// One seat of the table: who sits there, the status, the coin texts, three dealt cards, the real-card strip, the
/// turn-timer ring, the winner decorations and a floating coin that flies between the seat and the pot. It does what
/// the table controller tells it; on its own it only leaves the table when the local player's seat gets status 5.
/// Its widgets are the ones its layout built and handed it.
/// </summary>
public sealed class SeatView : GameComponent
{
    public ScreenObject? Seat { get; set; }
    public ImageView? Pic { get; set; }
    public ImageView? Timer { get; set; }
    public TextLabel? Status { get; set; }
    public ImageView? Card1 { get; set; }
    public ImageView? Card2 { get; set; }
    public ImageView? Card3 { get; set; }
    public TextLabel? Name { get; set; }
    public TextLabel? Coin { get; set; }
    public ScreenObject? Crown { get; set; }
    public ScreenObject? DealSymbol { get; set; }
    public ScreenObject? WinningRays { get; set; }
    public ScreenObject? WinningShadow { get; set; }
    public SmallCardHolder? SmallCardHolder { get; set; }
    public ScreenObject? FloatCoinBase { get; set; }
    public TextLabel? FloatCoin { get; set; }
    public TextLabel? TotalBetAmount { get; set; }
    public ScreenObject? DealerCoin { get; set; }

    /// <summary>The coin-text box of the seat (the local seat hides it: its coins are the betting panel's).</summary>
    public ScreenObject? CoinBox { get; set; }

    /// <summary>The pill around <see cref="TotalBetAmount"/>: shown only while it has a number to say.</summary>
    public ScreenObject? BetPill { get; set; }

    /// <summary>Whether <see cref="CoinBox"/> is shown while it has a number (the local seat never shows it).</summary>
    public bool UsesCoinBox { get; set; } = true;

    /// <summary>The seat's last move, for a couple of seconds.</summary>
    public SeatActionLabel? ActionLabel { get; set; }

    /// <summary>The picture of the seat when its player named no avatar of their own.</summary>
    public string? DefaultAvatar { get; set; }

    /// <summary>True while the dealt cards are still flying to the hand.</summary>
    public bool IsDealing { get; private set; }

    /// <summary>The table's deck: a dealt card flies from there to the hand.</summary>
    public ScreenObject? DealerCard { get; set; }

    public string PlayerId { get; set; } = "";
    public bool IsSeated { get; set; }
    public PlayerStatus MyStatus { get; set; }
    public int CardIndex1 { get; set; }
    public int CardIndex2 { get; set; }
    public int CardIndex3 { get; set; }

    /// <summary>Duration of every coin and card flight, seconds.</summary>
    public float AnimationTime { get; set; } = 0.5f;

    /// <summary>Length of a turn, seconds.</summary>
    public int CountTimer { get; set; } = 30;

    /// <summary>Time left on the turn timer, seconds.</summary>
    public float Time { get; set; }

    public bool IsTimerOn { get; set; }

    protected override void OnCreate()
    {
        SmallCardHolder?.Owner.Hide();
        IsSeated = false;
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
        FloatCoinBase?.Hide();
        CardsDown(show: false);
        Seat?.Hide();
        DealSymbol?.Hide();
        DefaultAvatar ??= Pic?.Sprite;
        SetPill("");
        SetCoinText(Coin?.Text ?? "");
    }

    /// <summary>Seats a player from a seat record: name, ID, seated, body shown.</summary>
    public void Init(JNode node)
    {
        // a seat told again about the player it shows (every room update) keeps the texts it has
        if (Name is not null && !node.TextIs("DISPLAY_NAME", Name.Text)) Name.Text = node.TextOf("DISPLAY_NAME");
        if (!node.TextIs("PLAYER_ID", PlayerId)) PlayerId = node.TextOf("PLAYER_ID");
        IsSeated = true;
        Seat?.Show();
        ShowAvatar(node);
    }

    /// <summary>The avatar the record names ("PROFILE_PIC", 1 to 8); without one the seat's own picture.</summary>
    public void ShowAvatar(JNode record)
    {
        if (Pic is null) return;
        Pic.Sprite = record.TryGetInt("PROFILE_PIC", out var pic) && pic is >= 1 and <= 8
            ? SpriteNames.AvatarPrefix + NumberText.Integer(pic)
            : DefaultAvatar;
    }

    public string PlayerName => Name?.Text ?? "";

    public void SetMyStatus(PlayerStatus i)
    {
        MyStatus = i;
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (MyStatus <= PlayerStatus.Seen)
        {
            if (Pic is not null) Pic.Color = PlayerStatusLooks.PlayingTint;
        }
        else
        {
            if (Pic is not null) Pic.Color = PlayerStatusLooks.OutTint;
            CardsDown(show: false);
        }
        if (Status is not null)
        {
            Status.Text = PlayerStatusLooks.Text(MyStatus);
            Status.Color = PlayerStatusLooks.TextColor(MyStatus);
        }
        if (MyStatus == PlayerStatus.Left) LeaveGame();
    }

    private void LeaveGame()
    {
        CardsDown(show: false);
        if (Status is not null) Status.Text = "";
        StopTimer();
        IsSeated = false;
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
        Seat?.Hide();
        if (Name is not null) Name.Text = "";
        SetCoinText("");
        SetPill("");
        ActionLabel?.Clear();
        if (Context.IsLocal(PlayerId)) Context.TableLink?.LeaveTable(PopUpController.LeaveTableType);
    }

    /// <summary>Ready for a new game: cards down and hidden, status emptied, timer stopped, winner marks hidden.</summary>
    public void Reset()
    {
        CardsDown(show: false);
        if (Status is not null) Status.Text = "";
        StopTimer();
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
        SetPill("");
    }

    /// <summary>Empties the bet pill: the seat has put nothing into the coming game yet.</summary>
    public void ClearBets() => SetPill("");

    public void ShowDeal(bool t) => DealSymbol?.SetShown(t);

    public void TimerStart()
    {
        if (Timer is not null) Timer.FillAmount = 1;
        IsTimerOn = true;
        Time = CountTimer;
    }

    public void StopTimer()
    {
        IsTimerOn = false;
        if (Timer is not null) Timer.FillAmount = 0;
        Time = 0;
    }

    protected override void OnFixedStep(float step)
    {
        if (!IsTimerOn) return;
        float a = ((CountTimer - Time) * 100f / CountTimer) / 100f;
        if (Timer is not null) Timer.FillAmount = 1f - a;
        Time -= step;
        if (Time <= 0) IsTimerOn = false;
    }

    public void SetTotalCoins(float coin)
    {
        var text = NumberText.General(coin);
        SetCoinText(text);
        SetPill(text);
    }

    public void SetBetAmount(int coin, int currentBet)
    {
        SetCoinText(NumberText.Integer(currentBet));
        SetPill(NumberText.Integer(coin));
    }

    /// <summary>The local seat's pill: its total in this game; its coin text stays the betting panel's.</summary>
    public void SetOwnBets(int coin) => SetPill(NumberText.Integer(coin));

    private void SetPill(string text)
    {
        if (TotalBetAmount is not null) TotalBetAmount.Text = text;
        BetPill?.SetShown(HasSomethingToSay(text));
    }

    private void SetCoinText(string text)
    {
        if (Coin is not null) Coin.Text = text;
        if (UsesCoinBox) CoinBox?.SetShown(HasSomethingToSay(text));
    }

    private static bool HasSomethingToSay(string text) => text.Length > 0 && text != "0";

    /// <summary>Flies the floating coin with <paramref name="coin"/> on it from the seat's coin text to the pot.</summary>
    public void SendCoinToDealer(int coin)
    {
        // nothing moved (a pack, a time-out): no coin flies
        if (FloatCoinBase is null || coin <= 0) return;
        var from = Coin is not null ? FloatCoinBase.PlaceAt(Coin.Owner.Position) : FloatCoinBase.Position;
        FloatCoinBase.Show();
        if (FloatCoin is not null) FloatCoin.Text = NumberText.Integer(coin);
        if (DealerCoin is not null) Engine.Tweens.MoveTo(FloatCoinBase, from, DealerCoin.Position, AnimationTime, CompleteAction);
    }

    /// <summary>Flies the floating coin from the pot to the seat; the winner marks follow <paramref name="isWinner"/>.</summary>
    public void ReceiveCoinFromDealer(int coin, bool isWinner)
    {
        if (FloatCoinBase is null) return;
        var from = DealerCoin is not null ? FloatCoinBase.PlaceAt(DealerCoin.Position) : FloatCoinBase.Position;
        FloatCoinBase.Show();
        var text = NumberText.Integer(coin);
        if (FloatCoin is not null) FloatCoin.Text = text;
        Crown?.SetShown(isWinner);
        WinningRays?.SetShown(isWinner);
        WinningShadow?.SetShown(isWinner);
        SetPill(text);
        if (Coin is not null) Engine.Tweens.MoveTo(FloatCoinBase, from, Coin.Owner.Position, AnimationTime, CompleteAction);
    }

    /// <summary>Receives a hand; −1 first means no hand. With <paramref name="distribution"/> the cards are dealt.</summary>
    public void SetCard(int c1, int c2, int c3, bool distribution)
    {
        if (c1 == -1) return;
        CardIndex1 = c1;
        CardIndex2 = c2;
        CardIndex3 = c3;
        SetFaces(Context.CardBack, Context.CardBack, Context.CardBack);
        if (!distribution) ShowCards(true);
        else StartRoutine(DistributeCard());
    }

    /// <summary>Turns the three cards face up (a value that is not a card shows the back); visibility unchanged.</summary>
    public void SeenCard() => SetFaces(Context.CardFace(CardIndex1), Context.CardFace(CardIndex2), Context.CardFace(CardIndex3));

    public int GetCard(int i) => i switch { 0 => CardIndex1, 1 => CardIndex2, _ => CardIndex3 };

    public int GetOriginalCard(int i) => SmallCardHolder?.GetOriginalCard(i) ?? 0;

    public void Complete() => FloatCoinBase?.Hide();

    // made once: a coin flies on nearly every bet, and each flight would otherwise make its own delegate
    private Action? _completeAction;
    private Action CompleteAction => _completeAction ??= Complete;

    public void CompleteCard(ScreenObject item) => item.Destroy();

    private IEnumerator DistributeCard()
    {
        IsDealing = true;
        for (var i = 0; i < 3; i++)
        {
            Context.Sound?.CardSound();
            // Without the table's deck the card is simply not shown flying; the hand still appears.
            if (DealerCard is { IsDestroyed: false, Parent: { } deck } dealer)
            {
                var target = Card2?.Owner.Position ?? Owner.Position;
                FlyCard(i, deck, dealer, target);
            }
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(0.4f);
        ShowCards(true);
        IsDealing = false;
    }

    // The three cards a deal flies from the deck to the hand: made on the first deal and hidden, not destroyed, when
    // they land, so the next deal flies the same ones again. A card still in the air when another deal starts is
    // left to land; that deal flies a card of its own, destroyed when it lands.
    private readonly ScreenObject?[] _flyingCards = new ScreenObject?[3];
    private readonly Action?[] _cardLanded = new Action?[3];

    private void FlyCard(int i, ScreenObject deck, ScreenObject dealer, Vector3 target)
    {
        var x = dealer.LocalPosition.X;
        var y = dealer.LocalPosition.Y;
        if (_flyingCards[i] is { IsDestroyed: false, ShownSelf: false } card && card.Parent == deck && card.Get<ImageView>() is { } face)
        {
            // placed and looking as a card just made at the deck would, and drawn over what came since
            card.Name = dealer.Name;
            card.LocalPosition = new Vector3(x, y, 0);
            card.Size = dealer.Size;
            face.Sprite = SpriteNames.CardBack;
            card.MoveToLast();
            card.Show();
            Engine.Tweens.MoveTo(card, target, AnimationTime, _cardLanded[i]);
            return;
        }
        var flying = Ui.Image(deck, dealer.Name, x, y, dealer.Size.X, dealer.Size.Y, SpriteNames.CardBack);
        if (_flyingCards[i] is { IsDestroyed: false, ShownSelf: true })
        {
            Engine.Tweens.MoveTo(flying, target, AnimationTime, () => CompleteCard(flying));
            return;
        }
        _flyingCards[i] = flying;
        _cardLanded[i] = flying.Hide;
        Engine.Tweens.MoveTo(flying, target, AnimationTime, _cardLanded[i]);
    }

    private void CardsDown(bool show)
    {
        SetFaces(Context.CardBack, Context.CardBack, Context.CardBack);
        ShowCards(show);
    }

    private void SetFaces(string one, string two, string three)
    {
        if (Card1 is not null) Card1.Sprite = one;
        if (Card2 is not null) Card2.Sprite = two;
        if (Card3 is not null) Card3.Sprite = three;
    }

    private void ShowCards(bool shown)
    {
        Card1?.Owner.SetShown(shown);
        Card2?.Owner.SetShown(shown);
        Card3?.Owner.SetShown(shown);
    }

    /// <summary>The seat's own picture, the end of the side-show line.</summary>
    public ImageView? SeatImage => Owner.Get<ImageView>();
}
