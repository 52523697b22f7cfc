/*
 * Opens the battle result layer from a small inline scene and checks the guild overlay and the
 * co-op member rows on it. Tests that need the layer call Open first, then reach the views through
 * their static Current properties. The overlay is followed through its whole course: initialised,
 * filled from a record, moved by named animation events and levelled up, with host steps in
 * between for the animators. The ScoreBonus theories call plain functions and need no scene.
 */
using BattleEngine;
using BattleEngine.UI;
using BattleEngine.UI.Guild;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The guild result overlay's texts and events, and the co-op member rows, on the result layer built alone.</summary>
public sealed class GuildAndCoopResultViewTests : ShellTest
{
    /// <summary>
    /// The $ref values are object paths, so the names Result, Root and Control have to stay in step
    /// with them. Control takes its contents from the ResultControl prefab.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Result",
              "rect": { "size": [100, 100] },
              "components": [
                { "type": "Canvas", "sortingOrder": 200 },
                { "type": "BattleEngine.UI.BattleResult", "root": { "$ref": "Result/Root" }, "control": { "$ref": "Result/Control" } }
              ],
              "children": [{ "name": "Root", "rect": { "size": [640, 1136] } }, { "prefab": "ResultControl", "name": "Control", "rect": { "pos": [0, -340], "size": [640, 456] } }]
            }
          ]
        }
        """;

    /// <summary>
    /// The step after building gives the new components their first frame before a test asks for a
    /// Current view.
    /// </summary>
    private void Open()
    {
        var scene = Host.Engine.Scenes.CreateScene("ResultFixture");
        SceneBuilder.Build(SceneDocument.Parse(Scene, "scenes/ResultFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
    }

    [Theory]
    [InlineData(2f, "2")]
    [InlineData(1.5f, "1.5")]
    [InlineData(1f, "1")]
    public void A_bonus_multiplier_shows_as_its_shortest_text(float rate, string text) => Assert.Equal(text, ScoreBonus.RateText(rate));

    /// <summary>
    /// Each pair gives the spacing for the first and second row, and the wider row gets none: 40 -
    /// 25.5 = 14.5 goes to the second, 31 - 20 = 11 to the first, and equal widths need nothing.
    /// </summary>
    [Theory]
    [InlineData(40f, 25.5f, 0f, 14.5f)]
    [InlineData(20f, 31f, 11f, 0f)]
    [InlineData(30f, 30f, 0f, 0f)]
    public void The_narrower_bonus_row_takes_the_width_difference_as_spacing(float first, float second, float firstSpace, float secondSpace) =>
        Assert.Equal((firstSpace, secondSpace), ScoreBonus.Align(first, second));

    [Fact]
    public void The_panel_fills_from_the_record_its_events_move_the_bar_and_an_unknown_event_does_nothing()
    {
        Open();
        // The overlay plays inside the open result layer, whose animators only run while it is shown.
        BattleResult.Current!.Open(new SceneState());
        var overlay = GuildResult.Current!;
        overlay.SetActive(true);
        overlay.Init();
        // The panel opens on the state before the battle, level 3 and 1000 of 1000 HP, although
        // the record already carries the outcome.
        overlay.PlayResult(new ResultGuildBattle
        {
            Name = "ボス", BeforeLevel = 3, AfterLevel = 4, BeforeHP = 1000, AfterHP = 250, MaxHP = 1000, Score = 1234567, Damage = 750,
            BasicScore = 75, DifficultyBonusScoreRate = 2, BarrierBonusScoreRate = 1.5,
        });
        Assert.Equal(("1,234,567pt", "3", 1f), (overlay.ScoreText.Value, overlay.LevelText.Value, overlay.HpScale));
        // The cards slide in by their animator: not in at once.
        Assert.False(overlay.Weapons.IsIn);
        overlay.AnimationEvent("nothing_at_all");
        Assert.Equal(1f, overlay.HpScale);
        Assert.Empty(overlay.Played);
        // This event starts the bar on its way to AfterHP, 250 / 1000 = 0.25; the sixty steps let
        // it arrive.
        overlay.AnimationEvent("damage_hp_gauge");
        Host.Step(60);
        Assert.Equal(0.25f, overlay.HpScale, 3);
        overlay.PlayLevelUp(4);
        // Asked for in this frame, the level-up counts as playing before the animator has stepped into it.
        Assert.True(overlay.IsLevelUpPlaying);
        Assert.False(overlay.IsResultPlaying);
        // Enough frames for the level-up to finish, which leaves the new level in the text and the
        // bar full again.
        Host.Step(120);
        Assert.False(overlay.IsLevelUpPlaying);
        Assert.Equal(("4", 1f), (overlay.LevelText.Value, overlay.HpScale));
        // In once "In" has played to its end; a new opening puts them back off screen.
        Assert.True(overlay.Weapons.IsIn);
        // The overlay is initialised a second time without being rebuilt, so the cards' state from
        // the first showing has to be undone.
        overlay.Init();
        Host.Step(2);
        Assert.False(overlay.Weapons.IsIn);
    }

    private static FriendPlayer Member(FriendDrop? drop, bool retreat = false) => new(new FriendData(7, "ミナ", "見習い", 42, [new FriendPartner(3, 1001, 1001, 1001, 0)]) { IsRetreat = retreat }) { Drop = drop };

    /// <summary>
    /// A count of one is left blank; from two on, items show it with a multiplication sign and
    /// girls as a bare number. A drop item with a JobId takes the job tile, and a girl whose status
    /// was not set gets the NEW ribbon. The case without a drop is also the one whose member has
    /// left the room.
    /// </summary>
    public static TheoryData<string, FriendDrop?, bool, string, string, string> Rows => new()
    {
        // name, drop, left the room, drop tile, count, ribbon
        { "no drop", null, true, "", "", "" },
        { "one item", new FriendDrop { Item = new ResultDropItem { ItemId = 3001, Count = 1 } }, false, "item", "", "" },
        { "three items", new FriendDrop { Item = new ResultDropItem { ItemId = 3001, Count = 3 } }, false, "item", "×3", "" },
        { "a job", new FriendDrop { Item = new ResultDropItem { JobId = 5, Count = 1 } }, false, "job", "", "" },
        { "a new girl", new FriendDrop { Weapon = new ResultDropWeapon { WeaponId = 1004, Count = 1, Status = DropStatus.New } }, false, "weapon", "", "NEW" },
        { "two maxed girls", new FriendDrop { Weapon = new ResultDropWeapon { WeaponId = 1004, Count = 2, Status = DropStatus.Maximum } }, false, "weapon", "2", "MAX" },
        { "a girl without status", new FriendDrop { Weapon = new ResultDropWeapon { WeaponId = 1004, Count = 1 } }, false, "weapon", "", "NEW" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_member_row_shows_her_name_karma_and_the_drop_she_brought(string name, FriendDrop? drop, bool retreat, string tile, string count, string ribbon)
    {
        Open();
        var row = RewardMulti.Current!.Bonus.Row(0);
        row.Setup(Member(drop, retreat));
        // Title and name share one text, told apart by colour tags, with the title first in
        // brackets.
        Assert.Equal("<color=#dd4647>[見習い]</color><color=#623838>ミナ</color>", row.TitleName);
        // The four values are compared as one tuple so that a failure can carry the case's name.
        Assert.True((tile, count, ribbon, retreat) == (row.DropShown, row.Count, row.Ribbon, row.LeftRoom), name);
    }
}
