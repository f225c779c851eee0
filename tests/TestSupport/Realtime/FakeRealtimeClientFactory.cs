/// <summary>Hands out fake clients and keeps them for the test to inspect.</summary>
public sealed class FakeRealtimeClientFactory : IRealtimeClientFactory
{
    public List<FakeRealtimeClient> Made { get; } = [];
    public Func<double>? Clock { get; set; }

    public IRealtimeClient Create()
    {
        var c = new FakeRealtimeClient { Clock = Clock };
        Made.Add(c);
        return c;
    }
}
