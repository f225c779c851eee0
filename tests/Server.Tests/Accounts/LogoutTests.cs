/*
 * Checks that signing out ends one token and leaves the account's other tokens working. The
 * revoked token is tried through HTTP requests and directly against the store, since both must
 * stop accepting it. Tokens that are empty, unknown, missing, expired or already signed out are
 * refused with the same message.
 */
namespace TeenPatti.Server.Tests.Accounts;

public class LogoutTests
{
    private static Task<System.Text.Json.Nodes.JsonObject> LogoutAsync(TestAccountService service, string token) =>
        service.PostAsync(("TAG", "LOGOUT"), ("gameVersion", "1.0"), ("device", "test-device"), ("token", token));

    [Fact]
    public async Task LogoutRevokesThatTokenEverywhereAndNoOther()
    {
        await using var service = await TestAccountService.StartAsync();
        var token = await service.TokenAsync("Anika");
        // A second login to the same account gives a second token, which must outlive the first.
        var otherDevice = await service.TokenAsync("Anika");
        var id = (long)(await service.UserAsync(token))["id"]!;

        var answer = await LogoutAsync(service, token);
        Answers.Ok(answer);
        Assert.Equal("Signed out.", (string?)answer["message"]);

        Answers.Refused(await service.UserInfoAsync(token), "Session expired.");
        // A request with a different tag is refused too, so the check is not special to user info.
        Answers.Refused(await service.PostAsync(("TAG", "TABLE_BET"), ("gameVersion", "1.0"), ("device", "d"), ("token", token)),
            "Session expired.");
        // What the realtime service asks when a client connects or recovers.
        Assert.False(await service.Host.Store.IsTokenOfAsync(id, token));
        Assert.Null(await service.Host.Store.FindByTokenAsync(token));
        // Signing out twice is a refusal, not a repeated success.
        Answers.Refused(await LogoutAsync(service, token), "Session expired.");

        Assert.True(await service.Host.Store.IsTokenOfAsync(id, otherDevice));
        Answers.Ok(await service.UserInfoAsync(otherDevice));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    public async Task LogoutOfNoLiveTokenIsRefused(string token)
    {
        await using var service = await TestAccountService.StartAsync();
        Answers.Refused(await LogoutAsync(service, token), "Session expired.");
        // Leaves the token field out altogether, which must be treated like an empty one.
        Answers.Refused(await service.PostAsync(("TAG", "LOGOUT"), ("gameVersion", "1.0"), ("device", "d")), "Session expired.");
    }

    [Fact]
    public async Task AnExpiredTokenCannotBeLoggedOut()
    {
        await using var service = await TestAccountService.StartAsync();
        var token = await service.TokenAsync("Anika");
        // Moves the clock by exactly the lifetime, so a token is already dead at that instant.
        service.Clock.Advance(service.Options.TokenLifetime);
        Answers.Refused(await LogoutAsync(service, token), "Session expired.");
    }
}
