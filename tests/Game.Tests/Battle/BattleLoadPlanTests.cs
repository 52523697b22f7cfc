/*
 * Checks what a battle queues for loading at its start and how LoadSlots works a queue off. The
 * plan tests follow one path: Battle builds a fixture session, lets the test edit it and turns it
 * into BattleData, then BattleLoadPlan.Make returns the ordered Loads, which Of filters by kind.
 * Edits to the session have to go through the callback, because the build reads the session; edits
 * to BattleData itself come after the build and before Make. The slot test needs no battle: it
 * feeds hand-written iterators to LoadSlots and counts passes.
 */
using System.Collections;
using BattleEngine;
using BattleEngine.Task;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>The battle opening's loads: which are queued, with which ids, in which order, and how the five slots work them off.</summary>
public sealed class BattleLoadPlanTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own host
    /// and disposes it when done.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The edit callback runs between making the session and building from it, so a test can change
    /// the raw record. Without a callback the fixture's record is used as it is.
    /// </summary>
    private static BattleData Battle(int members = 2, int enemies = 2, int waves = 3, Action<global::Model.BattleSession>? edit = null)
    {
        var session = BattleFixture.Session(members, enemies, waves);
        edit?.Invoke(session);
        return BattleFixture.Build(session);
    }

    /// <summary>
    /// Where keeps the queue's order, so the result can be compared as a sequence and not just as a
    /// set.
    /// </summary>
    private static List<BattleLoad> Of(BattleLoadPlan plan, BattleLoadKind kind) => [.. plan.Loads.Where(l => l.Kind == kind)];

    [Fact]
    public void The_pools_parts_background_and_standard_effects_come_first_in_order()
    {
        // Music has to be set here for the indexes below to hold: a troop without music queues no
        // Music load, and the effects would then start at 5 instead of 6.
        var data = Battle(edit: s => s.quest!.quest_waves![0].bgm_id = 7);
        var troop = data.Wave.StrikeTroop!.Data;
        var loads = BattleLoadPlan.Make(data).Loads;
        Assert.Equal(
            [BattleLoadKind.DropDefaults, BattleLoadKind.EffectDefaults, BattleLoadKind.NumberDefaults, BattleLoadKind.BattleParts],
            loads.Take(4).Select(l => l.Kind));
        Assert.Equal(new BattleLoad(BattleLoadKind.Background, troop.Background), loads[4]);
        Assert.Equal(new BattleLoad(BattleLoadKind.Music, troop.Music), loads[5]);
        // Two effects share 15: it is queued twice, the second load finds it present.
        Assert.Equal([13, 14, 15, 15, 18, 19, 20, 21, 22, 23, 25, 26], loads.Skip(6).Take(12).Select(l => l.Id));
        // The ids alone would also match loads of another kind, so the kind of the same twelve
        // entries is checked separately.
        Assert.All(loads.Skip(6).Take(12), l => Assert.Equal(BattleLoadKind.Effect, l.Kind));
        Assert.Equal([BattleLoadKind.Sounds, BattleLoadKind.Narration], loads.TakeLast(2).Select(l => l.Kind));
    }

    [Fact]
    public void A_troop_without_music_loads_none() => Assert.Empty(Of(BattleLoadPlan.Make(Battle()), BattleLoadKind.Music));

    [Fact]
    public void Each_member_loads_her_figure_drive_and_voice_in_party_order()
    {
        var data = Battle(members: 2);
        var loads = BattleLoadPlan.Make(data).Loads.ToList();
        // The members' loads are one unbroken run in steps of six from here: member 0 holds first
        // to first + 5, member 1 first + 6 to first + 11.
        var first = loads.FindIndex(l => l.Kind == BattleLoadKind.PlayerMotion);
        foreach (var (p, i) in data.Players.List.Select((p, i) => (p, i)))
        {
            var w = p.Data.Weapon.Data;
            Assert.Equal(
                [
                    new BattleLoad(BattleLoadKind.PlayerMotion, w.AttackMotionId),
                    new BattleLoad(BattleLoadKind.PlayerAsset, p.Data.TextureId),
                    new BattleLoad(BattleLoadKind.Effect, w.AttackEffectId),
                    new BattleLoad(BattleLoadKind.PlayerWeapon, w.TextureId, w.WeaponId),
                    new BattleLoad(BattleLoadKind.PyrelDrive, p.Data.Pyrel.ClipId),
                ],
                loads.Skip(first + 6 * i).Take(5));
            // The sixth load of each member carries a list of voice lines, so its kind, id and
            // lines are compared one by one, the lines by content and in order.
            var voice = loads[first + 6 * i + 5];
            Assert.Equal((BattleLoadKind.WeaponVoice, w.VoiceId), (voice.Kind, voice.Id));
            Assert.Equal([10, 11, 12, 13, 14, 18, 19, 17, 15, 20, 21, 24], voice.Lines!);
        }
    }

    [Fact]
    public void A_character_enemy_loads_motion_weapon_and_model_and_any_other_its_figure_only()
    {
        var data = Battle(enemies: 2, edit: s =>
        {
            // Only the second enemy of the first wave becomes a character. The first keeps its
            // figure, so one plan shows both branches side by side.
            var npc = s.quest!.quest_waves![0].enemies![1];
            npc.motion_id = 6;
            npc.weapon_texture_id = 60;
            npc.weapon_id = 600;
            npc.npc_texture_id = 3;
        });
        var plan = BattleLoadPlan.Make(data);
        // Enemies[0] is the enemy left unedited. Its image id is read from the built data, so the
        // test does not depend on the fixture's number.
        var figure = data.Wave.StrikeTroop!.Enemies[0].Data.ImageId;
        Assert.Equal([new BattleLoad(BattleLoadKind.Enemy, figure)], Of(plan, BattleLoadKind.Enemy));
        Assert.Equal([new BattleLoad(BattleLoadKind.EnemyMotion, 6)], Of(plan, BattleLoadKind.EnemyMotion));
        Assert.Equal([new BattleLoad(BattleLoadKind.EnemyWeapon, 60, 600)], Of(plan, BattleLoadKind.EnemyWeapon));
        Assert.Equal([new BattleLoad(BattleLoadKind.EnemyNpc, 3)], Of(plan, BattleLoadKind.EnemyNpc));
        // The weapon's texture id 60 and weapon id 600 are written with nothing between them,
        // which gives 60600. The comparison is exact, so a changed separator or line break in the
        // breadcrumb text fails here.
        Assert.Contains("enemy.Data.IsEnemyNPC is true\nEnemy MotionId:6\nEnemy WeaponTextureId, WeaponId60600\nEnemy NpcId:3\n", plan.Breadcrumbs);
        // Later waves load theirs when they begin.
        Assert.Equal(2, Of(plan, BattleLoadKind.Enemy).Count + Of(plan, BattleLoadKind.EnemyNpc).Count);
    }

    /// <summary>
    /// The skill's value is a float used as a music id: 12.7 is cut to 12, not rounded to 13. Zero
    /// and negative values queue no download.
    /// </summary>
    [Theory]
    [InlineData(12.7f, new[] { 12 })]
    [InlineData(0f, new int[0])]
    [InlineData(-3f, new int[0])]
    public void A_defence_music_skill_downloads_its_music_truncated(float value, int[] music)
    {
        var data = Battle();
        // The skill is added to the built enemy, after the session stage, so Make has to read the
        // enemy's skills at the time it is called.
        data.Wave.StrikeTroop!.Enemies[0].Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.DefenseChangeBGM, value, 0, false,
            EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0));
        Assert.Equal(music, Of(BattleLoadPlan.Make(data), BattleLoadKind.DownloadMusic).Select(l => l.Id));
    }

    /// <summary>
    /// Five lines are there even with no waves. The first wave adds 15, and each wave n after it
    /// adds line n, so four waves add 15, 2, 3, 4.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 17, 18, 22, 23 })]
    [InlineData(1, new[] { 1, 17, 18, 22, 23, 15 })]
    [InlineData(4, new[] { 1, 17, 18, 22, 23, 15, 2, 3, 4 })]
    public void The_narration_holds_the_fixed_lines_and_one_per_wave(int waves, int[] lines) =>
        Assert.Equal(lines, BattleLoadPlan.NarrationLines(waves));

    [Fact]
    public void The_battles_waves_pick_the_narration()
    {
        // Single also fails when the plan holds no narration load or more than one.
        var narration = Of(BattleLoadPlan.Make(Battle(waves: 3)), BattleLoadKind.Narration).Single();
        Assert.Equal(9000, narration.Id);
        Assert.Equal([1, 17, 18, 22, 23, 15, 2, 3], narration.Lines!);
    }

    /// <summary>
    /// Both members get the same attack type, yet its sound 5 appears once, so the set drops
    /// duplicates. Type 0 adds no sound, the boost adds 24 and 25, and the result is in ascending
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { 5, 34, 35, 36, 37, 48, 51, 104 })]
    [InlineData(true, 3, new[] { 5, 24, 25, 34, 35, 36, 37, 48, 51, 104 })]
    [InlineData(false, 0, new[] { 34, 35, 36, 37, 48, 51, 104 })]
    public void The_sound_set_gathers_attack_sounds_the_boost_and_the_fixed_ones(bool boost, int attackType, int[] sounds)
    {
        var data = Battle(members: 2, edit: s =>
        {
            foreach (var w in s.user_deck!.user_weapons!) w!.weapon!.attack_type_id = attackType;
        });
        // The boost belongs to the built battle, not the session, so it is set between the build
        // and Make.
        data.Basic.ValtorBoost = boost;
        Assert.Equal(sounds, Of(BattleLoadPlan.Make(data), BattleLoadKind.Sounds).Single().Lines);
    }

    // Elements of the master without sounds of their own carry 0 there: the set asks only for real clips.
    [Theory]
    [InlineData(new[] { 51, 52, 53 }, new[] { 0, 0, 0 }, new[] { 34, 35, 36, 37, 48, 51, 52, 53, 104 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 61, 0, 63 }, new[] { 34, 35, 36, 37, 48, 51, 61, 63, 104 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0, 0 }, new[] { 34, 35, 36, 37, 48, 51, 104 })]
    public void The_sound_set_takes_the_elements_sounds_but_never_sound_0(int[] weaponElement, int[] enemyElement, int[] sounds)
    {
        // The array order is normal hit, weak point hit, drive. In the second row the enemy
        // element's 61, 0, 63 therefore means no weak point sound, and just 61 and 63 join the
        // set.
        global::Model.Element Element(int id, int[] se) =>
            new() { id = id, normal_attack_se_id = se[0], weak_point_attack_se_id = se[1], pyrel_drive_se_id = se[2] };
        // The elements are put in place before the battle is built, so they are there for the
        // build as well as for the plan.
        Vorel.MasterData.Set(new global::Model.MasterDataSet { elements = [Element(1, weaponElement), Element(2, enemyElement)] });
        var data = Battle(edit: s =>
        {
            // Attack type 0 brings no sound of its own, which leaves the fixed sounds and the
            // elements'. In the first row 51 is both fixed and an element sound and still appears
            // once.
            foreach (var w in s.user_deck!.user_weapons!) w!.weapon!.attack_type_id = 0;
        });
        Assert.Equal(sounds, Of(BattleLoadPlan.Make(data), BattleLoadKind.Sounds).Single().Lines);
        // The plan for a single wave gathers sounds too and has to drop 0 in the same way.
        Assert.DoesNotContain(0, WaveLoadPlan.Make(null, data.Wave.StrikeTroop!).Sounds);
    }

    [Fact]
    public void A_room_members_partners_load_and_only_the_others_bring_voice_and_effect()
    {
        var data = Battle();
        var me = data.Basic.UserId;
        // The first friend has the battle's own user id, the second a different one. All their
        // numbers differ, so each load below can be traced to one partner and one argument.
        data.Friend.Add(new FriendPlayer(new FriendData(me, "me", "", 0, [new FriendPartner(31, 1, 41, 51, 61)])));
        data.Friend.Add(new FriendPlayer(new FriendData(me + 1, "ally", "", 0, [new FriendPartner(32, 2, 42, 52, 62)])));
        var loads = BattleLoadPlan.Make(data).Loads.ToList();
        var start = loads.FindIndex(l => l.Kind == BattleLoadKind.WeaponFace);
        Assert.Equal(
            [
                new BattleLoad(BattleLoadKind.WeaponFace, 41), new BattleLoad(BattleLoadKind.FriendPartner, 31),
                new BattleLoad(BattleLoadKind.WeaponFace, 42), new BattleLoad(BattleLoadKind.FriendPartner, 32),
            ],
            loads.Skip(start).Take(4));
        Assert.Equal((BattleLoadKind.WeaponVoice, 52), (loads[start + 4].Kind, loads[start + 4].Id));
        Assert.Equal([16], loads[start + 4].Lines!);
        Assert.Equal(new BattleLoad(BattleLoadKind.Effect, 62), loads[start + 5]);
        // The sound set follows directly after the second partner's voice and effect, so the
        // user's own voice 51 and effect 61 were not queued between them.
        Assert.Equal(BattleLoadKind.Sounds, loads[start + 6].Kind);
    }

    [Fact]
    public void Five_slots_take_the_queue_in_order_and_refill_on_the_next_pass()
    {
        var started = new List<int>();
        var running = 0;
        var most = 0;
        // Stands in for a load that needs the given number of passes. With 1 it never yields and
        // ends in its first step; with 3 it yields twice and ends in its third.
        IEnumerator Load(int id, int frames)
        {
            started.Add(id);
            most = Math.Max(most, ++running);
            for (var i = 1; i < frames; i++) yield return null;
            running--;
        }
        var slots = new LoadSlots();
        // Calling an iterator method runs none of its body, so started stays empty until a slot
        // takes the first step of that load.
        for (var i = 0; i < 8; i++) slots.Queue(Load(i, i == 0 ? 1 : 3));
        slots.ExecuteLoadQueue();
        Assert.Equal([0, 1, 2, 3, 4], started);
        // Slot 0 emptied in the first pass and is refilled in the second.
        slots.ExecuteLoadQueue();
        Assert.Equal([0, 1, 2, 3, 4, 5], started);
        var passes = 2;
        while (slots.IsLoadAsset)
        {
            slots.ExecuteLoadQueue();
            passes++;
        }
        Assert.Equal(Enumerable.Range(0, 8), started);
        // In pass 1, load 0 ends before the others start, so at most four overlap. The peak of
        // five comes in pass 2, when load 5 joins loads 1 to 4.
        Assert.Equal(5, most);
        // Loads 1 to 4 end in pass 3 and load 5 in pass 4. Loads 6 and 7 start in pass 4, one pass
        // after their slots emptied, and end in pass 6.
        Assert.Equal(6, passes);
    }
}
