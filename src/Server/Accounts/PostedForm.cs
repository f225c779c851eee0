using System.Buffers;
using System.IO.Pipelines;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;

namespace TeenPatti.Server.Accounts;

/// <summary>The fields of one posted URL-encoded form, read with a size limit.</summary>
internal sealed class PostedForm
{
    private const string UrlEncoded = "application/x-www-form-urlencoded";

    /// <summary>Most fields one form may carry, and the longest name (encoded bytes); beyond either it is malformed.</summary>
    public const int MaxFields = 1024, MaxNameBytes = 2048;

    // Keyed regardless of case so that "token" and "Token" count as one field sent twice, yet read back only under
    // the exact name that was sent.
    private readonly Dictionary<string, (string Name, string Value)> _fields;

    private PostedForm(Dictionary<string, (string Name, string Value)> fields) => _fields = fields;

    /// <summary>True when the request declares a URL-encoded form body.</summary>
    public static bool IsUrlEncoded(HttpRequest request)
    {
        var declared = request.ContentType;
        // the plain type, as every client of ours sends it, needs no parsing
        if (string.Equals(declared, UrlEncoded, StringComparison.OrdinalIgnoreCase))
            return true;
        return MediaTypeHeaderValue.TryParse(declared, out var type)
            && string.Equals(type.MediaType, UrlEncoded, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> of body; returns the form or the refusal to answer.</summary>
    public static async Task<(PostedForm? Form, AccountAnswer? Refusal)> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (request.ContentLength > maxBytes)
            return (null, AccountAnswer.Refuse("Request too large."));
        // the body stays in the server's own buffers until it is whole, and is decoded from there
        var body = request.BodyReader;
        while (true)
        {
            var read = await body.ReadAsync(cancel).ConfigureAwait(false);
            var buffer = read.Buffer;
            if (buffer.Length > maxBytes)
            {
                body.AdvanceTo(buffer.End);
                return (null, AccountAnswer.Refuse("Request too large."));
            }
            if (read.IsCanceled)
                throw new OperationCanceledException(cancel);
            if (read.IsCompleted)
            {
                try
                {
                    return Parse(buffer);
                }
                finally
                {
                    body.AdvanceTo(buffer.End);
                }
            }
            body.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>The field's text, or null when it was not sent.</summary>
    public string? this[string name] => Find(name, out var value) ? value : null;

    /// <summary>The field's text, or a refusal when it is missing or longer than <paramref name="maxLength"/> characters.</summary>
    public AccountAnswer? Require(string name, int maxLength, out string value)
    {
        if (!Find(name, out var text))
        {
            value = "";
            return AccountAnswer.Refuse($"Missing field: {name}.");
        }
        value = text;
        return text.Length > maxLength ? AccountAnswer.Refuse($"Field too long: {name}.") : null;
    }

    private bool Find(string name, out string value)
    {
        if (_fields.TryGetValue(name, out var field) && string.Equals(field.Name, name, StringComparison.Ordinal))
        {
            value = field.Value;
            return true;
        }
        value = "";
        return false;
    }

    private static (PostedForm? Form, AccountAnswer? Refusal) Parse(ReadOnlySequence<byte> body)
    {
        if (body.IsSingleSegment)
            return Parse(body.FirstSpan);
        var length = (int)body.Length;
        var copy = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            body.CopyTo(copy);
            return Parse(copy.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    private static (PostedForm? Form, AccountAnswer? Refusal) Parse(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, (string Name, string Value)>(8, StringComparer.OrdinalIgnoreCase);
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? default : body[(end + 1)..];
            if (pair.IsEmpty)
                continue;
            if (fields.Count == MaxFields)
                return (null, AccountAnswer.Refuse("Malformed form."));
            var equals = pair.IndexOf((byte)'=');
            if ((equals < 0 ? pair.Length : equals) > MaxNameBytes)
                return (null, AccountAnswer.Refuse("Malformed form."));
            var name = FormText.Decode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : FormText.Decode(pair[(equals + 1)..]);
            if (!fields.TryAdd(name, (name, value)))
                return (null, AccountAnswer.Refuse($"Field sent more than once: {fields[name].Name}."));
        }
        return (new PostedForm(fields), null);
    }
}
