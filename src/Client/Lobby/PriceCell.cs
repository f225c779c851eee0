using System.Globalization;
using System.Numerics;

/// <summary>
/// One stake row. It keeps its values only as the decimal texts of its labels; picking the row reads them back,
/// checks the coins and opens the table. A row the player cannot afford shows its Play button dimmed with the
/// coins it needs; picking it says how many.
/// </summary>
public sealed class PriceCell : GameComponent
{
    public TextLabel Boot { get; set; } = null!;
    public TextLabel MaxBet { get; set; } = null!;
    public TextLabel PotLimit { get; set; } = null!;
    public TextLabel MaxBlind { get; set; } = null!;
    public TextLabel MaxBlindBet { get; set; } = null!;

    /// <summary>Whether the row's button runs <see cref="MoveToGamePrivate"/> (private list) or <see cref="MoveToGame"/>.</summary>
    public bool PrivateList { get; set; }

    /// <summary>The row's Play pill and its label (dimmed, naming the coins needed, when the row is out of reach).</summary>
    public ImageView? Play { get; set; }
    public TextLabel? PlayText { get; set; }

    private static readonly Rgba PlayColor = Rgba.FromHex("#D4AF37");
    private static readonly Rgba DimmedColor = Rgba.FromHex("#6E6A5A");
    private string? _coinsShown;

    protected override void OnCreate()
    {
        if (Owner.Get<Button>() is not { } b) return;
        b.ClearHandlers();
        b.AddHandler(PrivateList ? MoveToGamePrivate : MoveToGame);
    }

    public void Init(int boot, int maxBet, int potlimit, int maxblind, int maxBlindBet)
    {
        Boot.Text = NumberText.Integer(boot);
        MaxBet.Text = NumberText.Integer(maxBet);
        PotLimit.Text = NumberText.Integer(potlimit);
        MaxBlind.Text = NumberText.Integer(maxblind);
        this.MaxBlindBet.Text = NumberText.Integer(maxBlindBet);
        _coinsShown = null;
        ShowAffordable();
    }

    /// <summary>Coins can change while the list is shown (an account refresh); the Play pill follows them.</summary>
    protected override void OnFrame(float delta) => ShowAffordable();

    /// <summary>Whether the player's coins reach this row's boot (equal is enough).</summary>
    public bool Affordable => CanAfford(out _);

    /// <summary>"1,000": a coin amount as players read it, the same on every machine.</summary>
    public static string Coins(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);

    private bool CanAfford(out int boot)
    {
        NumberText.TryParseFloat(Context.Session.CurrentUser.Coins, out var coins);
        if (!NumberText.TryParseInt(Boot.Text, out boot)) return true;
        return coins >= boot;
    }

    private void ShowAffordable()
    {
        if (Play is null || PlayText is null) return;
        var coins = Context.Session.CurrentUser.Coins;
        if (coins == _coinsShown) return;
        _coinsShown = coins;
        var affordable = CanAfford(out var boot);
        Play.Color = affordable ? PlayColor : DimmedColor;
        PlayText.Text = affordable ? "Play" : "Need " + Coins(boot);
    }

    public void MoveToGame() => Move();

    public void MoveToGamePrivate() => Move();

    private void Move()
    {
        var session = Context.Session;
        if (!NumberText.TryParseInt(Boot.Text, out _)) return;
        if (CanAfford(out var boot))
        {
            session.GameType = 1;
            session.BootAmount = boot;
            session.PotLimit = Int(PotLimit);
            session.MaxBetAmount = Int(MaxBet);
            session.MaxBlind = Int(MaxBlind);
            session.MaxBlindBet = Int(MaxBlindBet);
            Engine.LoadScreenInBackground(ScreenNames.Table);
            return;
        }
        Context.PopUps.ShowPopUp("Alert", "You need " + Coins(boot) + " coins for this table", PopUpController.AlertType);
    }

    private static int Int(TextLabel label) => NumberText.TryParseInt(label.Text, out var v) ? v : 0;

    /// <summary>Readies a freshly built row in its list: shown, at scale 1.</summary>
    public PriceCell Placed()
    {
        var row = Owner;
        row.LocalScale = Vector2.One;
        row.LocalPosition = new Vector3(1, 1, 1);
        row.Show();
        return row.Get<PriceCell>()!;
    }
}
