using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Bundles;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>
/// Loading and releasing 500 keyed pictures (one bundle each, already on the device): every request retains a
/// handle and opens, reads and detaches its bundle through the asset manager; every release unloads a picture.
/// What a screen full of icons costs to fill and to give back.
/// </summary>
[MemoryDiagnoser]
public class KeyedLoaderBenchmarks
{
    public const int Pictures = 500;

    private HeadlessHost _host = null!;
    private string _folder = null!;
    private readonly string[] _names = Enumerable.Range(0, Pictures).Select(i => $"bench-icon-{i}").ToArray();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "vorel-bench-keyed", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_folder, "data"),
            TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        // A 1×1 PNG: this times the loaders and the bundle manager, not the picture decoder.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
        var bundle = BundleArchive.Write([
            new BundleEntry("title-logo", BundleAssetKind.Texture, png),
            new BundleEntry("title-logo", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("title-logo", 0, 0, 1, 1))),
        ]);
        var manager = AssetManager.Instance;
        manager.apiVersion = -1;
        Directory.CreateDirectory(AssetManager.Directory);
        foreach (var name in _names)
        {
            File.WriteAllBytes(AssetManager.BundlePath(name)!, bundle);
            manager._lz4AssetInfo[name] = new AssetLoad.AssetInfo { name = name, version = 1, size = bundle.Length };
            VersionData.Set(name, 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int LoadAndRelease500()
    {
        var handles = new VorelTexture[Pictures];
        for (var i = 0; i < Pictures; i++) handles[i] = Asset.GuildEventDecoLoader.LoadRetainVorelTexture(_names[i], async: false);
        if (!_host.RunUntilReal(() => handles.All(h => h.complete), TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the pictures did not load");
        foreach (var h in handles) h.Release();
        if (!_host.RunUntilReal(() => AssetManager.Instance.assetMap.Count == 0, TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the bundles did not go");
        return handles.Count(h => h.empty);
    }
}
