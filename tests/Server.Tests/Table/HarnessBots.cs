using TeenPatti.Server.Bots;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Bot brains seated at a harness table: every text delivered to a bot is answered at once, in order.</summary>
internal sealed class HarnessBots
{
    private readonly ServerTableHarness _h;
    private readonly Dictionary<string, BotBrain> _brains = new(StringComparer.Ordinal);
    private readonly Queue<(string To, string Text)> _inbox = new();

    public HarnessBots(ServerTableHarness h)
    {
        _h = h;
        var previous = h.Transport.OnDelivery;
        h.Transport.OnDelivery = (to, text) =>
        {
            previous?.Invoke(to, text);
            if (_brains.ContainsKey(to)) _inbox.Enqueue((to, text));
        };
    }

    /// <summary>Called with every request a bot is about to send (the oracle watches them).</summary>
    public Action<string, string>? OnRequest { get; set; }

    public bool Enabled { get; set; } = true;

    public void Add(long id, int seed, long coins = 1000)
    {
        var name = ServerTableHarness.Id(id);
        _brains[name] = new BotBrain(name, _h.Settings, new BotStrategy(seed));
        _h.Join(id, coins);
        Pump();
    }

    public bool Has(string id) => _brains.ContainsKey(id);

    public void Remove(string id) => _brains.Remove(id);

    /// <summary>Lets the bots answer until nothing is left to answer.</summary>
    public int Pump(int limit = 10_000)
    {
        var steps = 0;
        while (Enabled && _inbox.Count > 0 && steps++ < limit)
        {
            var (to, text) = _inbox.Dequeue();
            if (!_brains.TryGetValue(to, out var brain)) continue;
            foreach (var request in brain.Receive(text))
            {
                OnRequest?.Invoke(to, request);
                _h.Say(to, request);
            }
        }
        return steps;
    }

    public void Clear() => _inbox.Clear();
}
