using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>Settings of the three local services started together: account service, realtime service, table server.</summary>
public sealed class EmbeddedServicesOptions
{
    /// <summary>Folder for the account database; the user's data directory unless set.</summary>
    public string? DataDirectory { get; set; }

    public AccountServiceOptions Accounts { get; set; } = new();

    public RealtimeServiceOptions Realtime { get; set; } = new();

    public TableOptions Table { get; set; } = new();

    public BotOptions Bots { get; set; } = new();

    /// <summary>How long start-up waits for the table server to connect.</summary>
    public TimeSpan StartPatience { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Options for tests: free ports, and the data in <paramref name="dataDirectory"/>.</summary>
    public static EmbeddedServicesOptions ForTests(string dataDirectory) => new()
    {
        DataDirectory = dataDirectory,
        Accounts = new AccountServiceOptions { Port = 0, PasswordIterations = 1 },
        Realtime = new RealtimeServiceOptions { Port = 0 },
    };
}
