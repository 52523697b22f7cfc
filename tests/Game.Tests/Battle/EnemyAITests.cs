/*
 * Checks how an enemy settles on its next action, from single parts up to the whole selection. The
 * first tests call SelectAction, Check and Satisfactory directly with fixed draws and values. The
 * later ones build an enemy with its own behavior and call Choose, which runs the real selector
 * and then books the use as the end of an attack would. That booking matters: limits and
 * first-move conditions read UseCount, so a choice that is not counted could repeat. Single
 * actions of weight 100 cover every draw from 0 to 100, which keeps these results independent of
 * chance.
 */
using BattleEngine;
using Platform.Graphs;
using Type = BattleEngine.EnemyAI.ConditionType;

namespace Game.Tests.Battle;

/// <summary>How an enemy chooses its next action: the weighted pick, the conditions' tests and limits, the order of choice.</summary>
public sealed class EnemyAITests
{
    /// <summary>
    /// Only the number and the weight matter to these tests; everything else is filler.
    /// </summary>
    private static EnemyAIAction Action(int number, int weight) =>
        new(number, 0, weight, "a" + number, 1, 1, 0, false, "", "", null, new EnemyAiSkill());

    /// <summary>
    /// Actions are numbered upwards from firstNumber, so weights 30, 50, 20 give actions 1, 2 and
    /// 3. The second test of the condition is always None.
    /// </summary>
    private static EnemyAICondition Condition(int[] weights, Type first = Type.Basic, int value = 0, int limit = 0, int firstNumber = 1)
    {
        var c = new EnemyAICondition(first, value, Type.None, 0, limit);
        for (var i = 0; i < weights.Length; i++) c.AddAction(Action(firstNumber + i, weights[i]));
        return c;
    }

    /// <summary>
    /// Each row holds the weights, the draw and the expected action number, 0 standing for no
    /// action. Weights add up as the list is walked: 60 and 30 reach 60 and 90, so a draw of 90
    /// takes the second and 91 takes none.
    /// </summary>
    public static TheoryData<int[], int, int> Picks() => new()
    {
        // 30/50/20: 0..30 the first (the tie r = weight goes to it), 31..80 the second, 81..100 the third.
        { [30, 50, 20], 0, 1 }, { [30, 50, 20], 30, 1 }, { [30, 50, 20], 31, 2 }, { [30, 50, 20], 80, 2 }, { [30, 50, 20], 81, 3 },
        { [30, 50, 20], 100, 3 },
        // A weight of 0 (or below) is never chosen, however small the draw.
        { [0, 100], 0, 2 }, { [0, 100], 100, 2 }, { [-5, 40], 0, 2 },
        // Weights short of 100 leave the high draws choosing nothing.
        { [60, 30], 90, 2 }, { [60, 30], 91, 0 }, { [60, 30], 100, 0 }, { [0, 0], 0, 0 }, { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_weighted_pick_takes_the_first_action_whose_weight_reaches_the_draw(int[] weights, int draw, int chosen) =>
        Assert.Equal(chosen, Condition(weights).SelectAction(draw)?.Number ?? 0);

    /// <summary>
    /// Each row holds HP, maximum, v and the expected answer. 2 of 3 is 66.6 %, cut to 66, so it
    /// holds at 66 and fails at 65; 1 of 1000 is cut to 0 and holds even at 0.
    /// </summary>
    public static TheoryData<long, long, int, bool> HpRates() => new()
    {
        // HP at or below v %, the rate truncated: 50.9 % counts as 50, 51 % does not.
        { 509, 1000, 50, true }, { 510, 1000, 50, false }, { 500, 1000, 50, true }, { 51, 100, 50, false },
        { 1000, 1000, 100, true }, { 999, 1000, 99, true }, { 1, 3, 33, true }, { 2, 3, 66, true }, { 2, 3, 65, false },
        { 0, 1000, 0, true }, { 1, 1000, 0, true }, { 10, 1000, 0, false },
    };

    [Theory]
    [MemberData(nameof(HpRates))]
    public void The_hp_rate_test_truncates_the_rate(long hp, long max, int value, bool holds)
    {
        var (player, enemy) = Pair(hp, max);
        Assert.Equal(holds, EnemyAIExtensions.Check(Type.EnemyHpRate, value, player, enemy));
    }

    [Fact]
    public void The_hp_rate_test_agrees_with_whole_number_percentages_at_every_hp()
    {
        // A rate kept in a float must not drift below a whole percentage (57 of 100 read as 56 %).
        foreach (var max in new long[] { 100, 7, 333, 1000, 4096, 99_999, 12_345_679 })
        {
            var (player, enemy) = Pair(max, max);
            // Keeps the loop to roughly 5000 steps for a large maximum: 12,345,679 advances by
            // 2469. Maxima below 10,000 advance by 1 and so cover every HP value.
            var step = Math.Max(1, max / 5000);
            for (var hp = 0L; hp <= max; hp += step)
            {
                enemy.Data.Hp = hp;
                // Multiplying before dividing in whole numbers gives the exact truncated
                // percentage to compare with: 57 * 100 / 100 is 57.
                var percent = (int)(hp * 100 / max);
                Assert.True(EnemyAIExtensions.Check(Type.EnemyHpRate, percent, player, enemy), $"{hp}/{max} at {percent} %");
                // The test must hold at the exact percentage and fail one below it, which pins the
                // rate from both sides. At 0 % there is no lower percentage to try.
                if (percent > 0)
                    Assert.False(EnemyAIExtensions.Check(Type.EnemyHpRate, percent - 1, player, enemy), $"{hp}/{max} below {percent} %");
            }
        }
    }

    [Theory]
    // Three bars of 100: at most v full bars left beyond the one being emptied.
    [InlineData(100, 0, true)]
    [InlineData(101, 0, false)]
    [InlineData(101, 1, true)]
    [InlineData(300, 1, false)]
    [InlineData(300, 2, true)]
    public void The_life_test_counts_the_bars_left(long hp, int value, bool holds)
    {
        // With 300 HP in three bars, 101 HP means one point in the current bar and one full bar
        // behind it, so v = 0 fails and v = 1 holds. At exactly 100 no bar is left behind.
        var (player, enemy) = Pair(hp, 300, bars: 3);
        Assert.Equal(holds, EnemyAIExtensions.Check(Type.EnemyLife, value, player, enemy));
    }

    [Fact]
    public void The_guard_rate_test_is_false_while_the_guard_is_broken()
    {
        var (player, enemy) = Pair(1000, 1000);
        Assert.True(EnemyAIExtensions.Check(Type.EnemyGuardRate, 100, player, enemy));
        // Filled to 47 of its points, the guard has 53 % left to fill: at most 53 % holds, at most 52 % does not.
        var points = enemy.Data.Guard.GuardPoint;
        enemy.Data.Guard.BreakDamage(points * 47 / 100);
        Assert.True(EnemyAIExtensions.Check(Type.EnemyGuardRate, 53, player, enemy));
        Assert.False(EnemyAIExtensions.Check(Type.EnemyGuardRate, 52, player, enemy));
        // A guard that is only partly filled does not count as broken.
        Assert.False(EnemyAIExtensions.Check(Type.EnemyGuardBreak, 0, player, enemy));
        enemy.Data.Guard.ForceBreak();
        // The same test with 100 held for the untouched guard, so the false here comes from the
        // break and not from the rate.
        Assert.False(EnemyAIExtensions.Check(Type.EnemyGuardRate, 100, player, enemy));
        Assert.True(EnemyAIExtensions.Check(Type.EnemyGuardBreak, 0, player, enemy));
    }

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1000, true)]
    [InlineData(-1, 1000, true)]
    public void A_limited_condition_stops_after_its_limit_of_actions(int limit, int used, bool satisfied)
    {
        var (player, enemy) = Pair(1000, 1000);
        var c = Condition([100], limit: limit);
        // The count is set directly instead of by choosing actions. Limit 2 allows uses 0 and 1
        // and refuses at 2; a limit of 0 or below never refuses.
        c.UseCount = used;
        Assert.Equal(satisfied, c.Satisfactory(player, enemy));
    }

    [Fact]
    public void A_first_move_condition_chooses_once_and_then_gives_way_to_the_next()
    {
        // The first-move condition has no limit of its own, so it gives way because of its type
        // once its use is counted.
        var (player, enemy, state) = Battle(Condition([100], Type.FirstMove, firstNumber: 1), Condition([100], firstNumber: 2));
        Assert.Equal([1, 2, 2], [.. Enumerable.Range(0, 3).Select(_ => Choose(state, player))]);
        Assert.Equal(1, enemy.Data.Behavior.Conditions[0].UseCount);
    }

    [Fact]
    public void Only_the_first_satisfied_condition_is_asked_unless_it_yields_nothing()
    {
        // Both conditions hold, so getting 1 shows that order decides.
        var (player, _, state) = Battle(Condition([100], firstNumber: 1), Condition([100], firstNumber: 2));
        Assert.Equal(1, Choose(state, player));

        (player, _, state) = Battle(Condition([0, 0], firstNumber: 1), Condition([100], firstNumber: 3));
        // Two weights of 0 make the first condition hold but yield no action, so the choice moves
        // on to the next one.
        Assert.Equal(3, Choose(state, player));

        // A first condition that does not hold (HP at or below 10 %) is passed over.
        (player, _, state) = Battle(Condition([100], Type.EnemyHpRate, 10, firstNumber: 1), Condition([100], firstNumber: 2));
        Assert.Equal(2, Choose(state, player));

        (player, _, state) = Battle(Condition([0]));
        // With no further condition to turn to, nothing is chosen and Choose reports 0.
        Assert.Equal(0, Choose(state, player));
    }

    [Fact]
    public void A_queued_action_goes_first_unless_it_is_unknown_or_at_its_limit()
    {
        var (player, enemy, state) = Battle(Condition([100], firstNumber: 1), Condition([100], limit: 1, firstNumber: 5));
        // Action 5 belongs to the second condition, which the normal order would not reach, so
        // getting 5 can only come from the queue.
        state.NextActionEnqueue(5, false);
        Assert.Equal(5, Choose(state, player));
        Assert.Equal(1, enemy.Data.Behavior.Conditions[1].UseCount);

        // The first use brought that condition to its limit of 1, so the same queued number is now
        // passed over and the conditions choose 1.
        state.NextActionEnqueue(5, false);
        Assert.Equal(1, Choose(state, player));

        Assert.Null(enemy.Data.Behavior.FindAction(42));
        // No condition holds action 42, so the queued number leads nowhere and the normal choice
        // follows.
        state.NextActionEnqueue(42, false);
        Assert.Equal(1, Choose(state, player));
    }

    [Fact]
    public void A_mirrored_action_goes_before_the_conditions_and_one_at_its_limit_is_dropped()
    {
        var (player, enemy, state) = Battle(Condition([100], firstNumber: 1), Condition([100], limit: 1, firstNumber: 5));
        var behavior = enemy.Data.Behavior;
        // Two mirrored entries name the same action and differ only in recovery_id. The first uses
        // up the limit of 1, which leaves the second to test the dropping.
        behavior.AddSyncAction(new global::Model.Room_EnemyRecovery { user_id = 2, quest_wave_enemy_id = 9, behavior_number = 5, recovery_id = 0 });
        behavior.AddSyncAction(new global::Model.Room_EnemyRecovery { user_id = 2, quest_wave_enemy_id = 9, behavior_number = 5, recovery_id = 1 });
        Assert.Equal(5, Choose(state, player));
        Assert.True(behavior.SyncActions[0].Performed);
        Assert.Equal(1, Choose(state, player));
        // The second entry ends up marked as performed although the action chosen was 1, not 5.
        Assert.True(behavior.SyncActions[1].Performed);
    }

    /// <summary>One choice as the attack-select task makes it; the action counted as performed, as the attack's end does.</summary>
    private static int Choose(EnemyState state, Player main)
    {
        // Clearing the last choice first means that a selection finding nothing is reported as 0
        // and not as the previous action.
        state.AttackAction = null;
        ActionAttackSelectRun(state, main);
        if (state.AttackAction is not { } a) return 0;
        // The use is booked on the condition that supplied the action, and this count is what its
        // limit is compared with on the next choice.
        state.AttackCondition!.UseCount++;
        if (state.SyncAction is { } sync) sync.Performed = true;
        // Dropping the reference keeps a later ordinary choice from being taken for a mirrored
        // one.
        state.SyncAction = null;
        return a.Number;
    }

    private static void ActionAttackSelectRun(EnemyState state, Player main) =>
        BattleEngine.EnemyTask.ActionAttackSelect.SelectAttackAction(state, main);

    /// <summary>
    /// Builds a battle from the fixture and overwrites the first enemy's HP, maximum and bar count.
    /// The enemy returned is live, so tests can go on changing its data.
    /// </summary>
    private static (Player, Enemy) Pair(long hp, long max, int bars = 1)
    {
        var data = BattleFixture.Build();
        var enemy = BattleFixture.FirstEnemy(data);
        enemy.Data.HpMax = max;
        enemy.Data.Hp = hp;
        enemy.Data.HpCount = bars;
        return (data.Players.List[0], enemy);
    }

    private static (Player, Enemy, EnemyState) Battle(params EnemyAICondition[] conditions)
    {
        var (player, enemy) = Pair(1000, 1000);
        var behavior = new EnemyBehavior();
        foreach (var c in conditions)
        {
            behavior.AddCondition(c);
            // The index is read after the condition has been added, then copied to its actions so
            // that each one points back to its condition.
            foreach (var a in c.Actions) a.ConditionIndex = c.Index;
        }
        // Replaces whatever behavior the fixture gave the enemy, so only the conditions passed in
        // can be chosen.
        enemy.Data.Behavior = behavior;
        return (player, enemy, new EnemyState(new Blackboard()) { Enemy = enemy });
    }
}
