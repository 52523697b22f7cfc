using BattleEngine;
using BattleEngine.UI;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The result layer answered by taps where it is drawn: the tap area, the first-clear popup and the result buttons.</summary>
public sealed partial class BattleResultViewTests : ShellTest
{
    internal const string Scene = """
        {
          "objects": [
            { "name": "EventSystem", "components": [{ "type": "EventSystem" }] },
            {
              "name": "Result",
              "rect": { "size": [100, 100] },
              "components": [
                { "type": "Canvas", "sortingOrder": 200 },
                { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [640, 1136], "matchWidthOrHeight": 0 },
                { "type": "GraphicRaycaster" },
                { "type": "BattleEngine.UI.BattleResult", "root": { "$ref": "Result/Root" }, "control": { "$ref": "Result/Control" } }
              ],
              "children": [{ "name": "Root", "rect": { "size": [640, 1136] } }, { "prefab": "ResultControl", "name": "Control", "rect": { "pos": [0, -340], "size": [640, 456] } }]
            }
          ]
        }
        """;

    private (BattleResult View, SceneState State) Open()
    {
        var scene = Host.Engine.Scenes.CreateScene("ResultFixture");
        SceneBuilder.Build(SceneDocument.Parse(Scene, "scenes/ResultFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        var state = new SceneState();
        var view = BattleResult.Current!;
        view.Open(state);
        Host.Step(1);
        return (view, state);
    }

    private void Tap(string path)
    {
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    [Fact]
    public void A_tap_moves_on_only_a_waiting_page_the_popup_closes_on_a_tap_and_the_skip_button_sets_the_skip()
    {
        var (view, state) = Open();
        // A tap while no page waits is not kept for the next wait.
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait);
        state.ResultTapWait = true;
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait);

        view.ShowClearItem(new ResultDrops());
        state.ResultTapTaboo = true;
        var panel = view.ClearItem!;
        // A tap while the popup still comes in is not taken; once in, one closes it after its fade.
        Host.Step(1);
        Tap("/Result/Root/ClearItem/Popup/Frame");
        Host.StepSeconds(0.5);
        Assert.True(panel.Popup.IsActive, "a tap during the entry closed the popup");
        Tap("/Result/Root/ClearItem/Popup/Ok");
        Host.Step(1);
        Assert.True(panel.Popup.IsActive, "the popup went before its fade");
        Host.StepSeconds(0.3);
        Assert.False(panel.Popup.IsActive);
        // The back key presses its OK.
        view.ShowClearItem(new ResultDrops());
        Host.StepSeconds(0.5);
        Assert.True(panel.Popup.IsActive);
        Host.Engine.Input.Feed(default, false, [Platform.KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.StepSeconds(0.3);
        Assert.False(panel.Popup.IsActive, "the back key left the popup open");
        state.ResultTapTaboo = false;

        view.EnableSkip(true, null);
        Host.Step(1);
        // The skip button is bound: its tap sets the skip flag (the choice wait then goes home).
        Tap("/Result/Root/Buttons/Home");
        Assert.Equal((true, 1), (state.ResultSkip, view.Skips));
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    public void Damage_counts_show_thousands_separators(long value, string shown) => Assert.Equal(shown, BattleResult.DamageText(value));

    [Fact]
    public void The_damage_and_valtor_counts_jump_to_their_end_on_a_tap_and_a_full_gauge_shows_max()
    {
        var (view, state) = Open();
        // The damage page comes in, then its block; the count holds the tap, which shows the whole damage at once.
        var damagePage = view.Damage!;
        damagePage.SetActive(true);
        damagePage.Damage.Setup(null, 1234567);
        Play(damagePage.ShowAchieve());
        Assert.True(damagePage.Animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        Play(damagePage.ShowFame());
        Assert.True(damagePage.Animator.GetCurrentAnimatorStateInfo(0).IsName("Damage"));
        var count = damagePage.Damage.Play(state);
        Assert.True(count.MoveNext());
        Host.Step(2);
        Assert.True(count.MoveNext());
        Assert.NotEqual("1,234,567", damagePage.Damage.Shown);
        Tap("/Result/Root/Tap");
        Assert.False(count.MoveNext());
        Assert.Equal("1,234,567", damagePage.Damage.Shown);
        Assert.False(state.ResultTapWait);
        Play(damagePage.HideAchieve());
        Assert.True(damagePage.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Two segments gained of five: the page comes in by its animator, then the gauge's charge holds the page's tap,
        // which jumps it to its end.
        var page = view.Valtor!;
        var gauge = page.Gauge;
        Play(page.Show(new ResultValtor(true, 1, 3)));
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        Assert.Equal((1, 3), (gauge.Before, gauge.After));
        Assert.Equal(2, gauge.Gauges.Count(g => g.Parent == gauge.UiAfter));
        var charge = gauge.PlayEffect(state);
        Assert.True(charge.MoveNext());
        Assert.True(state.ResultTapWait);
        Tap("/Result/Root/Tap");
        var frames = 0;
        while (charge.MoveNext() && frames++ < 60) Host.Step();
        Assert.True(frames < 20, $"the tap jumped the charge: {frames} frames");
        Assert.False(state.ResultTapWait);

        // Full before the battle: the gauge rests at the end of its Max, nothing to charge; one reported past its size stays full.
        Play(page.Show(new ResultValtor(true, 5, 9)));
        Assert.Equal((5, 5), (gauge.Before, gauge.After));
        Host.Step();
        Assert.True(gauge.Animator.GetCurrentAnimatorStateInfo(0).IsName("Max"));
        Assert.False(gauge.PlayEffect(state).MoveNext());

        // The page goes back to its "Idle" when hidden; its own arrow is the page's.
        page.PaginateEnable(true);
        Assert.True(SceneLookup.Child(page.Transform, "Paginate")!.ActiveSelf);
        Play(page.HideValtor());
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    // Runs a page routine to its end, a frame a step, within two seconds.
    private void Play(System.Collections.IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            Assert.True(frames++ < 120, "the page routine did not end");
            Host.Step();
        }
    }

    [Fact]
    public void The_character_page_counts_every_column_together_pops_a_mark_per_level_and_hides_a_missing_member()
    {
        var (view, state) = Open();
        var page = view.Character!;
        page.SetActive(true);
        page.ResetActive();
        // Two members: the third column stays hidden; the second is at her cap, so her next experience is hidden.
        page.ResultJobs[0].Setup(new ResultPlayer { JobLevel = 2, JobMaxLevel = 10, JobExpCurrent = 0, JobExpAddition = 250, NextExp = [0, 100, 200, 300] });
        page.ResultJobs[1].Setup(new ResultPlayer { JobLevel = 5, JobMaxLevel = 5, JobExpCurrent = 0, JobExpAddition = 0, NextExp = [0, 100] });
        Assert.False(page.ResultJobs[2].IsActive);
        Assert.Equal(("+0", "+0"), (page.ResultJobs[0].Addition, page.ResultJobs[1].Addition));
        Assert.Equal("5/5", page.ResultJobs[1].Level);
        Assert.False(page.ResultJobs[1].NextShown);
        Play(page.ShowCharacter());
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("In"));
        Play(page.CountJobs(state));
        Assert.Equal("+250", page.ResultJobs[0].Addition);
        var reached = new Vorel.ExpManager(2, 10, 0, [0, 100, 200, 300]) { Addition = 250 }.Level;
        Assert.Equal(reached + "/10", page.ResultJobs[0].Level);
        Assert.True(page.LevelUpMarks >= 1, "a level reached popped its mark, which stays on the page");
        AssertMarksClearOfNumbers(page);
        Assert.True(state.ResultTapWait);
        Play(page.HideCharacter());
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    // Each mark stands at its height over its column and, at the 1.2 its pop-in swells to, covers none of a shown
    // column's level, gain or next figures nor her picture.
    private static void AssertMarksClearOfNumbers(BattleCharacter page)
    {
        static (float L, float B, float R, float T) Box(RectTransform rect, float scale = 1f)
        {
            var c = rect.GetWorldCorners();
            var (cx, cy) = ((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            var (hw, hh) = ((c[2].X - c[0].X) / 2 * scale, (c[2].Y - c[0].Y) / 2 * scale);
            return (cx - hw, cy - hh, cx + hw, cy + hh);
        }
        var marks = page.Transform.Children.Where(t => t.GameObject.Name == BattleCharacter.LevelUpPrefab).ToList();
        Assert.NotEmpty(marks);
        foreach (var mark in marks)
        {
            Assert.Equal(142f, mark.GameObject.RectTransform!.AnchoredPosition.Y);
            var m = Box(mark.GameObject.RectTransform!, 1.2f / mark.GameObject.RectTransform!.LocalScale.X);
            foreach (var job in page.ResultJobs.Where(j => j.IsActive))
                foreach (var name in new[] { "Character", "LevelCaption", "Level", "Addition", "NextCaption", "Next" })
                {
                    var t = Box(SceneLookup.Child(job.Transform, name)!.RectTransform!);
                    var overlaps = m.L < t.R && t.L < m.R && m.B < t.T && t.B < m.T;
                    Assert.False(overlaps, $"a level-up mark {m} lies over {job.GameObject.Name}/{name} {t}");
                }
        }
    }

    [Fact]
    public void One_tap_during_the_counts_jumps_every_column_to_its_end()
    {
        var (view, state) = Open();
        var page = view.Character!;
        page.SetActive(true);
        page.ResetActive();
        // No level is reached, so no mark holds the step.
        page.ResultJobs[0].Setup(new ResultPlayer { JobLevel = 1, JobMaxLevel = 10, JobExpAddition = 90, NextExp = [1000, 2000] });
        page.ResultJobs[1].Setup(new ResultPlayer { JobLevel = 1, JobMaxLevel = 10, JobExpAddition = 40, NextExp = [1000, 2000] });
        var count = page.CountJobs(state);
        // The columns come in (0.3 s) and start counting together (0.5 s).
        var frames = 0;
        while (count.MoveNext() && frames++ < 24) Host.Step();
        Assert.True(state.ResultTapWait);
        Assert.NotEqual("+90", page.ResultJobs[0].Addition);
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait, "the tap cleared the wait");
        var shown = (page.ResultJobs[0].Addition, page.ResultJobs[1].Addition);
        frames = 0;
        while (count.MoveNext() && frames++ < 120) Host.Step();
        Assert.True(frames < 5, $"the counts jumped to their end: {frames} frames, {shown}");
        Assert.Equal(("+90", "+40"), (page.ResultJobs[0].Addition, page.ResultJobs[1].Addition));
    }

    [Fact]
    public void The_achievement_page_counts_rank_and_rubies_raises_a_mark_per_rank_and_a_tap_jumps_to_the_end()
    {
        var (view, state) = Open();
        var page = view.Achieve!;
        page.SetActive(true);
        // Rank 4 at 100 of thresholds 100/200/300/400: 250 more passes more than one rank.
        page.Exp.Setup(new ResultRank { Level = 4, Current = 100, Addition = 250, NextExp = [100, 200, 300, 400] });
        page.Ruby.Setup(new ResultRuby { Current = 1000, Addition = 35 });
        Assert.Equal((4, "0"), (page.Exp.Level, page.Exp.Addition));
        Assert.Equal("0/1000", page.Ruby.Shown);
        Play(page.ShowAchieve());
        Play(page.ShowRank());
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Rank"));
        var marks = 0;
        var count = page.Exp.Play(state);
        while (count.MoveNext())
        {
            marks = Math.Max(marks, page.Exp.MarksPlaying);
            Host.Step();
        }
        var reached = new Vorel.ExpManager(4, 0, 100, [100, 200, 300, 400]) { Addition = 250 }.Level;
        Assert.True(reached > 5, "the gain passes two ranks at least");
        Assert.Equal((reached, "250"), (page.Exp.Level, page.Exp.Addition));
        Assert.True(marks >= 1, "a rank reached raised its mark");
        Assert.False(state.ResultTapWait);
        var frames = 0;
        while (page.Exp.IsEffect && frames++ < 120) Host.Step();
        Assert.False(page.Exp.IsEffect);
        Assert.Empty(SceneLookup.Child(page.Transform, "Rank")!.Transform.Find("Anchor")!.Children.ToArray());

        // The rubies: a tap shows the whole gain and the total at once.
        Play(page.ShowRuby());
        var rubies = page.Ruby.Play(state);
        Assert.True(rubies.MoveNext());
        Assert.True(state.ResultTapWait);
        Tap("/Result/Root/Tap");
        Assert.False(rubies.MoveNext());
        Assert.Equal("35/1035", page.Ruby.Shown);

        // Nothing gained counts nothing, silently, and ends at once.
        page.Ruby.Setup(new ResultRuby { Current = 7, Addition = 0 });
        Assert.False(page.Ruby.Play(state).MoveNext());
        Assert.Equal("0/7", page.Ruby.Shown);
        Play(page.HideAchieve());
        Assert.True(page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    private static string FameValue(BattleFame page, string row) => SceneLookup.Find<Platform.UI.Text>(page.Transform, $"Rows/{row}/Value")!.Value;

    private static bool FameRow(BattleFame page, string row) => SceneLookup.Child(page.Transform, "Rows/" + row)!.ActiveSelf;

    [Theory]
    // Only the battle's own points: one count of 0.5 s; every part: 0.5 + 4 × 0.7 s.
    [InlineData(1200, 0, 0, 0, 0, 0.5f)]
    [InlineData(1200, 100, 300, 40, 50, 3.3f)]
    public void The_fame_page_counts_its_rows_in_turn_into_the_running_total(long addition, long ev, long vorel, long audience, long record, float seconds)
    {
        var (view, state) = Open();
        var page = view.Fame!;
        page.SetActive(true);
        page.Fame.Setup(new ResultFame { Addition = addition, Event = ev, Vorel = vorel, Audience = audience, Records = [0, record, 0, 0, 0, -20] });
        Assert.Equal(ev > 0, FameRow(page, "Event"));
        Assert.Equal(record > 0, FameRow(page, "Record1"));
        // A negative bonus hides its row but is part of the total.
        Assert.False(FameRow(page, "Record5"));
        Assert.False(FameRow(page, "Record0"));
        var total = addition + ev + vorel + audience + record - 20;
        Assert.Equal(total, page.Fame.Total);
        var play = page.Fame.Play(state);
        var frames = 0;
        while (play.MoveNext())
        {
            frames++;
            Host.Step();
        }
        Assert.InRange(frames / 60f, seconds - 0.1f, seconds + 0.1f);
        Assert.Equal(BattleResult.DamageText(total), page.Fame.CurrentShown);
        Assert.Equal("+" + BattleResult.DamageText(addition), FameValue(page, "Addition"));
        Assert.True(state.ResultTapWait, "without a tap the wait stays for the next task");
    }

    [Fact]
    public void A_tap_on_the_fame_page_shows_every_final_value_and_starts_no_further_sound()
    {
        var (view, state) = Open();
        var page = view.Fame!;
        page.SetActive(true);
        page.Fame.Setup(new ResultFame { Addition = 12345, Event = 0, Vorel = 300, Audience = 0, Records = [0, 50, 0, 0, 0, 0] });
        var play = page.Fame.Play(state);
        Assert.True(play.MoveNext());
        Host.Step(3);
        Assert.True(play.MoveNext());
        var sounds = page.Fame.SoundsStarted;
        Tap("/Result/Root/Tap");
        Assert.False(play.MoveNext());
        Assert.Equal(sounds, page.Fame.SoundsStarted);
        Assert.Equal(("12,695", "+12,345", "+300", "+50"),
            (page.Fame.CurrentShown, FameValue(page, "Addition"), FameValue(page, "Vorel"), FameValue(page, "Record1")));
    }

    [Fact]
    public void The_front_layer_with_its_dialogs_and_the_quest_chooser_stands_above_the_battle_result()
    {
        // The first canvas of each scene file is its layer's root canvas.
        int Order(string scene, string after)
        {
            var text = Host.Engine.Content.ReadText($"scenes/{scene}.json");
            var match = System.Text.RegularExpressions.Regex.Match(text[text.IndexOf(after, StringComparison.Ordinal)..], "\"sortingOrder\":\\s*(\\d+)");
            return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(Order("Forefront", "\"Forefront\"") > Order("Battle", "\"Result\""));
    }

    [Fact]
    public void The_victory_cut_in_lets_the_pages_follow_only_once_its_girls_stand_and_its_curtain_opens_first()
    {
        var (view, _) = Open();
        var cutin = view.Cutin!;
        var title = cutin.Title;
        view.SetFinishGirl(0, null);
        // A place past the row is ignored.
        view.SetFinishGirl(BattleResult.FinishGirls, null);

        view.PlayFinish(perfect: true);
        Assert.Equal("PERFECT!", title.Value);
        var opened = false;
        view.OpenCurtain(0.5f, () => opened = true);
        Host.StepSeconds(0.3);
        Assert.False(opened);
        Assert.False(view.IsNext);
        Host.StepSeconds(0.6);
        Assert.True(opened);
        Assert.True(view.IsNext);
        Assert.Equal(1f, title.Color.A, 2);

        // Played again, it waits for its animation anew; the record banner later takes the title's place.
        view.PlayFinish();
        Assert.Equal("VICTORY!", title.Value);
        Assert.False(cutin.IsNext);
        view.HideFinishTitle();
        Assert.False(title.GameObject.ActiveSelf);
    }
}
