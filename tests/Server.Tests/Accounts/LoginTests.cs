namespace TeenPatti.Server.Tests.Accounts;

public class LoginTests
{
    [Fact]
    public async Task FirstLoginRegistersAndTheSamePasswordLogsInAgain()
    {
        await using var service = await TestAccountService.StartAsync();

        var first = await service.TokenAsync("Asha", "sesame-1");
        var user = await service.UserAsync(first);
        Assert.Equal("Asha", (string?)user["name"]);
        Assert.Equal(10000, (long)user["coin"]!);
        Assert.Equal(1, (int)user["image"]!);
        Assert.Equal(first, (string?)user["access_token"]);

        var second = await service.TokenAsync("Asha", "sesame-1");
        Assert.NotEqual(first, second);
        // One token per login: both devices stay signed in to the same account.
        Assert.Equal((long)user["id"]!, (long)(await service.UserAsync(first))["id"]!);
        Assert.Equal((long)user["id"]!, (long)(await service.UserAsync(second))["id"]!);
        Assert.Equal(10000, await service.Host.Store.TotalCoinsAsync());
        Assert.Equal(10000, await service.Host.Store.TotalGrantedAsync());
    }

    [Fact]
    public async Task WrongPasswordIsRefused()
    {
        await using var service = await TestAccountService.StartAsync();
        await service.TokenAsync("Asha", "sesame-1");

        Answers.Refused(await service.LoginAsync("Asha", "sesame-2"), "Wrong user name or password.");
        Answers.Refused(await service.LoginAsync("Asha", ""), "Wrong user name or password.");
    }

    [Fact]
    public async Task UnknownNameWithRegistrationOffIsRefusedLikeAWrongPassword()
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = false);

        Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Wrong user name or password.");
        Assert.Null(await service.Host.Store.FindLoginAsync("Nobody"));
        Assert.Equal(0, await service.Host.Store.TotalCoinsAsync());
    }

    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    public async Task ShortPasswordRegistersNothing(string password)
    {
        await using var service = await TestAccountService.StartAsync();

        Answers.Refused(await service.LoginAsync("Asha", password), "Choose a password of at least 6 characters.");
        Assert.Null(await service.Host.Store.FindLoginAsync("Asha"));
    }

    [Fact]
    public async Task FiveFailuresLockTheNameForFiveMinutes()
    {
        await using var service = await TestAccountService.StartAsync();
        await service.TokenAsync("Asha", "sesame-1");

        // Failures spread beyond the window do not add up.
        for (var i = 0; i < 4; i++)
            Answers.Refused(await service.LoginAsync("Asha", "bad-guess"), "Wrong user name or password.");
        service.Clock.Advance(TimeSpan.FromMinutes(5));
        Answers.Refused(await service.LoginAsync("Asha", "bad-guess"), "Wrong user name or password.");
        await service.TokenAsync("Asha", "sesame-1");

        for (var i = 0; i < 5; i++)
            Answers.Refused(await service.LoginAsync("Asha", "bad-guess"), "Wrong user name or password.");
        Answers.Refused(await service.LoginAsync("Asha", "sesame-1"), "Too many attempts. Try again in a few minutes.");
        // Another name is not affected.
        await service.TokenAsync("Bela", "sesame-1");

        service.Clock.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(1));
        Answers.Refused(await service.LoginAsync("Asha", "sesame-1"), "Too many attempts. Try again in a few minutes.");
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        await service.TokenAsync("Asha", "sesame-1");
    }

    [Fact]
    public async Task UnknownNamesCountTowardsTheLockoutToo()
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = false);
        for (var i = 0; i < 5; i++)
            Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Wrong user name or password.");
        Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Too many attempts. Try again in a few minutes.");
    }

    [Fact]
    public async Task SimultaneousFirstLoginsMakeOneAccount()
    {
        await using var service = await TestAccountService.StartAsync();

        var tokens = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => service.TokenAsync("Asha", "sesame-1")));

        var ids = await Task.WhenAll(tokens.Select(async t => (long)(await service.UserAsync(t))["id"]!));
        Assert.Single(ids.Distinct());
        Assert.Equal(10000, await service.Host.Store.TotalCoinsAsync());
    }

    [Theory]
    [InlineData("' OR 1=1 --")]
    [InlineData("\"; DROP TABLE accounts; --")]
    [InlineData("Robert'); DELETE FROM tokens; --")]
    [InlineData("नमस्ते 🂡 <b>&amp;</b> %41+")]
    public async Task HostileNamesAreStoredVerbatimAndHarmNothing(string name)
    {
        await using var service = await TestAccountService.StartAsync();
        var bystander = await service.TokenAsync("Bystander", "sesame-1");

        var token = await service.TokenAsync(name, "p@ss+word&=1");
        Assert.Equal(name, (string?)(await service.UserAsync(token))["name"]);
        Answers.Refused(await service.LoginAsync(name, "other-password"), "Wrong user name or password.");
        await service.TokenAsync(name, "p@ss+word&=1");

        Assert.Equal("Bystander", (string?)(await service.UserAsync(bystander))["name"]);
        Assert.Equal(20000, await service.Host.Store.TotalCoinsAsync());
    }
}
