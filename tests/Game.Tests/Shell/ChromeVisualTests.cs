using Global;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The chrome's moving parts: the footer's intro, the stamina-boost glint, the blur table and the leader icon.</summary>
public class ChromeVisualTests : ShellTest
{
    [Fact]
    public void The_first_highlight_plays_the_intro_under_the_indicator_and_moves_no_button_the_second_moves_them()
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        LoadChrome();
        var menu = Global.Manager.UI!.Footer.Menu;
        var party = (RectTransform)menu.Transform.Find("Party")!;
        Assert.False(FooterButton.IsPlayed);
        menu.ActiveMenu(FooterMenu.Party, false);
        Assert.True(FooterButton.IsPlayed);
        Assert.True(front.Loading.IsActive);
        Assert.False(front.Loading.IsShadow);
        Assert.False(menu.IsFinished);
        Host.StepSeconds(1);
        Assert.True(menu.IsFinished);
        Assert.False(front.Loading.IsActive);
        Assert.Equal(0f, party.AnchoredPosition.Y, 2);

        menu.ActiveMenu(FooterMenu.Party, false); // the same menu changes nothing
        menu.ActiveMenu(FooterMenu.Supply, false);
        Host.StepSeconds(0.5);
        Assert.Equal(FooterButton.RaisedY, ((RectTransform)menu.Transform.Find("Supply")!).AnchoredPosition.Y, 2);
        Assert.Equal(0f, party.AnchoredPosition.Y, 2);

        // A second chrome in the same run does not play it again.
        Platform.SceneManager.UnloadSceneAsync(SceneStartAction.GlobalMenuScene);
        Host.Step(3);
        LoadChrome();
        Assert.True(Global.Manager.UI!.Footer.Menu.IsFinished);
    }

    /// <summary>
    /// A player may leave home while the intro plays: the next screen's indicator (its request out) is that screen's,
    /// and the intro's end leaves it up; an indicator the intro found up is left to its owner too.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // another took the intro's down and put its own up
    [InlineData(true, false)]  // up before the intro
    [InlineData(false, true)]  // shown again while up by another (home's own settle, which takes it down at its end)
    public void The_intro_takes_down_only_the_indicator_it_put_up(bool upBefore, bool heldBeside)
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        LoadChrome();
        var menu = Global.Manager.UI!.Footer.Menu;
        if (upBefore) front.Loading.Show(true, true);
        menu.ActiveMenu(FooterMenu.MyPage, true);
        Assert.True(front.Loading.IsActive);
        if (heldBeside) front.Loading.Show(true, false);
        else if (!upBefore)
        {
            // The next screen takes the indicator over for its request.
            front.Loading.Show(false, true);
            front.Loading.Show(true, true);
        }
        Host.StepSeconds(1);
        Assert.True(menu.IsFinished);
        Assert.True(front.Loading.IsActive);
    }

    [Fact]
    public void The_glint_first_sweeps_a_second_after_the_balloon_shows_then_each_wait_after_the_last()
    {
        UserManager.SetMyData(new MyData { mp = 5, max_mp = 10, mp_recovery_boosted = true, current_area = new Area { color_code = "#336699" } });
        LoadChrome();
        Host.Step(2);
        var shine = Global.Manager.UI!.Header.GetComponentInChildren<GlobalMenu.UI.MpRecoveryBoostedShine>(includeInactive: true)!;
        Assert.True(shine.GameObject.ActiveInHierarchy);
        var animator = shine.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f);
        Host.StepSeconds(0.9);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f, "not before a second");
        Host.StepSeconds(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f, "the first sweep");
        Host.StepSeconds(1.3); // the sweep at half speed takes 1.2 s; then the wait starts
        Assert.InRange(shine.Timer, shine.Wait - 0.3f, shine.Wait);
    }

    [Fact]
    public void The_blur_tuning_panel_starts_closed_and_opened_sets_the_blur_camera_from_its_sliders()
    {
        LoadChrome();
        Host.Step(2);
        var tuning = Platform.EngineObject.FindObjectOfType<BlurCanvas>(includeInactive: true)!;
        Assert.False(tuning.IsOpen);
        var camera = BlurFilter.CameraBlur!;
        tuning.SizeSlider.Value = 0.5f;
        tuning.IterationSlider.Value = 0.25f; // 1.5 goes up to 2
        tuning.DownSlider.Value = 0.75f; // 4.5 goes up to 5
        tuning.BtnSetting();
        Assert.True(tuning.IsOpen);
        Assert.True(camera.GameObject.ActiveSelf);
        Assert.Equal((7.5f, 2, 5), (camera.Size, camera.Iteration, camera.Downsample));
        Assert.Equal(("7.5", "2", "5"), (tuning.SizeShown, tuning.IterationShown, tuning.DownShown));

        // A slider moved while open applies at once; each end of the range reaches the camera's bounds.
        tuning.SizeSlider.Value = 1f;
        tuning.IterationSlider.Value = 0f;
        Assert.Equal((15f, 0), (camera.Size, camera.Iteration));
        Assert.Equal(("15", "0"), (tuning.SizeShown, tuning.IterationShown));

        tuning.BtnSetting();
        Assert.False(tuning.IsOpen);
        Assert.False(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_blur_table_comes_from_the_login_and_only_its_levels_or_the_default_are_asked_for()
    {
        Location.SetBlurLoginParameter(new LoginResult
        {
            blur_settings = [new BlurSetting { level = 2, size = 3.0, iteration = 3 }, new BlurSetting { level = 99, size = 0, iteration = 0 }],
        });
        Assert.Equal(new Location.Blur(3f, 3), Location.Parameters[2]);
        LoadChrome();
        var location = Global.Manager.Homebase!;
        Global.Manager.HomebaseBlurLevel(2);
        Global.Manager.SetHomebase(1);
        Global.Manager.HomebaseBlurLevel(7); // not offered: the request stays
        Host.Step(2);
        Assert.Equal(2, location.ShownLevel);
        Global.Manager.HomebaseBlurLevel(-1);
        RunUntil(() => !location.IsLoading && location.ShownLevel == Location.DefaultBlurLevel, "the default level");

        Location.SetBlurLoginParameter(null);
        Assert.Empty(Location.Parameters);
    }

    [Fact]
    public void The_leader_icon_follows_the_players_job_and_keeps_its_frame_when_the_face_is_missing()
    {
        UserManager.SetMyData(new MyData { job_texture_id = 999_999, current_area = new Area { color_code = "#336699" } });
        LoadChrome();
        var leader = Global.Manager.UI!.Header.Leader;
        RunUntil(() => leader.TextureId == 999_999, "the change to the missing face");
        Host.Step(30);
        Assert.True(leader.FrameShown);
        Assert.False(leader.IconShown);
    }
}
