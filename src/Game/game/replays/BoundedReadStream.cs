/*
 * Counts the bytes read through an inner stream and throws InvalidDataException once the total
 * passes the limit. ReplayCodec.Read puts it between the inflater and the BinaryReader, so
 * inflated bytes are what it counts. Both Read overloads meet in the span version, which keeps the
 * single running total. It owns the inner stream and disposes it.
 */
namespace OstrelVolley.Game.Game;

/// <summary>A read-only view of a stream that fails once more than a set number of bytes came through (a deflate bomb stops there).</summary>
public sealed class BoundedReadStream : Stream
{
    private readonly Stream inner;
    private readonly long limit;
    private long read;

    public BoundedReadStream(Stream inner, long limit)
    {
        this.inner = inner;
        this.limit = limit;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        read += n;
        // Exactly the limit still passes: with a limit of 10, reads of 6 and 4 succeed and one
        // further byte throws.
        return read > limit ? throw new InvalidDataException("the content is larger than " + limit + " bytes") : n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
