using BenchmarkDotNet.Attributes;
using Platform.Bundles;
using Platform.Rendering;

namespace Vorel.Bench;

/// <summary>
/// Opening a bundle of 200 small pictures and loading one of them, and reading a 200-entry version list:
/// what a screen that opens dozens of icon bundles pays per bundle, and what each list refresh costs.
/// </summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    private byte[] _bundle = null!;
    private byte[] _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A 1×1 PNG: this times the container, not the picture decoder.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
        var entries = new List<BundleEntry>();
        for (var i = 0; i < 200; i++)
        {
            entries.Add(new BundleEntry($"icon_{i:D3}", BundleAssetKind.Texture, png));
            entries.Add(new BundleEntry($"icon_{i:D3}", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo($"icon_{i:D3}", 0, 0, 1, 1))));
        }
        _bundle = BundleArchive.Write(entries);
        _list = AssetLoad.AssetVersionFile.Encode(new AssetLoad.AssetVersion
        {
            version = 42,
            files = Enumerable.Range(0, 200).Select(i => new AssetLoad.AssetInfo
            {
                name = $"bundle-{i}", md5 = "00112233445566778899aabbccddeeff", size = 100_000 + i, version = i % 7 + 1, removable = i % 2 == 0,
            }).ToArray(),
        });
    }

    [Benchmark]
    public Sprite? OpenAndLoadOne() => AssetBundle.LoadFromMemory(_bundle).LoadAsset<Sprite>("icon_100");

    [Benchmark]
    public int ReadVersionList() => AssetLoad.AssetVersionFile.Decode(_list).files.Length;
}
