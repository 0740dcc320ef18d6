/*
 * Wraps a writable stream and paces what goes through it: the array-based writes lead to the
 * memory-based WriteAsync, which sends a slice, flushes it and waits as long as that slice is
 * worth at the set rate. Reading, seeking and length are refused.
 */
namespace Kalvost.ContentHost;

/// <summary>Passes writes through at most a set number of bytes per second (in 1/20 s slices).</summary>
public sealed class ThrottledStream : Stream
{
    private readonly Stream _inner;
    private readonly long _bytesPerSecond;

    public ThrottledStream(Stream inner, long bytesPerSecond)
    {
        _inner = inner;
        // At least 1, because the delay in WriteAsync divides by it.
        _bytesPerSecond = Math.Max(1, bytesPerSecond);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // A twentieth of a second's bytes, kept between 1 and 65536. At 200000 bytes per second a
        // slice is 10000 bytes and its delay 0.05 s; at 10 the division gives 0, so single bytes
        // go out 0.1 s apart.
        int slice = (int)Math.Clamp(_bytesPerSecond / 20, 1, 64 * 1024);
        while (!buffer.IsEmpty)
        {
            int n = Math.Min(slice, buffer.Length);
            await _inner.WriteAsync(buffer[..n], cancellationToken).ConfigureAwait(false);
            // Without the flush, slices could gather in a buffer and leave in one burst.
            await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            buffer = buffer[n..];
            await Task.Delay(TimeSpan.FromSeconds((double)n / _bytesPerSecond), cancellationToken).ConfigureAwait(false);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread for the whole paced write.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
