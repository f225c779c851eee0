/// <summary>Where a load generator's players play and how fast they think.</summary>
public sealed class LoadOptions
{
    public string AccountUrl { get; set; } = "";
    public string RealtimeAddress { get; set; } = "127.0.0.1";
    public int RealtimePort { get; set; }
    public string ApplicationKey { get; set; } = "";
    public string TableServerName { get; set; } = "TableServer";

    /// <summary>This generator's number: its players' names and source addresses derive from it.</summary>
    public int Index { get; set; }

    /// <summary>The first of this generator's local addresses (127.0.0.x), and how many players leave from each.</summary>
    public int FirstAddress { get; set; } = 2;

    public int PlayersPerAddress { get; set; } = 1000;

    /// <summary>Thinking time before each decision, drawn evenly between the two bounds.</summary>
    public TimeSpan MinDelay { get; set; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromSeconds(3);

    public int Seed { get; set; } = 20261223;

    public int PumpThreads { get; set; } = 4;

    /// <summary>Run name: keeps user names unique across runs against one data directory.</summary>
    public string RunName { get; set; } = "load";
}
