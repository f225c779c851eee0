/// <summary>
/// Runs the server's entry point in process and expects exit code 0.
/// </summary>
public class SmokeTests
{
    [Fact]
    public void ServerEntryRuns() => Assert.Equal(0, TeenPatti.Server.Program.Main(["--version"]));
}
