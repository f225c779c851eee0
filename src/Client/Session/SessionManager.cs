/// <summary>
/// The process-wide session: the signed-in player (<see cref="CurrentUser"/>), the settings of the table about to
/// be opened or joined, and the table catalogue. Owns the account refresh and <see cref="GameContext.RefreshDone"/>.
/// Kept once and survives screen loads; a later duplicate destroys its own object before touching anything.
/// </summary>
public sealed class SessionManager : GameComponent
{
    public User CurrentUser { get; set; } = new();
    public float BetAmount { get; set; }
    public int BootAmount { get; set; }
    public int PotLimit { get; set; }
    public int MaxBetAmount { get; set; }
    public int GameType { get; set; }

    /// <summary><see cref="TableVariation.Classic"/> or <see cref="TableVariation.Morvel"/>.</summary>
    public int GameVariation { get; set; }

    public PrivateTableKind GamePrivateType { get; set; }

    public int MaxBlind { get; set; }
    public int MaxBlindBet { get; set; }
    public bool PrivateGame { get; set; }
    public int TipAmount { get; set; }

    /// <summary>The "data" array of the last "TABLE_BET" answer with status "OK"; null until the first one.</summary>
    public JNode? TableBet { get; set; }

    protected override void OnCreate()
    {
        if (Engine.GetInstance<SessionManager>() is { } held && !ReferenceEquals(held, this))
        {
            Owner.Destroy();
            return;
        }
        CurrentUser = Engine.Services.Device.Platform == PlatformKind.MacOS
            ? new User { Id = 115, Name = "Guest Mac", Coins = "10000", Image = 1, AccessToken = "4815162342108015" }
            : new User { Id = 116, Name = "Guest", Coins = "10000", Image = 1, AccessToken = "314159265358" };
        KeepInstance<SessionManager>();
    }

    /// <summary>Asks the account service for the user record; on success stores it, notifies, then fetches the catalogue.</summary>
    public void Refresh()
    {
        var api = Context.Api;
        if (api is null) return;
        StartRoutine(api.FetchData(new AccountForm("USER_INFO"), OnUserInfo));
    }

    private void OnUserInfo(string text, bool success)
    {
        if (!success) return;
        var answer = JReader.ReadOrAbsent(text);
        var status = answer["status"];
        if (!status.IsText) return;
        if (status.Text != "OK")
        {
            Engine.Services.Preferences.SetString(PrefKeys.Token, "");
            Engine.LoadScreenInBackground(ScreenNames.Login);
            return;
        }
        var record = answer["data"][0];
        if (!record.IsObject || !SaveUser(record)) return;
        Context.NotifyRefreshDone();
        FetchTableBets();
    }

    /// <summary>
    /// Copies a user record into <see cref="CurrentUser"/> in the order "id", "name", "coin", "image",
    /// "access_token", then the optional "gift_due" (absent means no gift is due). A missing or non-integer "id" or
    /// "image" stops there (earlier values stay) and gives false.
    /// </summary>
    public bool SaveUser(JNode node)
    {
        var user = CurrentUser;
        if (!node["id"].TryGetInt(out var id)) return false;
        user.Id = id;
        user.Name = node["name"].Text;
        user.Coins = node["coin"].Text;
        if (!node["image"].TryGetInt(out var image)) return false;
        user.Image = image;
        user.AccessToken = node["access_token"].Text;
        user.GiftDue = node["gift_due"].TryGetInt(out var due) && due == 1;
        return true;
    }

    private void FetchTableBets()
    {
        var api = Context.Api;
        if (api is null) return;
        StartRoutine(api.FetchData(new AccountForm("TABLE_BET"), (text, success) =>
        {
            if (!success) return;
            var answer = JReader.ReadOrAbsent(text);
            var status = answer["status"];
            if (!status.IsText || status.Text != "OK") return;
            var data = answer["data"];
            if (data.IsArray) TableBet = data;
        }));
    }
}
