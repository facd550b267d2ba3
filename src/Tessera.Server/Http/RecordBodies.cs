using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace Tessera.Server.Http;

/// <summary>
/// A game's record is larger than any other request, so the protocol's body cap is raised for it alone: a
/// body larger than the usual cap is read up to the record cap only when it starts as a game submission
/// does ("action=submit_game&amp;", the client's field order); any other stays under the usual cap (413 past it).
/// </summary>
public static class RecordBodies
{
    private static readonly byte[] Prefix = "action=submit_game&"u8.ToArray();

    /// <summary>Sets the request's cap; the status to refuse it with when even reading its start failed, else null.</summary>
    public static async Task<int?> CapAsync(HttpContext c, long usualCap, long recordCap)
    {
        if (recordCap <= usualCap || c.Request.ContentLength is { } n && n <= usualCap) return null;
        if (c.Features.Get<IHttpMaxRequestBodySizeFeature>() is not { IsReadOnly: false } size) return null;
        size.MaxRequestBodySize = recordCap;
        try
        {
            var reader = c.Request.BodyReader;
            var read = await reader.ReadAtLeastAsync(Prefix.Length, c.RequestAborted);
            bool record = read.Buffer.Length >= Prefix.Length && read.Buffer.Slice(0, Prefix.Length).ToArray().AsSpan().SequenceEqual(Prefix);
            // Looked at, not taken: the form reader reads the body from its start.
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            if (record) return null;
            // A declared length is refused at once, as the server's own cap would; an undeclared one as it is read.
            if (c.Request.ContentLength != null) return StatusCodes.Status413PayloadTooLarge;
            c.Request.Body = new CappedStream(c.Request.Body, usualCap);
            return null;
        }
        catch (BadHttpRequestException e)
        {
            return e.StatusCode;
        }
    }

    /// <summary>A request body that refuses, as the server's own cap does, to be read past a length.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long _read;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) =>
            Count(await inner.ReadAsync(buffer, ct));

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        private int Count(int n)
        {
            _read += n;
            if (_read > cap) throw new BadHttpRequestException("the request body is too large", StatusCodes.Status413PayloadTooLarge);
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
