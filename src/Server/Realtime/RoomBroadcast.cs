namespace TeenPatti.Server.Realtime;

/// <summary>
/// One message for a room's subscribers on every node: the frame as the clients get it, who must not get it (the
/// sender of an update or a user event) and, for addressed table chat, the only users who may.
/// </summary>
internal sealed record RoomBroadcast(string Room, byte[] Frame, string? Except, IReadOnlyList<string>? To)
{
    /// <summary>The room's message number, given by Redis when it was published (0 before).</summary>
    public long Sequence { get; init; }

    /// <summary>What the message tells the nodes besides its frame: a new room for the table server, or a room gone.</summary>
    public RoomEvent Event { get; init; }

    public bool IsFor(string user) =>
        !string.Equals(user, Except, StringComparison.Ordinal) && (To is null || To.Contains(user, StringComparer.Ordinal));
}
