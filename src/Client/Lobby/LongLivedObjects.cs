/// <summary>
/// Makes the objects that live across all screens once created: the session, the account channel (with the
/// music source and the no-internet indicator), the sound player and the pop-up canvas. Each is made only when
/// the engine holds no instance of it yet and none made here is still alive (a component made inside a build
/// claims its instance only when the build ends), so every screen may call this as it is built.
/// </summary>
public sealed class LongLivedObjects
{
    public const int NoticeLayer = 110;

    private SessionManager? _session;
    private AccountApi? _api;
    private SoundManager? _sound;
    private PopUpController? _popUps;

    private LongLivedObjects() { }

    public static void Create(GameEngine engine)
    {
        var made = engine.GetService<LongLivedObjects>();
        if (made is null)
        {
            made = new LongLivedObjects();
            engine.SetService(made);
        }
        engine.Lifecycle.Build(() =>
        {
            made.MakeMissing(engine);
            return 0;
        });
    }

    private void MakeMissing(GameEngine engine)
    {
        if (!Held(engine, _session))
            _session = engine.CreateRoot("SessionManager").Add<SessionManager>();

        if (!Held(engine, _api))
        {
            var root = Ui.Canvas(engine, "APIManager", NoticeLayer);
            // In the top bar between the player's name and the coin balance (clear of both on every screen), and
            // in the free strip between the table's limits and its exit button.
            var banner = Ui.Panel(root, "NoInternet", 60, -318, 240, 40, Looks.Red, 12, blocks: false);
            Ui.Label(banner, "Text", 0, 0, 228, 34, "No Internet Connection", Looks.SmallSize, Looks.Cream, bold: true);
            banner.Hide();
            _api = root.Add<AccountApi>(a => a.NoInternet = banner);
        }

        if (!Held(engine, _sound))
        {
            var root = engine.CreateRoot("SoundManager");
            var source = root.Add<AudioSource>();
            _sound = root.Add<SoundManager>(s => s.Source = source);
        }

        if (!Held(engine, _popUps))
            _popUps = PopUpLayout.Build(engine);
    }

    /// <summary>Whether the engine keeps an instance of T, or the one made here last is still on screen.</summary>
    private static bool Held<T>(GameEngine engine, T? made) where T : Component =>
        engine.GetInstance<T>() is not null || made is { Owner.IsDestroyed: false };
}
