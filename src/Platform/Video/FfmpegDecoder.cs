/*
 * Wraps two external programs behind a movie decoder: ffprobe reports size, frame rate, length and
 * sound, and ffmpeg then yields the pictures or the sound. Probe comes first, because OpenVideo
 * and DecodeAudio take the MovieInfo it fills and build their arguments and limits from it. The
 * three share Input, which names the source, and Run, which starts the program and wraps it in a
 * ProgramRun. Probe and DecodeAudio read the whole output and dispose the run before returning,
 * while OpenVideo hands the live run to its caller as a stream of frames. Failures come back as
 * null with a text in error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Platform.Audio;

namespace Platform.Video;

/// <summary>
/// Decodes movies with the ffmpeg and ffprobe programs (Debian's ffmpeg package): each is started with an argument
/// list, never through a shell, reads the file (named "file:" so no other protocol is taken from it) or the clip's
/// bytes on its standard input, and writes raw RGBA frames or float samples to a pipe, so pictures stream frame by
/// frame. The programs are looked for on PATH when a movie is first prepared.
/// </summary>
public sealed class FfmpegDecoder : IMovieDecoder
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>
    /// The whole allowance for a probe; DecodeAudio adds the movie's length to it, since decoding
    /// takes longer for a longer clip.
    /// </summary>
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(20);

    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;

    /// <summary>
    /// The PATH search happens once, here, so a program installed afterwards is not seen by this
    /// instance.
    /// </summary>
    public FfmpegDecoder() : this(FindOnPath("ffmpeg"), FindOnPath("ffprobe")) { }

    public FfmpegDecoder(string? ffmpeg, string? ffprobe)
    {
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
    }

    public string Name => "ffmpeg";

    /// <summary>
    /// Both programs are required even for a call that starts one of them, as no movie can be
    /// opened without a probe's answer.
    /// </summary>
    public string? Unavailable => _ffmpeg is null || _ffprobe is null
        ? "the ffmpeg and ffprobe programs are not installed (Debian package ffmpeg)"
        : null;

    /// <summary>The full path of an executable file of that name in a PATH folder, or null.</summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            // Empty and relative entries are skipped because they would resolve against the
            // current folder, and the result must be a full path.
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? program + ".exe" : program);
            try
            {
                if (!File.Exists(candidate)) continue;
                // On Unix a file with no execute bit at all is passed over and the search goes on
                // to the next folder.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// The place of this call matters: ffmpeg applies options given before -i to the input and
    /// those after it to the output, so callers add seeking before and format options after.
    /// </summary>
    private static void Input(List<string> args, MovieClip clip)
    {
        args.Add("-i");
        args.Add(clip.FilePath is { } path ? "file:" + path : "pipe:0");
    }

    public MovieInfo? Probe(MovieClip clip, out string error)
    {
        error = string.Empty;
        if (Unavailable is { } why)
        {
            error = why;
            return null;
        }
        var args = new List<string> { "-v", "error", "-print_format", "json", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,duration:format=duration" };
        Input(args, clip);
        using var run = Run(_ffprobe!, args, clip);
        if (run is null)
        {
            error = "ffprobe could not be started";
            return null;
        }
        var json = run.ReadAllText(ProbeTimeout);
        if (json is null)
        {
            error = "ffprobe did not answer: " + run.Errors;
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            int w = 0, h = 0;
            double rate = 0, length = 0;
            var audio = false;
            var video = false;
            if (doc.RootElement.TryGetProperty("streams", out var streams))
                foreach (var s in streams.EnumerateArray())
                {
                    var kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                    if (kind == "audio") audio = true;
                    // The first picture stream wins and later ones are ignored; the sound flag is
                    // set above this line, so audio counts wherever it stands in the list.
                    if (kind != "video" || video) continue;
                    video = true;
                    w = s.TryGetProperty("width", out var wv) ? wv.GetInt32() : 0;
                    h = s.TryGetProperty("height", out var hv) ? hv.GetInt32() : 0;
                    // An average of "0/0" comes back from Rate as 0, and the stream's other rate
                    // is then used.
                    rate = Rate(s, "avg_frame_rate") is > 0 and var r ? r : Rate(s, "r_frame_rate");
                    length = Seconds(s, "duration");
                }
            // The longer of the stream's and the container's durations is kept; a missing one
            // counts as 0.
            if (doc.RootElement.TryGetProperty("format", out var format) && Seconds(format, "duration") is > 0 and var whole) length = Math.Max(length, whole);
            if (!video)
            {
                error = "no picture stream: " + (run.Errors.Length > 0 ? run.Errors : "not a movie");
                return null;
            }
            var info = new MovieInfo(w, h, rate, length, audio);
            if (info.Problem() is { } problem)
            {
                error = problem;
                return null;
            }
            return info;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Reached for malformed JSON and also for a field of an unexpected kind, as GetInt32
            // and GetString throw on those.
            error = "ffprobe's answer could not be read: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97 and "25" gives 25. A
    /// missing field, a zero divisor or unreadable text gives 0.
    /// </summary>
    private static double Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0) return n / d;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;
    }

    /// <summary>
    /// The duration is expected as a JSON string holding a number; a missing or unparsable one
    /// gives 0.
    /// </summary>
    private static double Seconds(JsonElement s, string name) =>
        s.TryGetProperty(name, out var v) && v.GetString() is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;

    /// <summary>
    /// The returned run is a live process that the caller owns and must dispose. Each frame is
    /// Width × Height × 4 bytes, which is the span size Read needs to stay aligned with the
    /// pictures.
    /// </summary>
    public IMovieFrames? OpenVideo(MovieClip clip, MovieInfo info, double start, out string error)
    {
        error = string.Empty;
        if (Unavailable is { } why)
        {
            error = why;
            return null;
        }
        var args = new List<string> { "-v", "error", "-nostdin" };
        // Takes "-nostdin" off again for a clip held in memory, whose bytes arrive on standard
        // input. It removes the last element, so that option must stay last in the list above.
        if (clip.FilePath is null) args.RemoveAt(args.Count - 1);
        // The invariant culture keeps the decimal point: 1.5 is passed as "1.5", never "1,5".
        if (start > 0) args.AddRange(["-ss", start.ToString("0.######", CultureInfo.InvariantCulture)]);
        Input(args, clip);
        // Rows bottom-up, as textures keep them; the size and rate the probe found, so every frame is the same size.
        args.AddRange(["-an", "-sn", "-vf", $"vflip,scale={info.Width}:{info.Height}", "-r", info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        var run = Run(_ffmpeg!, args, clip);
        if (run is null) error = "ffmpeg could not be started";
        return run;
    }

    /// <summary>
    /// Null with an empty error means the movie has no sound; null with a text means decoding
    /// failed.
    /// </summary>
    public AudioClip? DecodeAudio(MovieClip clip, MovieInfo info, out string error)
    {
        error = string.Empty;
        if (!info.HasAudio) return null;
        if (Unavailable is { } why)
        {
            error = why;
            return null;
        }
        var args = new List<string> { "-v", "error" };
        if (clip.FilePath is not null) args.Add("-nostdin");
        Input(args, clip);
        args.AddRange(["-vn", "-sn", "-ac", Channels.ToString(CultureInfo.InvariantCulture), "-ar", SampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1"]);
        using var run = Run(_ffmpeg!, args, clip);
        if (run is null)
        {
            error = "ffmpeg could not be started";
            return null;
        }
        // At most the probed length and a second, so a lying header cannot fill the memory.
        var cap = (long)((info.Length + 1) * SampleRate) * Channels * sizeof(float);
        // For a 10 second movie the cap is 11 × 44100 × 2 × 4 = 3,880,800 bytes and the wait 30
        // seconds. Output over the cap is refused whole, not shortened.
        var bytes = run.ReadAll(cap, ProbeTimeout + TimeSpan.FromSeconds(info.Length));
        if (bytes is null)
        {
            error = "ffmpeg did not decode the sound: " + run.Errors;
            return null;
        }
        // Counts samples per channel, 8 bytes for each pair. The division drops an incomplete
        // tail: 20 bytes give 2 samples, so 4 floats.
        var samples = bytes.Length / (sizeof(float) * Channels);
        var data = new float[samples * Channels];
        // BlockCopy counts in bytes, not elements, hence the multiplication.
        Buffer.BlockCopy(bytes, 0, data, 0, data.Length * sizeof(float));
        return AudioClip.Create(clip.Name + "/sound", samples, Channels, SampleRate, data);
    }

    /// <summary>
    /// Standard input is redirected just for a clip without a path, and ProgramRun gets bytes to
    /// feed in that same case; the two conditions must stay in agreement.
    /// </summary>
    private static ProgramRun? Run(string program, List<string> args, MovieClip clip)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = clip.FilePath is null,
            CreateNoWindow = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start);
            return process is null ? null : new ProgramRun(process, clip.FilePath is null ? clip.Bytes : null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Movie decoder: {program} could not be started: {e.Message}");
            return null;
        }
    }

    /// <summary>One started program: its input fed from memory, its errors kept, its output read, killed when disposed.</summary>
    private sealed class ProgramRun : IMovieFrames
    {
        /// <summary>
        /// Checked before a line is appended, so the last line kept may run past it; later lines
        /// are still read but dropped.
        /// </summary>
        private const int ErrorChars = 2000;
        private readonly Process _process;
        private readonly Stream _output;
        private readonly System.Text.StringBuilder _errors = new();
        private bool _disposed;

        public ProgramRun(Process process, byte[]? input)
        {
            _process = process;
            _output = process.StandardOutput.BaseStream;
            // The handler runs on another thread than the one reading Errors, hence the lock. Null
            // data marks the end of the stream.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_errors) if (_errors.Length < ErrorChars) _errors.AppendLine(e.Data);
            };
            // Errors are drained from the start, because a program blocked on a full error pipe
            // would stop producing output.
            process.BeginErrorReadLine();
            if (input is null) return;
            var stdin = process.StandardInput.BaseStream;
            // Fed in the background: the program writes while it reads, so feeding everything
            // before anyone reads the output could leave both sides waiting on full pipes. Closing
            // the stream at the end tells the program its input is complete.
            _ = Task.Run(() =>
            {
                // The program may stop reading early (a seek, a stop): a broken pipe then is expected.
                try { stdin.Write(input); }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
                finally { try { stdin.Dispose(); } catch (IOException) { } }
            });
        }

        public string Errors
        {
            get { lock (_errors) return _errors.ToString().Trim(); }
        }

        /// <summary>
        /// Blocks until the span is full. False covers both the end of the movie and a broken read,
        /// and a partial last frame also counts as the end.
        /// </summary>
        public bool Read(Span<byte> rgba)
        {
            try
            {
                _output.ReadExactly(rgba);
                return true;
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException)
            {
                return false;
            }
        }

        public string? ReadAllText(TimeSpan timeout) => ReadAll(16 * 1024 * 1024, timeout) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

        /// <summary>The whole output (null when the program failed, ran past the time or wrote more than the cap).</summary>
        public byte[]? ReadAll(long cap, TimeSpan timeout)
        {
            // Reading runs as a task so the wait below can give up on a program that hangs.
            var read = Task.Run(() =>
            {
                using var memory = new MemoryStream();
                var buffer = new byte[81920];
                int n;
                while ((n = _output.Read(buffer)) > 0)
                {
                    // Tested before writing, so the buffered data never exceeds the cap.
                    if (memory.Length + n > cap) return null;
                    memory.Write(buffer, 0, n);
                }
                return memory.ToArray();
            });
            if (!read.Wait(timeout) || read.Result is not { } bytes) return null;
            // Complete output is not enough: a non-zero exit code discards it. This wait has the
            // full timeout again, apart from the one spent reading.
            if (!_process.WaitForExit(timeout) || _process.ExitCode != 0) return null;
            // The overload without a timeout also waits for the redirected error lines to be
            // handled, so Errors is complete afterwards.
            _process.WaitForExit();
            return bytes;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                // Killing comes before the streams are closed: it ends the program's side of the
                // pipes, which releases a background read or feed still waiting. The program may
                // exit between the check and the kill, so the exceptions below are swallowed.
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException) { }
            catch (System.ComponentModel.Win32Exception) { }
            _output.Dispose();
            _process.Dispose();
        }
    }
}
