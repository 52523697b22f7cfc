using System.IO.Compression;
using System.Text;
using Api;
using Api.Wire;
using BenchmarkDotNet.Attributes;
using MessagePack;
using MessagePack.Resolvers;
using Model;

namespace Vorel.Bench;

/// <summary>
/// Decoding a 5 MB master-data reply as it arrives ("application/x-vorel2-ce": decipher, gunzip, map by
/// field name), beside the MessagePack library alone decoding the same plain bytes. The ratio is our cost.
/// </summary>
[MemoryDiagnoser]
public class ReplyDecodeBenchmarks
{
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("0123456789abcdefghijklmnopqrstuv");
    private static readonly MessagePackSerializerOptions LibraryOptions =
        MessagePackSerializerOptions.Standard.WithResolver(ContractlessStandardResolver.Instance).WithSecurity(MessagePackSecurity.UntrustedData);

    private byte[] _plain = [];
    private byte[] _reply = [];

    [GlobalSetup]
    public void Setup()
    {
        _plain = WireMapping.Serialize(MakeMasterData(5 * 1024 * 1024));
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(_plain);
        _reply = RequestManager.EncryptRaw(ms.ToArray(), Key);
        Console.WriteLine($"plain {_plain.Length:N0} bytes, reply {_reply.Length:N0} bytes");
    }

    [Benchmark(Baseline = true)]
    public MasterDataSet LibraryAlonePlainBytes() => MessagePackSerializer.Deserialize<MasterDataSet>(_plain, LibraryOptions);

    [Benchmark]
    public MasterDataSet OurMappingPlainBytes() => WireMapping.Deserialize<MasterDataSet>(_plain);

    [Benchmark]
    public MasterDataSet CompressedReply() => RequestManager.Unpack<MasterDataSet>(_reply, Key, isCompressed: true);

    internal static MasterDataSet MakeMasterData(int targetBytes)
    {
        var weapons = new List<Weapon>();
        var items = new List<Item>();
        var size = 0;
        for (var i = 1; size < targetBytes; i++)
        {
            weapons.Add(new Weapon
            {
                id = i, base_id = i / 3 + 1, name = $"武器{i}の名前", base_name = $"武器{i}", costume_name = $"衣装{i % 50}",
                kana = $"ぶき{i}", rarity = i % 4 + 1, element_id = i % 6 + 1, weapon_type_id = i % 8 + 1, attack_motion_id = i % 20,
                motion_speed = 1 + i % 7 * 0.1, motion_speed2 = 1.2, motion_speed3 = 1.4, attack_type_id = i % 3, reach_id = i % 4, size = i % 3,
            });
            items.Add(new Item
            {
                id = 10000 + i, type = "Item::LevelUp", category = "強化", name = $"結晶{i}", description = $"経験値を{i}得る結晶です。",
                target_rarity = i % 5, consumable = true, condition_type = "Always", condition_value = i * 0.5, displayable = true,
                max_quantity = 9999, link_to = "shop", texture_id = i,
            });
            size += 570;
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
