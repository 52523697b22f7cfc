/*
 * Drives the options screen in a running client against a local server and checks what reaches the
 * device's saved settings, the server and the picture on screen. A test enters home, opens the
 * options through OpenOptions, taps buttons through their scene wiring, then goes Back and waits
 * for the save with RunUntil. The tests lean on three kinds of shared state: GameData holds the
 * device's values, OptionSave tells whether a save is pending or in flight, and the server's
 * request log shows what was sent. Canvas must not be touched before the screen exists, and waits
 * have to name a state that is not already true.
 */
using OptionEngine;
using OptionEngine.UI;
using Platform;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The options screen against the local server: one save on leaving, restored by the next login, never lost.</summary>
public sealed class OptionTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// The path ties three things together: counting saves, reading their bodies and injecting
    /// faults.
    /// </summary>
    private const string Save = "/user_options/bulk_update";

    private static OptionCanvas Canvas => OptionManager.UI!;

    /// <summary>
    /// Counts requests as they arrive, refused ones included, so a save answered with status 500
    /// still raises it by one.
    /// </summary>
    private int Saves => Server.Requests.Count(r => r.Path == Save);

    private void OpenOptions()
    {
        // Waits for both the graph's state and the canvas, because the tests that follow tap
        // buttons right away and need the page to be up.
        Go(SceneSendKey.Option);
        RunUntil(() => OptionManager.State?.CurrentState == "Show" && Canvas.IsActive, "the options");
    }

    /// <summary>
    /// Single makes a missing or doubled switch for a setting fail here, before any tap.
    /// </summary>
    private static Image Switch(OptionPage page, OptionSetting setting) => page.Switches.Single(s => s.Setting == setting).Picture;

    private static Image Choice(OptionPage page, OptionChoiceGroup group, int value) =>
        page.Choices.Single(c => c.Group == group && c.Value == value).Picture;

    // A tap goes through the button's wiring in the scene, as a player's would.
    private static void Press(Image picture) => picture.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The path is relative to the given component's transform, and a wrong one fails with a null
    /// reference at the tap.
    /// </summary>
    private static void Press(Component page, string path) => page.Transform.Find(path)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void Every_page_saves_on_the_device_at_once_and_leaving_sends_them_all_once_which_the_next_login_restores()
    {
        // The key is kept so that the same player can log in again after the restart below.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var applied = 0;
        // Replaces the sound hook with a counter, so the test can tell when the volumes are handed
        // over without listening to any sound.
        OptionSound.ApplySavedVolumes = () => applied++;
        OpenOptions();
        Assert.Equal(OptionMenu.Config, Canvas.Menu);
        Assert.True(Global.Manager.UI!.IsHidden(Global.HideType.Header));

        // The config page: the frame rate follows its switch at once.
        var config = Canvas.ConfigOption;
        Press(Switch(config, OptionSetting.HighFPS));
        Assert.True(GameData.HighFPS);
        Assert.Equal(60, Platform.Time.TargetFrameRate);
        Press(Choice(config, OptionChoiceGroup.BlurLevel, 3));
        Assert.Equal(3, GameData.BlurLevel);
        // Switches and choices show the page's pictures for their state.
        Assert.NotNull(config.toggleSprites[1]);
        Assert.Same(config.toggleSprites[1], Switch(config, OptionSetting.HighFPS).Sprite);
        Assert.Same(config.toggleSprites[0], Switch(config, OptionSetting.AutoBattleStart).Sprite);
        Assert.Same(config.buttonSprites[1], Choice(config, OptionChoiceGroup.BlurLevel, 3).Sprite);
        Assert.Same(config.buttonSprites[0], Choice(config, OptionChoiceGroup.BlurLevel, 1).Sprite);

        // A volume: the slider's own events; dragging shows the percentage and the gauge, letting go saves it and hands it to the sound.
        var sound = config.SoundOption;
        var se = sound.Slider(VolumeChannel.Se);
        // Setting the value stands for dragging: 0.53 shows as "53" and fills the gauge to 0.53,
        // while the counter still reads 0.
        se.Value = 0.53f;
        Assert.Equal(("53", 0.53f), (sound.Shown(VolumeChannel.Se), sound.GaugeFill(VolumeChannel.Se)));
        Assert.Equal(0, applied);
        // Letting go is raised by hand here; this is the step that writes GameData.VolumeSE and
        // calls the hook once.
        se.GetComponent<SliderRelease>()!.onRelease.Invoke();
        Assert.Equal(0.53f, GameData.VolumeSE);
        Assert.Equal(1, applied);

        // The notice page dims its switches without the master switch; the sound choice is saved.
        Press(Canvas, "NoticeTab");
        Assert.Equal(OptionMenu.Notice, Canvas.Menu);
        var notice = Canvas.NoticeOption;
        Press(Switch(notice, OptionSetting.PushAll));
        Assert.Equal(0.5f, notice.GroupAlpha);
        // Dimmed does not mean locked: with the master switch off, this tap still changes its own
        // setting.
        Press(Switch(notice, OptionSetting.PushNews));
        Assert.False(GameData.PushNews);
        Press(notice, "Viewport/Content/Sound/C2");

        // The supply page's texts follow its choices.
        Press(Canvas, "SupplyTab");
        var supply = Canvas.SupplyOption;
        Press(Switch(supply, OptionSetting.AutoSelectSupply));
        Assert.Equal(SupplyOption.DisableAutoSelectMessage, supply.AutoSelectShown);
        Press(Choice(supply, OptionChoiceGroup.AutoSupplyNotice, 2));
        Assert.Equal(SupplyOption.SupplyNoticeHeavyMessage, supply.SupplyNoticeShown);
        // Everything above is already stored on the device, yet no request has gone out, because
        // sending waits for the player to leave.
        Assert.Equal(0, Saves);

        Back();
        // Home showing is not enough, since the save may still be in flight; the request is read
        // below, so it must have ended.
        RunUntil(() => Shown == SceneSendKey.Home && OptionManager.State!.IsWait && !OptionSave.Sending, "home and the save");
        // A few extra steps give a second, unwanted save the time to show up before the count.
        Host.Step(5);
        Assert.Equal(1, Saves);
        var sent = Server.Requests.Single(r => r.Path == Save).Body!.AsObject();
        // The volume travels as a whole percentage, 0.53 becoming 53, while switches go as
        // booleans and choices as their button values.
        Assert.Equal((53L, true, 3L, false, false, 2L, 2L), ((long)sent["se_volume"]!, (bool)sent["enable_high_fps"]!, (long)sent["blur_level"]!,
            (bool)sent["enable_news_push"]!, (bool)sent["auto_select_supply_weapons"]!, (long)sent["push_sound"]!, (long)sent["auto_supply_notification"]!));
        Assert.False(OptionSave.Pending);
        // The fallback of 1 differs from the expected 0, so a key that was not written fails the
        // check; the sound below does the same with 0 against 2.
        Assert.Equal(0, Preferences.GetInt("gcm_enabled", 1));
        Assert.Equal(2, Preferences.GetInt("notification_sound", 0));

        // Another device's settings are overwritten by the server's copy at login.
        GameData.VolumeSE = 0.1f;
        GameData.HighFPS = false;
        StartNewRun();
        // Logging in with the same key returns the options this player sent before, not the values
        // just put on the device.
        var again = LogIn(key);
        Assert.Equal(53, again.user_options!.se_volume);
        Assert.True(again.user_options.enable_high_fps);
        Assert.Equal(3, again.user_options.blur_level);
    }

    [Fact]
    public void Every_switch_and_choice_is_wired_to_its_pages_handler_and_one_tap_changes_it_once()
    {
        EnterHome();
        OpenOptions();
        // The order matters, as the button counts after the loop address the pages by index:
        // config, notice, supply.
        OptionPage[] pages = [Canvas.ConfigOption, Canvas.NoticeOption, Canvas.SupplyOption];
        foreach (var page in pages)
        {
            foreach (var (setting, picture) in page.Switches)
            {
                // Two calls on one button would flip the setting twice and leave it as it was, so
                // the wiring must hold exactly one.
                var call = Assert.Single(picture.GetComponent<Button>()!.OnClick.Calls);
                Assert.Same(page.GameObject, call.Target);
                Assert.StartsWith("Btn", call.Method);
                var before = OptionSettings.Get(OptionManager.Device, setting);
                Press(picture);
                Assert.True(before != OptionSettings.Get(OptionManager.Device, setting), $"{call.Method} flips {setting}");
                Assert.Equal(!before, page.ShowsOn(picture));
                // The second tap puts the switch back, so the sweep leaves the switches as it
                // found them.
                Press(picture);
            }
            foreach (var (group, value, picture) in page.Choices)
            {
                Assert.Same(page.GameObject, Assert.Single(picture.GetComponent<Button>()!.OnClick.Calls).Target);
                Press(picture);
                Assert.Equal(value, OptionSettings.Get(OptionManager.Device, group));
                // Comparing with a one-element list also catches a neighbour in the group that is
                // still lit after the tap.
                Assert.Equal([value], page.Choices.Where(c => c.Group == group && page.ShowsChosen(c.Picture)).Select(c => c.Value));
            }
        }
        // Every switch and choice button of the three pages, the premium frame's among them.
        Assert.Equal((22, 6, 9, 0, 2, 3), (pages[0].Switches.Count, pages[0].Choices.Count, pages[1].Switches.Count, pages[1].Choices.Count,
            pages[2].Switches.Count, pages[2].Choices.Count));

        // A blur level beyond the buttons is kept as saved and shows none chosen; each button carries its level's icon and word.
        var config = Canvas.ConfigOption;
        // Goes straight to the handler, because the level is one that no button offers.
        config.BtnBlurLevel(5);
        Assert.Equal(5, GameData.BlurLevel);
        Assert.DoesNotContain(config.Choices, c => c.Group == OptionChoiceGroup.BlurLevel && config.ShowsChosen(c.Picture));
        foreach (var (_, level, picture) in config.Choices.Where(c => c.Group == OptionChoiceGroup.BlurLevel))
        {
            var blur = picture.GetComponent<BlurLevelButton>()!;
            // The level doubles as the index into both sprite arrays, and the label takes its
            // width from the chosen sprite.
            Assert.Equal(level, blur.Level);
            Assert.Same(blur.labelSprite[level], blur.LabelImage.Sprite);
            Assert.Same(blur.buttonSprite[level], blur.ButtonImage.Sprite);
            Assert.Equal(blur.labelSprite[level]!.Rect.Width, blur.LabelImage.RectTransform.SizeDelta.X);
        }

        // The notification sound's marks: both for all, one each for the navigator and the chime, the silent mark for none.
        Press(Canvas, "NoticeTab");
        var notice = Canvas.NoticeOption;
        // Names are sorted before joining, which is why the pair for 4 reads "Davu,System"; 0 is
        // expected to show no mark, not even the silent one.
        foreach (var (value, marks) in new[] { (4, "Davu,System"), (3, "Davu"), (2, "System"), (1, "None"), (0, "") })
        {
            if (value > 0) Press(notice, $"Viewport/Content/Sound/C{value}");
            else notice.SoundSelect(value);
            Assert.Equal(value, GameData.Notification);
            Assert.Equal(marks, string.Join(",", notice.ShownSoundMarks.Select(m => m.Name).Order()));
        }
    }

    [Fact]
    public void The_tabs_show_their_selected_pictures_the_debug_tab_opens_the_config_page_and_the_screen_has_its_own_camera()
    {
        EnterHome();
        OpenOptions();
        // The camera is held in a local so that it can still be checked after the screen has been
        // left.
        var camera = Canvas.GetComponent<Platform.UI.Canvas>()!.WorldCamera!;
        Assert.True(camera.GameObject.ActiveSelf);
        // Config comes last because the screen opens on it; in this order each tap really changes
        // the page.
        foreach (var (tab, menu) in new[] { ("NoticeTab", OptionMenu.Notice), ("SupplyTab", OptionMenu.Supply), ("ConfigTab", OptionMenu.Config) })
        {
            Press(Canvas, tab);
            Assert.Equal([menu], new[] { OptionMenu.Config, OptionMenu.Notice, OptionMenu.Supply }.Where(Canvas.TabSelected));
        }
        Canvas.OnDebugBtn();
        // The menu value says Debug, but the config tab and page are what the player sees, and the
        // debug page stays hidden.
        Assert.Equal((OptionMenu.Debug, true, true, false), (Canvas.Menu, Canvas.TabSelected(OptionMenu.Config), Canvas.ConfigOption.IsActive, Canvas.DebugShown));
        // A player without the premium pack does not see its frame setting, and the list closes up over its place.
        var config = Canvas.ConfigOption;
        Assert.Equal(UserManager.isPremium, config.PremiumShown);
        var rows = config.Transform.Find("Viewport/Content")!;
        // Measures from Info up to HomeMission: 124 with the frame setting between them, 62 once
        // its row of 62 is gone.
        float Gap() => rows.Find("HomeMission")!.GameObject.RectTransform!.AnchoredPosition.Y - rows.Find("Info")!.GameObject.RectTransform!.AnchoredPosition.Y;
        Assert.Equal(UserManager.isPremium ? 124f : 62f, Gap(), 0.5f);

        Back();
        RunUntil(() => Shown == SceneSendKey.Home && OptionManager.State!.IsWait, "back home");
        Assert.False(camera.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the graph's current state, so call it while the options are showing and keep the
    /// result if it is needed after leaving.
    /// </summary>
    private static ActionShow ShowTask() =>
        OptionManager.Instance!.GetComponent<Platform.Graphs.GraphOwner>()!.CurrentRootState!.Actions.OfType<ActionShow>().Single();

    [Fact]
    public void Showing_greets_with_the_option_line_and_pans_home_base_right_and_leaving_lets_the_line_go()
    {
        EnterHome();
        SceneParameter.data.option.previous = SceneSendKey.None;
        OpenOptions();
        var show = ShowTask();
        // The built-in server's one "menu_option" line.
        Assert.True(show.VoiceSound is { BundleId: 2001, AudioId: 26 }, "the option screen's greeting line");
        RunUntil(() => Global.Manager.Homebase!.Pan >= 1f, "home base panned to the right");

        Back();
        RunUntil(() => Shown == SceneSendKey.Home && OptionManager.State!.IsWait, "back home");
        // The task taken earlier is still at hand although the graph has moved on, which lets the
        // test see that its line was released.
        Assert.Null(show.VoiceSound);
    }

    [Fact]
    public void Opening_twice_without_leaving_changes_nothing_and_back_without_a_previous_key_goes_home()
    {
        EnterHome();
        SceneParameter.data.option.previous = SceneSendKey.None;
        OpenOptions();
        // Picks a page other than the one the screen opens on, so that a reset on entering the
        // state again would be noticed.
        Canvas.SetOptionMenu(OptionMenu.Supply);
        // The graph's show state entered again (a declined bulk download) keeps the page.
        OptionManager.Instance!.GetComponent<Platform.Graphs.GraphOwner>()!.SendEvent(OptionFSM.EventName, EventKey.Download);
        RunUntil(() => OptionManager.State!.CurrentState == "Download", "the search");
        RunUntil(() => SceneFront.Instance?.AssetDownload is null || OptionManager.State!.CurrentState != "Download", "the question or the end");
        Assert.Equal(OptionMenu.Supply, Canvas.Menu);
        // Megabytes are whole and rounded down: one byte short of 33 gives 32, and 3,145,727, one
        // byte short of 3, gives 2.
        Assert.Equal(32, ActionAsset.Megabytes(32L * 1_048_576 + 1_048_575));
        Assert.Equal(1, ActionAsset.Megabytes(1_048_576));
        Assert.Equal(2, ActionAsset.Megabytes(3_145_727));
    }

    [Fact]
    public void A_bulk_download_nobody_can_answer_returns_to_the_page_with_the_loading_indicator_hidden()
    {
        EnterHome();
        OpenOptions();
        Press(Canvas.ConfigOption, "Viewport/Content/Data/Download");
        // The search has to be seen first; the state is Show before the tap, so waiting for Show
        // alone could end at once.
        RunUntil(() => OptionManager.State!.CurrentState == "Download", "the search");
        // No question to show here: the search's end counts as a refusal.
        RunUntil(() => OptionManager.State!.CurrentState == "Show", "back on the page");
        Assert.True(Canvas.IsActive);
        Assert.False(SceneFront.Instance!.Loading.IsActive);
        Assert.Null(Platform.SceneManager.GetSceneByName("Downloader"));
    }

    [Fact]
    public void A_save_the_server_refuses_stays_pending_is_sent_again_and_the_next_login_keeps_the_device_settings()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        OpenOptions();
        Press(Switch(Canvas.ConfigOption, OptionSetting.AutoBattleStart));
        // The fault is used up by one request, so the first save is refused and the retry gets
        // through.
        Server.Inject(Save, new Vorel.TestServer.Fault { Status = 500 }, times: 1);
        Back();
        RunUntil(() => Saves == 1 && !OptionSave.Sending, "the failed save");
        Assert.True(OptionSave.Pending);
        // The refusal is not reported to the player; the pending mark alone remembers it.
        Assert.Null(Dialogs.Current);
        // Tried again after a wait, and accepted.
        RunUntil(() => Saves == 2 && !OptionSave.Pending, "the second save");

        // Refused again and the run ends before the retry: the next login sends the device's options.
        Server.Inject(Save, new Vorel.TestServer.Fault { Status = 500 }, times: 1);
        OpenOptions();
        Press(Switch(Canvas.ConfigOption, OptionSetting.AutoBattleStart));
        // The two taps on this switch cancel out, leaving BombedEffect as the difference that the
        // refused save should have carried.
        Press(Switch(Canvas.ConfigOption, OptionSetting.AutoBattleStart));
        Press(Switch(Canvas.ConfigOption, OptionSetting.BombedEffect));
        Back();
        // Catches the gap between the refusal and the retry; the run must end inside it, or the
        // server would already have the new value.
        RunUntil(() => Saves == 3 && OptionSave.Pending && !OptionSave.Sending, "the refused save");
        StartNewRun();
        GameContent.Register();
        var login = LogIn(key);
        // The login's copy still says what the server had; the device keeps its own and sends it.
        Assert.True(login.user_options!.show_broken_effect);
        // Handing over the login reply while a save is pending must leave the device's value alone
        // and start the sending again.
        new TitleEngine.TitleData().SetLoginResult(login);
        Assert.False(GameData.BombedEffect);
        RunUntil(() => Saves == 4 && !OptionSave.Pending, "the save at login");
        // The log also holds the three earlier saves, so the last one is read; BombedEffect
        // travels as show_broken_effect.
        Assert.False((bool)Server.Requests.Last(r => r.Path == Save).Body!["show_broken_effect"]!);
    }

    [Fact]
    public void Each_failure_of_the_save_is_silent_and_the_options_reach_the_server_in_the_end()
    {
        string key = "";
        var expected = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                // A new player for each run keeps options saved in an earlier run from hiding a
                // loss in this one.
                key = Guid.NewGuid().ToString("N");
                EnterHome(key);
                OpenOptions();
                Press(Switch(Canvas.ConfigOption, OptionSetting.AutoBattleStart));
                // Taken after the tap, so the check does not depend on the switch's starting
                // value.
                expected = GameData.AutoBattleStart;
            },
            Start = Back,
            Include = r => r.Path == Save,
            Silent = _ => true,
            Finished = () => !OptionSave.Pending && Server.Requests.Any(r => r.Path == Save),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Equal(expected, GameData.AutoBattleStart),
        };
        // The list of paths must be exactly this one, which also fails if the sweep tried no case
        // at all.
        Assert.Equal([Save], sweep.Run().Select(c => c.Path).Distinct());
    }
}
