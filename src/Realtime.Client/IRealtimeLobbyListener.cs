namespace TeenPatti.Realtime.Client;

/// <summary>Hears the lobby answers. Every method has an empty default.</summary>
public interface IRealtimeLobbyListener
{
    void OnLobbyJoined(byte result) { }

    void OnLobbySubscribed(byte result) { }

    /// <summary>The names of the users online (a bounded list).</summary>
    void OnOnlineUsers(byte result, IReadOnlyList<string> users) { }
}
