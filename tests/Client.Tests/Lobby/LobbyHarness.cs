/// <summary>
/// A client on the headless engine talking to a canned account service on loopback: answers are chosen per
/// "TAG" from <see cref="Answers"/> (a missing tag is refused; null holds the request unanswered).
/// </summary>
public sealed class LobbyHarness : IDisposable
{
    public const string UserOk = """{"status":"OK","data":[{"id":"42","name":"Asha","coin":"2500.5","image":"3","access_token":"tok-42"}]}""";
    public const string CatalogueOk = """{"status":"OK","data":[{"game_type":"1","boot":"10","pot_limit":"1000","max_blind":"4","max_bet":"80","max_blind_bet":"40","private_list":"1","public_list":"1"}]}""";

    /// <param name="servicesStarting">the client starts while its services still start: its settings name no
    /// service yet, until <see cref="ServicesUp"/> hands it <see cref="Settings"/></param>
    public LobbyHarness(float timeoutSeconds = 30, FakeDevice? device = null, string? folder = null, bool registerScreens = true,
        bool servicesStarting = false)
    {
        Server = new CannedHttpServer(Answer);
        Settings = new GameSettings { AccountUrl = Server.Url(), HttpTimeoutSeconds = timeoutSeconds };
        var known = servicesStarting ? Settings with { AccountUrl = "http://127.0.0.1:1/morvelteenpatti/index.php" } : Settings;
        Game = new HeadlessGame(known, folder, device, servicesStarting);
        if (registerScreens) GameScreens.RegisterAll(Game.Engine);
        LongLivedObjects.Create(Game.Engine);
        Game.Pump();
    }

    public CannedHttpServer Server { get; }

    /// <summary>The settings that name the canned service.</summary>
    public GameSettings Settings { get; }

    /// <summary>The services have started: the client learns where they are.</summary>
    public void ServicesUp() => Game.Services.ServicesStarted(Settings);
    public HeadlessGame Game { get; }
    public GameEngine Engine => Game.Engine;
    public Preferences Prefs => Game.Prefs;
    public AppDirectories Directories() => Game.Directories;
    public SessionManager Session => Game.Engine.GetInstance<SessionManager>()!;
    public PopUpController PopUps => Game.Engine.GetInstance<PopUpController>()!;

    /// <summary>Answer text per "TAG"; null holds the request without an answer.</summary>
    public Dictionary<string, string?> Answers { get; } = new()
    {
        ["USER_INFO"] = UserOk,
        ["TABLE_BET"] = CatalogueOk,
    };

    private readonly Dictionary<string, Queue<string?>> _scripts = new();

    private string? Answer(string body)
    {
        var tag = CannedHttpServer.Fields(body).FirstOrDefault(f => f.Key == "TAG").Value ?? "";
        lock (Answers)
        {
            if (_scripts.TryGetValue(tag, out var q) && q.Count > 0) return q.Dequeue();
            return Answers.TryGetValue(tag, out var a) ? a : """{"status":"FAIL","message":"no answer"}""";
        }
    }

    /// <summary>The next answers to <paramref name="tag"/>, one per request, before falling back to <see cref="Answers"/>.</summary>
    public void Script(string tag, params string?[] answers)
    {
        lock (Answers) _scripts[tag] = new Queue<string?>(answers);
    }

    /// <summary>Settles the requests, then runs frames until a screen load asked for in the background has happened.</summary>
    public void SettleScreens()
    {
        for (var i = 0; i < 4; i++)
        {
            Settle();
            Game.Pump();
        }
    }

    public void SetAnswer(string tag, string? text)
    {
        lock (Answers) Answers[tag] = text;
    }

    /// <summary>The "TAG"s of the requests received so far, in order.</summary>
    public List<string> Tags() => Server.Bodies.Select(b => CannedHttpServer.Fields(b).FirstOrDefault(f => f.Key == "TAG").Value ?? "").ToList();

    /// <summary>Ticks (no game time) until every request routine has finished.</summary>
    public void Settle(double realSeconds = 10) => Game.RunUntil(() => Engine.Routines.Running == 0, realSeconds);

    /// <summary>Loads a screen and runs the frame that starts it.</summary>
    public void Load(string screen)
    {
        Engine.LoadScreen(screen);
        Game.Pump();
    }

    public void Dispose()
    {
        Game.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
