/*
 * Tests the area war's lists and dialogs as separate slices of the scene file, with the data
 * supplied by the test. A test cuts a widget out with Slice, hands it an AreaBattleData through
 * Bind, calls Setup, and then reads the rows or acts on one of them. Bind has to come before
 * Setup, since Setup fills the widget from what was bound. Where rows appear over several frames
 * the test runs the host until their number is right. Choices are checked in the bound
 * AreaBattleData, which shows that the widget writes to the object it was given.
 */
using AreaBattle;
using AreaBattle.UI;
using Game.Tests.CoreUi;
using Model;

namespace Game.Tests.Screens.AreaWar;

/// <summary>
/// The area war's widgets built alone from their scene, no manager and no screen around them: each list shows the data
/// it is given, and the rows it clones act on that data, not on a live screen's.
/// </summary>
public sealed class BoundWidgetTests : WidgetTest
{
    private const string Scene = "scenes/AreaBattle.json";

    /// <summary>
    /// Ranks and ids follow the argument order: the first name gets rank 1 and user id 10, the
    /// second rank 2 and id 11.
    /// </summary>
    private static AreaBattleData Ranked(params string[] names)
    {
        var data = new AreaBattleData();
        data.SetAreaRanks(new Ranking { ranking_users = [.. names.Select((n, i) => new RankingUser { user_id = 10 + i, name = n, rank = i + 1 })] });
        return data;
    }

    [Fact]
    public void Two_area_rankings_given_different_players_show_each_its_own_and_none_before_a_bind()
    {
        var first = Slice<AreaRanking>(Scene, "AreaBattle/Base/AreaRanking");
        var second = Slice<AreaRanking>(Scene, "AreaBattle/Base/AreaRanking");
        // Before a bind the list has to report zero items rather than fail on missing data.
        Assert.Equal(0, first.GetItemCount());
        first.Bind(Ranked("ミナ", "ソラ", "レン"));
        second.Bind(Ranked("カイ"));
        first.Setup(null);
        second.Setup(null);
        // Both lists are awaited together, so a row landing in the wrong list would leave the
        // counts at something other than 3 and 1 and fail here.
        Assert.True(Host.RunUntil(() => first.Rows.Count == 3 && second.Rows.Count == 1), "each list's own rows");
        Assert.Equal(["ミナ", "ソラ", "レン"], first.Rows.Select(r => r.PlayerName));
        Assert.Equal(["1", "2", "3"], first.Rows.Select(r => r.Number));
        Assert.Equal("カイ", second.Rows.Single().PlayerName);
    }

    /// <summary>
    /// Three plans exist while the positions hold [2, 1, 0]: position 0 has plan 2, position 1 has
    /// plan 1, and the 0 leaves position 2 without a plan. The argument says which position is
    /// being edited.
    /// </summary>
    private static AreaBattleData Plans(int editing)
    {
        var data = new AreaBattleData { DeckPartnerIndex = editing };
        data.SetDefensePlans(new DefensePlanList
        {
            defense_plans = [new DefensePlan { id = 1, name = "攻め" }, new DefensePlan { id = 2, name = "守り" }, new DefensePlan { id = 3, name = "様子見" }],
            current_defense_plan_ids = [2, 1, 0],
        });
        return data;
    }

    /// <summary>
    /// Plans 1 and 2 are held by positions, so their rows offer a swap, while the free plan 3
    /// offers a plain setting. The lock falls on the row of the plan already held by the edited
    /// position: editing 0 locks the second row, plan 2, and editing the empty position 2 locks
    /// none.
    /// </summary>
    [Theory]
    // the position edited → its plan at the head; each row's label and lock (the position's own plan is locked)
    [InlineData(0, 2, new[] { "入れ替え", "入れ替え", "設定" }, new[] { false, true, false })]
    [InlineData(1, 1, new[] { "入れ替え", "入れ替え", "設定" }, new[] { true, false, false })]
    [InlineData(2, 0, new[] { "入れ替え", "入れ替え", "設定" }, new[] { false, false, false })]
    public void The_plan_list_shows_the_plans_it_is_given_for_the_position_being_edited(int editing, int current, string[] labels, bool[] locked)
    {
        var list = Slice<DefensePolicy>(Scene, "AreaBattle/Base/DefensePolicy");
        list.Bind(Plans(editing));
        list.Setup();
        Assert.True(Host.RunUntil(() => list.Rows.Count == 3), "three rows");
        Assert.Equal(current, list.Current.PlanId);
        Assert.Equal([1, 2, 3], list.Rows.Select(r => r.PlanId));
        Assert.Equal(labels, list.Rows.Select(r => r.Label));
        Assert.Equal(locked, list.Rows.Select(r => r.Locked));
    }

    [Fact]
    public void A_plan_row_chosen_gives_its_plan_to_the_position_in_the_data_its_list_was_given()
    {
        var list = Slice<DefensePolicy>(Scene, "AreaBattle/Base/DefensePolicy");
        var data = Plans(2);
        list.Bind(data);
        // The list takes its state machine through a second Bind overload, here a bare one, so
        // that choosing a row can run without a screen.
        list.Bind(new AreaBattleFSM());
        list.Setup();
        Assert.True(Host.RunUntil(() => list.Rows.Count == 3), "three rows");
        // The third row is plan 3, free until now, and position 2 is being edited, so its 0
        // becomes 3 and the other two positions keep their plans.
        list.Rows[2].OnSelect();
        Assert.Equal([2, 1, 3], data.DeckPlans!);
    }

    [Fact]
    public void The_overall_ranking_lists_the_players_it_is_given_and_an_entry_challenged_picks_its_player_there()
    {
        var canvas = Slice<RankingCanvas>(Scene, "AreaBattle/Base/RankingCanvas");
        var data = new AreaBattleData();
        data.SetTotalRanks(new Ranking { ranking_users = [new RankingUser { user_id = 41, name = "ミナ", rank = 1 }, new RankingUser { user_id = 42, name = "ソラ", rank = 2 }] });
        canvas.Bind(data);
        canvas.Bind(new AreaBattleFSM());
        canvas.Setup();
        Assert.Equal(["ミナ", "ソラ"], canvas.Entries.Select(e => e.PlayerName));
        var second = canvas.Entries[1];
        // The entry's battle button is enabled first, as the challenge is made through it; the
        // second entry is user 42.
        second.SetBattleButton(true);
        second.OnBattle();
        Assert.Equal(42, data.SelectUserId);
    }

    [Theory]
    // whether the match can be fought → the item dialog's battle button once an item is chosen
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_item_dialog_keeps_its_choice_in_its_data_and_follows_the_battle_button_of_its_match(bool canBattle, bool refused)
    {
        var match = Slice<BattleMatch>(Scene, "AreaBattle/Base/Match");
        // The match's battle button is set before the dialog gets the match, because the dialog's
        // own button depends on it.
        match.BattleEnable(canBattle);
        var dialog = Slice<ItemSelect>(Scene, "AreaBattle/Front/ItemSelect");
        var data = new AreaBattleData();
        data.SetUserItems([new UserItem { item_id = 901, quantity = 2 }]);
        dialog.Bind(data);
        dialog.Setup(match);
        dialog.Clear();
        // With no item chosen the dialog refuses the battle in both rows, even when the match
        // itself could be fought. Once item 901 is chosen the refusal depends on the match alone.
        Assert.True(dialog.BattleRefused);
        dialog.Select(new global::Model.Item { id = 901, condition_type = "attack", condition_effect_percentage = 10 });
        Assert.Equal([901], data.SelectItemIds);
        Assert.Equal("1", dialog.EffectCount);
        Assert.Equal(refused, dialog.BattleRefused);
    }
}
