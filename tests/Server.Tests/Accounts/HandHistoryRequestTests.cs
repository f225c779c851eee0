/*
 * Asks the account service for a player's past hands over HTTP and checks whose hands come back,
 * in what order, and which requests are refused. Hands are written straight into the store under
 * the account id found from the token, then read back with that same token.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>"HAND_HISTORY": the token's own hands, newest first, with the usual form rules.</summary>
public sealed class HandHistoryRequestTests
{
    /// <summary>
    /// Extra fields go between the tag and the usual ones, so a test adds a count without repeating
    /// the rest of the form.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonObject> Ask(TestAccountService service, string token, params (string, string)[] more) =>
        service.PostAsync([("TAG", "HAND_HISTORY"), .. more, ("gameVersion", "1.0"), ("device", "d"), ("token", token)]);

    [Fact]
    public async Task A_player_gets_only_their_own_hands_newest_first()
    {
        await using var service = await TestAccountService.StartAsync();
        var ashaToken = await service.TokenAsync("Anika");
        var raviToken = await service.TokenAsync("Ravi");
        var asha = (await service.Host.Store.FindByTokenAsync(ashaToken))!.Id;
        var ravi = (await service.Host.Store.FindByTokenAsync(raviToken))!.Id;
        var store = (IHandHistoryStore)service.Host.Store;
        // Ravi's hand 2 sits between Anika's 1 and 3, so a missing account filter would show up as
        // 3, 2, 1.
        await store.SaveHandsAsync([HandHistoryStoreChecks.Hand(asha, 1), HandHistoryStoreChecks.Hand(ravi, 2), HandHistoryStoreChecks.Hand(asha, 3)], 100);

        var answer = await Ask(service, ashaToken);
        Answers.Ok(answer);
        Assert.Equal([3, 1], answer["data"]!.AsArray().Select(h => (int)h!["n"]!));
        var one = await Ask(service, ashaToken, ("count", "1"));
        Assert.Equal([3], one["data"]!.AsArray().Select(h => (int)h!["n"]!));
        Assert.Equal([2], (await Ask(service, raviToken))["data"]!.AsArray().Select(h => (int)h!["n"]!));
    }

    /// <summary>
    /// A null token stands for a freshly signed-in one, and a null count leaves the field out. 0
    /// and 101 lie just outside the accepted range, and the 21-digit count is refused for its
    /// length, not its value.
    /// </summary>
    [Theory]
    [InlineData("", null, "Session expired.")]
    [InlineData("unknown-token", null, "Session expired.")]
    [InlineData(null, "0", "Ask for 1 to 100 hands.")]
    [InlineData(null, "101", "Ask for 1 to 100 hands.")]
    [InlineData(null, "-1", "Ask for 1 to 100 hands.")]
    [InlineData(null, "ten", "Ask for 1 to 100 hands.")]
    [InlineData(null, "123456789012345678901", "Field too long: count.")]
    public async Task Refusals(string? token, string? count, string message)
    {
        await using var service = await TestAccountService.StartAsync();
        token ??= await service.TokenAsync("Anika");
        var answer = count is null ? await Ask(service, token) : await Ask(service, token, ("count", count));
        Answers.Refused(answer, message);
    }
}
