using System.Text.Json;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Delivers a table's messages to in-memory inboxes: a room message to every member, a chosen one to its members.</summary>
internal sealed class RecordingTransport : ITableTransport
{
    public Func<IEnumerable<string>> Room { get; set; } = () => [];

    public Dictionary<string, List<string>> Inbox { get; } = new(StringComparer.Ordinal);

    /// <summary>Every message as sent: recipients (null for the room) and text.</summary>
    public List<(IReadOnlyCollection<string>? To, string Text)> Sent { get; } = [];

    /// <summary>Called for each delivery (recipient, text) as it happens.</summary>
    public Action<string, string>? OnDelivery { get; set; }

    /// <summary>Called once per message, before it is delivered.</summary>
    public Action<string>? OnSend { get; set; }

    public void SendToRoom(string text)
    {
        Sent.Add((null, text));
        OnSend?.Invoke(text);
        foreach (var m in Room().ToList()) Deliver(m, text);
    }

    public void SendTo(IReadOnlyCollection<string> members, string text)
    {
        Sent.Add((members.ToList(), text));
        OnSend?.Invoke(text);
        foreach (var m in members) Deliver(m, text);
    }

    private void Deliver(string member, string text)
    {
        if (!Inbox.TryGetValue(member, out var list)) Inbox[member] = list = [];
        list.Add(text);
        OnDelivery?.Invoke(member, text);
    }

    public IEnumerable<JsonElement> Tagged(string tag) =>
        Sent.Select(s => JsonDocument.Parse(s.Text).RootElement).Where(e => e.GetProperty("TAG").GetString() == tag);

    public List<string> Tags => Sent.Select(s => JsonDocument.Parse(s.Text).RootElement.GetProperty("TAG").GetString()!).ToList();

    /// <summary>Tags of the texts one member received, in order (one copy of each announcement).</summary>
    public List<string> TagsHeardBy(string member) =>
        Inbox[member].Select(t => JsonDocument.Parse(t).RootElement.GetProperty("TAG").GetString()!).ToList();

    /// <summary>The last text with this tag that one member received.</summary>
    public JsonElement LastHeardBy(string member, string tag) =>
        Inbox[member].Select(t => JsonDocument.Parse(t).RootElement).Last(e => e.GetProperty("TAG").GetString() == tag);
}
