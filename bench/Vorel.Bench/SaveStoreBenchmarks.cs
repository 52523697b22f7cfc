using BenchmarkDotNet.Attributes;
using Platform.Saves;

namespace Vorel.Bench;

/// <summary>
/// A write and a read of one entry in a settings-sized file (140 entries): every write rereads and
/// replaces the whole file, so this is what one changed option costs.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private string _dir = null!;
    private SaveFileSettings _settings = null!;
    private int _n;

    [Params("plain", "aes", "obfuscation")]
    public string Protection { get; set; } = "plain";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N"));
        _settings = new SaveFileSettings(Path.Combine(_dir, "application.dat"))
        {
            Encrypt = Protection != "plain",
            EncryptionType = Protection == "aes" ? SaveEncryption.Aes : SaveEncryption.Obfuscation,
            Password = Protection == "plain" ? null : "bench-password-0123456789abcdef",
        };
        for (var i = 0; i < 140; i++) SaveStore.Save($"tag{i:D3}xxxxxxxx", i, _settings);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public bool SaveOne() => SaveStore.Save("tag070xxxxxxxx", ++_n, _settings);

    [Benchmark]
    public int LoadOne() => SaveStore.Load("tag070xxxxxxxx", 0, _settings);

    /// <summary>What the frame pays for a write left to the save worker: the encoding and the queueing only.</summary>
    [Benchmark]
    public void SaveOneInBackground() => SaveStore.SaveInBackground("tag071xxxxxxxx", ++_n, _settings);

    /// <summary>Waits for the worker after each iteration, so queued writes do not pile up into the next one.</summary>
    [IterationCleanup(Target = nameof(SaveOneInBackground))]
    public void Drain() => SaveWorker.Flush(TimeSpan.FromSeconds(30));
}
