namespace TeenPatti.Realtime.Client;

/// <summary>Hears the answer to each chat sent. Every method has an empty default.</summary>
public interface IRealtimeChatListener
{
    /// <summary>0 when the chat was posted; otherwise it was refused (too long, too fast, not in a room, not connected).</summary>
    void OnChatSent(byte result) { }
}
