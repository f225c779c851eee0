/*
 * Checks how settings become server options and how wrong input is turned down. The tests call
 * ServerCommandLine.Parse, which returns a parsed line holding the options, or null with a text in
 * error. Some also run Program.Main to pin its exit codes, 2 for refused arguments and 0 for help.
 * Settings can come from a JSON file, from environment variables and from arguments, and the tests
 * fix the order in which these override each other.
 */
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void SettingsAreReadIntoTheOptions()
    {
        // Mixes value types on purpose: a path, port 0, a fractional number of seconds, a word
        // mapped to an enum member (lowest becomes AceTwoThreeLowest), a boolean and an integer.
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
        // No argument sets the account port, so this pins its default.
        Assert.Equal(12347, line.Options.Accounts.Port);
    }

    /// <summary>
    /// The cases are an unknown name, a name without its value, a port above 65535, a negative
    /// duration and a word that is not a boolean.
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
        // Main gets the same arguments and must return 2 rather than start serving, since a
        // running server would leave this call hanging.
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

    [Fact]
    public void ASettingsFileTheEnvironmentAndTheCommandLineFillTheSameOptionsLaterWinning()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "server.json");
        File.WriteAllText(file, """
            { "Role": "Table", "Accounts": { "Port": 23456, "OpenRegistration": false, "TokenLifetime": "7.00:00:00" },
              "Bots": { "FillTo": 2, "Seed": 5 }, "Table": { "TurnTimeout": "00:00:40" } }
            """);
        // The double underscore separates section from key, so this sets FillTo inside Bots. The
        // variable belongs to the whole process, hence the finally block below.
        Environment.SetEnvironmentVariable("TEENPATTI_Bots__FillTo", "4");
        try
        {
            var line = ServerCommandLine.Parse(["--config", file, "--bot-seed", "9"], out var error);
            // Passing error as the message makes a failed parse show its reason in the test
            // output.
            Assert.True(line is not null, error);
            var o = line.Options;
            Assert.Equal(ServerRole.Table, o.Role);
            Assert.Equal(23456, o.Accounts.Port);
            Assert.False(o.Accounts.OpenRegistration);
            Assert.Equal(TimeSpan.FromDays(7), o.Accounts.TokenLifetime);
            Assert.Equal(TimeSpan.FromSeconds(40), o.Table.TurnTimeout);
            Assert.Equal(4, o.Bots.FillTo); // the environment over the file
            Assert.Equal(9, o.Bots.Seed); // the command line over the file
            Assert.Equal("/morvelteenpatti/index.php", o.Accounts.Path); // untouched settings keep their defaults
        }
        finally
        {
            // Setting null deletes the variable; left in place, it would change later Parse calls
            // in this process.
            Environment.SetEnvironmentVariable("TEENPATTI_Bots__FillTo", null);
        }
    }

    [Theory]
    [InlineData("accounts", ServerRole.Accounts)]
    [InlineData("realtime", ServerRole.Realtime)]
    [InlineData("table", ServerRole.Table)]
    [InlineData("all", ServerRole.All)]
    public void TheRoleIsOneOfTheFourNames(string name, ServerRole role)
    {
        Assert.Equal(role, ServerCommandLine.Parse(["--role", name], out _)!.Options.Role);
        Assert.Equal(ServerRole.All, ServerCommandLine.Parse([], out _)!.Options.Role);
        // Enum.Parse would accept a comma-separated list of names and combine them, so this case
        // checks that just a single role name gets through.
        Assert.Null(ServerCommandLine.Parse(["--role", "Accounts,Table"], out var error));
        Assert.Contains("--role", error);
    }

    [Fact]
    public void AMissingSettingsFileOrAValueThatDoesNotFitIsRefused()
    {
        Assert.Null(ServerCommandLine.Parse(["--config", "/nonexistent/teenpatti.json"], out var missing));
        Assert.NotEmpty(missing);
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "bad.json");
        // Well-formed JSON whose value cannot become a number, so the refusal comes from
        // converting the value, not from reading the file.
        File.WriteAllText(file, """{ "Accounts": { "Port": "many" } }""");
        Assert.Null(ServerCommandLine.Parse(["--config", file], out var bad));
        // The error has to name the setting, or a user could not find the bad value.
        Assert.Contains("Port", bad);
    }

    [Fact]
    public void HelpTellsWhichRoleEachSettingBelongsTo()
    {
        var lines = ServerCommandLine.Help().Split('\n');
        // Both texts must stand on one line of the help, so a role tag printed beside another
        // setting does not pass.
        Assert.Contains(lines, l => l.Contains("--role") && l.Contains("accounts|realtime|table|all"));
        Assert.Contains(lines, l => l.Contains("--starting-coins") && l.Contains("[accounts]"));
        Assert.Contains(lines, l => l.Contains("--realtime-host") && l.Contains("[table]"));
        Assert.Contains(lines, l => l.Contains("--server-key") && l.Contains("[realtime, table]"));
    }
}
