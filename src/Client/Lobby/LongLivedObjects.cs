/// <summary>
/// Makes the objects that live across all screens once created: the session, the account channel (with the
/// music source and the no-internet indicator), the sound player and the pop-up canvas. Each is made only when
/// the engine holds no instance of it yet, so every screen may call this as it is built.
/// </summary>
public static class LongLivedObjects
{
    public const int NoticeLayer = 110;

    public static void Create(GameEngine engine) => engine.Lifecycle.Build(() =>
    {
        if (engine.GetInstance<SessionManager>() is null && engine.FindObject("SessionManager") is null)
            engine.CreateRoot("SessionManager").Add<SessionManager>();

        if (engine.GetInstance<AccountApi>() is null && engine.FindObject("APIManager") is null)
        {
            var root = Ui.Canvas(engine, "APIManager", NoticeLayer);
            // In the top bar between the player's name and the coin balance (clear of both on every screen), and
            // in the free strip between the table's limits and its exit button.
            var banner = Ui.Panel(root, "NoInternet", 60, -318, 240, 40, Looks.Red, 12, blocks: false);
            Ui.Label(banner, "Text", 0, 0, 228, 34, "No Internet Connection", Looks.SmallSize, Looks.Cream, bold: true);
            banner.Hide();
            root.Add<AccountApi>(a => a.NoInternet = banner);
        }

        if (engine.GetInstance<SoundManager>() is null && engine.FindObject("SoundManager") is null)
        {
            var root = engine.CreateRoot("SoundManager");
            var source = root.Add<AudioSource>();
            root.Add<SoundManager>(s => s.Source = source);
        }

        if (engine.GetInstance<PopUpController>() is null && engine.FindObject("PopUpCanvas") is null)
            PopUpLayout.Build(engine);
        return 0;
    });
}
