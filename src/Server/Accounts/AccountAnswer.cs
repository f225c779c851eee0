using System.Buffers;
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

    private readonly Action<Utf8JsonWriter>? _writeRecords;

    private AccountAnswer(string status, string message, JsonArray? data, Action<Utf8JsonWriter>? writeRecords = null)
    {
        Status = status;
        Message = message;
        Data = data;
        _writeRecords = writeRecords;
    }

    public string Status { get; }

    public string Message { get; }

    public JsonArray? Data { get; }

    public static AccountAnswer Refuse(string message) => new(AccountStatus.Refused, message, null);

    public static AccountAnswer Success(string message, JsonArray? data = null) => new(AccountStatus.Ok, message, data);

    /// <summary>A success whose "data" array holds what <paramref name="writeRecords"/> writes, with no tree built first.</summary>
    public static AccountAnswer Success(string message, Action<Utf8JsonWriter> writeRecords) =>
        new(AccountStatus.Ok, message, null, writeRecords);

    public async Task WriteAsync(HttpResponse response, CancellationToken cancel)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        // Written whole into a pooled buffer first, so the answer goes out with its length rather than in chunks: no
        // tree of the whole answer, no string, no second encoding, and no chunk framing for either side to handle.
        using (var body = new PooledBufferWriter(1024))
        {
            using (var writer = new Utf8JsonWriter(body, new JsonWriterOptions { Encoder = Json.Encoder, SkipValidation = true }))
                WriteTo(writer);
            response.ContentLength = body.WrittenSpan.Length;
            response.BodyWriter.Write(body.WrittenSpan);
        }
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
        else if (_writeRecords is not null)
        {
            writer.WriteStartArray("data");
            _writeRecords(writer);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }
}
