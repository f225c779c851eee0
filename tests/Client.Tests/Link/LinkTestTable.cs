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
            var manager = table.AddChild("Manager").Add<TableController>(m =>
            {
                m.MaxBetLabel = table.AddChild("MaxBet").Add<TextLabel>();
                m.PotLimitLabel = table.AddChild("PotLimit").Add<TextLabel>();
                m.GameID = table.AddChild("GameID").Add<TextLabel>();
                m.RoomMessage = table.AddChild("RoomMessage").Add<TextLabel>();
            });
            RealtimeLinkSetup.Attach(engine, manager);
        });
        e.Screens.Register("mainlobby", engine =>
        {
            lobbyLoads?.Add(onLobby?.Invoke() ?? "mainlobby");
            engine.CreateRoot("Lobby");
        });
    }

    public static RealtimeLink Link(HeadlessGame g) => g.Object(RealtimeLinkSetup.ObjectName).Get<RealtimeLink>()!;

    public static Receiver Listener(HeadlessGame g) => g.Object(RealtimeLinkSetup.ObjectName).Get<Receiver>()!;

    public static TableController Manager(HeadlessGame g) => g.Object("Manager").Get<TableController>()!;

    public static string Text(HeadlessGame g, string label)
    {
        return g.Object(label).Get<TextLabel>()!.Text;
    }

    /// <summary>A table-server message that only sets the table's message label.</summary>
    public static string Message(string text) => "{\"TAG\":\"POT_LIMIT_REACHED\",\"ROOM_MESSAGE\":\"" + text + "\"}";
}
