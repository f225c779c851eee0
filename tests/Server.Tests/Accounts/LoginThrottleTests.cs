/*
 * Tests the two limits on failed logins, one per name and one per client address, and that
 * refusals do not reveal which names exist. Guesses are sent in parallel or from a second loopback
 * address, and the answer text tells them apart: one message means that the password was checked,
 * the other that the limit stopped the request. Expected counts and waits come mostly from the
 * service's options, so the tests follow those settings.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>Password guessing against one name, from one address, and probing for names, over real HTTP.</summary>
public class LoginThrottleTests
{
    private const string Wrong = "Wrong user name or password.";
    private const string TooMany = "Too many attempts. Try again in a few minutes.";

    [Fact]
    public async Task ParallelGuessesCheckNoMoreThanTheAllowedNumberAndTheOwnerSignsInAfterTheBackOff()
    {
        await using var service = await TestAccountService.StartAsync();
        await service.TokenAsync("Anika", "sesame-1");

        // Forty different guesses arrive together, so the limit must count guesses still being
        // checked; counting only finished failures would let more through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => service.LoginAsync("Anika", $"guess-{i:D2}")));

        var messages = answers.Select(a => (string?)a["message"]).ToList();
        Assert.All(answers, a => Assert.Equal("ERROR", (string?)a["status"]));
        // Only a checked guess can be answered "wrong"; every other one was refused before its password was hashed.
        Assert.Equal(service.Options.MaxFailedLogins, messages.Count(m => m == Wrong));
        // With a limit of 5, five guesses are checked and the other 35 are turned away.
        Assert.Equal(40 - service.Options.MaxFailedLogins, messages.Count(m => m == TooMany));

        // Inside the window the right password, sent among further guesses, is refused like them.
        var again = await Task.WhenAll(Enumerable.Range(0, 21)
            .Select(i => service.LoginAsync("Anika", i == 10 ? "sesame-1" : $"again-{i:D2}")));
        Assert.All(again, a => Answers.Refused(a, TooMany));

        // The lockout still ends on time after 21 more refused tries, so those do not extend it.
        service.Clock.Advance(service.Options.LockoutDuration - TimeSpan.FromSeconds(1));
        Answers.Refused(await service.LoginAsync("Anika", "sesame-1"), TooMany);
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        await service.TokenAsync("Anika", "sesame-1");
    }

    [Fact]
    public async Task OneAddressSpendsAFixedNumberOfFailuresAcrossAllNamesOthersAreUnaffected()
    {
        await using var service = await TestAccountService.StartAsync();
        await service.TokenAsync("Anika", "sesame-1");
        // This client connects from another loopback address, which gives it a failure count
        // separate from the default client's.
        using var attacker = service.ClientFrom("127.0.0.2");

        // Four guesses per name stay under every name's own limit; only the address budget stops them.
        var names = Enumerable.Range(0, 5).Select(i => $"Victim{i}").ToList();
        foreach (var name in names)
            await service.TokenAsync(name, "sesame-1");
        // Five names with four guesses each make 20 pairs, one below the limit of 5 for each name.
        var guesses = names.SelectMany(name => Enumerable.Range(0, 4).Select(i => (name, $"guess-{i}"))).ToList();
        foreach (var (name, guess) in guesses)
            Answers.Refused(await service.LoginAsync(attacker, name, guess), Wrong);
        // Guards the test's own arithmetic: if the address limit changes, this fails and shows
        // that the number of guesses must change too.
        Assert.Equal(service.Options.MaxFailedLoginsPerAddress, guesses.Count);

        // The right password is refused as well, so the address is checked before the password can
        // matter.
        Answers.Refused(await service.LoginAsync(attacker, "Anika", "sesame-1"), TooMany);
        Answers.Refused(await service.LoginAsync(attacker, "Unknown", "sesame-1"), TooMany);
        // The owners, from their own address, are not held back by the attacker's budget.
        foreach (var name in names)
            await service.TokenAsync(name, "sesame-1");

        service.Clock.Advance(service.Options.FailureWindow);
        // A full window later the guess is answered as wrong, which means that it was checked
        // again.
        Answers.Refused(await service.LoginAsync(attacker, "Anika", "guess-x"), Wrong);
    }

    /// <summary>
    /// A long enough password appears only with registration off; with it on, the unknown name
    /// would be registered and the answers would rightly differ.
    /// </summary>
    [Theory]
    [InlineData(true, "12345")]
    [InlineData(true, "")]
    [InlineData(false, "12345")]
    [InlineData(false, "sesame-2")]
    public async Task AKnownAndAnUnknownNameGetTheSameAnswer(bool openRegistration, string password)
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = openRegistration);
        // Registers through the store, which works with registration off and uses up no login
        // attempt.
        await service.Host.Store.RegisterAsync("Anika", PasswordHasher.Hash("sesame-1", 1_000), 100, 1);

        var known = await service.LoginAsync("Anika", password);
        var unknown = await service.LoginAsync("Nobody", password);

        Assert.Equal("ERROR", (string?)known["status"]);
        // Compares the whole JSON text, so an extra field or a different order would count as a
        // difference too.
        Assert.Equal(known.ToJsonString(), unknown.ToJsonString());
        Assert.Null(await service.Host.Store.FindLoginAsync("Nobody"));
    }

    [Theory]
    [InlineData(true, "12345", "Choose a password of at least 6 characters.")]
    [InlineData(false, "sesame-1", Wrong)]
    public async Task ProbingUnknownNamesIsThrottledPerAddress(bool openRegistration, string password, string answer)
    {
        await using var service = await TestAccountService.StartAsync(o => o.OpenRegistration = openRegistration);
        await service.Host.Store.RegisterAsync("Anika", PasswordHasher.Hash("sesame-1", 1_000), 100, 1);

        // A new name each time keeps every name at one failure, so the address limit is the one
        // that is reached.
        for (var i = 0; i < service.Options.MaxFailedLoginsPerAddress; i++)
            Answers.Refused(await service.LoginAsync($"Probe{i}", password), answer);

        Answers.Refused(await service.LoginAsync("Probe-next", password), TooMany);
        // In the second case this is Anika's right password, and it is still refused.
        Answers.Refused(await service.LoginAsync("Anika", password), TooMany);
        service.Clock.Advance(service.Options.FailureWindow);
        Answers.Refused(await service.LoginAsync("Probe-next", password), answer);
    }
}
