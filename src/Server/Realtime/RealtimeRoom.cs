namespace TeenPatti.Server.Realtime;

/// <summary>
/// One live room: its fixed settings, its members (at most <see cref="MaxUsers"/>) and its subscribers. Members and
/// subscribers change under the hub's lock; the subscribers are also published as an array that is replaced, never
/// changed, on every change, so a chat fans out over <see cref="Hearers"/> without the hub's lock. Every message
/// to the room is queued to its hearers under <see cref="FanOut"/>, so they all hear the room in one order.
/// </summary>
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

    private readonly HashSet<RealtimeSession> _subscribers = [];
    private volatile RealtimeSession[] _hearers = [];

    public List<RealtimeSession> Members { get; } = [];

    /// <summary>Held while one message is queued to every hearer, and for nothing else (no socket write waits under it).</summary>
    public Lock FanOut { get; } = new();

    /// <summary>The subscribers as of the last change; the array is never written once published.</summary>
    public RealtimeSession[] Hearers => _hearers;

    /// <summary>Under the hub's lock: <paramref name="s"/> hears the room from now on.</summary>
    public void AddSubscriber(RealtimeSession s)
    {
        if (_subscribers.Add(s)) _hearers = [.. _subscribers];
    }

    /// <summary>Under the hub's lock: <paramref name="s"/> hears the room no more; false when it did not.</summary>
    public bool RemoveSubscriber(RealtimeSession s)
    {
        if (!_subscribers.Remove(s)) return false;
        _hearers = [.. _subscribers];
        return true;
    }

    /// <summary>Under the hub's lock: nobody hears the room any more.</summary>
    public void ClearSubscribers()
    {
        _subscribers.Clear();
        _hearers = [];
    }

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
