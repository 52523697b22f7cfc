/*
 * Plays the reward pages of the hunt result in a small scene on the test host and looks at them
 * between frames. Open builds the scene from the JSON text and returns its root; a test then finds
 * its page, calls Setup with the figures and starts the animation or coroutine. Time passes only
 * through Host.Step, and the frame counts assume sixty frames a second. The count-up tests also
 * share a MissionFSM with the page, whose IsResultTapWait flag carries the tap between them.
 */
using Game.Tests.Shell;
using MissionEngine;
using MissionEngine.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Screens.Mission;

/// <summary>The hunt result's banners and item cells on their own animations and tweens, frame by frame.</summary>
public sealed class HuntResultPagesTests : ShellTest
{
    /// <summary>
    /// The $ref values are object paths from the root, so renaming an object means changing the
    /// references to it as well. RankUp and the cell Template are inactive because they are
    /// patterns to copy, not things to show. The Karma text serves both karmaValue and paginate.
    /// </summary>
    private const string Scene = """
{ "objects": [ { "name": "Pages", "rect": { "size": [640, 900] }, "components": [ { "type": "Canvas" } ], "children": [
  { "name": "Rank", "rect": { "size": [600, 150] }, "components": [
      { "type": "MissionEngine.UI.RewardExp", "rankUpTemplate": { "$ref": "Pages/Rank/RankUp" }, "rankAnchor": { "$ref": "Pages/Rank" },
        "additionText": { "$ref": "Pages/Rank/Addition" }, "levelText": { "$ref": "Pages/Rank/Level" }, "nextExpText": { "$ref": "Pages/Rank/Next" },
        "gaugeRateText": { "$ref": "Pages/Rank/Percent" }, "expGauge": { "$ref": "Pages/Rank/Gauge" } } ], "children": [
    { "name": "Addition", "components": [ { "type": "Text" } ] }, { "name": "Level", "components": [ { "type": "Text" } ] },
    { "name": "Next", "components": [ { "type": "Text" } ] }, { "name": "Percent", "components": [ { "type": "Text" } ] },
    { "name": "Gauge", "components": [ { "type": "Image", "imageType": "Filled" } ] },
    { "name": "RankUp", "active": false, "rect": { "anchor": "top", "size": [220, 44] }, "components": [
      { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "Animator", "controller": "MissionBanner" } ] } ] },
  { "name": "Ruby", "components": [
      { "type": "MissionEngine.UI.RewardRuby", "additionLabel": { "$ref": "Pages/Ruby/Addition" }, "currentLabel": { "$ref": "Pages/Ruby/Current" } } ], "children": [
    { "name": "Addition", "components": [ { "type": "Text" } ] }, { "name": "Current", "components": [ { "type": "Text" } ] } ] },
  { "name": "Item", "rect": { "size": [600, 300] }, "components": [
      { "type": "MissionEngine.UI.RewardItem", "itemTemplate": { "$ref": "Pages/Item/Grid/Template" }, "karmaValue": { "$ref": "Pages/Item/Karma" },
        "paginate": { "$ref": "Pages/Item/Karma" }, "animator": { "$ref": "Pages/Item" } },
      { "type": "CanvasGroup" }, { "type": "Animator", "controller": "MissionPage" } ], "children": [
    { "name": "Karma", "components": [ { "type": "Text" } ] },
    { "name": "Grid", "rect": { "size": [600, 280] }, "components": [ { "type": "GridLayoutGroup", "cellSize": [140, 130] } ], "children": [
      { "name": "Template", "active": false, "rect": { "size": [140, 130] }, "components": [
          { "type": "CanvasGroup" },
          { "type": "MissionEngine.UI.RewardItemUnit", "canvasGroup": { "$ref": "Pages/Item/Grid/Template" }, "itemIcon": { "$ref": "Pages/Item/Grid/Template/Icon" },
            "countText": { "$ref": "Pages/Item/Grid/Template/Count" } } ], "children": [
        { "name": "Icon", "components": [ { "type": "RawImage" } ] }, { "name": "Count", "components": [ { "type": "Text" } ] } ] } ] } ] } ] } ] }
""";

    private Transform Open()
    {
        var scene = Host.Engine.Scenes.CreateScene("HuntPagesFixture");
        SceneBuilder.Build(SceneDocument.Parse(Scene, "scenes/HuntPagesFixture.json"), scene, null, Host.Engine.Content);
        // One frame passes before the page is handed out, so the scene has been through an update
        // by the time a test calls Setup.
        Host.Step(1);
        return scene.RootObjects[0].Transform;
    }

    [Fact]
    public void A_rank_up_banner_stands_on_the_rank_box_until_its_animation_has_played_once()
    {
        // 90 held plus 200 gained is 290, which passes 100 and 250 but not 400: rank 10 becomes
        // 12. Banners are counted per call that raises the rank, not per rank.
        var rank = Open().Find("Rank")!;
        var box = rank.GameObject.GetComponent<RewardExp>()!;
        box.Setup(new ResultRank { Level = 10, Current = 90, Addition = 200, NextExp = [100, 250, 400] });
        // One jump over two thresholds starts one banner.
        box.AddExp(200);
        Assert.Equal(("12", 1, 1), (box.Level, box.BannersStarted, box.effectCounter));
        var template = rank.Find("RankUp")!.GameObject;
        // The anchor is the Rank object itself, so the copy is its last child. It must be a
        // separate, active object while the template stays hidden for the next use.
        var banner = rank.Children[^1].GameObject;
        Assert.NotSame(template, banner);
        Assert.True(banner.ActiveSelf);
        Assert.False(template.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(50, -30), ((RectTransform)banner.Transform).AnchoredPosition);
        // The banner's animation is 0.8 s long: still up at 0.6 s, gone once it has played through.
        Host.Step(36);
        Assert.True(box.IsEffect);
        // 36 and 16 frames make 52, about 0.87 s, just past the banner's length. The banner object
        // is then destroyed, not merely hidden.
        Host.Step(16);
        Assert.False(box.IsEffect);
        Assert.False(EngineObject.IsAlive(banner));
    }

    [Fact]
    public void Item_cells_pop_in_a_tenth_of_a_second_apart_flash_once_and_call_back_when_the_last_is_in()
    {
        var page = Open().Find("Item")!.GameObject.GetComponent<RewardItem>()!;
        // Five cells with counts 1 to 5; a count of one shows no number. Before Play the cells are
        // set up but fully transparent.
        page.Setup([.. Enumerable.Range(0, 5).Select(i => new ResultItem { ItemId = 3001 + i, Count = i + 1 })], 7);
        Assert.Equal("7", page.Karma);
        Assert.Equal(["", "×2", "×3", "×4", "×5"], page.Units.Select(u => u.Count));
        Assert.All(page.Units, u => Assert.Equal((0f, RewardItemUnit.Dim), (u.Alpha, u.Tint)));

        var done = false;
        page.Play(() => done = true);
        // 0.15 s in: the first cell mid-fade, the third not begun.
        Host.Step(9);
        Assert.InRange(page.Units[0].Alpha, 0.2f, 0.95f);
        Assert.Equal(0f, page.Units[2].Alpha);
        // 0.3 s in: the first cell is at the height of its flash (bright, from 0.2 s to 0.35 s and back by 0.5 s).
        Host.Step(9);
        Assert.True(page.Units[0].Tint.R > 0.8f, $"no flash: {page.Units[0].Tint}");
        // The last cell starts at 0.4 s and ends at 0.9 s, when the callback runs.
        Host.Step(33);
        Assert.False(done);
        Host.Step(6);
        Assert.True(done);
        Assert.All(page.Units, u => Assert.Equal((1f, RewardItemUnit.Dim), (u.Alpha, u.Tint)));
    }
    [Fact]
    public void Count_ups_ease_from_zero_to_the_gain_in_half_a_second_and_a_tap_completes_them_at_once()
    {
        var pages = Open();
        var rank = pages.Find("Rank")!.GameObject.GetComponent<RewardExp>()!;
        var ruby = pages.Find("Ruby")!.GameObject.GetComponent<RewardRuby>()!;
        rank.Setup(new ResultRank { Level = 10, Current = 0, Addition = 300, NextExp = [100, 250, 400] });
        ruby.Setup(new ResultRuby { Addition = 300, Current = 500 });
        var state = new MissionFSM();

        // Untouched, the rubies ease out: past the linear halfway at a quarter second, whole at half a second.
        ruby.StartCoroutine(ruby.Play(state));
        Host.Step(1);
        Assert.True(state.IsResultTapWait);
        Host.Step(14);
        // The slice drops the plus sign. After 15 frames a linear count would stand at 150 of 300,
        // so 151 or more shows the easing, and 299 or less shows it is not finished.
        var quarter = int.Parse(ruby.Addition[1..]);
        Assert.InRange(quarter, 151, 299);
        Assert.Equal((500 + quarter).ToString(), ruby.Current);
        Host.Step(20);
        Assert.Equal(("+300", "800", false), (ruby.Addition, ruby.Current, state.IsResultTapWait));

        // A tap early in the rank's count jumps to the end in one call: two ranks passed, one banner.
        rank.StartCoroutine(rank.Play(state));
        Host.Step(2);
        Assert.True(state.IsResultTapWait);
        // Two frames in, the gain is above zero but has not yet carried the rank past its first
        // threshold at 100.
        Assert.Equal("10", rank.Level);
        Assert.NotEqual("+0", rank.Addition);
        // Lowering the flag from outside is the tap. The coroutine notices in its next frame and
        // adds the full 300 at once, passing 100 and 250 in a single call, hence rank 12 with one
        // banner.
        state.IsResultTapWait = false;
        Host.Step(1);
        Assert.Equal(("+300", "12", 1), (rank.Addition, rank.Level, rank.BannersStarted));
        Host.Step(1);
        Assert.False(state.IsResultTapWait);
    }

    [Fact]
    public void A_gain_of_nothing_shows_plus_zero_and_leaves_the_tap_wait_as_it_was()
    {
        var ruby = Open().Find("Ruby")!.GameObject.GetComponent<RewardRuby>()!;
        ruby.Setup(new ResultRuby { Addition = 0, Current = 40 });
        // The flag starts raised so that a change would show: a real count would lower it at its
        // end, but with no gain Play must not touch it.
        var state = new MissionFSM { IsResultTapWait = true };
        ruby.StartCoroutine(ruby.Play(state));
        Host.Step(3);
        Assert.Equal(("+0", "40", true), (ruby.Addition, ruby.Current, state.IsResultTapWait));
    }
}
