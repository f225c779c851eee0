using System.Collections;
using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>
/// One seat of the table: who sits there, the status, the coin texts, three dealt cards, the real-card strip, the
/// turn-timer ring, the winner decorations and a floating coin that flies between the seat and the pot. It does what
/// the table controller tells it; on its own it only leaves the table when the local player's seat gets status 5.
/// Its widgets are found by name under its own object when it is created.
/// </summary>
public sealed class SeatView : GameComponent
{
    public ScreenObject? Seat;
    public ImageView? Pic;
    public ImageView? Timer;
    public TextLabel? Status;
    public ImageView? Card1, Card2, Card3;
    public TextLabel? Name;
    public TextLabel? Coin;
    public ScreenObject? Crown;
    public ScreenObject? DealSymbol;
    public ScreenObject? WinningRays;
    public ScreenObject? WinningShadow;
    public SmallCardHolder? smallCardHolder;
    public ScreenObject? FloatCoinBase;
    public TextLabel? FloatCoin;
    public TextLabel? TotalBetAmount;
    public ScreenObject? DealerCoin;

    public string player_id = "";
    public bool isSeated;
    public PlayerStatus MyStatus;
    public int cardindex1, cardindex2, cardindex3;

    /// <summary>Duration of every coin and card flight, seconds.</summary>
    public float AnimationTime = 0.5f;

    /// <summary>Length of a turn, seconds.</summary>
    public int countTimer = 30;

    /// <summary>Time left on the turn timer, seconds.</summary>
    public float time;

    public bool isTimerOn;

    protected override void OnCreate()
    {
        Seat = Find("Base");
        Pic = Find("Base/Pic")?.Get<ImageView>();
        Timer = Find("Base/Timer")?.Get<ImageView>();
        Status = Find("Base/Status")?.Get<TextLabel>();
        Card1 = Find("CardHolder/Card1")?.Get<ImageView>();
        Card2 = Find("CardHolder/Card2")?.Get<ImageView>();
        Card3 = Find("CardHolder/Card3")?.Get<ImageView>();
        Name = Find("Base/NameBg/Name")?.Get<TextLabel>();
        Coin = Find("Base/CoinBg/Coin")?.Get<TextLabel>();
        Crown = Find("Base/Crown");
        DealSymbol = Find("Base/Deal");
        WinningRays = Find("WinningRays");
        WinningShadow = Find("WinningShadow");
        smallCardHolder = Find("Base/OriginalCardHolder")?.Get<SmallCardHolder>();
        FloatCoinBase = Find("Base/FloatCoinBg");
        FloatCoin = Find("Base/FloatCoinBg/FloatCoin")?.Get<TextLabel>();
        TotalBetAmount = Find("Base/TotalCoinBg/TotalCoin")?.Get<TextLabel>();
        DealerCoin = Engine.FindObject("CenterCoin");

        smallCardHolder?.Owner.Hide();
        isSeated = false;
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
        FloatCoinBase?.Hide();
        CardsDown(show: false);
        Seat?.Hide();
        DealSymbol?.Hide();
    }

    /// <summary>Seats a player from a seat record: name, ID, seated, body shown.</summary>
    public void Init(JNode node)
    {
        if (Name is not null) Name.Text = node["DISPLAY_NAME"].Text;
        player_id = node["PLAYER_ID"].Text;
        isSeated = true;
        Seat?.Show();
    }

    public string getPlayerID() => player_id;
    public string getPlayerName() => Name?.Text ?? "";
    public PlayerStatus getStatus() => MyStatus;
    public SmallCardHolder? getSmallCardHolder() => smallCardHolder;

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
        if (MyStatus == PlayerStatus.Left) leaveGame();
    }

    private void leaveGame()
    {
        CardsDown(show: false);
        if (Status is not null) Status.Text = "";
        StopTimer();
        isSeated = false;
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
        Seat?.Hide();
        if (Name is not null) Name.Text = "";
        if (Coin is not null) Coin.Text = "";
        if (Context.IsLocal(player_id)) Context.TableLink?.LeaveTable(PopUpController.LeaveTableType);
    }

    /// <summary>Ready for a new game: cards down and hidden, status emptied, timer stopped, winner marks hidden.</summary>
    public void reset()
    {
        CardsDown(show: false);
        if (Status is not null) Status.Text = "";
        StopTimer();
        Crown?.Hide();
        WinningRays?.Hide();
        WinningShadow?.Hide();
    }

    public void ShowDeal(bool t) => DealSymbol?.SetShown(t);

    public void timerStart()
    {
        if (Timer is not null) Timer.FillAmount = 1;
        isTimerOn = true;
        time = countTimer;
    }

    public void StopTimer()
    {
        isTimerOn = false;
        if (Timer is not null) Timer.FillAmount = 0;
        time = 0;
    }

    protected override void OnFixedStep(float step)
    {
        if (!isTimerOn) return;
        float a = ((countTimer - time) * 100f / countTimer) / 100f;
        if (Timer is not null) Timer.FillAmount = 1f - a;
        time -= step;
        if (time <= 0) isTimerOn = false;
    }

    public void setTotalCoins(float coin)
    {
        var text = NumberText.General(coin);
        if (Coin is not null) Coin.Text = text;
        if (TotalBetAmount is not null) TotalBetAmount.Text = text;
    }

    public void setBetAmount(int coin, int currentBet)
    {
        if (Coin is not null) Coin.Text = NumberText.Integer(currentBet);
        if (TotalBetAmount is not null) TotalBetAmount.Text = NumberText.Integer(coin);
    }

    /// <summary>Flies the floating coin with <paramref name="coin"/> on it from the seat's coin text to the pot.</summary>
    public void SendCoinToDealer(int coin)
    {
        if (FloatCoinBase is null) return;
        if (Coin is not null) FloatCoinBase.Position = Coin.Owner.Position;
        FloatCoinBase.Show();
        if (FloatCoin is not null) FloatCoin.Text = NumberText.Integer(coin);
        if (DealerCoin is not null) Engine.Tweens.MoveTo(FloatCoinBase, DealerCoin.Position, AnimationTime, Complete);
    }

    /// <summary>Flies the floating coin from the pot to the seat; the winner marks follow <paramref name="isWinner"/>.</summary>
    public void ReceiveCoinFromDealer(int coin, bool isWinner)
    {
        if (FloatCoinBase is null) return;
        if (DealerCoin is not null) FloatCoinBase.Position = DealerCoin.Position;
        FloatCoinBase.Show();
        var text = NumberText.Integer(coin);
        if (FloatCoin is not null) FloatCoin.Text = text;
        Crown?.SetShown(isWinner);
        WinningRays?.SetShown(isWinner);
        WinningShadow?.SetShown(isWinner);
        if (TotalBetAmount is not null) TotalBetAmount.Text = text;
        if (Coin is not null) Engine.Tweens.MoveTo(FloatCoinBase, Coin.Owner.Position, AnimationTime, Complete);
    }

    /// <summary>Receives a hand; −1 first means no hand. With <paramref name="distribution"/> the cards are dealt.</summary>
    public void SetCard(int c1, int c2, int c3, bool distribution)
    {
        if (c1 == -1) return;
        cardindex1 = c1;
        cardindex2 = c2;
        cardindex3 = c3;
        SetFaces(Context.CardBack, Context.CardBack, Context.CardBack);
        if (!distribution) ShowCards(true);
        else StartRoutine(DistributeCard());
    }

    /// <summary>Turns the three cards face up (a value that is not a card shows the back); visibility unchanged.</summary>
    public void SeenCard() => SetFaces(Context.CardFace(cardindex1), Context.CardFace(cardindex2), Context.CardFace(cardindex3));

    public int getCard(int i) => i switch { 0 => cardindex1, 1 => cardindex2, _ => cardindex3 };

    public int getOriginalCard(int i) => smallCardHolder?.getOriginalCard(i) ?? 0;

    public void Complete() => FloatCoinBase?.Hide();

    public void CompleteCard(ScreenObject item) => item.Destroy();

    private IEnumerator DistributeCard()
    {
        for (var i = 0; i < 3; i++)
        {
            Context.Sound?.CardSound();
            // Without a dealer card on screen the card is simply not shown flying; the hand still appears.
            if (Engine.FindObject("DealerCard") is { } dealer)
            {
                var copy = dealer.Copy(dealer.Parent);
                copy.Show();
                copy.LocalPosition = dealer.LocalPosition;
                copy.LocalScale = Vector2.One;
                var target = Card2?.Owner.Position ?? Owner.Position;
                Engine.Tweens.MoveTo(copy, target, AnimationTime, () => CompleteCard(copy));
            }
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(0.4f);
        ShowCards(true);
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
