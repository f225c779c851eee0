namespace TeenPatti.Server.Realtime;

/// <summary>What every node agrees on about one room: its settings and who sits in it, in the order they sat down.</summary>
internal sealed record RoomRecord(string Id, string Name, string Owner, int MaxUsers,
    IReadOnlyList<KeyValuePair<string, string>> Properties, bool IsPrivate, string Creator, long Order,
    IReadOnlyList<string> Members)
{
    public bool IsFull => Members.Count >= MaxUsers;
}
