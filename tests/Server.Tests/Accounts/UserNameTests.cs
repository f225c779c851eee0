/*
 * Checks the rules for names at registration, which happens on the first login with an unknown
 * name. Reserved names are compared after trimming, case folding and Unicode compatibility
 * folding, so lookalike spellings are caught, but only when the whole name matches. Accepted names
 * must come back exactly as they were sent.
 */
namespace TeenPatti.Server.Tests.Accounts;

/// <summary>Names a player may not register: bots' names in any spelling, hidden characters, blank names.</summary>
public class UserNameTests
{
    private const string Reserved = "This user name is reserved. Choose another.";
    private const string Hidden = "User names may not contain invisible or text-direction characters.";

    /// <summary>
    /// The message shows which rule refused the name. A tab inside a name counts as a control
    /// character, while a name made only of spaces, including ideographic and no-break ones, counts
    /// as blank.
    /// </summary>
    [Theory]
    [InlineData("Vikram", Reserved)]
    [InlineData("vikram", Reserved)]
    [InlineData("VIKRAM", Reserved)]
    [InlineData(" Meera ", Reserved)]
    [InlineData("\uFF36\uFF49\uFF4B\uFF52\uFF41\uFF4D", Reserved)] // fullwidth letters
    [InlineData("\u1D2C\u02E2\u02B0\u1D43", Reserved)] // modifier letters that NFKC folds to "Asha"
    [InlineData("Ani\u200Bka", Hidden)] // zero-width space
    [InlineData("Ani\u200Dka", Hidden)] // zero-width joiner
    [InlineData("\u202Eakin\u202C", Hidden)] // right-to-left override
    [InlineData("Ani\u2067ka\u2069", Hidden)] // right-to-left isolate
    [InlineData("Ani\u00ADka", Hidden)] // soft hyphen
    [InlineData("Anika\uFEFF", Hidden)] // byte-order mark
    [InlineData(" ", "User names may not be only spaces.")]
    [InlineData("  \u3000\u00A0", "User names may not be only spaces.")]
    [InlineData("Ani\tka", "User names may not contain control characters.")]
    public async Task RefusedNamesRegisterNothing(string name, string message)
    {
        await using var service = await TestAccountService.StartAsync();

        Answers.Refused(await service.LoginAsync(name, "sesame-1"), message);
        Assert.Null(await service.Host.Store.FindLoginAsync(name));
        Assert.Equal(0, await service.Host.Store.TotalCoinsAsync());
    }

    /// <summary>
    /// A reserved name followed by more text is a different name, and accents and combining marks
    /// aren't treated as hidden characters.
    /// </summary>
    [Theory]
    [InlineData("Vikram Singh")]
    [InlineData("Meera2")]
    [InlineData("María")]
    [InlineData("नमस्ते")]
    public async Task NamesMerelyLikeABotsAreAccepted(string name)
    {
        await using var service = await TestAccountService.StartAsync();
        Assert.Equal(name, (string?)(await service.UserAsync(await service.TokenAsync(name)))["name"]);
    }

    [Fact]
    public async Task ReservedNamesComeFromTheSettings()
    {
        // The setting replaces the default list instead of adding to it, which is why Vikram can
        // register below.
        await using var service = await TestAccountService.StartAsync(o => o.ReservedNames = ["House"]);
        Answers.Refused(await service.LoginAsync("house", "sesame-1"), Reserved);
        // TokenAsync asserts an OK status itself, so this call is the check.
        await service.TokenAsync("Vikram");
    }
}
