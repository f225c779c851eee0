namespace MorvelTeenPatti;

/// <summary>
/// The local player's betting panel. From the turn data and the table limits of the session it works out the stake
/// of the turn, its lower and upper bound and which buttons are available; taps become requests through the table
/// link. All arithmetic is single precision; numbers are read back from the coins text.
/// </summary>
public sealed class GameControls : GameComponent
{
    public ScreenObject? SeeButton;
    public ScreenObject? ShowButton;
    public ScreenObject? PackButton;
    public ScreenObject? SideShowButton;
    public ScreenObject? PlusButton;
    public ScreenObject? MinusButton;
    public TextLabel? ChaalText;
    public TextLabel? UserCoins;
    public TextLabel? betCoins;

    public PlayerStatus MyStatus;
    public PlayerStatus PreviousPlayerStatus;
    public float stakeAmount;
    public float currentAmount;
    public float minimumBet;
    public float maximumBet;
    public int totalPlayer;

    protected override void OnCreate() => SeeButton?.Hide();

    /// <summary>
    /// Takes the turn data of the local player's turn, then works the turn out. A key that is missing or not a number
    /// ends the handling of the turn message at that key (false): the values read before it stay,
    /// the field of the missing key keeps its old value, and neither the redraw nor the rest of the turn happens.
    /// </summary>
    public bool AssignTurn(JNode node)
    {
        if (!node["TOTAL_COINS"].TryGetFloat(out var coins)) return false;
        SetText(UserCoins, NumberText.TwoDecimal(coins));
        if (!MessageReads.TryStatus(node["PREVIOUS_PLAYER_STATUS"], out var previous)) return false;
        PreviousPlayerStatus = previous;
        if (!node["BET_AMOUNT"].TryGetFloat(out var stake)) return false;
        stakeAmount = stake;
        if (!node["TOTAL_ACTIVE_PLAYERS"].TryGetInt(out var players)) return false;
        totalPlayer = players;
        UpdateUI();
        return true;
    }

    public void setStatus(PlayerStatus i) => MyStatus = i;

    public void UpdateUI()
    {
        var session = Context.Session;
        float maxBet = session.MaxBetAmt;
        float boot = session.BootAmount;
        float maxBlind = session.MaxBlindBet;

        float s = MyStatus == PreviousPlayerStatus ? stakeAmount
            : MyStatus > PreviousPlayerStatus ? 2f * stakeAmount
            : 0.5f * stakeAmount;
        currentAmount = s;

        if (s >= maxBet) currentAmount = maximumBet = maxBet;
        else maximumBet = 2f * s;

        if (currentAmount <= boot) currentAmount = boot;

        if (MyStatus == PlayerStatus.Blind)
        {
            if (currentAmount >= maxBlind) currentAmount = maximumBet = maxBlind;
            SetText(ChaalText, "Blind");
            Context.Debug("Show See Button");
            SeeButton?.Show();
        }
        else
        {
            SeeButton?.Hide();
            if (currentAmount >= maxBet) currentAmount = maximumBet = maxBet;
            SetText(ChaalText, "Chaal");
        }

        minimumBet = currentAmount;
        SetText(betCoins, NumberText.General(currentAmount));

        if (!ReadCoins(out var coins)) return;
        if (coins >= currentAmount && currentAmount <= maxBet)
        {
            SetInteractable(PackButton, true);
            SetInteractable(ShowButton, true);
        }

        ShowButton?.Show();
        SideShowButton?.Hide();
        if (totalPlayer < 3)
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
        }
    }

    /// <summary>See: the blind player asks to see the cards.</summary>
    public void CardSeeRequest() => Context.TableLink?.CardSeeRequest();

    /// <summary>Chaal or Blind: bets the stake shown; the server judges the coins.</summary>
    public void ChaalAction()
    {
        Context.Session.BetAmount = currentAmount;
        Context.TableLink?.SendChaalAmount();
    }

    public void PackAction() => Context.TableLink?.SendPackAmount();

    /// <summary>Show (and side show): asks at the lower bound, only when the coins cover it.</summary>
    public void ShowAction()
    {
        currentAmount = minimumBet;
        Context.Session.BetAmount = minimumBet;
        if (!ReadCoins(out var coins)) return;
        if (Context.Session.BetAmount <= coins) Context.TableLink?.SendShowRequest();
    }

    /// <summary>Plus: the stake becomes the upper bound, or all the player's coins when they do not cover it.</summary>
    public void plusAction()
    {
        if (MyStatus == PlayerStatus.Blind && maximumBet > Context.Session.MaxBlindBet) return;
        if (!ReadCoins(out var coins)) return;
        if (coins > maximumBet)
        {
            SetText(betCoins, NumberText.General(maximumBet));
            currentAmount = maximumBet;
        }
        else
        {
            SetText(betCoins, NumberText.TwoDecimal(coins));
            currentAmount = coins;
        }
    }

    /// <summary>Minus: the stake becomes the lower bound, or all the player's coins when they do not cover it.</summary>
    public void MinusAction()
    {
        if (!ReadCoins(out var coins)) return;
        if (coins > minimumBet)
        {
            SetText(betCoins, NumberText.General(minimumBet));
            currentAmount = minimumBet;
        }
        else
        {
            SetText(betCoins, NumberText.TwoDecimal(coins));
            currentAmount = coins;
        }
    }

    private bool ReadCoins(out float coins)
    {
        coins = 0;
        return UserCoins is not null && NumberText.TryParseFloat(UserCoins.Text, out coins);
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
