/*
 * Paces output against a clock that starts at construction: both array-based write methods end in
 * the memory-based WriteAsync, which forwards one piece, flushes it, then waits while the running
 * total is ahead of the rate.
 */
namespace Herdlands.Tools.StaticServer;

/// <summary>Writes no faster than a given number of bytes a second, in small pieces so a reader sees steady progress.</summary>
sealed class ThrottledStream(Stream inner, long bytesPerSecond) : Stream
{
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    long written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    /// <summary>
    /// Blocks the calling thread for the pacing delays too.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // A twentieth of a second of data, so 100,000 bytes a second gives 5,000-byte pieces. The
        // floor of 1 keeps the loop advancing at rates under 20, where the division yields 0.
        int piece = (int)Math.Clamp(bytesPerSecond / 20, 1, 64 * 1024);
        while (!buffer.IsEmpty)
        {
            var part = buffer[..Math.Min(piece, buffer.Length)];
            await inner.WriteAsync(part, cancellationToken);
            await inner.FlushAsync(cancellationToken);
            written += part.Length;
            buffer = buffer[part.Length..];
            // The rate is an average since construction, so idle time earns credit. With 50,000
            // bytes written at 100,000 a second and 0.2 s elapsed, the wait is 0.3 s.
            var due = TimeSpan.FromSeconds((double)written / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due, cancellationToken);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
}
