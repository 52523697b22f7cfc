/*
 * Plays whole battles frame by frame on a headless host and compares the totals a friend reports
 * with the HP the enemy really loses. Record turns the co-op JSON into a session, with its own
 * reports or a case's replacements, and the test then alternates BeforeFrame and a host step until
 * the runner says the battle has ended. The running battle is reached through BattleManager's
 * static data, so Dispose ends it before the host goes away.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using BattleEngine;
using Platform.Hosting;
using Vorel.Testing;

namespace Game.Tests.Battle;

/// <summary>
/// The co-op fixture's recorded friend attacks played headless: each report goes through the damage exchange's reply
/// path, so her cut-in's hits bring the beast's HP down by her totals.
/// </summary>
public sealed class FriendAttackFixtureTests : IDisposable
{
    private const long Beast = 20101;
    private readonly HeadlessHost _host;

    public FriendAttackFixtureTests()
    {
        TestEngines.SetUp(this);
        Vorel.GameContent.Register();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        BattleManager.End();
        _host.Dispose();
    }

    /// <summary>
    /// Keeps the cues in arrival order so that the numbers shown can be summed once the battle is
    /// over.
    /// </summary>
    private sealed class Sink : IBattleSink
    {
        public List<BattleCue> Cues { get; } = [];
        public void Cue(in BattleCue cue) => Cues.Add(cue);
    }

    /// <summary>
    /// With no reports the document keeps its own friend_attacks; otherwise the array is replaced
    /// whole. Each value is the running total of user 2 against the beast, not an increment.
    /// Comments in the JSON have to be skipped explicitly, because the parser rejects them by
    /// default.
    /// </summary>
    private global::Model.BattleSession Record(params (float At, long Total)[] reports)
    {
        var text = File.ReadAllText(_host.Engine.Content.Resolve("battles/quest_coop.json"));
        var doc = JsonNode.Parse(text, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        if (reports.Length > 0)
            doc["friend_attacks"] = new JsonArray([.. reports.Select(r => (JsonNode)new JsonObject
            {
                ["at"] = r.At,
                ["room_damages"] = new JsonArray(new JsonObject { ["user_id"] = 2, ["quest_wave_enemy_id"] = Beast, ["value"] = r.Total }),
            })]);
        return BattleFixtures.Parse(doc.ToJsonString(), "quest_coop").Session;
    }

    public static TheoryData<string, (float At, long Total)[]> Reports() => new()
    {
        { "the fixture's own", [] },
        // Reports a frame apart: each running total replaces the last, none is dealt twice.
        { "in quick succession", [(5f, 24000), (5.02f, 54000), (5.04f, 90000)] },
        { "out of order in the file", [(13f, 90000), (5f, 24000), (9f, 54000)] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Her_attacks_bring_the_beasts_hp_down_by_her_total(string what, (float At, long Total)[] reports)
    {
        var sink = new Sink();
        var runner = new BattleRunner();
        runner.Start(Record(reports), 3, sink);
        long hp = 0, player = 0, friend = 0;
        var hits = 0;
        // The cap of 18,000 frames turns a battle that never finishes into a failed IsEnded check
        // instead of a hang.
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60 * 5; frame++)
        {
            runner.BeforeFrame();
            _host.Step();
            if (!BattleManager.Data.Wave.EnemyCash.TryGetValue(Beast, out var beast) || !beast.Data.IsMade) continue;
            var d = beast.Data;
            // Compares on frames where her sum has grown since the last reading; hp > 0 passes
            // over the first sighting, when there is no earlier HP to compare with. The expected
            // loss is capped at the HP left: with 500 left, 300 from the party and 400 from her,
            // the beast loses 500.
            if (d.FriendDamageSum > friend && hp > 0)
            {
                // Her hit and whatever the party struck in the same frame, and nothing else.
                Assert.Equal(Math.Min(hp, d.PlayerDamageSum - player + d.FriendDamageSum - friend), hp - d.Hp);
                hits++;
            }
            (hp, player, friend) = (d.Hp, d.PlayerDamageSum, d.FriendDamageSum);
        }
        Assert.True(runner.IsEnded, what);
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
        // Reports of 24000, 54000 and 90000 are dealt as 24000, 30000 and 36000, which add up to
        // the last total. Dealing every total in full would give 168000.
        Assert.Equal(90000, friend);
        Assert.True(hits >= 1, what);
        // Each of her hits is shown with her partner's effect, its number what she dealt.
        Assert.Equal(90000, sink.Cues.Where(c => c is { Kind: BattleCueKind.SupportNumber }).Sum(c => (long)c.Value));
        var her = BattleManager.Data.Friend.GetFriend(2)!.Data;
        // The committed total has caught up with the last report, so no damage is left waiting for
        // her.
        Assert.Equal(90000, her.OldDamages[Beast]);
        Assert.False(her.IsEnemyDamage);
    }

    [Fact]
    public void A_record_without_friend_attacks_loads_as_before_and_her_damage_stays_nil()
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest201");
        // Checks the premise first: if the record held friend attacks, a sum of zero at the end
        // would mean something else.
        Assert.Empty(BattleFixtures.FriendAttacks(session));
        var runner = new BattleRunner();
        runner.Start(session, 3);
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60 * 5; frame++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        Assert.Equal(0, BattleManager.Data.Wave.EnemyCash[Beast].Data.FriendDamageSum);
    }
}
