/// <summary>
/// The top bar of the lobby screens: the player's name, coins (two decimals) and avatar, kept current by the
/// account refresh; previews a picked avatar and stores it with <see cref="Continue"/>. A player who never
/// changed the avatar is offered the panel 2 seconds after the bar is shown. Shows "Collect" while the daily coin
/// gift is due; the coins shown change only with the account service's answer.
/// </summary>
public sealed class TopBar : GameComponent
{
    public const float AvatarPromptSeconds = 2f;

    public TextLabel Name { get; set; } = null!;
    public TextLabel Coin { get; set; } = null!;
    public ImageView Pic { get; set; } = null!;

    /// <summary>The avatar number picked and not yet sent; "" at first.</summary>
    public string AvatarName { get; set; } = "";

    public ScreenObject? AvatarPanel { get; set; }

    /// <summary>The daily gift's "Collect" button, shown while the gift is due.</summary>
    public ScreenObject? CollectButton { get; set; }

    /// <summary>True from pressing "Collect" until the service has answered.</summary>
    public bool Collecting { get; private set; }

    protected override void OnShown()
    {
        Context.RefreshDone += OnRefreshDone;
        var user = Context.Session.CurrentUser;
        Name.Text = user.Name;
        Coin.Text = CoinText(user.Coins);
        CollectButton?.SetShown(user.GiftDue);
        Context.Session.Refresh();
        Pic.Sprite = AvatarSprite(user.Image);
        Context.AvatarSelected += AvatarSelected;
        CallAfter(AvatarPromptSeconds, ShowAvatarPanel);
    }

    protected override void OnHidden()
    {
        Context.RefreshDone -= OnRefreshDone;
        Context.AvatarSelected -= AvatarSelected;
    }

    /// <summary>A coin balance as shown: two decimals, no grouping; "0.00" when the text is not a number.</summary>
    public static string CoinText(string coins) =>
        NumberText.TwoDecimal(NumberText.TryParseFloat(coins, out var c) ? c : 0f);

    /// <summary>The picture of an avatar number; numbers without a picture show avatar 1.</summary>
    public static string AvatarSprite(int image) =>
        LobbySprites.Avatar(image is >= 1 and <= LobbySprites.AvatarCount ? image : 1);

    private void ShowAvatarPanel()
    {
        if (AvatarPanel is null) return;
        AvatarPanel.SetShown(Engine.Services.Preferences.GetInt(PrefKeys.AvatarChanged) == 0);
    }

    private void OnRefreshDone()
    {
        var user = Context.Session.CurrentUser;
        Name.Text = user.Name;
        Coin.Text = CoinText(user.Coins);
        Pic.Sprite = AvatarSprite(user.Image);
        CollectButton?.SetShown(user.GiftDue && !Collecting);
    }

    /// <summary>
    /// "Collect": asks the account service for the daily coin gift. On success the coins become the balance it
    /// answers; on a refusal its message is shown and the account is read again.
    /// </summary>
    public void CollectGift()
    {
        if (Collecting) return;
        Collecting = true;
        CollectButton?.Hide();
        StartRoutine(Context.Api.FetchData(new AccountForm("COLLECT_GIFT"), (text, success) =>
        {
            Collecting = false;
            var answer = success ? JReader.ReadOrAbsent(text) : JNode.Absent;
            var user = Context.Session.CurrentUser;
            if (answer["status"].Text == "OK" && answer["data"][0]["coin"] is { IsText: true } coins)
            {
                user.Coins = coins.Text;
                user.GiftDue = false;
                Coin.Text = CoinText(user.Coins);
                Context.PopUps.ShowNotice(answer["message"].Text);
                return;
            }
            var message = answer["message"].Text;
            CollectButton?.SetShown(user.GiftDue);
            Context.PopUps.ShowPopUp("Notification!",
                message.Length > 0 ? message : "The coin gift could not be collected. Please try again.", PopUpController.NotificationType);
            Context.Session.Refresh();
        }));
    }

    private void AvatarSelected(string name1)
    {
        Pic.Sprite = LobbySprites.AvatarPrefix + name1;
        AvatarName = name1;
    }

    /// <summary>The avatar panel's continue button: closes it and stores the pick with the account service.</summary>
    public void Continue()
    {
        AvatarPanel?.Hide();
        var form = new AccountForm("UPDATE_ACCOUNT")
            .Add("image", AvatarName)
            .Add("user_id", NumberText.Integer(Context.Session.CurrentUser.Id));
        StartRoutine(Context.Api.FetchData(form, (text, success) =>
        {
            if (!success) return;
            var status = JReader.ReadOrAbsent(text)["status"];
            if (!status.IsText) return;
            if (status.Text == "OK")
            {
                Context.Session.Refresh();
                Engine.Services.Preferences.SetInt(PrefKeys.AvatarChanged, 1);
                Context.PopUps.ShowNotice("Avatar Changed Successfully.");
                return;
            }
            Context.PopUps.ShowPopUp("Notification!", "Some error occur.", PopUpController.NotificationType);
            Context.Session.Refresh();
        }));
    }
}
