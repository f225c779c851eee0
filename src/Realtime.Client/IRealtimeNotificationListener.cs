namespace TeenPatti.Realtime.Client;

/// <summary>
/// Hears what happens in the rooms this client is subscribed to: chat, updates, members coming, going, dropping
/// and coming back, and (for the table server) rooms being added and removed. Every method has an empty default.
/// </summary>
public interface IRealtimeNotificationListener
{
    /// <summary>A chat text posted in <paramref name="roomId"/>; <paramref name="sender"/> is the poster's realtime name.</summary>
    void OnChatReceived(string sender, string roomId, string text) { }

    void OnUpdateReceived(string sender, string roomId, byte[] data) { }

    void OnUserJoinedRoom(string roomId, string user) { }

    /// <summary>A member left: <paramref name="reason"/> is "left", "disconnected" or "expired".</summary>
    void OnUserLeftRoom(string roomId, string user, string reason) { }

    /// <summary>A member's connection dropped; its seat is kept while it may recover.</summary>
    void OnUserPaused(string roomId, string user) { }

    /// <summary>A dropped member recovered its session.</summary>
    void OnUserResumed(string roomId, string user) { }

    /// <summary>A room was created (or existed when the table server connected); only the table server hears it.</summary>
    void OnRoomAdded(RealtimeRoomInfo room) { }

    /// <summary>A room this client was subscribed to is gone.</summary>
    void OnRoomRemoved(string roomId) { }
}
