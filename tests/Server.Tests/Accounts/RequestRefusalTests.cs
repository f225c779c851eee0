/*
 * Checks how the account endpoint turns away bad input, at two levels. A request the service can
 * read but won't accept gets HTTP 200 with a refusal message in its JSON, while a wrong content
 * type, method or path gets a 4xx status. Each test starts its own TestAccountService and posts
 * over HTTP; the refusal test then looks straight into the store to see that nothing was
 * registered.
 */
using System.Net;
using System.Text;

namespace TeenPatti.Server.Tests.Accounts;

public class RequestRefusalTests
{
    /// <summary>
    /// Bodies are written out raw so that a row can repeat a field, leave out TAG or carry
    /// percent-encoded control characters. Apart from the two TAG rows, each breaks one rule of an
    /// otherwise complete login. The sizes sit just past a bound: 65 letters against 64, and a pad
    /// value of 8,192 characters that the other fields push beyond 8 KiB.
    /// </summary>
    public static TheoryData<string, string> BadLogins => new()
    {
        { "TAG=PING&gameVersion=1&device=d", "Unknown request." },
        { "gameVersion=1&device=d", "Missing field: TAG." },
        { "TAG=LOGIN&password=sesame-1&gameVersion=1&device=d", "Missing field: email." },
        { "TAG=LOGIN&email=Anika&gameVersion=1&device=d", "Missing field: password." },
        { "TAG=LOGIN&email=Anika&password=sesame-1&gameVersion=1", "Missing field: device." },
        { "TAG=LOGIN&email=&password=sesame-1&gameVersion=1&device=d", "Enter a user name." },
        { "TAG=LOGIN&email=" + new string('a', 65) + "&password=sesame-1&gameVersion=1&device=d", "User names have at most 64 characters." },
        { "TAG=LOGIN&email=An%01ika&password=sesame-1&gameVersion=1&device=d", "User names may not contain control characters." },
        { "TAG=LOGIN&email=An%0Aika&password=sesame-1&gameVersion=1&device=d", "User names may not contain control characters." },
        { "TAG=LOGIN&email=Anika&email=Bela&password=sesame-1&gameVersion=1&device=d", "Field sent more than once: email." },
        { "TAG=LOGIN&email=Anika&password=sesame-1&gameVersion=1&device=" + new string('d', 257), "Field too long: device." },
        { "TAG=LOGIN&email=Anika&password=sesame-1&gameVersion=1&device=d&pad=" + new string('x', 8 * 1024), "Request too large." },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public async Task BadRequestsAreRefusedAndStoreNothing(string body, string message)
    {
        await using var service = await TestAccountService.StartAsync();
        using var response = await service.Client.PostAsync(service.Options.Path.TrimStart('/'),
            new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Answers.Refused(System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject(), message);
        // The total spans accounts, so coins granted under another name, such as the 65-letter
        // one, would show up here too.
        Assert.Equal(0, await service.Host.Store.TotalCoinsAsync());
        Assert.Null(await service.Host.Store.FindLoginAsync("Anika"));
    }

    [Fact]
    public async Task NamesUpToTheLimitAreAccepted()
    {
        await using var service = await TestAccountService.StartAsync();
        // 64 characters, two of them outside the basic plane.
        var name = new string('a', 62) + "🂡🂢";
        // The name has 64 code points but a string Length of 66, because each card symbol is a
        // surrogate pair; a limit on Length would refuse it.
        Assert.Equal(name, (string?)(await service.UserAsync(await service.TokenAsync(name)))["name"]);
    }

    [Fact]
    public async Task MalformedHttpGetsA4xx()
    {
        await using var service = await TestAccountService.StartAsync();
        var path = service.Options.Path.TrimStart('/');

        // The path exists, so the 415 here and the 405 below come from the content type and the
        // method alone.
        using var json = await service.Client.PostAsync(path, new StringContent("{\"TAG\":\"LOGIN\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        using var get = await service.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        using var elsewhere = await service.Client.PostAsync("index.php", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.NotFound, elsewhere.StatusCode);
    }
}
