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

    public async Task WriteAsync(HttpResponse response, CancellationToken cancel)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        // straight into the response's buffers: no tree of the whole answer, no string, no second encoding
        using (var writer = new Utf8JsonWriter(response.BodyWriter, new JsonWriterOptions { Encoder = Json.Encoder, SkipValidation = true }))
            WriteTo(writer);
        await response.BodyWriter.FlushAsync(cancel).ConfigureAwait(false);
    }

    private void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("status", Status);
        writer.WriteString("message", Message);
        if (Data is not null)
        {
            writer.WritePropertyName("data");
            Data.WriteTo(writer, Json);
        }
        writer.WriteEndObject();
    }
}
