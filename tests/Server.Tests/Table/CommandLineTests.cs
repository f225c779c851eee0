/*
 * Checks how command-line arguments become server options, and how the entry point reports them
 * through its exit code. Parse returns the filled command line with an empty error, or null with a
 * text that says what was wrong; Main turns the second case into exit code 2.
 */
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public class CommandLineTests
{
    [Fact]
    public void SettingsAreReadIntoTheOptions()
    {
        var line = ServerCommandLine.Parse(["--data-dir", "/tmp/x", "--realtime-port", "0", "--turn-seconds", "12.5",
            "--sequence-order", "lowest", "--bots", "false", "--bot-seed", "9"], out var error);
        Assert.NotNull(line);
        Assert.Equal("", error);
        Assert.Equal("/tmp/x", line.Options.DataDirectory);
        Assert.Equal(0, line.Options.Realtime.Port);
        Assert.Equal(TimeSpan.FromSeconds(12.5), line.Options.Table.TurnTimeout);
        Assert.Equal(SequenceOrder.AceTwoThreeLowest, line.Options.Table.SequenceOrder);
        Assert.False(line.Options.Bots.Enabled);
        Assert.Equal(9, line.Options.Bots.Seed);
        // No account port was given, so this is the default, untouched by the other settings.
        Assert.Equal(12347, line.Options.Accounts.Port);
    }

    /// <summary>
    /// Covers an unknown name, a missing value, a port above 65535, a negative time and a word that
    /// is no boolean.
    /// </summary>
    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--account-port")]
    [InlineData("--account-port", "70000")]
    [InlineData("--turn-seconds", "-1")]
    [InlineData("--bots", "maybe")]
    public void BadArgumentsAreRefused(params string[] args)
    {
        Assert.Null(ServerCommandLine.Parse(args, out var error));
        Assert.NotEmpty(error);
        Assert.Equal(2, TeenPatti.Server.Program.Main(args));
    }

    [Fact]
    public void HelpListsEverySetting()
    {
        var help = ServerCommandLine.Help();
        foreach (var name in new[] { "--data-dir", "--account-port", "--realtime-port", "--turn-seconds", "--side-show-seconds",
                     "--sequence-order", "--bots", "--bot-wait", "--bot-min-delay", "--version" })
            Assert.Contains(name, help);
        Assert.Equal(0, TeenPatti.Server.Program.Main(["--help"]));
    }
}
