namespace MorvelTeenPatti;

/// <summary>
/// The controller of the table screen. Every chat text of the room comes to <see cref="ChatReceived"/>; a text
/// posted by the table server is read as a table message and handled by its "TAG": seats, the betting panel, the
/// pot and message labels, the jokers, the side-show pop-ups and the draw panel follow what the server announces.
/// It keeps the seat registry: <see cref="PlayerList"/> slot k is the seat k + 1 positions after the local player.
/// A handler that meets an absent or unreadable number stops at that step and keeps what it did before.
/// </summary>
public sealed partial class TableController : GameComponent
{
    public SeatView?[] PlayerList { get; set; } = new SeatView?[4];
    public SeatView? CurrentPlayer { get; set; }
    public GameControls? Controls { get; set; }
    public TextLabel? DealerCoin { get; set; }
    public TextLabel? RoomMessage { get; set; }
    public TextLabel? MaxBetLabel { get; set; }
    public TextLabel? PotLimitLabel { get; set; }
    public TextLabel? GameID { get; set; }
    public JokerCard? JokerPanel { get; set; }
    public LineRenderer? LineRenderer { get; set; }
    public ScreenObject? AskSideShowPopUp { get; set; }

    /// <summary>The question's text in the side-show pop-up.</summary>
    public TextLabel? SideShowQuestion { get; set; }

    public ScreenObject? SideShowResultPop { get; set; }
    public ScreenObject? DrawResultPanel { get; set; }
    public ImageView? SideShowLine { get; set; }
    public ScreenObject? LineTransform { get; set; }
    public string SideShowOpponentID { get; set; } = "";
    public ScreenObject? FairPlayPanel { get; set; }
    public TextLabel? FairPlayNotice { get; set; }

    private int _shownMaxBet = int.MinValue;
    private int _shownPotLimit = int.MinValue;

    protected override void OnStart()
    {
        Controls?.Owner.Hide();
        Controls?.SeeButton?.Hide();
        HideOriginalCard();
        HideHandStrength();
    }

    protected override void OnFixedStep(float step)
    {
        TurnsFixedStep(step);
        var session = Context.Session;
        if (MaxBetLabel is not null && session.MaxBetAmount != _shownMaxBet)
        {
            _shownMaxBet = session.MaxBetAmount;
            MaxBetLabel.Text = NumberText.Integer(_shownMaxBet);
        }
        if (PotLimitLabel is not null && session.PotLimit != _shownPotLimit)
        {
            _shownPotLimit = session.PotLimit;
            PotLimitLabel.Text = NumberText.Integer(_shownPotLimit);
        }
    }

    /// <summary>Every chat text of the room; only the table server's texts are table messages.</summary>
    public void ChatReceived(string sender, string msg)
    {
        if (!string.Equals(sender, Engine.Services.Settings.TableServerName, StringComparison.Ordinal)) return;
        if (!JReader.TryRead(msg, out var node)) return;
        using (node) ChatReceived(sender, node);
    }

    /// <summary>
    /// A chat text the link has already read; only the table server's objects are table messages. The caller keeps
    /// the node and disposes it: handling keeps no part of it past this call.
    /// </summary>
    public void ChatReceived(string sender, JNode? node)
    {
        if (!string.Equals(sender, Engine.Services.Settings.TableServerName, StringComparison.Ordinal)) return;
        if (node is null || !node.IsObject) return;
        switch (node.TextOf("TAG"))
        {
            case TableTag.RoomInfo: RoomInfo(node); break;
            case TableTag.StartNewGame: ClearResult(); StartNewGame(node); break;
            case TableTag.CollectBootAmount: ClearResult(); CollectBootAmount(node); break;
            case TableTag.CardsInfo: CardsInfo(node); break;
            case TableTag.JokerCards: JokerCards(node); RememberJokers(node); break;
            case TableTag.RoomBetting: RoomBetting(node); break;
            case TableTag.PlayerResponded: PlayerResponded(node); break;
            case TableTag.PlayerStatusChange: PlayerStatusChange(node); break;
            case TableTag.CardSeen: CardSeen(node); break;
            case TableTag.PotLimitReached: SetMessage(node); break;
            case TableTag.SideShowTransfer: SideShowTransfer(node); LabelSideShow(node); break;
            case TableTag.PlayerDeclinedSideShow: SetMessage(node); break;
            case TableTag.SideShowCardShow: SideShowCardShow(node); break;
            case TableTag.PlayerAskedForShow: PlayerAskedForShow(node); break;
            case TableTag.WinnerPlayer: WinnerPlayer(node); AnnounceWinner(node); GameOver(); break;
            case TableTag.DrawMatch: DrawMatch(node); AnnounceDraw(node); GameOver(); break;
            case TableTag.DeckReveal: DeckReveal(node); break;
        }
    }

    /// <summary>The first seated opponent seat, in slot order, showing the player <paramref name="ID"/>; null when none.</summary>
    public SeatView? GetPlayer(string id)
    {
        foreach (var seat in PlayerList)
            if (seat is not null && seat.IsSeated && string.Equals(seat.PlayerId, id, StringComparison.Ordinal)) return seat;
        return null;
    }

    /// <summary>
    /// Seats an opponent by rotation: slot = p − m − 1, plus 5 when m − p is 1 or more (p the record's "TABLE_POS",
    /// m the stored "MY_POSITION"). A slot outside the four opponent seats, or no readable position, gives false and
    /// ends the handling of the message.
    /// </summary>
    public bool AddOpponent(JNode record)
    {
        if (!record.TryGetInt("TABLE_POS", out var p)) return false;
        var m = Engine.Services.Preferences.GetInt(PrefKeys.MyPosition);
        var slot = p - m - 1;
        if (m - p >= 1) slot += 5;
        if (slot < 0 || slot >= PlayerList.Length || PlayerList[slot] is not { } seat) return false;
        seat.Init(record);
        return true;
    }

    /// <summary>On Morvel tables, shows the local seat's real-card strip (when it holds a real card).</summary>
    public void ShowOriginalCard()
    {
        if (Context.Session.GameVariation == TableVariation.Morvel) CurrentPlayer?.SmallCardHolder?.ShowIfReal();
    }

    public void HideOriginalCard()
    {
        foreach (var seat in PlayerList)
            if (seat is not null && seat.IsSeated) seat.SmallCardHolder?.Owner.Hide();
        CurrentPlayer?.SmallCardHolder?.Owner.Hide();
    }

    private void SetMessage(JNode msg)
    {
        // the same message again (most rounds repeat one) keeps the text the label already has
        if (RoomMessage is not null && !msg.TextIs("ROOM_MESSAGE", RoomMessage.Text)) RoomMessage.Text = msg.TextOf("ROOM_MESSAGE");
    }

    private void SetPot(JNode msg)
    {
        // a turn's "ROOM_BETTING" repeats the pot its "PLAYER_RESPONDED" just gave: the label keeps the text it has
        if (DealerCoin is not null && !msg.TextIs("TOTAL_BET_AMOUNT", DealerCoin.Text)) DealerCoin.Text = msg.TextOf("TOTAL_BET_AMOUNT");
    }

    private void HideLine() => SideShowLine?.Owner.Hide();

    private void SetCoins(string text)
    {
        if (Controls?.UserCoins is { } coins) coins.Text = text;
    }

    private SoundManager? Sound => Context.Sound;
}
