namespace TeenPatti.Server.Realtime;

/// <summary>A room asked for: its settings and the user whose session created it.</summary>
internal sealed record NewRoom(string Name, string Owner, int MaxUsers,
    IReadOnlyList<KeyValuePair<string, string>> Properties, bool IsPrivate, string Creator);
