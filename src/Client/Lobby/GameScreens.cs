/// <summary>
/// The screen registry of the app: every screen by its name with the code that builds it. The desktop app and
/// the tests call <see cref="RegisterAll"/> once and then <see cref="Start"/>.
/// </summary>
public static class GameScreens
{
    /// <summary>Registers the seven screens. Each screen also makes the long-lived objects when they are missing.</summary>
    public static void RegisterAll(GameEngine engine)
    {
        Register(engine, ScreenNames.Splash, SplashScreen.Build);
        Register(engine, ScreenNames.Login, LoginScreen.Build);
        Register(engine, ScreenNames.MainLobby, MainLobbyScreen.Build);
        Register(engine, ScreenNames.BetSelection, PriceListScreen.BuildPublic);
        Register(engine, ScreenNames.PrivateBetSelection, PriceListScreen.BuildPrivate);
        Register(engine, ScreenNames.PrivateTable, PrivateTableScreen.Build);
        Register(engine, ScreenNames.Table, e => { RealtimeLinkSetup.Attach(e, MorvelTeenPatti.TableScreen.Build(e)); });
    }

    /// <summary>Loads the start-up screen now.</summary>
    public static void Start(GameEngine engine) => engine.LoadScreen(ScreenNames.Splash);

    private static void Register<TScreen>(GameEngine engine, string name, Func<GameEngine, TScreen> build) =>
        Register(engine, name, e => { build(e); });

    private static void Register(GameEngine engine, string name, Action<GameEngine> build) =>
        engine.Screens.Register(name, e =>
        {
            LongLivedObjects.Create(e);
            build(e);
        });
}
