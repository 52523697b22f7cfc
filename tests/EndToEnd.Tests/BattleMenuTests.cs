using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The battle's menu layer in fixture battles played headless with the program's own boot: the pause menu and its
/// retire confirmation, the guild training's and a tutee's pause, the two-step low-LP warning and the double-speed button.
/// </summary>
public sealed class BattleMenuTests(ServerFixture fixture) : FixtureBattleTest(fixture)
{
    private BattleMenu OpenFight(string fixtureName, Action<BattleData>? before = null, Action<Model.BattleSession>? record = null)
    {
        Open(fixtureName, record);
        var menu = BattleScreen.Current!.View.Menu;
        Assert.False(menu.IsActiveMenu);
        // Before the fight the scene allows no menu.
        menu.OpenPause();
        Assert.False(menu.IsActiveMenu);
        before?.Invoke(BattleManager.Data);
        RunUntil(() => BattleManager.Data.Scene.MenuOpenable, "the fight", BattlePatience);
        return menu;
    }

    private void Settle() => Host.StepSeconds(0.3);

    [Fact]
    public void The_pause_stops_the_battle_its_retire_asks_first_no_goes_back_and_close_resumes_at_one_with_double_speed_kept()
    {
        var menu = OpenFight("quest102");
        var data = BattleManager.Data;
        BattleManager.SetDoubleSpeed();
        menu.OpenPause();
        Assert.True(menu.IsPauseShown);
        Assert.Equal(0, BattleManager.GetTimeScale());
        Assert.Equal((data.Basic.DungeonName, data.Basic.QuestName), (menu.Pause.Title1, menu.Pause.Title2));
        Assert.Equal("1/" + data.Wave.Data.MaxCount, menu.Pause.Wave);
        Assert.False(menu.Pause.RetireGrey);
        Assert.True(menu.Pause.ElementGraph.Enabled, "the element chart shows");
        // The popup comes in on unscaled time, from a smaller, clear start.
        Assert.Equal(0, menu.Pause.Popup.Alpha);
        Settle();
        Assert.Equal(1, menu.Pause.Popup.Alpha, 3);

        // A second open while it shows opens nothing more.
        menu.OpenPause();
        menu.Pause.OnClickRetire();
        Settle();
        Assert.False(menu.IsPauseShown);
        Assert.True(menu.Retire.GameObject.ActiveSelf);
        menu.Retire.OnClickNo();
        Settle();
        Assert.True(menu.IsPauseShown);
        Assert.False(menu.Retire.GameObject.ActiveSelf);
        Assert.Equal(0, BattleManager.GetTimeScale());

        menu.Pause.OnClickClose();
        // A tap while it hides counts for nothing.
        menu.Pause.OnClickRetire();
        Settle();
        Assert.False(menu.IsActiveMenu);
        Assert.False(menu.Retire.GameObject.ActiveSelf);
        Assert.Equal(1, BattleManager.GetTimeScale());
        Assert.Equal(2, Time.TimeScale, 3);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Retire_yes_ends_the_speed_up_and_the_battle_retires()
    {
        var menu = OpenFight("quest102");
        var scene = BattleManager.Data.Scene;
        menu.OpenPause();
        Settle();
        menu.Pause.OnClickRetire();
        Settle();
        menu.Retire.OnClickYes();
        Settle();
        Assert.False(menu.IsActiveMenu);
        Assert.False(scene.IsPushSpeedUpButton);
        RunUntil(() => scene.BattleState == BattleState.Retire, "the retire", BattlePatience);
    }

    [Fact]
    public void A_guild_training_pause_names_the_training_shows_no_wave_and_its_retire_raises_the_guild_flag()
    {
        var menu = OpenFight("quest_guild");
        menu.OpenPause();
        Settle();
        Assert.Equal(("", Vorel.Message.Confirm("guild_training_pause_title")), (menu.Pause.Title1, menu.Pause.Title2));
        Assert.Equal("", menu.Pause.Wave);
        menu.Pause.OnClickRetire();
        Settle();
        Assert.True(BattleManager.Data.Scene.GuildBattleTrainingRetire);
        Assert.False(menu.Retire.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tutees_retire_is_grey_and_does_nothing()
    {
        var menu = OpenFight("quest101", d => d.Basic.IsTutee = true);
        menu.OpenPause();
        Settle();
        Assert.True(menu.Pause.RetireGrey);
        menu.Pause.OnClickRetire();
        Settle();
        Assert.True(menu.IsPauseShown);
        Assert.False(menu.Retire.GameObject.ActiveSelf);
    }

    public static TheoryData<string, float, string[], bool, float> Warnings => new()
    {
        // answers, the scale before the warning, whether it retires, the scale after
        { "resume twice", 1f, ["resume", "resume"], false, 1f },
        { "resume, then retire", 1f, ["resume", "retire"], true, 1f },
        { "retire at once", 1f, ["retire"], true, 1f },
        { "raised while stopped", 0f, ["resume", "resume"], false, 1f },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_low_lp_warning_asks_twice_and_plays_each_answer_out(string name, float before, string[] answers, bool retires, float after)
    {
        var menu = OpenFight("quest102");
        var scene = BattleManager.Data.Scene;
        BattleManager.SetTimeScale(before);
        menu.ShowLpWarning();
        Assert.True(menu.IsWarningShown, name);
        Assert.Equal(HudRules.FirstLpWarning, menu.Warning.Message);
        Assert.Equal(0, BattleManager.GetTimeScale());
        for (var i = 0; i < answers.Length; i++)
        {
            if (answers[i] == "retire") menu.Warning.Retire();
            else menu.Warning.Resume();
            // A second answer while the first plays out is ignored.
            menu.Warning.Retire();
            Assert.True(menu.Warning.IsAnswered);
            Settle();
            if (i == 0 && answers[i] == "resume")
            {
                Assert.True(menu.IsWarningShown);
                Assert.False(menu.IsFirstWarning);
                Assert.Equal(HudRules.SecondLpWarning, menu.Warning.Message);
                Assert.Equal(0, BattleManager.GetTimeScale());
            }
        }
        Assert.False(menu.IsActiveMenu);
        if (retires) RunUntil(() => scene.BattleState == BattleState.Retire, "the retire", BattlePatience);
        else Assert.Equal(after, BattleManager.GetTimeScale());
    }

    public static TheoryData<bool, bool, bool> Speeds => new()
    {
        // kept from the last battle, allowed in this one, on after a tap
        { true, true, false },
        { false, true, true },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_speed_button_starts_as_last_chosen_and_a_tap_flips_it_where_the_battle_allows(bool kept, bool allowed, bool afterTap)
    {
        GameData.KeepSpeedUp = kept;
        OpenFight("quest102", record: s => s.enable_speed_up = allowed);
        var scene = BattleManager.Data.Scene;
        var speed = BattleScreen.Current!.View.Root.Header.Speed;
        Assert.Equal(allowed, speed.GameObject.ActiveSelf);
        Assert.Equal(kept, scene.IsSpeedUp);
        Assert.Equal(kept && allowed ? 2 : 1, Time.TimeScale, 3);
        Assert.Equal(kept && allowed, speed.ArrowShown);

        speed.OnClickBattleSpeed();
        // The choice flips either way; only a battle that allows it runs faster.
        Assert.Equal(afterTap, scene.IsSpeedUp);
        Assert.Equal(afterTap && allowed ? 2 : 1, Time.TimeScale, 3);
        Assert.Equal(afterTap && allowed, speed.ArrowShown);
        // The look is the shared battle bundle's picture of the state.
        if (allowed) Assert.Equal(afterTap ? "button_speed_on" : "button_speed_off", speed.GetComponent<Platform.UI.Image>()!.Sprite?.Name);

        // Without the button answering, a tap does nothing.
        scene.IsPushSpeedUpButton = false;
        speed.OnClickBattleSpeed();
        Assert.Equal(afterTap, scene.IsSpeedUp);
    }
}
