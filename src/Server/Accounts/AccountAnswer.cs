using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace TeenPatti.Server.Accounts;

/// <summary>One JSON answer: "status", "message" and, on some successes, a "data" array.</summary>
internal sealed class AccountAnswer
{
    // Names are user data; keep them readable rather than \u-escaped. The answer is JSON only, never HTML.
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private AccountAnswer(string status, string message, JsonArray? data)
    {
        Status = status;
        Message = message;
        Data = data;
    }

    public string Status { get; }

    public string Message { get; }

    public JsonArray? Data { get; }

    public static AccountAnswer Refuse(string message) => new(AccountStatus.Refused, message, null);

    public static AccountAnswer Success(string message, JsonArray? data = null) => new(AccountStatus.Ok, message, data);

    public string ToJson()
    {
        var body = new JsonObject { ["status"] = Status, ["message"] = Message };
        if (Data is not null)
            body["data"] = Data;
        return body.ToJsonString(Json);
    }

    public Task WriteAsync(HttpResponse response, CancellationToken cancel)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(ToJson(), cancel);
    }
}
