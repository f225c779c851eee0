/// <summary>
/// Lays out the top bar of the lobby screens: optional back button, avatar picture ("Pic"), name ("Name"), coin
/// balance ("Coin"), the daily gift's "Collect" button (shown while the gift is due) and, on the main lobby, the
/// settings button. Returns the bar's <see cref="TopBar"/>.
/// </summary>
public static class TopBarLayout
{
    public const float Y = -318;

    public static TopBar Build(ScreenObject canvas, Action? back = null, Action? onPic = null, Action? settings = null)
    {
        var bar = Ui.Panel(canvas, "TopBarStrip", 0, Y, Ui.DesignWidth, 84, Looks.PanelDark, 0);
        Ui.Panel(canvas, "TopBarLine", 0, Y + 43, Ui.DesignWidth, 3, Looks.Gold, 0, blocks: false);
        var left = -580f;
        if (back is not null)
        {
            Looks.GreenButton(bar, "BackButton", left + 10, 0, 110, 52, "Back", back, Looks.BodySize);
            left += 135;
        }
        Ui.Panel(bar, "PicFrame", left + 40, 0, 70, 70, Looks.Gold, 35, blocks: false);
        var pic = Ui.Image(bar, "Pic", left + 40, 0, 64, 64, LobbySprites.Avatar(1));
        if (onPic is not null) pic.Add<Button>(b => b.AddHandler(onPic));
        var name = Ui.Label(bar, "Name", left + 240, 0, 300, 44, "", 26, Looks.Cream, TextAlign.Left, bold: true);

        var coinBox = Ui.Panel(bar, "CoinBox", 330, 0, 270, 54, Looks.RowDark, 27, blocks: false);
        Ui.Image(coinBox, "CoinIcon", -105, 0, 42, 42, LobbySprites.Coin);
        var coin = Ui.Label(coinBox, "Coin", 20, 0, 200, 44, "0.00", 26, Looks.GoldLight, TextAlign.Left, bold: true);
        TopBar? built = null;
        var collect = Looks.GreenButton(bar, "CollectButton", 120, 0, 130, 52, "Collect", () => built?.CollectGift(), Looks.SmallSize);
        collect.Hide();
        if (settings is not null) Looks.GoldButton(bar, "SettingsButton", 555, 0, 130, 52, "Settings", settings, Looks.SmallSize);

        built = bar.Add<TopBar>(t =>
        {
            t.Name = name.Get<TextLabel>()!;
            t.Coin = coin.Get<TextLabel>()!;
            t.Pic = pic.Get<ImageView>()!;
            t.CollectButton = collect;
        });
        return built;
    }
}
