using Microsoft.AspNetCore.Http;

namespace Vorel.TestServer;

/// <summary>
/// A file the server sends: its bytes, or a file on disk streamed (neither: not there, a 404), type, and the throttle
/// that paces it; a blob's stall comes half-way, an asset's only at a throttled piece's edge.
/// </summary>
internal sealed record FileTransfer(byte[]? Bytes, string ContentType, (int Bytes, TimeSpan Delay)? Throttle, bool StallsHalfway = false)
{
    /// <summary>The file on disk the bytes are streamed from, when they are not held.</summary>
    public string? Path { get; private init; }

    private long _fileLength;

    public static FileTransfer OnDisk(string path, long length, string type, (int Bytes, TimeSpan Delay)? throttle) =>
        new(null, type, throttle) { Path = path, _fileLength = length };

    public bool Found => Bytes is not null || Path is not null;

    /// <summary>Done when the file may go: a test's hold on it (<see cref="AssetHost.HoldTransfers"/>), or null.</summary>
    public Task? Held { get; init; }

    public long Length => Bytes?.LongLength ?? _fileLength;

    /// <summary>The whole file (read from disk for one streamed).</summary>
    public byte[] ReadAll() => Bytes ?? File.ReadAllBytes(Path!);

    /// <summary>"/files/NAME-SIZE.EXT": SIZE bytes of repeated text (64 when the name gives none, at most 64 MiB).</summary>
    public static FileTransfer Blob(string name)
    {
        var size = BlobSize(name);
        var bytes = new byte[size];
        for (var i = 0; i < size; i++) bytes[i] = (byte)('a' + i % 26);
        return new FileTransfer(bytes, "application/octet-stream", null, StallsHalfway: true);
    }

    public static int BlobSize(string name)
    {
        var dash = name.LastIndexOf('-');
        var dot = name.LastIndexOf('.');
        return dash > 0 && dot > dash && int.TryParse(name[(dash + 1)..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n <= GameServer.MaxFileBytes ? n : 64;
    }

    /// <summary>The pieces the file goes out in, each with the wait before it.</summary>
    public IEnumerable<(int At, int Count, TimeSpan Wait)> Pieces(TimeSpan? stall)
    {
        var length = (int)Length;
        if (StallsHalfway && stall is { } halfway)
        {
            yield return (0, length / 2, TimeSpan.Zero);
            yield return (length / 2, length - length / 2, halfway);
            yield break;
        }
        var piece = Throttle?.Bytes ?? Math.Max(length, 1);
        for (var at = 0; at < length; at += piece)
        {
            var wait = TimeSpan.Zero;
            if (at > 0 && Throttle is { } t) wait += t.Delay;
            if (at > 0 && stall is { } s && at >= length / 2 && at - piece < length / 2) wait += s;
            yield return (at, Math.Min(piece, length - at), wait);
        }
    }
}

public sealed partial class GameServer
{
    /// <summary>A file of the asset host.</summary>
    private FileTransfer? FindFile(string method, string path) =>
        // Before the host is packed only its folders can hold a file: an API request does not pack it.
        _assets.IsValueCreated || AssetHost.InFolders(path) ? Assets.Find(method, path) : null;

    /// <summary>Streams a file, in the throttle's pieces, stalled or cut short by the fault.</summary>
    private static async Task WriteFileAsync(HttpContext ctx, FileTransfer file, Fault? fault)
    {
        if (!file.Found)
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        FileStream? disk = null;
        try
        {
            if (file.Path is { } path) disk = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The packer's cache lost the file under the server: a 404, as for a file the host does not have.
            Console.Error.WriteLine($"asset host: {file.Path} cannot be read ({e.Message})");
            ctx.Response.StatusCode = 404;
            return;
        }
        await using var _ = disk;
        if (file.Held is { } held) await held.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = file.ContentType;
        ctx.Response.ContentLength = file.Length;
        var body = ctx.Response.Body;
        var buffer = disk is null ? null : System.Buffers.ArrayPool<byte>.Shared.Rent(StreamPiece);
        try
        {
            // A piece of the file: from the held bytes, or read from disk in pooled pieces.
            async Task SendAsync(int at, int count)
            {
                if (file.Bytes is { } bytes)
                {
                    await body.WriteAsync(bytes.AsMemory(at, count), ctx.RequestAborted).ConfigureAwait(false);
                    return;
                }
                disk!.Position = at;
                while (count > 0)
                {
                    var read = await disk.ReadAsync(buffer.AsMemory(0, Math.Min(count, buffer!.Length)), ctx.RequestAborted).ConfigureAwait(false);
                    if (read == 0) throw new IOException("the file ended early");
                    await body.WriteAsync(buffer.AsMemory(0, read), ctx.RequestAborted).ConfigureAwait(false);
                    count -= read;
                }
            }
            if (fault?.Truncate == true)
            {
                await SendAsync(0, (int)(file.Length / 2)).ConfigureAwait(false);
                await body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                ctx.Abort();
                return;
            }
            foreach (var (at, count, wait) in file.Pieces(fault?.Stall))
            {
                if (wait > TimeSpan.Zero) await Task.Delay(wait, ctx.RequestAborted).ConfigureAwait(false);
                await SendAsync(at, count).ConfigureAwait(false);
                await body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
        catch (IOException e) when (disk is not null)
        {
            // A cache file cut short under the server: the transfer ends early, which the client's digest catches.
            Console.Error.WriteLine($"asset host: {file.Path}: {e.Message}");
            ctx.Abort();
        }
        finally
        {
            if (buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private const int StreamPiece = 64 * 1024;

    /// <summary>A file answered in process: whole, after the waits its pieces would have taken.</summary>
    private static async Task<ServerReply> FileReplyAsync(FileTransfer file, Fault? fault, CancellationToken cancel)
    {
        if (!file.Found) return new ServerReply(404, null, []);
        if (file.Held is { } held) await held.WaitAsync(cancel).ConfigureAwait(false);
        byte[] bytes;
        try { bytes = file.ReadAll(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ServerReply(404, null, []); }
        if (fault?.Truncate == true) return new ServerReply(200, file.ContentType, bytes, CutShort: true);
        var wait = file.Pieces(fault?.Stall).Aggregate(TimeSpan.Zero, (sum, p) => sum + p.Wait);
        if (wait > TimeSpan.Zero) await Task.Delay(wait, cancel).ConfigureAwait(false);
        return new ServerReply(200, file.ContentType, bytes);
    }

    /// <summary>The most bytes a file's name may ask for.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Files sent at once; a request beyond them waits up to <see cref="FileQueueWait"/> for a place, then gets 503.</summary>
    public const int FileSlots = 4;

    public static readonly TimeSpan FileQueueWait = TimeSpan.FromSeconds(5);

    // A whole number of the pattern's 26 letters, so every chunk starts where the last ended.
    private const int FileChunk = 26 * 2520;

    private readonly SemaphoreSlim _fileSlots = new(FileSlots, FileSlots);

    /// <summary>
    /// Whether <c>/files/</c> answers a request without a session. Off, only a logged-in device gets files; the tests of
    /// the download layer, which sends no session, turn it on.
    /// </summary>
    public bool FilesWithoutSession { get; set; }

    /// <summary>How many files are being sent now.</summary>
    public int FilesInFlight => FileSlots - _fileSlots.CurrentCount;

    /// <summary>
    /// The file side: repeated text whose size the name gives ("blob-4096.bin"), streamed in chunks from one small
    /// buffer (never made whole), at most <see cref="FileSlots"/> at once.
    /// </summary>
    private async Task ServeFileAsync(HttpContext ctx, string name, Fault? fault)
    {
        var size = FileTransfer.BlobSize(name);
        bool entered;
        try { entered = await _fileSlots.WaitAsync(FileQueueWait, ctx.RequestAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (!entered)
        {
            ctx.Response.StatusCode = 503;
            ctx.Response.Headers.RetryAfter = "5";
            return;
        }
        try
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength = size;
            var body = ctx.Response.Body;
            var token = ctx.RequestAborted;
            if (fault?.Truncate == true)
            {
                await WritePatternAsync(body, 0, size / 2, token).ConfigureAwait(false);
                await body.FlushAsync(token).ConfigureAwait(false);
                ctx.Abort();
                return;
            }
            if (fault?.Stall is { } stall)
            {
                await WritePatternAsync(body, 0, size / 2, token).ConfigureAwait(false);
                await body.FlushAsync(token).ConfigureAwait(false);
                await Task.Delay(stall, token).ConfigureAwait(false);
                await WritePatternAsync(body, size / 2, size, token).ConfigureAwait(false);
                return;
            }
            await WritePatternAsync(body, 0, size, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            _fileSlots.Release();
        }
    }

    /// <summary>Bytes <paramref name="from"/> to <paramref name="to"/> of the letters a to z repeated.</summary>
    private static async Task WritePatternAsync(Stream body, long from, long to, CancellationToken token)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(FileChunk + 26);
        try
        {
            for (var i = 0; i < FileChunk + 26; i++) buffer[i] = (byte)('a' + i % 26);
            for (var at = from; at < to;)
            {
                var count = (int)Math.Min(FileChunk, to - at);
                await body.WriteAsync(buffer.AsMemory((int)(at % 26), count), token).ConfigureAwait(false);
                at += count;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
