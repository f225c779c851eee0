using System.Numerics;

/// <summary>
/// One stake row. It keeps its values only as the decimal texts of its labels; picking the row reads them back,
/// checks the coins and opens the table.
/// </summary>
public sealed class PriceCell : Component
{
    public TextLabel Boot { get; set; } = null!;
    public TextLabel MaxBet { get; set; } = null!;
    public TextLabel PotLimit { get; set; } = null!;
    public TextLabel MaxBlind { get; set; } = null!;
    public TextLabel MaxBlindBet { get; set; } = null!;

    /// <summary>Whether the row's button runs <see cref="MoveToGamePrivate"/> (private list) or <see cref="MoveToGame"/>.</summary>
    public bool PrivateList { get; set; }

    protected internal override void OnCreate()
    {
        if (Owner.Get<Button>() is not { } b) return;
        b.ClearHandlers();
        b.AddHandler(PrivateList ? MoveToGamePrivate : MoveToGame);
    }

    public void Init(int boot, int maxBet, int potlimit, int maxblind, int MaxBlindBet)
    {
        Boot.Text = NumberText.Integer(boot);
        MaxBet.Text = NumberText.Integer(maxBet);
        PotLimit.Text = NumberText.Integer(potlimit);
        MaxBlind.Text = NumberText.Integer(maxblind);
        this.MaxBlindBet.Text = NumberText.Integer(MaxBlindBet);
    }

    public void MoveToGame() => Move();

    public void MoveToGamePrivate() => Move();

    private void Move()
    {
        var session = SessionManager.Instance;
        NumberText.TryParseFloat(session.CurrentUser.Coins, out var coins);
        if (!NumberText.TryParseInt(Boot.Text, out var boot)) return;
        if (coins >= boot)
        {
            session.GameType = 1;
            session.BootAmount = boot;
            session.PortLimit = Int(PotLimit);
            session.MaxBetAmt = Int(MaxBet);
            session.MaxBlind = Int(MaxBlind);
            session.MaxBlindBet = Int(MaxBlindBet);
            Engine.LoadScreenInBackground(ScreenNames.Table);
            return;
        }
        PopUpController.Instance.ShowPopUp("Alert", "you do not have sufficient coin to join this table", PopUpController.AlertType);
    }

    private static int Int(TextLabel label) => NumberText.TryParseInt(label.Text, out var v) ? v : 0;

    /// <summary>Places a fresh copy of this row under <paramref name="container"/>, shown, at scale 1.</summary>
    public PriceCell CopyInto(ScreenObject container)
    {
        var row = Owner.Copy(container);
        row.LocalScale = Vector2.One;
        row.LocalPosition = new Vector3(1, 1, 1);
        row.Show();
        return row.Get<PriceCell>()!;
    }
}
