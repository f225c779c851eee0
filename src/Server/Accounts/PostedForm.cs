using System.Buffers;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace TeenPatti.Server.Accounts;

/// <summary>The fields of one posted URL-encoded form, read with a size limit.</summary>
internal sealed class PostedForm
{
    private readonly Dictionary<string, string> _fields;

    private PostedForm(Dictionary<string, string> fields) => _fields = fields;

    /// <summary>True when the request declares a URL-encoded form body.</summary>
    public static bool IsUrlEncoded(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
        && string.Equals(type.MediaType, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads at most <paramref name="maxBytes"/> of body; returns the form or the refusal to answer.</summary>
    public static async Task<(PostedForm? Form, AccountAnswer? Refusal)> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (request.ContentLength > maxBytes)
            return (null, AccountAnswer.Refuse("Request too large."));
        // one byte past the limit tells a body that is too long from one that just fits
        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        string text;
        try
        {
            var length = 0;
            while (length <= maxBytes)
            {
                var read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), cancel).ConfigureAwait(false);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > maxBytes)
                return (null, AccountAnswer.Refuse("Request too large."));
            text = System.Text.Encoding.UTF8.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> parsed;
        try
        {
            // disposing hands the reader's rented buffer back; without it every form costs a fresh 16 KB
            using var reader = new FormReader(text);
            parsed = reader.ReadForm();
        }
        catch (InvalidDataException)
        {
            return (null, AccountAnswer.Refuse("Malformed form."));
        }
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, values) in parsed)
        {
            if (values.Count != 1)
                return (null, AccountAnswer.Refuse($"Field sent more than once: {name}."));
            fields[name] = values[0] ?? "";
        }
        return (new PostedForm(fields), null);
    }

    /// <summary>The field's text, or null when it was not sent.</summary>
    public string? this[string name] => _fields.GetValueOrDefault(name);

    /// <summary>The field's text, or a refusal when it is missing or longer than <paramref name="maxLength"/> characters.</summary>
    public AccountAnswer? Require(string name, int maxLength, out string value)
    {
        if (!_fields.TryGetValue(name, out var text))
        {
            value = "";
            return AccountAnswer.Refuse($"Missing field: {name}.");
        }
        value = text;
        return text.Length > maxLength ? AccountAnswer.Refuse($"Field too long: {name}.") : null;
    }
}
