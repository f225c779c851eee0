namespace TeenPatti.Realtime.Client;

/// <summary>What the realtime service tells of one room: its id, name, owner, seat count, members and properties.</summary>
public sealed record RealtimeRoomInfo(
    string Id,
    string Name,
    string Owner,
    int MaxUsers,
    IReadOnlyList<string> Members,
    IReadOnlyDictionary<string, string> Properties)
{
    /// <summary>An empty answer for a room that could not be read.</summary>
    public static RealtimeRoomInfo Empty(string id) =>
        new(id, "", "", 0, Array.Empty<string>(), new Dictionary<string, string>());
}
