using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Api;
using Api.Wire;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MessagePack;
using MessagePack.Resolvers;
using Model;

namespace Vorel.Bench;

/// <summary>
/// Decoding a master-data reply as it arrives ("application/x-vorel2-ce": decipher, gunzip, map by field name) at
/// 0.5, 5 and 50 MB of plain MessagePack, each beside a baseline of the libraries alone: MessagePack on the same plain
/// bytes, and for the reply AES-CBC, gunzip and MessagePack on the same reply. The ratio in each category is our cost.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class ReplyDecodeBenchmarks
{
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("0123456789abcdefghijklmnopqrstuv");
    private static readonly MessagePackSerializerOptions LibraryOptions =
        MessagePackSerializerOptions.Standard.WithResolver(ContractlessStandardResolver.Instance).WithSecurity(MessagePackSecurity.UntrustedData);

    private byte[] _plain = [];
    private byte[] _reply = [];

    /// <summary>Size of the plain MessagePack (before gzip and cipher), in MB of 2^20 bytes.</summary>
    [Params(0.5, 5, 50)]
    public double PlainMB { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _plain = MakePlain((long)(PlainMB * 1024 * 1024));
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(_plain);
        _reply = RequestManager.EncryptRaw(ms.ToArray(), Key);
        Console.WriteLine($"// plain {_plain.Length:N0} bytes ({_plain.Length / 1048576.0:F2} MB), reply {_reply.Length:N0} bytes ({_reply.Length / 1048576.0:F2} MB)");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Plain")]
    public MasterDataSet LibraryAlonePlainBytes() => MessagePackSerializer.Deserialize<MasterDataSet>(_plain, LibraryOptions);

    [Benchmark, BenchmarkCategory("Plain")]
    public MasterDataSet OurMappingPlainBytes() => WireMapping.Deserialize<MasterDataSet>(_plain);

    [Benchmark(Baseline = true), BenchmarkCategory("Reply")]
    public MasterDataSet LibrariesAloneReply()
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        var zipped = aes.DecryptCbc(_reply.AsSpan(RequestManager.CipherIVLength), _reply.AsSpan(0, RequestManager.CipherIVLength), PaddingMode.PKCS7);
        using var gz = new GZipStream(new MemoryStream(zipped, writable: false), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gz.CopyTo(plain);
        return MessagePackSerializer.Deserialize<MasterDataSet>(plain.GetBuffer().AsMemory(0, (int)plain.Length), LibraryOptions);
    }

    [Benchmark, BenchmarkCategory("Reply")]
    public MasterDataSet CompressedReply() => RequestManager.Unpack<MasterDataSet>(_reply, Key, isCompressed: true);

    /// <summary>Plain bytes of a set grown until it serializes to the target size (within a row pair).</summary>
    private static byte[] MakePlain(long targetBytes)
    {
        // Guess the rows from a sample, then correct once; the bytes per row barely change with the count.
        var rows = 1000;
        var plain = WireMapping.Serialize(MakeMasterData(rows));
        for (var pass = 0; pass < 3 && Math.Abs(plain.Length - targetBytes) > targetBytes / 200; pass++)
        {
            rows = Math.Max(1, (int)(rows * (double)targetBytes / plain.Length));
            plain = WireMapping.Serialize(MakeMasterData(rows));
        }
        return plain;
    }

    /// <summary>A set of that many weapons and as many items.</summary>
    internal static MasterDataSet MakeMasterData(int rows)
    {
        var weapons = new List<Weapon>();
        var items = new List<Model.Item>();
        for (var i = 1; i <= rows; i++)
        {
            weapons.Add(new Weapon
            {
                id = i, base_id = i / 3 + 1, name = $"武器{i}の名前", base_name = $"武器{i}", costume_name = $"衣装{i % 50}",
                kana = $"ぶき{i}", rarity = i % 4 + 1, element_id = i % 6 + 1, weapon_type_id = i % 8 + 1, attack_motion_id = i % 20,
                motion_speed = 1 + i % 7 * 0.1, motion_speed2 = 1.2, motion_speed3 = 1.4, attack_type_id = i % 3, reach_id = i % 4, size = i % 3,
            });
            items.Add(new Model.Item
            {
                id = 10000 + i, type = "Item::LevelUp", category = "強化", name = $"結晶{i}", description = $"経験値を{i}得る結晶です。",
                target_rarity = i % 5, consumable = true, condition_type = "Always", condition_value = i * 0.5, displayable = true,
                max_quantity = 9999, link_to = "shop", texture_id = i,
            });
        }
        return new MasterDataSet
        {
            master_data_version = 7,
            weapons = [.. weapons],
            items = [.. items],
            downloading_weapon_ids = [.. weapons.Select(w => w.id)],
            rarities = [new Rarity { id = 1, name = "ノーマル" }],
        };
    }
}
