using MorvelTeenPatti;

/// <summary>
/// Puts the table's link on a table screen being built: one object "Tablink" carrying the connection controller
/// and its listener, with the controller wired to the screen's table controller. Call it from the screen's
/// builder, after the table controller exists.
/// </summary>
public static class RealtimeLinkSetup
{
    public const string ObjectName = "Tablink";

    public static RealtimeLink Attach(GameEngine engine, TableController manager)
    {
        var o = engine.CreateRoot(ObjectName);
        var link = o.Add<RealtimeLink>(c => c.Manager = manager);
        o.Add<Receiver>();
        return link;
    }
}
