using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

/// <summary>How a <see cref="TestWorld"/> is set up: quick table timings and quick bots by default.</summary>
public sealed class WorldOptions
{
    /// <summary>Start the table server with the world.</summary>
    public bool TableServer { get; set; } = true;

    public TableOptions Table { get; set; } = new()
    {
        StartDelay = TimeSpan.FromMilliseconds(300),
        NextGameDelay = TimeSpan.FromSeconds(1),
        TurnTimeout = TimeSpan.FromSeconds(20),
        SideShowAnswerTimeout = TimeSpan.FromSeconds(20),
    };

    public BotOptions Bots { get; set; } = new()
    {
        JoinAfter = TimeSpan.FromMilliseconds(300),
        MinDelay = TimeSpan.FromMilliseconds(50),
        MaxDelay = TimeSpan.FromMilliseconds(150),
        Seed = 7,
    };

    /// <summary>Changes to the realtime service's settings.</summary>
    public Action<RealtimeServiceOptions>? Realtime { get; set; }

    /// <summary>The table server's source of chance (seeds and deck order); the system's generator when null.</summary>
    public IRandomSource? Random { get; set; }

    public TimeSpan TableServerPatience { get; set; } = TimeSpan.FromSeconds(15);
}
