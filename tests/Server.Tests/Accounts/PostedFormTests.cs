/*
 * Checks how PostedForm.ReadAsync decodes a URL-encoded body and which bodies it refuses. Most
 * cases feed it a bare DefaultHttpContext over a memory stream, with no server involved. The last
 * test posts to a running service, so the same reading is exercised over a real connection. A read
 * yields either a form or a refusal, and the tests check that the other one is null.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

public class PostedFormTests
{
    private static async Task<(PostedForm? Form, AccountAnswer? Refusal)> ReadAsync(string body, int maxBytes = 64 * 1024, bool declareLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var http = new DefaultHttpContext();
        http.Request.Body = new MemoryStream(bytes);
        // Without a declared length the reader cannot refuse up front and has to find the excess
        // while reading.
        if (declareLength)
            http.Request.ContentLength = bytes.Length;
        return await PostedForm.ReadAsync(http.Request, maxBytes, default);
    }

    /// <summary>
    /// Broken percent escapes stay as typed, and bytes that are not UTF-8 become U+FFFD. Only the
    /// first equals sign splits a field. A name without one reads as an empty string, whereas an
    /// absent name reads as null.
    /// </summary>
    [Theory]
    [InlineData("a=x+y", "a", "x y")]
    [InlineData("a=%41%62", "a", "Ab")]
    [InlineData("a=%e2%82%AC", "a", "€")]
    [InlineData("a=100%", "a", "100%")]
    [InlineData("a=%zz%4", "a", "%zz%4")]
    [InlineData("a=%FF", "a", "\uFFFD")]
    [InlineData("a=1=2", "a", "1=2")]
    [InlineData("a&b=1", "a", "")]
    [InlineData("&&b=1&", "b", "1")]
    [InlineData("na%6De=v", "name", "v")]
    [InlineData("Token=t", "token", null)]
    public async Task FieldsAreDecodedAndReadUnderTheirExactName(string body, string name, string? expected)
    {
        var (form, refusal) = await ReadAsync(body);
        Assert.Null(refusal);
        Assert.Equal(expected, form![name]);
    }

    /// <summary>
    /// Names that differ only in case count as duplicates here, although lookup is case-sensitive.
    /// The 302-byte body meets the 256-byte limit both with and without a declared length.
    /// </summary>
    public static TheoryData<string, int, bool, string> Refusals => new()
    {
        { "token=a&Token=b", 1024, true, "Field sent more than once: token." },
        { string.Concat(Enumerable.Range(0, PostedForm.MaxFields + 1).Select(i => $"f{i}=&")), 64 * 1024, true, "Malformed form." },
        { new string('n', PostedForm.MaxNameBytes + 1) + "=v", 64 * 1024, true, "Malformed form." },
        { "a=" + new string('x', 300), 256, true, "Request too large." },
        { "a=" + new string('x', 300), 256, false, "Request too large." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task BadFormsAreRefused(string body, int maxBytes, bool declareLength, string message)
    {
        var (form, refusal) = await ReadAsync(body, maxBytes, declareLength);
        Assert.Null(form);
        Assert.Equal(message, refusal!.Message);
    }

    [Theory]
    [InlineData(1, "OK")]
    [InlineData(8 * 1024, "ERROR")]
    public async Task ABodySentInPiecesIsReadWholeWithinTheLimit(int padding, string status)
    {
        await using var service = await TestAccountService.StartAsync();
        var token = await service.TokenAsync("Anika");
        // The padding comes last, after all the fields the request needs, and alone decides
        // whether the body exceeds the service's limit.
        var body = "TAG=USER_INFO&gameVersion=1.0&device=d&token=" + token + "&pad=" + new string('x', padding);
        // no length declared: the body comes in chunks, a few bytes at a time
        using var content = new PiecewiseContent(Encoding.UTF8.GetBytes(body), 7);
        using var response = await service.Client.PostAsync(service.Options.Path.TrimStart('/'), content);

        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal(status, (string?)answer["status"]);
        if (status == "OK")
            Assert.Equal("Anika", (string?)answer["data"]![0]!["name"]);
        else
            Answers.Refused(answer, "Request too large.");
    }
}
