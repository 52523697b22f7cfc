using System.Text.Json;
using System.Text.Json.Nodes;
using BattleEngine;
using MessagePack;

namespace Game.Tests.Battle;

/// <summary>
/// Parts of a mid-battle quest103 snapshot and its keep data as the contractless packer of earlier versions wrote them
/// (Packed/contractless.json): each reads back with the generated formatters and packs again to the same members and values.
/// </summary>
public sealed class BattlePackTests
{
    private static readonly Dictionary<string, string> Parts = JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Battle", "Packed", "contractless.json")))!;

    private static readonly Dictionary<string, Func<byte[], byte[]>> Again = new()
    {
        ["basic"] = RoundTrip<BasicData>,
        ["player-0"] = RoundTrip<PlayerData>,
        ["player-1"] = RoundTrip<PlayerData>,
        ["wave"] = RoundTrip<WaveData>,
        ["divergence"] = RoundTrip<Divergence>,
        ["troop"] = RoundTrip<TroopData>,
        ["enemy"] = RoundTrip<EnemyData>,
        ["pyrel"] = RoundTrip<PyrelPoint>,
        ["buff-skill"] = RoundTrip<BuffSkill>,
        ["battle-item"] = RoundTrip<BattleItem>,
        ["logger"] = RoundTrip<BattleLogger>,
        ["keep-data"] = RoundTrip<KeepData>,
        ["friend"] = RoundTrip<FriendData>,
    };

    private static byte[] RoundTrip<T>(byte[] bytes) => BattlePack.Pack(BattlePack.Unpack<T>(bytes));

    public static TheoryData<string> Names() => [.. Parts.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_part_written_by_the_contractless_packer_reads_back_whole(string name)
    {
        var old = Convert.FromBase64String(Parts[name]);
        var again = Again[name](old);
        var (was, now) = (Json(old), Json(again));
        Assert.True(JsonNode.DeepEquals(was, now), $"{name}:\nwas {was}\nnow {now}");
    }

    [Fact]
    public void The_fixture_holds_the_state_a_resume_needs()
    {
        var player = BattlePack.Unpack<PlayerData>(Convert.FromBase64String(Parts["player-1"]));
        Assert.Equal((1494, 3, PlayerRoll.Sub2), (player.Weapon.Data.Hp, player.Weapon.Data.Lp, player.Roll));
        var buffs = BattlePack.Unpack<BuffSkill>(Convert.FromBase64String(Parts["buff-skill"]));
        Assert.True(buffs.Item(1).IsEffect);
        Assert.Equal(0.4978338f, buffs.Item(1).Counter);
        var enemy = BattlePack.Unpack<EnemyData>(Convert.FromBase64String(Parts["enemy"]));
        Assert.Equal((251, 0.29999977f), (enemy.Guard.Point, enemy.Guard.RecoverTimer));
        var kept = BattlePack.Unpack<KeepData>(Convert.FromBase64String(Parts["keep-data"]));
        Assert.Equal([301L, 302L], kept.DestructEnemys!);
        Assert.Equal(0.44f, BattlePack.Unpack<PyrelPoint>(Convert.FromBase64String(Parts["pyrel"])).RateValue);
    }

    [Fact]
    public void Every_packed_part_has_a_formatter_made_at_build_time()
    {
        foreach (var type in new[] { typeof(BasicData), typeof(PlayerData), typeof(WaveData), typeof(Divergence), typeof(TroopData),
                     typeof(EnemyData), typeof(PyrelPoint), typeof(BuffSkill), typeof(BattleItem), typeof(BattleLogger), typeof(KeepData),
                     typeof(FriendData) })
            Assert.NotNull(BattlePack.Resolver.GetFormatterDynamic(type));
        foreach (var (name, part) in Parts) Again[name](Convert.FromBase64String(part));
        // The contractless and dynamic resolvers build their formatters in an emitted assembly of this name.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.IsDynamic && a.GetName().Name!.StartsWith("MessagePack", StringComparison.Ordinal));
    }

    private static JsonNode Json(byte[] bytes) => JsonNode.Parse(MessagePackSerializer.ConvertToJson(bytes))!;
}
