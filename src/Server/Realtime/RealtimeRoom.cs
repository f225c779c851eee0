namespace TeenPatti.Server.Realtime;

/// <summary>One live room: its fixed settings, its members (at most <see cref="MaxUsers"/>) and its subscribers.</summary>
internal sealed class RealtimeRoom(string id, string name, string owner, int maxUsers,
    IReadOnlyList<KeyValuePair<string, string>> properties, RealtimeSession creator, long order, bool isPrivate)
{
    public string Id { get; } = id;
    public string Name { get; } = name;
    public string Owner { get; } = owner;
    public int MaxUsers { get; } = maxUsers;
    public IReadOnlyList<KeyValuePair<string, string>> Properties { get; } = properties;
    public RealtimeSession Creator { get; } = creator;

    /// <summary>A private room is reached by its code only: matching by properties never returns it.</summary>
    public bool IsPrivate { get; } = isPrivate;

    /// <summary>Creation order; the older room wins a tie when matching.</summary>
    public long Order { get; } = order;

    public List<RealtimeSession> Members { get; } = [];
    public HashSet<RealtimeSession> Subscribers { get; } = [];

    public bool IsFull => Members.Count >= MaxUsers;

    /// <summary>
    /// True when the room is public and holds exactly the requested properties: no key more, none less, equal
    /// values. A private room matches nothing, whatever the request carries.
    /// </summary>
    public bool Matches(IReadOnlyDictionary<string, string> wanted)
    {
        if (IsPrivate || wanted.Count != Properties.Count) return false;
        foreach (var (k, v) in Properties)
            if (!wanted.TryGetValue(k, out var w) || !string.Equals(w, v, StringComparison.Ordinal)) return false;
        return true;
    }
}
