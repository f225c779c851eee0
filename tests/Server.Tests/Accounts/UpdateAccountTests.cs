/*
 * Checks who may change an avatar and to what. A request carries both a token and a user_id, and
 * the two must belong to the same account. New accounts start with image 1, so the refusal tests
 * send a request and then expect to read 1 again.
 */
using System.Globalization;

namespace TeenPatti.Server.Tests.Accounts;

public class UpdateAccountTests
{
    private static Task<System.Text.Json.Nodes.JsonObject> UpdateAsync(TestAccountService service, string token, string image, string userId) =>
        service.PostAsync(("TAG", "UPDATE_ACCOUNT"), ("image", image), ("user_id", userId),
            ("gameVersion", "1.0"), ("device", "test-device"), ("token", token));

    /// <summary>
    /// Logs in, registering the name when it is new, and fetches the id as the invariant text that
    /// the user_id field needs.
    /// </summary>
    private static async Task<(string Token, string Id)> SignInAsync(TestAccountService service, string name)
    {
        var token = await service.TokenAsync(name);
        var id = ((long)(await service.UserAsync(token))["id"]!).ToString(CultureInfo.InvariantCulture);
        return (token, id);
    }

    [Fact]
    public async Task OwnAvatarChanges()
    {
        await using var service = await TestAccountService.StartAsync();
        var (token, id) = await SignInAsync(service, "Anika");

        // 8 is the highest avatar allowed and differs from the starting 1, so the change is
        // visible.
        Answers.Ok(await UpdateAsync(service, token, "8", id));
        Assert.Equal(8, (int)(await service.UserAsync(token))["image"]!);
    }

    [Fact]
    public async Task AnotherAccountsUserIdIsRefusedAndNothingChanges()
    {
        await using var service = await TestAccountService.StartAsync();
        var (asha, ashaId) = await SignInAsync(service, "Anika");
        var (bela, belaId) = await SignInAsync(service, "Bela");

        // Image 5 is valid and the token is live, which leaves the foreign user_id as the only
        // ground for refusal. Both accounts are read afterwards, since either could have been
        // changed by mistake.
        Answers.Refused(await UpdateAsync(service, asha, "5", belaId), "You can only change your own account.");
        Assert.Equal(1, (int)(await service.UserAsync(asha))["image"]!);
        Assert.Equal(1, (int)(await service.UserAsync(bela))["image"]!);
        // With equal ids the refusal above would prove nothing.
        Assert.NotEqual(ashaId, belaId);
    }

    /// <summary>
    /// 0 and 9 lie just outside the range; the others must be refused and not trimmed, rounded or
    /// replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("9")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("2.5")]
    [InlineData(" 3")]
    [InlineData("three")]
    public async Task AnImageOutOfRangeIsRefused(string image)
    {
        await using var service = await TestAccountService.StartAsync();
        var (token, id) = await SignInAsync(service, "Anika");

        Answers.Refused(await UpdateAsync(service, token, image, id), "Choose an avatar from 1 to 8.");
        Assert.Equal(1, (int)(await service.UserAsync(token))["image"]!);
    }

    [Fact]
    public async Task AnExpiredTokenChangesNothing()
    {
        await using var service = await TestAccountService.StartAsync();
        var (token, id) = await SignInAsync(service, "Anika");
        service.Clock.Advance(TimeSpan.FromDays(31));

        Answers.Refused(await UpdateAsync(service, token, "4", id), "Session expired.");
        // The expired token can't fetch the user record any more, so the image is read from the
        // store by way of the login.
        var login = await service.Host.Store.FindLoginAsync("Anika");
        Assert.Equal(1, (await service.Host.Store.GetAccountAsync(login!.AccountId))!.Image);
    }
}
