/// <summary>How a crowd of scripted players is made up and how fast it plays.</summary>
public sealed class CrowdOptions
{
    /// <summary>Players at public tables.</summary>
    public int PublicPlayers { get; set; } = 250;

    public int PublicTables { get; set; } = 60;

    /// <summary>Players at private tables (created with "CHALLENGE" and joined by code).</summary>
    public int PrivatePlayers { get; set; } = 50;

    public int PrivateTables { get; set; } = 10;

    /// <summary>Thinking time before each decision, drawn evenly between the two bounds.</summary>
    public TimeSpan MinDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Seed of every player's choices (each player derives its own).</summary>
    public int Seed { get; set; } = 20261223;

    /// <summary>Threads delivering the players' realtime callbacks (each player belongs to one).</summary>
    public int PumpThreads { get; set; } = 4;

    /// <summary>Seconds a session may stay recoverable after a drop.</summary>
    public int RecoveryAllowance { get; set; } = 120;

    /// <summary>A seated player that hears nothing from the table server for this long asks to be seated again.</summary>
    public TimeSpan SilenceBeforeRejoin { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>The realtime service and the table server's name.</summary>
    public string RealtimeAddress { get; set; } = "127.0.0.1";

    public int RealtimePort { get; set; }

    public string ApplicationKey { get; set; } = "";

    public string TableServerName { get; set; } = "TableServer";

    /// <summary>The account service endpoint where the players sign up.</summary>
    public string AccountUrl { get; set; } = "";

    /// <summary>Prefix of the players' user names (unique per run).</summary>
    public string NamePrefix { get; set; } = "crowd";

    /// <summary>
    /// Without a table server: instead of asking for a seat, every player posts a short text into its room this often
    /// and times how long it takes to hear it back (the realtime service's own share of a bet's round trip).
    /// </summary>
    public TimeSpan? EchoEvery { get; set; }

    public int Players => PublicPlayers + PrivatePlayers;
}
