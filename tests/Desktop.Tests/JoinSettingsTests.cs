/*
 * Checks how the command line for joining a host becomes game settings, and that incomplete or
 * conflicting options are rejected with a one-line message.
 */
using TeenPatti.Desktop.Settings;

public class JoinSettingsTests
{
    private const string Print = "ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89";

    private static DesktopSettings Load(params string[] args)
    {
        // Lookups through the second argument find nothing and the folder is new, so the result
        // depends on the arguments and defaults, not on the machine.
        using var folder = new TempFolder();
        return SettingsLoader.Load(args, _ => null, _ => folder.Path).Settings;
    }

    [Fact]
    public void JoinNamesTheHostsTwoServicesOverTls()
    {
        var s = Load("--join", "192.168.1.20:12347", "--fingerprint", Print);
        Assert.True(s.UsesRemoteServices);
        // The 32 colon-separated pairs are stored as 64 upper-case characters without colons.
        Assert.Equal(Print.Replace(":", "").ToUpperInvariant(), s.Fingerprint);
        var game = s.ToGameSettings();
        Assert.Equal("https://192.168.1.20:12347/morvelteenpatti/index.php", game.AccountUrl);
        // Only the account port is given; the realtime port is the next one up, 12347 + 1 = 12348.
        Assert.Equal(("192.168.1.20", 12348), (game.RealtimeAddress, game.RealtimePort));
    }

    /// <summary>
    /// In order: no fingerprint, no host, no port, a host name instead of an IP address, a short
    /// fingerprint, hosting together with a remote account address, and joining together with a
    /// separate realtime port.
    /// </summary>
    [Theory]
    [InlineData("--join", "192.168.1.20:12347")]
    [InlineData("--fingerprint", Print)]
    [InlineData("--join", "192.168.1.20", "--fingerprint", Print)]
    [InlineData("--join", "host.lan:12347", "--fingerprint", Print)]
    [InlineData("--join", "192.168.1.20:12347", "--fingerprint", "abcd")]
    [InlineData("--host", "--account-url", "https://10.0.0.1:1/x")]
    [InlineData("--join", "192.168.1.20:12347", "--fingerprint", Print, "--realtime-port", "9")]
    public void BadOrClashingJoinSettingsStopWithOneLine(params string[] args)
    {
        var e = Assert.Throws<SettingsException>(() => Load(args));
        Assert.DoesNotContain('\n', e.Message);
    }
}
