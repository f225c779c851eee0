using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// Settings of the services one process runs: which of them (<see cref="Role"/>), and the settings of each. Bound
/// from configuration (see <see cref="ServerConfiguration"/>): the keys are these property names, sections by ':'.
/// </summary>
public sealed class EmbeddedServicesOptions
{
    /// <summary>The services this process runs; all of them unless set.</summary>
    public ServerRole Role { get; set; } = ServerRole.All;

    /// <summary>Folder for the account database and the server key file; the user's data directory unless set.</summary>
    public string? DataDirectory { get; set; }

    public AccountServiceOptions Accounts { get; set; } = new();

    public RealtimeServiceOptions Realtime { get; set; } = new();

    /// <summary>
    /// Address of the realtime service a table server started without one in the same process connects to (the
    /// port, application key and table server name are the realtime settings).
    /// </summary>
    public string RealtimeHost { get; set; } = "127.0.0.1";

    /// <summary>
    /// The key the table server connects to the realtime service with. A secret: never logged. When empty, a process
    /// running both starts with a random one, and a realtime or table process alone shares the key file in
    /// <see cref="DataDirectory"/>.
    /// </summary>
    public string? ServerKey { get; set; }

    public TableOptions Table { get; set; } = new();

    public BotOptions Bots { get; set; } = new();

    /// <summary>How long start-up waits for the table server to connect.</summary>
    public TimeSpan StartPatience { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Pause before the table server connects again after the realtime service was lost.</summary>
    public TimeSpan TableReconnectDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Options for tests: free ports, and the data in <paramref name="dataDirectory"/>.</summary>
    public static EmbeddedServicesOptions ForTests(string dataDirectory) => new()
    {
        DataDirectory = dataDirectory,
        Accounts = new AccountServiceOptions { Port = 0, PasswordIterations = 1 },
        Realtime = new RealtimeServiceOptions { Port = 0 },
    };
}
