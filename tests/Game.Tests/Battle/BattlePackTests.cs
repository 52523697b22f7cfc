/*
 * Two suites guard the formats a battle is read from. The first decodes stored MessagePack parts,
 * unpacks and repacks each as its own type, and compares both sides as JSON, so a lost or changed
 * member shows up as a difference. Two further tests pin concrete values and check that no
 * formatter is built at run time. The second suite compares BattleFixtures.Parse with
 * reflection-based System.Text.Json over the battle files, then spoils copies of quest101 in
 * memory and expects a ContentException that names the document and the fault.
 */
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
    /// <summary>
    /// Part name to Base64 text of the packed bytes. Its keys also supply the theory cases, so a
    /// part added to the JSON file is tested without a new test method.
    /// </summary>
    private static readonly Dictionary<string, string> Parts = JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Battle", "Packed", "contractless.json")))!;

    /// <summary>
    /// Must have an entry for every key of Parts: a part without one throws KeyNotFoundException in
    /// both tests that index this table, while an entry without a part is simply never run. The two
    /// players share a type but are separate samples.
    /// </summary>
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
        // Compared as JSON rather than as bytes, because a type that has gained a member packs to
        // different bytes even when every old value survived.
        var (was, now) = (Json(old), Json(again));
        // A member added since the fixture was written comes back empty (null, 0 or false): nothing the old part held is lost.
        if (was is JsonObject before && now is JsonObject after)
            foreach (var added in after.Where(m => Empty(m.Value) && !before.ContainsKey(m.Key)).Select(m => m.Key).ToList())
                after.Remove(added);
        // DeepEquals ignores the order of an object's members but not their presence, so an old
        // member that went missing fails here. Added members are forgiven only at the top level;
        // one inside a nested object still counts as a difference.
        Assert.True(JsonNode.DeepEquals(was, now), $"{name}:\nwas {was}\nnow {now}");
    }

    /// <summary>
    /// The pattern covers both literals: the text is "0" or "false". An empty string, list or
    /// object does not count as empty, so an added member with such a value fails the comparison.
    /// </summary>
    private static bool Empty(JsonNode? node) => node is null || node.ToJsonString() is "0" or "false";

    [Fact]
    public void The_fixture_holds_the_state_a_resume_needs()
    {
        // The round trip alone would also pass on a fixture full of defaults; these fixed values
        // prove the stored parts carry real mid-battle state.
        var player = BattlePack.Unpack<PlayerData>(Convert.FromBase64String(Parts["player-1"]));
        Assert.Equal((1494, 3, PlayerRoll.Sub2), (player.Weapon.Data.Hp, player.Weapon.Data.Lp, player.Roll));
        var buffs = BattlePack.Unpack<BuffSkill>(Convert.FromBase64String(Parts["buff-skill"]));
        Assert.True(buffs.Item(1).IsEffect);
        // Exact comparison works because MessagePack carries a float's bits unchanged.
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
        // Every part must be packed and unpacked before the assemblies are listed, since a dynamic
        // formatter is only built on first use. The check sees the whole process, so another test
        // using such a resolver would fail it too.
        foreach (var (name, part) in Parts) Again[name](Convert.FromBase64String(part));
        // The contractless and dynamic resolvers build their formatters in an emitted assembly of this name.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.IsDynamic && a.GetName().Name!.StartsWith("MessagePack", StringComparison.Ordinal));
    }

    private static JsonNode Json(byte[] bytes) => JsonNode.Parse(MessagePackSerializer.ConvertToJson(bytes))!;
}

/// <summary>The fixture reader reads every authored battle as the serializer's reflecting reader does, and refuses what it cannot read.</summary>
public sealed class BattleFixtureJsonTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default; without IncludeFields a field could differ
    /// and both serialized texts would still match.
    /// </summary>
    private static readonly JsonSerializerOptions Reflecting = new()
    {
        IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    private static string Battles => Path.Combine(Platform.ContentLoader.FromRepository().Root, "battles");

    public static TheoryData<string> Fixtures() =>
        [.. Directory.GetFiles(Battles, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order()];

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void An_authored_battle_reads_as_the_reflecting_reader_reads_it(string name)
    {
        var text = File.ReadAllText(Path.Combine(Battles, name + ".json"));
        var (_, session) = BattleFixtures.Parse(text, name);
        var root = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;
        var element = root.GetProperty("session");
        // A missing "guild" key means an ordinary battle; only an explicit true selects the guild
        // session type.
        var guild = root.TryGetProperty("guild", out var g) && g.GetBoolean();
        object expected = guild ? element.Deserialize<global::Model.GuildBattleSession>(Reflecting)! : element.Deserialize<global::Model.BattleSession>(Reflecting)!;
        Assert.Equal(expected.GetType(), session.GetType());
        Assert.Equal(JsonSerializer.Serialize(expected, expected.GetType(), Reflecting), JsonSerializer.Serialize(session, session.GetType(), Reflecting));
    }

    /// <summary>
    /// Parsed anew on each call, because callers edit the returned tree and one case's damage must
    /// not reach the next.
    /// </summary>
    private static JsonObject Quest101() => JsonNode.Parse(File.ReadAllText(Path.Combine(Battles, "quest101.json")), null,
        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();

    private static JsonObject Session(JsonObject d) => d["session"]!.AsObject();

    /// <summary>
    /// Each case pairs an edit of the document with a fragment the error must contain. For example,
    /// 3,000,000,000 exceeds the Int32 maximum of 2,147,483,647, so the quest id is refused with
    /// its path. Assigning null stores an explicit JSON null, unlike Remove, which drops the key.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Spoil, string Error)> Spoils = new()
    {
        ["a string for a number"] = (d => Session(d)["id"] = "7", "could not be converted to System.Int32. Path: $.session.id"),
        ["a number past its field's range"] = (d => Session(d)["quest"]!["id"] = 3_000_000_000L, "System.Int32. Path: $.session.quest.id"),
        ["a fraction for a whole number"] = (d => Session(d)["quest"]!["quest_waves"]![0]!["max_enemy"] = 1.5, "System.Int32. Path: $.session.quest.quest_waves[0].max_enemy"),
        ["null for a flag"] = (d => Session(d)["enable_speed_up"] = null, "System.Boolean. Path: $.session.enable_speed_up"),
        ["an object for a list"] = (d => Session(d)["hit_rates"] = new JsonObject(), "Model.HitRate[]. Path: $.session.hit_rates"),
        ["a list for a record"] = (d => Session(d)["quest"] = new JsonArray(), "Model.Quest. Path: $.session.quest"),
        ["a number for a flag"] = (d => d["guild"] = 1, "System.Boolean. Path: $.guild"),
        ["no session"] = (d => d.Remove("session"), "no \"session\""),
        ["a session that is no record"] = (d => d["session"] = "quest101", "no \"session\""),
    };

    public static TheoryData<string> SpoilNames() => [.. Spoils.Keys];

    [Theory]
    [MemberData(nameof(SpoilNames))]
    public void A_value_the_record_cannot_hold_is_refused_with_its_path(string spoil)
    {
        var doc = Quest101();
        Spoils[spoil].Spoil(doc);
        var e = Assert.Throws<Platform.ContentException>(() => BattleFixtures.Parse(doc.ToJsonString(), "record.json"));
        Assert.StartsWith("record.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(Spoils[spoil].Error, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[]", "could not be converted")]
    [InlineData("null", "no \"session\"")]
    [InlineData("{\"session\": {\"id\": 1", "record.json: ")]
    public void A_document_that_is_no_record_is_refused(string text, string error) =>
        Assert.Contains(error, Assert.Throws<Platform.ContentException>(() => BattleFixtures.Parse(text, "record.json")).Message, StringComparison.Ordinal);

    [Fact]
    public void Comments_trailing_commas_and_unknown_keys_read_as_the_record_without_them()
    {
        var doc = Quest101();
        // Parsed before the unknown key goes in, since the next edit changes this same tree.
        var (quest, plain) = BattleFixtures.Parse(doc.ToJsonString(), "plain");
        Session(doc)["a_key_no_record_has"] = new JsonObject { ["x"] = 1 };
        // The replacement puts a comment into every object that starts with "id", nested ones
        // included. Cutting the last brace and appending ",}" leaves a trailing comma at the root.
        var text = doc.ToJsonString().Replace("{\"id\":", "{ /* the battle */ \"id\":", StringComparison.Ordinal)[..^1] + ",}";
        var (questAgain, again) = BattleFixtures.Parse(text, "annotated");
        Assert.Equal(quest, questAgain);
        Assert.Equal(JsonSerializer.Serialize(plain, plain.GetType(), Reflecting), JsonSerializer.Serialize(again, again.GetType(), Reflecting));
    }
}
