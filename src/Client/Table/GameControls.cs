namespace MorvelTeenPatti;

/// <summary>
/// The local player's betting panel. From the turn data and the table limits of the session it works out the stake
/// of the turn, its lower and upper bound and which buttons are available; taps become requests through the table
/// link. All arithmetic is single precision; numbers are read back from the coins text.
/// </summary>
public sealed class GameControls : GameComponent
{
    public ScreenObject? SeeButton { get; set; }
    public ScreenObject? ShowButton { get; set; }
    public ScreenObject? PackButton { get; set; }
    public ScreenObject? SideShowButton { get; set; }
    public ScreenObject? PlusButton { get; set; }
    public ScreenObject? MinusButton { get; set; }
    public TextLabel? ChaalText { get; set; }
    public TextLabel? UserCoins { get; set; }
    public TextLabel? BetCoins { get; set; }

    /// <summary>Says why Show is greyed out while three or more players are still in.</summary>
    public ScreenObject? ShowHint { get; set; }

    public const string ShowHintText = "Show needs two players left";

    public PlayerStatus MyStatus { get; set; }
    public PlayerStatus PreviousPlayerStatus { get; set; }
    public float StakeAmount { get; set; }
    public float CurrentAmount { get; set; }
    public float MinimumBet { get; set; }
    public float MaximumBet { get; set; }
    public int TotalPlayer { get; set; }

    protected override void OnCreate() => SeeButton?.Hide();

    /// <summary>
    /// Takes the turn data of the local player's turn, then works the turn out. A key that is missing or not a number
    /// ends the handling of the turn message at that key (false): the values read before it stay,
    /// the field of the missing key keeps its old value, and neither the redraw nor the rest of the turn happens.
    /// </summary>
    public bool AssignTurn(JNode node)
    {
        if (!node.TryGetFloat("TOTAL_COINS", out var coins)) return false;
        SetText(UserCoins, NumberText.TwoDecimal(coins));
        if (!MessageReads.TryStatus(node, "PREVIOUS_PLAYER_STATUS", out var previous)) return false;
        PreviousPlayerStatus = previous;
        if (!node.TryGetFloat("BET_AMOUNT", out var stake)) return false;
        StakeAmount = stake;
        if (!node.TryGetInt("TOTAL_ACTIVE_PLAYERS", out var players)) return false;
        TotalPlayer = players;
        UpdateUI();
        return true;
    }

    public void SetStatus(PlayerStatus i) => MyStatus = i;

    public void UpdateUI()
    {
        var session = Context.Session;
        float maxBet = session.MaxBetAmount;
        float boot = session.BootAmount;
        float maxBlind = session.MaxBlindBet;

        float s = MyStatus == PreviousPlayerStatus ? StakeAmount
            : MyStatus > PreviousPlayerStatus ? 2f * StakeAmount
            : 0.5f * StakeAmount;
        CurrentAmount = s;

        if (s >= maxBet) CurrentAmount = MaximumBet = maxBet;
        else MaximumBet = 2f * s;

        if (CurrentAmount <= boot) CurrentAmount = boot;

        if (MyStatus == PlayerStatus.Blind)
        {
            if (CurrentAmount >= maxBlind) CurrentAmount = MaximumBet = maxBlind;
            SetText(ChaalText, "Blind");
            Context.Debug("Show See Button");
            SeeButton?.Show();
        }
        else
        {
            SeeButton?.Hide();
            if (CurrentAmount >= maxBet) CurrentAmount = MaximumBet = maxBet;
            SetText(ChaalText, "Chaal");
        }

        MinimumBet = CurrentAmount;
        SetText(BetCoins, NumberText.General(CurrentAmount));

        if (!ReadCoins(out var coins)) return;
        if (coins >= CurrentAmount && CurrentAmount <= maxBet)
        {
            SetInteractable(PackButton, true);
            SetInteractable(ShowButton, true);
        }

        ShowButton?.Show();
        SideShowButton?.Hide();
        ShowHint?.Hide();
        if (TotalPlayer < 3)
        {
            SetInteractable(ShowButton, true);
        }
        else
        {
            SetInteractable(ShowButton, false);
            if (PreviousPlayerStatus != PlayerStatus.Blind && MyStatus == PlayerStatus.Seen)
            {
                ShowButton?.Hide();
                SideShowButton?.Show();
            }
            else
            {
                ShowHint?.Show();
            }
        }
    }

    /// <summary>See: the blind player asks to see the cards.</summary>
    public void CardSeeRequest() => Context.TableLink?.CardSeeRequest();

    /// <summary>Chaal or Blind: bets the stake shown; the server judges the coins.</summary>
    public void ChaalAction()
    {
        Context.Session.BetAmount = CurrentAmount;
        Context.TableLink?.SendChaalAmount();
    }

    public void PackAction() => Context.TableLink?.SendPackAmount();

    /// <summary>Show (and side show): asks at the lower bound, only when the coins cover it.</summary>
    public void ShowAction()
    {
        CurrentAmount = MinimumBet;
        Context.Session.BetAmount = MinimumBet;
        if (!ReadCoins(out var coins)) return;
        if (Context.Session.BetAmount <= coins) Context.TableLink?.SendShowRequest();
    }

    /// <summary>Plus: the stake becomes the upper bound, or all the player's coins when they do not cover it.</summary>
    public void PlusAction()
    {
        if (MyStatus == PlayerStatus.Blind && MaximumBet > Context.Session.MaxBlindBet) return;
        if (!ReadCoins(out var coins)) return;
        if (coins > MaximumBet)
        {
            SetText(BetCoins, NumberText.General(MaximumBet));
            CurrentAmount = MaximumBet;
        }
        else
        {
            SetText(BetCoins, NumberText.TwoDecimal(coins));
            CurrentAmount = coins;
        }
    }

    /// <summary>Minus: the stake becomes the lower bound, or all the player's coins when they do not cover it.</summary>
    public void MinusAction()
    {
        if (!ReadCoins(out var coins)) return;
        if (coins > MinimumBet)
        {
            SetText(BetCoins, NumberText.General(MinimumBet));
            CurrentAmount = MinimumBet;
        }
        else
        {
            SetText(BetCoins, NumberText.TwoDecimal(coins));
            CurrentAmount = coins;
        }
    }

    // The coins text last read and what it said: the panel reads the coins on every update, and their text changes
    // far less often than that.
    private string? _coinsText;
    private float _coinsValue;
    private bool _coinsReadable;

    private bool ReadCoins(out float coins)
    {
        coins = 0;
        if (UserCoins is null) return false;
        var text = UserCoins.Text;
        if (!ReferenceEquals(text, _coinsText))
        {
            _coinsReadable = NumberText.TryParseFloat(text, out _coinsValue);
            _coinsText = text;
        }
        coins = _coinsValue;
        return _coinsReadable;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void SetInteractable(ScreenObject? button, bool interactable)
    {
        var b = button?.Get<Button>();
        if (b is not null) b.Interactable = interactable;
    }
}
