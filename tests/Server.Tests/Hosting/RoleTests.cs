/*
 * Starts the embedded services with one role at a time and checks which parts exist and whether
 * that part does its work. Role builds the test options over a temporary folder, and
 * EmbeddedServices.StartAsync runs them. The table role needs a realtime service to connect to, so
 * its tests start two service sets over the same folder and hand the port of the first to the
 * second.
 */
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Tests.Table;

namespace TeenPatti.Server.Tests.Hosting;

/// <summary>Each role started alone on loopback runs only its own service and answers its own protocol.</summary>
public class RoleTests
{
    /// <summary>
    /// The folder is passed in so that two roles in one test can share it, which the table role
    /// tests depend on.
    /// </summary>
    private static EmbeddedServicesOptions Role(ServerRole role, string dir)
    {
        var o = EmbeddedServicesOptions.ForTests(dir);
        o.Role = role;
        // Removes the wait before a table starts, so tests need not sit through it.
        o.Table.StartDelay = TimeSpan.Zero;
        return o;
    }

    [Fact]
    public async Task TheAccountsRoleAnswersLoginsAndRunsNothingElse()
    {
        using var folder = new TempFolder();
        await using var services = await EmbeddedServices.StartAsync(Role(ServerRole.Accounts, folder.Path));
        Assert.Null(services.Realtime);
        Assert.Null(services.Tables);
        using var http = new HttpClient();
        // The login goes out as an ordinary form post, and the reply is matched as raw text, so
        // the spacing of the JSON matters here.
        using var answer = await http.PostAsync(services.AccountUrl, new FormUrlEncodedContent(
            [new("TAG", "LOGIN"), new("email", "Ravi"), new("password", "sesame-1"), new("gameVersion", "1"), new("device", "d")]));
        Assert.Contains("\"status\":\"OK\"", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheRealtimeRoleChecksTokensAgainstTheAccountStoreAndRunsNothingElse()
    {
        using var folder = new TempFolder();
        await using var services = await EmbeddedServices.StartAsync(Role(ServerRole.Realtime, folder.Path));
        Assert.Null(services.Accounts);
        Assert.Null(services.Tables);
        // Without the accounts role there is no address to give, and the property throws instead
        // of returning null.
        Assert.Throws<InvalidOperationException>(() => services.AccountUrl);
        using var player = await LivePlayer.CreateAsync(services, "Meera");
        player.Connect();
        // The one session is the player's; with no table role started, no table server takes up a
        // second.
        Assert.Equal(1, services.RealtimeHost.SessionCount);
    }

    [Fact]
    public async Task TheTableRoleDrivesTheRoomsOfARealtimeServiceInAnotherProcess()
    {
        using var folder = new TempFolder();
        await using var realtime = await EmbeddedServices.StartAsync(Role(ServerRole.Realtime, folder.Path));
        var options = Role(ServerRole.Table, folder.Path);
        options.RealtimeHost = "127.0.0.1";
        // Takes the port the running service actually listens on, so the realtime service must be
        // started first.
        options.Realtime.Port = realtime.RealtimePort;
        options.Bots.Enabled = false;
        // Disposal runs in reverse order of declaration: the player, the table service, the
        // realtime service and then the folder they use.
        await using var tables = await EmbeddedServices.StartAsync(options);
        Assert.Null(tables.Accounts);
        Assert.Null(tables.Realtime);
        Assert.NotNull(tables.Tables);

        // The two processes share no memory: the server key comes from the key file both read in the data folder.
        using var player = await LivePlayer.CreateAsync(realtime, "Kiran");
        player.Connect();
        player.CreateRoom(isPrivate: false);
        // The player is alone with bots off, so a text in Table shows that the table service found
        // the room and spoke in it.
        player.PumpUntil(() => player.Table.Count > 0, "a text from the table server");
    }

    [Fact]
    public async Task ATableRoleWithTheWrongServerKeyIsNotLetIn()
    {
        using var folder = new TempFolder();
        await using var realtime = await EmbeddedServices.StartAsync(Role(ServerRole.Realtime, folder.Path));
        var options = Role(ServerRole.Table, folder.Path);
        options.Realtime.Port = realtime.RealtimePort;
        options.ServerKey = "not-the-key-" + new string('0', 32);
        // Limits how long the start may keep trying, so the expected failure comes quickly.
        options.StartPatience = TimeSpan.FromSeconds(2);
        // ThrowsAnyAsync also accepts derived exception types, so the test fixes that the start
        // fails but not with which exception.
        await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedServices.StartAsync(options));
        // The refused table server must not leave a session behind on the realtime side.
        Assert.Equal(0, realtime.RealtimeHost.SessionCount);
    }
}
