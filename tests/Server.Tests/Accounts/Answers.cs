/*
 * Checks account-service answers: a refusal needs status ERROR, the exact message and no data,
 * while a success needs only status OK.
 */
using System.Text.Json.Nodes;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>Assertions on account-service answers.</summary>
public static class Answers
{
    public static void Refused(JsonObject answer, string message)
    {
        Assert.Equal("ERROR", (string?)answer["status"]);
        Assert.Equal(message, (string?)answer["message"]);
        Assert.Null(answer["data"]);
    }

    public static void Ok(JsonObject answer) => Assert.Equal("OK", (string?)answer["status"]);
}
