using System.Collections.Concurrent;

namespace Platform.Video;

/// <summary>
/// Reads a decoder's frames on a worker a few ahead of the player, into a small ring of buffers, so the main thread
/// takes a ready frame instead of waiting on the decoder.
/// </summary>
internal sealed class FrameStream : IDisposable
{
    public const int Ahead = 4;

    private readonly IMovieFrames _frames;
    private readonly BlockingCollection<byte[]> _ready = new(Ahead);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;
    private readonly int _frameBytes;

    public FrameStream(IMovieFrames frames, int frameBytes, long firstFrame)
    {
        _frames = frames;
        _frameBytes = frameBytes;
        NextFrame = firstFrame;
        _worker = new Thread(Pump) { IsBackground = true, Name = "movie frames" };
        _worker.Start();
    }

    /// <summary>The index of the frame the next <see cref="Take"/> gives.</summary>
    public long NextFrame { get; private set; }

    /// <summary>The decoder has no more frames and all it gave were taken.</summary>
    public bool Ended => _ready.IsCompleted;

    private void Pump()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var buffer = _free.TryTake(out var b) ? b : new byte[_frameBytes];
                if (!_frames.Read(buffer)) break;
                _ready.Add(buffer, _stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Warning($"Movie frames stopped: {e.Message}"); }
        finally { try { _ready.CompleteAdding(); } catch (ObjectDisposedException) { } }
    }

    /// <summary>The next frame, waiting for it at most <paramref name="wait"/>; null when none came (see <see cref="Ended"/>).</summary>
    public byte[]? Take(TimeSpan wait)
    {
        try
        {
            if (!_ready.TryTake(out var frame, wait)) return null;
            NextFrame++;
            return frame;
        }
        catch (ObjectDisposedException) { return null; }
    }

    public void Return(byte[] frame) => _free.Add(frame);

    public void Dispose()
    {
        _stop.Cancel();
        _frames.Dispose();
        _worker.Join(TimeSpan.FromSeconds(2));
        _ready.Dispose();
        _stop.Dispose();
    }
}
