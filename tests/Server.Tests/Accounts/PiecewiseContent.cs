using System.Net;
using System.Net.Http.Headers;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>A form body of unknown length, sent in pieces of a few bytes, each flushed on its own.</summary>
public sealed class PiecewiseContent : HttpContent
{
    private readonly byte[] _body;
    private readonly int _piece;

    public PiecewiseContent(byte[] body, int piece)
    {
        _body = body;
        _piece = piece;
        Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        for (var offset = 0; offset < _body.Length; offset += _piece)
        {
            await stream.WriteAsync(_body.AsMemory(offset, Math.Min(_piece, _body.Length - offset)));
            await stream.FlushAsync();
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = -1;
        return false;
    }
}
