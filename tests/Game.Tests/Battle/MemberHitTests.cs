/*
 * Puts party members through single hits, field entries and a wave change in a battle built from
 * fixture data, then checks both the battle data and the cues recorded by the sink. Fight builds
 * the battle around that sink and switches the fight on; Run carries a hit coroutine through
 * battle frames, while other tests call DamageReflect or Enter directly and look at once. Scripted
 * or headless fighters stand in where motion speed or visibility matters. The running battle is
 * reached through the static BattleManager, so Dispose ends it after each test.
 */
using BattleEngine;
using Platform;

namespace Game.Tests.Battle;

/// <summary>What a member's own hits, entries and hand-overs cause: gems, sparks, numbers, gauges, enemy answers.</summary>
public sealed class MemberHitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so the cue list starts empty and
    /// Assert.Single counts the cues of one test alone.
    /// </summary>
    private readonly RecordingSink _sink = new();

    public void Dispose() => BattleManager.End();

    /// <summary>
    /// The strike troop is made before the states are bound, and the fight flag comes last, once
    /// the battle is complete. A wave without a strike troop skips that step through the null
    /// check.
    /// </summary>
    private BattleData Fight(global::Model.BattleSession? session = null)
    {
        var data = BattleDataSetup.Setup(session ?? BattleFixture.Session(), 1, _sink);
        data.Wave.StrikeTroop?.Make();
        BattleFixture.BindStates(data);
        data.Scene.IsFight = true;
        return data;
    }

    /// <summary>
    /// Each round advances the coroutine first and then the battle by 1/60 s; yielded values are
    /// ignored. The cap of 1000 rounds, about 16.7 s of battle time, lets a coroutine that never
    /// finishes fall through to the asserts instead of hanging the run.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        for (var i = 0; i < 1000 && routine.MoveNext(); i++) BattleFrame.Step(1 / 60f);
    }

    [Fact]
    public void A_just_guard_drops_its_sapphires_as_gems_worth_the_battles_sapphire_rate()
    {
        var session = BattleFixture.Session();
        session.sapphire_rate = 10;
        var data = Fight(session);
        var main = data.Players.List[0];
        // The guard goes up right before the hit, with no frame between, so the hit falls inside
        // the just-guard window.
        main.Data.Guard.Enable(true);
        var attack = BattleFixture.EnemyAttack(data);
        Run(main.DamageDelay(attack.Enemy, attack.Action));
        // 2, 4, 6 or 8 gems, each ceil(10 × 2..4) points: never the bare gem count.
        Assert.InRange(data.Pyrel.Total, 40, 320);
        Assert.Equal(0, data.Pyrel.Total % 10);
        Assert.Equal(data.Pyrel.Total, data.Logger.SapphireTotal);
        Assert.Equal((1, 0), (data.Logger.GuardHitTotal, data.Logger.DirectHitTotal));
    }

    [Fact]
    public void An_unguarded_hit_drops_no_sapphires()
    {
        var data = Fight();
        var main = data.Players.List[0];
        var attack = BattleFixture.EnemyAttack(data);
        Run(main.DamageDelay(attack.Enemy, attack.Action));
        Assert.Equal(0, data.Pyrel.Total);
        Assert.Equal((0, 1), (data.Logger.GuardHitTotal, data.Logger.DirectHitTotal));
    }

    /// <summary>
    /// Elements 0 and 9 lie outside the five with a colour of their own and share the grey
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(1, 255, 182, 182)]
    [InlineData(2, 182, 182, 255)]
    [InlineData(3, 94, 255, 202)]
    [InlineData(4, 255, 255, 255)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(0, 167, 167, 167)]
    [InlineData(9, 167, 167, 167)]
    public void A_girl_enemys_blow_throws_the_built_in_spark_in_her_elements_colour(int element, byte r, byte g, byte b)
    {
        var data = Fight();
        var enemy = BattleFixture.FirstEnemy(data);
        // NpcId and ElementId are set before the blow, because together they decide the spark; the
        // next test leaves both alone and gets no tinted one.
        enemy.Data.NpcId = 12;
        enemy.Data.ElementId = element;
        data.Players.List[0].DamageReflect(BattleFixture.EnemyAttack(data), true);
        var spark = Assert.Single(_sink.Cues, c => c is { Kind: BattleCueKind.Effect, Text: Player.HitSparkTint });
        // The cue carries the element in Value, not a colour; HitSparkColor turns it into one, and
        // Id stays 0.
        Assert.Equal(0, spark.Id);
        Assert.Equal(Color.FromBytes(r, g, b), Player.HitSparkColor((int)spark.Value));
    }

    [Fact]
    public void Another_enemys_blow_throws_only_its_own_effect()
    {
        var data = Fight();
        data.Players.List[0].DamageReflect(BattleFixture.EnemyAttack(data), true);
        Assert.DoesNotContain(_sink.Cues, c => c is { Kind: BattleCueKind.Effect, Text: Player.HitSparkTint });
    }

    /// <summary>
    /// Guard overrides the element: the last row has rate 0.5 yet gives Guard without Weak.
    /// Critical and Deflect are flags added on top of either look, and a rate of exactly 1 adds no
    /// element mark.
    /// </summary>
    public static TheoryData<bool, float, bool, bool, DamageMarks> Looks() => new()
    {
        { true, 1.5f, false, false, DamageMarks.Guard },
        { false, 1.5f, false, false, DamageMarks.Strong },
        { false, 0.5f, false, true, DamageMarks.Weak | DamageMarks.Deflect },
        { false, 1f, true, false, DamageMarks.Critical },
        { true, 0.5f, true, true, DamageMarks.Guard | DamageMarks.Critical | DamageMarks.Deflect },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_hit_on_her_is_numbered_in_the_guard_look_or_by_the_enemys_element(bool guard, float rate, bool critical, bool deflect,
        DamageMarks expected) =>
        Assert.Equal(expected, Player.DamageLook(guard, new BattleDamage { EnemyElementRate = rate, Critical = critical, Deflect = deflect }));

    [Fact]
    public void Her_number_cue_carries_the_look_of_the_hit()
    {
        var data = Fight();
        var main = data.Players.List[0];
        main.Data.Guard.Enable(true);
        var hit = main.DamageReflect(BattleFixture.EnemyAttack(data), true);
        var number = Assert.Single(_sink.Cues, c => c.Kind == BattleCueKind.DamageNumber);
        // The cue's Id holds the DamageMarks bits. Testing the Guard bit alone leaves room for
        // other marks on the same hit.
        Assert.True(((DamageMarks)number.Id).HasFlag(DamageMarks.Guard));
        Assert.Equal(hit.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), number.Text);
    }

    /// <summary>
    /// The gauge starts at 100 and stays within 0 to 100. A rate takes a share of the full gauge,
    /// 100 − 0.3 × 100 = 70, while points are taken off directly, 100 − 30 = 70. A negative rate
    /// would raise it to 150 and is held at 100; 500 points stop at 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0, 70f)]
    [InlineData(1f, 0, 0f)]
    [InlineData(-0.5f, 0, 100f)]
    [InlineData(0f, 30, 70f)]
    [InlineData(0f, 500, 0f)]
    public void A_stun_pushes_the_gauge_back_and_the_card_shows_it(float rate, int points, float progress)
    {
        var data = Fight();
        var main = data.Players.List[0];
        // Stun has an int overload for points and a float overload for a rate, so the argument's
        // type picks the rule.
        if (points > 0) main.Data.Wait.Stun(main, points);
        else main.Data.Wait.Stun(main, rate);
        Assert.Equal(progress, main.Data.Wait.Progress);
        var shown = Assert.Single(_sink.Cues, c => c.Kind == BattleCueKind.CardWait);
        // The card receives the part still missing, not the progress: 70 points give 1 − 0.7 =
        // 0.3.
        Assert.Equal(1 - progress / 100, shown.Value, 4);
        Assert.Equal(100, shown.Id);
    }

    /// <summary>
    /// The value is matched against the entering girl by weapon base, weapon type or element,
    /// depending on the skill type. The last row shows that value 0 answers for a hate skill and
    /// not for another passive.
    /// </summary>
    [Theory]
    [InlineData(EnemyAI.PassiveSKill.WeaponBaseHate, 51, true)]
    [InlineData(EnemyAI.PassiveSKill.WeaponTypeHate, 2, true)]
    [InlineData(EnemyAI.PassiveSKill.ElementHate, 1, true)]
    // A skill that names nothing hates every girl.
    [InlineData(EnemyAI.PassiveSKill.ElementHate, 0, true)]
    [InlineData(EnemyAI.PassiveSKill.ElementHate, 3, false)]
    [InlineData(EnemyAI.PassiveSKill.DefenseDamage, 0, false)]
    public void An_enemy_that_hates_the_entering_girl_answers_with_its_action_at_once(EnemyAI.PassiveSKill type, float value, bool answers)
    {
        var data = Fight();
        var enemy = BattleFixture.FirstEnemy(data);
        // The 7 is the action number that the expected NextAction repeats.
        enemy.Data.Skills.Add(new EnemySkill(1, type, value, 7, true, EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0));
        var member = data.Players.List[0];
        BattleEngine.Task.PlayerEnterAction.Enter(member);
        // No frame runs between Enter and this check, so the answer must have been queued by Enter
        // itself.
        Assert.Equal(answers ? new EnemyState.NextAction(7, true) : EnemyState.EmptyNextAction, enemy.State!.NextActionPeek());
        // The entry is counted for her weapon in each row, whether or not the enemy answers.
        Assert.Equal(1, data.Logger.LastWave.GetWeapon(member.Data.Weapon.Data.Id).BattleCount);
    }

    [Fact]
    public void A_hate_skill_without_an_action_number_queues_nothing()
    {
        var data = Fight();
        var enemy = BattleFixture.FirstEnemy(data);
        // The hate value 0 names no weapon type, so the action number 0 is what keeps the queue
        // empty.
        enemy.Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.WeaponTypeHate, 0, 0, true, default, 0, default, 0));
        BattleEngine.Task.PlayerEnterAction.Enter(data.Players.List[0]);
        Assert.Equal(EnemyState.EmptyNextAction, enemy.State!.NextActionPeek());
    }

    /// <summary>
    /// Vitality scales its bonus with the HP left, RemHP with the HP lost, out of 1000. At 500 HP a
    /// value of 2 gives 1 + (2 − 1) × 0.5 = 1.5 for both; at full HP they give 2 and 1. Factors of
    /// different skills multiply: 1.5 × 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, 1000, 1.5f)]
    [InlineData(0f, 2f, 0f, 1000, 2f)]
    [InlineData(0f, 2f, 0f, 500, 1.5f)]
    [InlineData(0f, 0f, 2f, 500, 1.5f)]
    [InlineData(0f, 0f, 2f, 1000, 1f)]
    [InlineData(1.5f, 2f, 0f, 1000, 3f)]
    public void Her_motion_speed_skills_speed_up_her_attack_motions_every_frame(float motion, float vitality, float remHp, int hp, float boost)
    {
        var data = Fight();
        var main = data.Players.List[0];
        var fighter = new ScriptedFighter(main);
        main.Fighter = fighter;
        // A zero in the table means the skill is absent, so nothing is added for it.
        void Skill(BattleEngine.Skill.Parameter parameter, float value)
        {
            if (value > 0)
                main.Data.Weapon.Skills.Add(new PassiveSkill(1, "", BattleEngine.Skill.Range.Single, parameter, BattleEngine.Skill.MathType.Multiply,
                    0, 0, 0, value, 0, 1, 0, 0, false));
        }
        Skill(BattleEngine.Skill.Parameter.MotionSpeed, motion);
        Skill(BattleEngine.Skill.Parameter.Vitality_MotionSpeed, vitality);
        Skill(BattleEngine.Skill.Parameter.RemHP_MotionSpeed, remHp);
        main.Data.Weapon.Data.Hp = hp;
        // HP and skills must be in place first, since this one update works out the factor and
        // hands it to the fighter.
        main.Update(1 / 60f);
        Assert.Equal(boost, fighter.Boost, 4);
    }

    [Fact]
    public void A_boosted_headless_figure_ends_its_attack_sooner()
    {
        var data = Fight();
        var main = data.Players.List[0];
        var fighter = new HeadlessFighter(main, attackSeconds: 0.4f);
        fighter.BoostAttackSpeed(2);
        fighter.PlayAttack(1, false);
        // Fifteen frames are 0.25 s: longer than the boosted attack of 0.4 / 2 = 0.2 s, shorter
        // than the plain 0.4 s, so without the boost the figure would still be attacking.
        for (var i = 0; i < 15; i++) BattleFrame.Step(1 / 60f);
        Assert.False(fighter.IsPlayingAttack(1));
    }

    [Fact]
    public void At_a_wave_change_the_member_taking_over_stands_on_the_field_and_the_fallen_one_leaves_it()
    {
        var data = Fight();
        // fighters[i] belongs to List[i]. The lookups after the change rely on the list keeping
        // its order when another member takes the field.
        var fighters = data.Players.List.Select(p => new ScriptedFighter(p)).ToList();
        for (var i = 0; i < fighters.Count; i++) data.Players.List[i].Fighter = fighters[i];
        // Both bench members start hidden, so a shown successor proves that the change itself
        // brought her out.
        fighters[1].IsShown = false;
        fighters[2].IsShown = false;
        data.Players.List[0].Data.Weapon.Data.Hp = 0;
        data.Players.UpdateDownPlayer();
        var main = data.Players.MainPlayer!;
        Assert.NotSame(data.Players.List[0], main);
        Assert.True(fighters[data.Players.List.ToList().IndexOf(main)].IsShown);
        Assert.False(fighters[0].IsShown);
        Assert.Contains(_sink.Cues, c => c.Kind == BattleCueKind.ActivePlayer && ReferenceEquals(c.Player, main));
        // Each member gets a card move, the fallen one included: Id 0 for the card in front, 1 for
        // the others.
        Assert.All(data.Players.List, p => Assert.Contains(_sink.Cues,
            c => c.Kind == BattleCueKind.CardMove && ReferenceEquals(c.Player, p) && c.Id == (ReferenceEquals(p, main) ? 0 : 1)));
        // The bench member who stays there is not touched.
        var bench = fighters.Where((f, i) => i != 0 && !ReferenceEquals(data.Players.List[i], main)).Single();
        Assert.Empty(bench.Played);
    }
}
