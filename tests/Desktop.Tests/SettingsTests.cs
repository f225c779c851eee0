/*
 * Tests how launch settings are gathered from the command line, environment variables and a JSON
 * file, and how bad input is refused. Most tests go through the Load helper, which feeds
 * SettingsLoader from plain arguments, a dictionary and a temporary folder, so the machine's real
 * environment and files play no part. A refusal is a SettingsException whose message names the
 * setting; Program.Main turns it into exit code 2.
 */
using TeenPatti.Desktop.Settings;

public class SettingsTests
{
    /// <summary>
    /// Without fileJson no file is written, so the loader also has to cope with a missing file. A
    /// variable absent from env is reported as null, meaning not set.
    /// </summary>
    private static LaunchOptions Load(string[] args, Dictionary<string, string>? env = null, string? fileJson = null)
    {
        var folder = new TempFolder();
        if (fileJson is not null) File.WriteAllText(folder.File(SettingsLoader.FileName), fileJson);
        return SettingsLoader.Load(args, n => env is not null && env.TryGetValue(n, out var v) ? v : null, _ => folder.Path);
    }

    [Fact]
    public void DefaultsNameNoServicesSoTheyRunEmbedded()
    {
        // Port, address and the like are left unset here, which is what keeps UsesRemoteServices
        // false; the account address then equals the default of GameSettings.
        var s = Load([]).Settings;
        Assert.False(s.UsesRemoteServices);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(LogLevel.Info, s.LogLevel);
        Assert.Equal(new GameSettings().AccountUrl, s.ToGameSettings().AccountUrl);
    }

    [Fact]
    public void CommandLineBeatsEnvironmentWhichBeatsTheFile()
    {
        // The port is set in all three sources (1001, 1002, 1003), the window size in two and the
        // table server name in the file alone, so each level of precedence shows in one result.
        const string file = """{ "realtimePort": 1001, "tableServerName": "FromFile", "windowSize": "800x600", "fullscreen": true }""";
        var env = new Dictionary<string, string> { ["TEENPATTI_REALTIME_PORT"] = "1002", ["TEENPATTI_WINDOW_SIZE"] = "1024x640" };
        var s = Load(["--realtime-port", "1003"], env, file).Settings;
        Assert.Equal(1003, s.RealtimePort);
        Assert.Equal((1024, 640), (s.WindowWidth, s.WindowHeight));
        Assert.Equal("FromFile", s.TableServerName);
        Assert.True(s.Fullscreen);
        Assert.True(s.UsesRemoteServices);
        // The merged values must also survive the conversion to the settings the game itself uses.
        var g = s.ToGameSettings();
        Assert.Equal(1003, g.RealtimePort);
        Assert.Equal("FromFile", g.TableServerName);
    }

    [Fact]
    public void TheDataDirectoryChoosesWhereTheFileIsReadFrom()
    {
        using var data = new TempFolder();
        var config = AppDirectories.Under(data.Path).Config;
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, SettingsLoader.FileName), """{ "logLevel": "debug" }""");
        // No folder chooser is passed, so the loader has to work out the config folder from the
        // data directory option before it can read the file.
        var o = SettingsLoader.Load(["--data-dir=" + data.Path], _ => null);
        Assert.Equal(LogLevel.Debug, o.Settings.LogLevel);
        Assert.Equal(Path.GetFullPath(data.Path), o.Settings.DataDir);
    }

    /// <summary>
    /// Covers values that are out of range (70000 is above the highest port, 65535), malformed or
    /// missing, in both the separate and the equals form. Plain http to a host that is not local is
    /// refused with a message asking for https.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--realtime-port", "70000" }, "realtime-port")]
    [InlineData(new[] { "--realtime-port=abc" }, "realtime-port")]
    [InlineData(new[] { "--account-url", "ftp://x" }, "account-url")]
    [InlineData(new[] { "--account-url", "http://games.example/morvelteenpatti/index.php" }, "https")]
    [InlineData(new[] { "--realtime-address", "localhost" }, "realtime-address")]
    [InlineData(new[] { "--window-size", "big" }, "window-size")]
    [InlineData(new[] { "--fullscreen=maybe" }, "fullscreen")]
    [InlineData(new[] { "--log-level", "loud" }, "log-level")]
    [InlineData(new[] { "--no-such-thing" }, "unknown option")]
    [InlineData(new[] { "--realtime-port" }, "missing")]
    public void BadValuesGiveOneLineNamingTheSetting(string[] args, string expected)
    {
        var e = Assert.Throws<SettingsException>(() => Load(args));
        Assert.Contains(expected, e.Message);
        // The message must fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheApplicationKeyIsNotEchoedInItsError()
    {
        // The space makes the key invalid; the error may name the setting but must not repeat any
        // of the value.
        var e = Assert.Throws<SettingsException>(() => Load(["--realtime-app-key", "secret zz"]));
        Assert.DoesNotContain("secret", e.Message);
    }

    [Theory]
    [InlineData("""{ "nope": 1 }""", "unknown setting")]
    [InlineData("""{ "realtimePort": "x" }""", "realtime-port")]
    [InlineData("not json", "not valid JSON")]
    public void ABadSettingsFileIsRefused(string json, string expected)
    {
        // An unknown name in the file is an error and is not ignored, so a misspelt setting gets
        // noticed.
        var e = Assert.Throws<SettingsException>(() => Load([], null, json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void HelpListsEverySetting()
    {
        var help = SettingsCatalog.HelpText("1.0.0");
        foreach (var d in SettingsCatalog.All)
        {
            Assert.Contains("--" + d.Name, help);
            // Some settings have no environment variable, so it is looked for only where one is
            // defined.
            if (d.EnvironmentVariable is { } env) Assert.Contains(env, help);
        }
    }

    [Fact]
    public void MainExitsWithTwoOnABadValueAndZeroForHelp()
    {
        // Port 0 is refused as out of range.
        Assert.Equal(2, TeenPatti.Desktop.Program.Main(["--realtime-port", "0"]));
        Assert.Equal(0, TeenPatti.Desktop.Program.Main(["--help"]));
    }
}
