/*
 * Checks how ServerCommandLine.Parse chooses the account database from the command line and the
 * environment. The cases run in order in one test because they share a process-wide variable:
 * neither source set, the option alone, the variable alone, then both, where the option wins.
 */
using TeenPatti.Server.Hosting;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>--database and TEENPATTI_DATABASE pick PostgreSQL; without them SQLite stays.</summary>
[Trait("Category", "Cluster")]
[Collection(Name)]
public sealed class DatabaseSettingTests
{
    // Alone in its collection: it sets an environment variable of the test process.
    public const string Name = "Environment";

    [Fact]
    public void TheCommandLineOrTheEnvironmentPicksPostgres()
    {
        // Kept so that the finally block can put it back even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable("TEENPATTI_DATABASE");
        try
        {
            // Null removes the variable, so a value set on the developer's machine cannot turn the
            // SQLite case into a PostgreSQL one.
            Environment.SetEnvironmentVariable("TEENPATTI_DATABASE", null);
            var sqlite = ServerCommandLine.Parse([], out _)!;
            Assert.False(sqlite.Options.Accounts.UsesPostgres);

            var line = ServerCommandLine.Parse(["--database", "Host=127.0.0.1;Database=tp"], out var error)!;
            Assert.Equal("", error);
            Assert.True(line.Options.Accounts.UsesPostgres);
            Assert.Equal("Host=127.0.0.1;Database=tp", line.Options.Accounts.Database);

            Environment.SetEnvironmentVariable("TEENPATTI_DATABASE", "Host=10.0.0.9;Database=env");
            Assert.Equal("Host=10.0.0.9;Database=env", ServerCommandLine.Parse([], out _)!.Options.Accounts.Database);
            Assert.Equal("Host=127.0.0.1;Database=tp",
                ServerCommandLine.Parse(["--database", "Host=127.0.0.1;Database=tp"], out _)!.Options.Accounts.Database);
            Assert.Contains("--database", ServerCommandLine.Help());
        }
        finally
        {
            Environment.SetEnvironmentVariable("TEENPATTI_DATABASE", previous);
        }
    }
}
