/// <summary>
/// Runs the program's entry point with --version and expects exit code 0.
/// </summary>
public class SmokeTests
{
    [Fact]
    public void DesktopEntryRuns() => Assert.Equal(0, TeenPatti.Desktop.Program.Main(["--version"]));
}
