namespace TeenPatti.Server.Table;

/// <summary>How one table's messages leave the server: to the whole room, or to chosen members only.</summary>
public interface ITableTransport
{
    void SendToRoom(string text);

    void SendTo(IReadOnlyCollection<string> members, string text);
}
