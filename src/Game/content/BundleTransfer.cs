using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;

namespace DLCSystem;

/// <summary>What the catalogue promises about a bundle file: its exact size and SHA-256 (lower-case hex).</summary>
public readonly record struct BundleExpectation(long Size, string Sha256)
{
    public bool IsValid(out string? why)
    {
        why = null;
        if (Size <= 0) why = "no size";
        else if (Size > BundleLimits.Default.MaxArchiveBytes) why = $"a size of {Size} bytes, beyond the bundle limit";
        else if (Sha256 is not { Length: 64 } || !Sha256.All(Uri.IsHexDigit)) why = "no valid SHA-256";
        return why == null;
    }
}

public enum TransferOutcome { Completed, Cancelled, Failed }

/// <summary>What kind of failure, for the player: the details are in <see cref="TransferResult.Error"/> and the log.</summary>
public enum TransferFault { None, Catalogue, Server, Network, Damaged, NoSpace, Folder }

public sealed record TransferResult(TransferOutcome Outcome, string? Error = null, TransferFault Fault = TransferFault.None)
{
    public static readonly TransferResult Done = new(TransferOutcome.Completed);
    public static readonly TransferResult Cancelled = new(TransferOutcome.Cancelled);
    public static TransferResult Fail(string why, TransferFault fault) => new(TransferOutcome.Failed, why, fault);
}

/// <summary>
/// Fetches one bundle file into place. Bytes go to a temporary file beside the target ("NAME.part"), are hashed
/// as they arrive and land under the target's name only once size and SHA-256 match the catalogue, so a file at
/// the target is always a whole, checked bundle. A connection that breaks is resumed with a range request when the
/// server allows it; a partial file left by an earlier run is resumed the same way. Runs off the main thread;
/// <see cref="Received"/> may be read from any thread.
/// </summary>
public sealed class BundleTransfer
{
    /// <summary>One client for every download: connections are pooled, time-outs are ours (per read, not per file).</summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    const int BufferBytes = 1 << 20;
    static readonly HashSet<string> active = new(StringComparer.Ordinal);

    /// <summary>Longest wait for the answer or for the next bytes before the attempt counts as broken.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>How many times a broken transfer is taken up again before it is reported as failed.</summary>
    public int MaxResumes { get; init; } = 5;
    /// <summary>Opens the temporary file; tests swap it to reach real device errors (a full disk).</summary>
    internal Func<string, FileStream> OpenPart { get; init; } =
        p => new FileStream(p, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0, FileOptions.Asynchronous);

    long received, total;
    int attempts;

    public long Received => Interlocked.Read(ref received);
    public long Total => Interlocked.Read(ref total);
    /// <summary>Requests made, the first one included (a resumed transfer makes more than one).</summary>
    public int Attempts => Volatile.Read(ref attempts);

    public static string PartPath(string target) => target + ".part";

    /// <summary>Downloads <paramref name="source"/> (http, https or file) into <paramref name="target"/>. Never throws for bad input, a bad server or a bad disk.</summary>
    public async Task<TransferResult> RunAsync(Uri source, string target, BundleExpectation expect, CancellationToken cancel)
    {
        var label = Path.GetFileName(target);
        if (!expect.IsValid(out var why)) return TransferResult.Fail($"the catalogue gives '{label}' {why}", TransferFault.Catalogue);
        if (source.Scheme is not ("http" or "https" or "file")) return TransferResult.Fail($"'{source.Scheme}' addresses are not downloaded", TransferFault.Catalogue);
        target = Path.GetFullPath(target);
        lock (active)
            if (!active.Add(target)) return TransferResult.Fail($"'{label}' is already being downloaded", TransferFault.Folder);
        try { return await Run(source, target, label, expect, cancel).ConfigureAwait(false); }
        finally { lock (active) active.Remove(target); }
    }

    async Task<TransferResult> Run(Uri source, string target, string label, BundleExpectation expect, CancellationToken cancel)
    {
        Interlocked.Exchange(ref total, expect.Size);
        Interlocked.Exchange(ref received, 0);
        var part = PartPath(target);
        var folder = Path.GetDirectoryName(target)!;
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            file = OpenPart(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TransferResult.Fail(DiskMessage(e, folder, expect.Size), DiskFault(e));
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferBytes);
        TransferResult? result = null;
        bool keepPart = false;
        try
        {
            long have = await TakeUp(file, hash, expect.Size, buffer, cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref received, have);
            int resumes = 0;
            while (result == null)
            {
                if (have == expect.Size) break;
                Interlocked.Increment(ref attempts);
                var step = await Fetch(source, file, hash, have, expect.Size, buffer, cancel).ConfigureAwait(false);
                have = step.Have;
                if (step.Result != null) { result = step.Result; break; }
                if (have == expect.Size) break;
                // Broken off: take it up where it stopped, as long as the server can start mid-file.
                if (step.CanResume && resumes < MaxResumes) { resumes++; continue; }
                keepPart = step.CanResume;
                result = TransferResult.Fail($"the download of '{label}' broke off at {have} of {expect.Size} bytes: {step.Broken}", TransferFault.Network);
            }
            if (result == null)
            {
                await file.FlushAsync(cancel).ConfigureAwait(false);
                var sum = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (!string.Equals(sum, expect.Sha256, StringComparison.OrdinalIgnoreCase))
                    result = TransferResult.Fail($"'{label}' does not match its checksum (SHA-256 {sum}, expected {expect.Sha256.ToLowerInvariant()}): the file was deleted", TransferFault.Damaged);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            result = TransferResult.Cancelled;
        }
        catch (DiskException e)
        {
            result = TransferResult.Fail(DiskMessage(e.InnerException!, folder, expect.Size), DiskFault(e.InnerException!));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            await file.DisposeAsync().ConfigureAwait(false);
        }

        if (result != null)
        {
            // A broken connection leaves the part for the next try; anything else leaves nothing behind.
            if (!(keepPart && result.Outcome == TransferOutcome.Failed)) TryDelete(part);
            return result;
        }
        try { File.Move(part, target, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            return TransferResult.Fail(DiskMessage(e, folder, expect.Size), DiskFault(e));
        }
        Interlocked.Exchange(ref received, expect.Size);
        return TransferResult.Done;
    }

    /// <summary>Hashes what an earlier run left in the part file; a part longer than the bundle is dropped.</summary>
    static async Task<long> TakeUp(FileStream file, IncrementalHash hash, long size, byte[] buffer, CancellationToken cancel)
    {
        if (!file.CanSeek) return 0;
        long length = file.Length;
        if (length > size) { Disk(() => file.SetLength(0)); return 0; }
        file.Position = 0;
        long read = 0;
        while (read < length)
        {
            int n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, length - read)), cancel).ConfigureAwait(false);
            if (n == 0) break;
            hash.AppendData(buffer, 0, n);
            read += n;
        }
        if (read != length) { Disk(() => file.SetLength(0)); hash.GetHashAndReset(); return 0; }
        return read;
    }

    readonly record struct Step(TransferResult? Result, bool CanResume, string? Broken, long Have);

    async Task<Step> Fetch(Uri source, FileStream file, IncrementalHash hash, long have, long size, byte[] buffer, CancellationToken cancel)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stall.CancelAfter(StallTimeout);
        Stream? body = null;
        HttpResponseMessage? response = null;
        bool canResume = false;
        long at = have;
        try
        {
            long from;
            if (source.IsFile)
            {
                var local = new FileStream(source.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
                body = local;
                if (local.Length != size) return new(TransferResult.Fail($"'{source.LocalPath}' is {local.Length} bytes; the catalogue says {size}", TransferFault.Damaged), false, null, at);
                local.Position = have;
                from = have;
                canResume = true;
            }
            else
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, source);
                if (have > 0) request.Headers.Range = new RangeHeaderValue(have, null);
                response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
                var check = CheckAnswer(response, have, size, out from);
                if (check != null) return new(check, false, null, at);
                canResume = response.StatusCode == HttpStatusCode.PartialContent || response.Headers.AcceptRanges.Contains("bytes");
                if (from == 0 && have > 0)
                {
                    // The server starts over: so do we.
                    Disk(() => file.SetLength(0));
                    hash.GetHashAndReset();
                    at = 0;
                    Interlocked.Exchange(ref received, 0);
                }
                body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            }

            at = from;
            if (file.CanSeek) file.Position = at;
            while (true)
            {
                stall.CancelAfter(StallTimeout);
                int n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (at + n > size)
                    return new(TransferResult.Fail($"the server sent more than the {size} bytes the catalogue gives '{Path.GetFileName(source.LocalPath)}'", TransferFault.Damaged), false, null, at);
                await DiskAsync(file.WriteAsync(buffer.AsMemory(0, n), cancel)).ConfigureAwait(false);
                hash.AppendData(buffer, 0, n);
                at += n;
                Interlocked.Exchange(ref received, at);
            }
            return at == size ? new(null, canResume, null, at) : new(null, canResume, "the connection ended early", at);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new(null, canResume, $"nothing arrived for {StallTimeout.TotalSeconds:0} s", at);
        }
        catch (HttpRequestException e)
        {
            // Refused or reset before an answer: nothing says the server can resume, but a new request can.
            return new(null, true, e.Message, at);
        }
        catch (IOException e)
        {
            return new(null, canResume, e.Message, at);
        }
        catch (UnauthorizedAccessException e) when (source.IsFile)
        {
            return new(TransferResult.Fail($"'{source.LocalPath}' cannot be read: {e.Message}", TransferFault.Server), false, null, at);
        }
        finally
        {
            if (body != null) await body.DisposeAsync().ConfigureAwait(false);
            response?.Dispose();
        }
    }

    /// <summary>Whether an answer can be used; <paramref name="from"/> is the file offset its body starts at.</summary>
    static TransferResult? CheckAnswer(HttpResponseMessage response, long have, long size, out long from)
    {
        from = 0;
        var status = response.StatusCode;
        if (status == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From != have || (range.Length is long all && all != size))
                return TransferResult.Fail($"the server answered a different part of the file ({range}) than was asked for (bytes {have}- of {size})", TransferFault.Server);
            from = have;
        }
        else if (status != HttpStatusCode.OK)
            return TransferResult.Fail($"the server answered {(int)status} {response.ReasonPhrase} for {response.RequestMessage?.RequestUri}", TransferFault.Server);
        if (response.Content.Headers.ContentLength is long length && length != size - from)
            return TransferResult.Fail($"the server says the file is {length + from} bytes; the catalogue says {size}", TransferFault.Damaged);
        return null;
    }

    // ---------------------------------------------------------------- disk errors

    /// <summary>Marks an error of our own disk, as opposed to the network's (both arrive as I/O errors).</summary>
    sealed class DiskException(Exception inner) : Exception(inner.Message, inner);

    static void Disk(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new DiskException(e); }
    }

    static async Task DiskAsync(ValueTask write)
    {
        try { await write.ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new DiskException(e); }
    }

    const int NoSpace = 28, NoQuota = 122, ReadOnlyFs = 30, WinDiskFull = 0x70, WinHandleDiskFull = 0x27;

    public static TransferFault DiskFault(Exception e)
    {
        int code = e.HResult & 0xFFFF;
        return e is IOException && code is NoSpace or NoQuota or WinDiskFull or WinHandleDiskFull ? TransferFault.NoSpace : TransferFault.Folder;
    }

    /// <summary>A message a player can act on.</summary>
    public static string DiskMessage(Exception e, string folder, long size)
    {
        int code = e.HResult & 0xFFFF;
        if (e is IOException && (code is NoSpace or NoQuota or WinDiskFull or WinHandleDiskFull))
            return $"there is not enough free space in {folder} for the download ({size / 1000} kB needed)";
        if (e is UnauthorizedAccessException || code == ReadOnlyFs)
            return $"the download folder {folder} cannot be written to (read-only or not ours)";
        return $"the download folder {folder} cannot be written to: {e.Message}";
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not delete {Path.GetFileName(path)}: {e.Message}"); }
    }
}
