/*
 * Covers signing in by name and password over HTTP, where the first login of an unknown name also
 * creates the account. The tests check the answers and then the store's totals, because a second
 * account or a second starting grant would show there as extra coins. Lockout timing is tested by
 * moving the service's clock, and the order of failures, successes and steps in time matters,
 * since each one changes the state the next login meets.
 */
namespace TeenPatti.Server.Tests.Accounts;

public class LoginTests
{
    [Fact]
    public async Task FirstLoginRegistersAndTheSamePasswordLogsInAgain()
    {
        await using var service = await TestAccountService.StartAsync();

        var first = await service.TokenAsync("Anika", "sesame-1");
        var user = await service.UserAsync(first);
        Assert.Equal("Anika", (string?)user["name"]);
        Assert.Equal(10000, (long)user["coin"]!);
        Assert.Equal(1, (int)user["image"]!);
        Assert.Equal(first, (string?)user["access_token"]);

        var second = await service.TokenAsync("Anika", "sesame-1");
        Assert.NotEqual(first, second);
        // One token per login: both devices stay signed in to the same account.
        Assert.Equal((long)user["id"]!, (long)(await service.UserAsync(first))["id"]!);
        Assert.Equal((long)user["id"]!, (long)(await service.UserAsync(second))["id"]!);
        // Two logins but one registration, so the starting 10,000 is granted once and is all that
        // exists.
        Assert.Equal(10000, await service.Host.Store.TotalCoinsAsync());
        Assert.Equal(10000, await service.Host.Store.TotalGrantedAsync());
    }

    [Fact]
    public async Task WrongPasswordIsRefused()
    {
        await using var service = await TestAccountService.StartAsync();
        await service.TokenAsync("Anika", "sesame-1");

        Answers.Refused(await service.LoginAsync("Anika", "sesame-2"), "Wrong user name or password.");
        // Shorter than any registered password: refused by the rule, as for any name.
        Answers.Refused(await service.LoginAsync("Anika", ""), "Choose a password of at least 6 characters.");
    }

    [Fact]
    public async Task UnknownNameWithRegistrationOffIsRefusedLikeAWrongPassword()
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = false);

        // The refusal uses the words for a wrong password, so the answer does not tell whether the
        // name exists.
        Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Wrong user name or password.");
        Assert.Null(await service.Host.Store.FindLoginAsync("Nobody"));
        Assert.Equal(0, await service.Host.Store.TotalCoinsAsync());
    }

    /// <summary>
    /// An empty password, and one of 5 characters, just short of the required 6.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    public async Task ShortPasswordRegistersNothing(string password)
    {
        await using var service = await TestAccountService.StartAsync();

        Answers.Refused(await service.LoginAsync("Anika", password), "Choose a password of at least 6 characters.");
        Assert.Null(await service.Host.Store.FindLoginAsync("Anika"));
    }

    [Fact]
    public async Task FiveFailuresCloseTheNameForABackOffThatDoublesEachTime()
    {
        // The test makes 25 wrong guesses from one address, so the address limit is raised to keep
        // it out of the way of the limit per name.
        await using var service = await TestAccountService.StartAsync(o => o.MaxFailedLoginsPerAddress = 100);
        await service.TokenAsync("Anika", "sesame-1");

        // Failures spread beyond the window do not add up.
        for (var i = 0; i < 4; i++)
            Answers.Refused(await service.LoginAsync("Anika", "bad-guess"), "Wrong user name or password.");
        // After 5 minutes the four failures have aged out. The next one counts as the first, and
        // the name stays open for the right password, which also clears the count.
        service.Clock.Advance(TimeSpan.FromMinutes(5));
        Answers.Refused(await service.LoginAsync("Anika", "bad-guess"), "Wrong user name or password.");
        await service.TokenAsync("Anika", "sesame-1");

        // Each round needs five fresh failures to close the name, and each closure lasts twice as
        // long as the one before.
        foreach (var backOff in new[] { TimeSpan.FromSeconds(30), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(2) })
        {
            for (var i = 0; i < 5; i++)
                Answers.Refused(await service.LoginAsync("Anika", "bad-guess"), "Wrong user name or password.");
            Answers.Refused(await service.LoginAsync("Anika", "sesame-1"), "Too many attempts. Try again in a few minutes.");
            // One second before the end even the right password is refused. Neither refused try
            // prolongs the back-off, because one second later guesses are checked again.
            service.Clock.Advance(backOff - TimeSpan.FromSeconds(1));
            Answers.Refused(await service.LoginAsync("Anika", "sesame-1"), "Too many attempts. Try again in a few minutes.");
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // Another name is not affected; the owner's right password after the back-off signs in and starts afresh.
        await service.TokenAsync("Bela", "sesame-1");
        await service.TokenAsync("Anika", "sesame-1");
        for (var i = 0; i < 5; i++)
            Answers.Refused(await service.LoginAsync("Anika", "bad-guess"), "Wrong user name or password.");
        // 30 seconds are enough here, where a fourth doubling in a row would need 4 minutes, so
        // the successful login has reset the back-off as well as the count.
        service.Clock.Advance(TimeSpan.FromSeconds(30));
        await service.TokenAsync("Anika", "sesame-1");
    }

    [Fact]
    public async Task UnknownNamesCountTowardsTheLockoutToo()
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = false);
        // With registration off, an unknown name fails even with an acceptable password, and these
        // failures count like wrong guesses.
        for (var i = 0; i < 5; i++)
            Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Wrong user name or password.");
        Answers.Refused(await service.LoginAsync("Nobody", "sesame-1"), "Too many attempts. Try again in a few minutes.");
    }

    [Fact]
    public async Task SimultaneousFirstLoginsMakeOneAccount()
    {
        await using var service = await TestAccountService.StartAsync();

        // As many as one name may have checked at once.
        var tokens = await Task.WhenAll(Enumerable.Range(0, service.Options.MaxFailedLogins).Select(_ => service.TokenAsync("Anika", "sesame-1")));

        // Every racing login got a token, and the tokens must lead to one account id: a login that
        // loses the race to register has to sign in to the winner's account.
        var ids = await Task.WhenAll(tokens.Select(async t => (long)(await service.UserAsync(t))["id"]!));
        Assert.Single(ids.Distinct());
        Assert.Equal(10000, await service.Host.Store.TotalCoinsAsync());
    }

    /// <summary>
    /// The first three would change the SQL if they were pasted into it. The last tests the form
    /// encoding: decoded twice, "%41+" would turn into "A" and a space.
    /// </summary>
    [Theory]
    [InlineData("' OR 1=1 --")]
    [InlineData("\"; DROP TABLE accounts; --")]
    [InlineData("Robert'); DELETE FROM tokens; --")]
    [InlineData("नमस्ते 🂡 <b>&amp;</b> %41+")]
    public async Task HostileNamesAreStoredVerbatimAndHarmNothing(string name)
    {
        await using var service = await TestAccountService.StartAsync();
        var bystander = await service.TokenAsync("Bystander", "sesame-1");

        // The password holds "+", "&" and "=", which have a meaning in form data, so it must be
        // escaped on the way out and decoded once on arrival.
        var token = await service.TokenAsync(name, "p@ss+word&=1");
        Assert.Equal(name, (string?)(await service.UserAsync(token))["name"]);
        Answers.Refused(await service.LoginAsync(name, "other-password"), "Wrong user name or password.");
        await service.TokenAsync(name, "p@ss+word&=1");

        Assert.Equal("Bystander", (string?)(await service.UserAsync(bystander))["name"]);
        // Two accounts at 10,000 each: nothing was deleted and no third account was made.
        Assert.Equal(20000, await service.Host.Store.TotalCoinsAsync());
    }
}
