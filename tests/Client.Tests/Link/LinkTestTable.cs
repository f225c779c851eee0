using MorvelTeenPatti;

/// <summary>
/// A bare table screen for the link's tests: the surviving session and pop-up objects, and a "TeenPattiTable"
/// screen with the table controller, the connection controller and its listener on one object.
/// </summary>
internal static class LinkTestTable
{
    public static void Register(HeadlessGame game, List<string>? lobbyLoads = null, Func<string>? onLobby = null)
    {
        var e = game.Engine;
        LongLivedObjects.Create(e);
        e.Screens.Register("TeenPattiTable", engine =>
        {
            var table = engine.CreateRoot("Table");
            var manager = table.AddChild("Manager").Add<GameManager>(m =>
            {
                m.MaxBet = table.AddChild("MaxBet").Add<TextLabel>();
                m.PotLimit = table.AddChild("PotLimit").Add<TextLabel>();
                m.GameID = table.AddChild("GameID").Add<TextLabel>();
                m.RoomMessage = table.AddChild("RoomMessage").Add<TextLabel>();
            });
            TablinkSetup.Attach(engine, manager);
        });
        e.Screens.Register("mainlobby", engine =>
        {
            lobbyLoads?.Add(onLobby?.Invoke() ?? "mainlobby");
            engine.CreateRoot("Lobby");
        });
    }

    public static TablinkController Link(HeadlessGame g) => g.Object(TablinkSetup.ObjectName).Get<TablinkController>()!;

    public static Reciever Listener(HeadlessGame g) => g.Object(TablinkSetup.ObjectName).Get<Reciever>()!;

    public static GameManager Manager(HeadlessGame g) => g.Object("Manager").Get<GameManager>()!;

    public static string Text(HeadlessGame g, string label)
    {
        g.Engine.Enter();
        return g.Object(label).Get<TextLabel>()!.Text;
    }

    /// <summary>A table-server message that only sets the table's message label.</summary>
    public static string Message(string text) => "{\"TAG\":\"POT_LIMIT_REACHED\",\"ROOM_MESSAGE\":\"" + text + "\"}";
}
