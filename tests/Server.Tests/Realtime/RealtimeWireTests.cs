/*
 * Checks that chat text handled as raw UTF-8 bytes gives the same result as text handled as a
 * string, both when a chat message is written and when a request's text property is read.
 */
using System.Text;
using System.Text.Json;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeWireTests
{
    [Theory]
    [InlineData("hello")]
    [InlineData("{\"TAG\":\"<b>&'</b>\"}")]
    [InlineData("नमस्ते, 你好 😀")]
    [InlineData("line\u2028para\u2029tab\tnul\u0000")]
    [InlineData("")]
    public void A_chat_from_its_utf8_bytes_is_the_chat_from_its_string_byte_for_byte(string text) =>
        Assert.Equal(RealtimeWire.Chat("AB12", "1001", text), RealtimeWire.Chat("AB12", "1001", Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The limit counts UTF-16 units, not bytes or characters: "ééé" is six bytes yet fits a limit
    /// of 3, while the single emoji needs 2 and is refused at 1. A null expectation means the
    /// method must return false, as it does for an escape, a number or a missing property.
    /// </summary>
    [Theory]
    [InlineData("{\"text\":\"plain\"}", 10, "plain")]
    [InlineData("{\"text\":\"ééé\"}", 3, "ééé")]
    [InlineData("{\"text\":\"😀\"}", 2, "😀")]
    [InlineData("{\"text\":\"ééé\"}", 2, null)]
    [InlineData("{\"text\":\"😀\"}", 1, null)]
    [InlineData("{\"text\":\"a\\\"b\"}", 10, null)]
    [InlineData("{\"text\":\"\\u0041\"}", 10, null)]
    [InlineData("{\"text\":7}", 10, null)]
    [InlineData("{}", 10, null)]
    public void Plain_text_is_read_as_its_bytes_within_the_limit_and_anything_escaped_is_left_to_the_string_reader(
        string request, int max, string? expected)
    {
        using var doc = JsonDocument.Parse(Encoding.UTF8.GetBytes(request));
        var plain = RealtimeRequest.PlainUtf8Text(doc.RootElement, "text", max, out var bytes);
        Assert.Equal(expected is not null, plain);
        if (expected is not null) Assert.Equal(expected, Encoding.UTF8.GetString(bytes));
    }
}
