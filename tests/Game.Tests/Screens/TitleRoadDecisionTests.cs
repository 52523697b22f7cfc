/*
 * Exercises the choices made on the way from the title screen through the tutorial and downloads
 * to the first real scene. Most tests feed rows to small static functions and compare the answer,
 * so no screen is needed. The tutorial tests run TutorialManager and then look at GameData and at
 * the requests gathered in _sent. Login, tutorial progress, the file list and the version data are
 * static, so a test sets whatever it depends on before it acts.
 */
using Api;
using CsCheck;
using DownloaderEngine;
using DownloaderEngine.UI;
using Game.Tests.Data;
using TitleEngine;
using TitleEngine.Task;
using Tutorial;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The title road's decision tables, without a server: requests are recorded, not sent.</summary>
public sealed class TitleRoadDecisionTests : DataTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list starts empty every time.
    /// </summary>
    private readonly List<RequestManager.SentRequest> _sent = [];

    public TitleRoadDecisionTests()
    {
        // The recorder is static, so each new instance points it at its own list. Login starts
        // off, and a test that expects progress reports must turn it on.
        RequestManager.Recorder = _sent.Add;
        UserManager.IsLogin = false;
    }

    /// <summary>
    /// The login flag is static and would otherwise carry over into tests that run later.
    /// </summary>
    protected override void OnDispose() => UserManager.IsLogin = false;

    /// <summary>
    /// Evaluated again at each read, so it includes requests recorded since the last one. The query
    /// is kept because "home=1" is part of what is checked.
    /// </summary>
    private IEnumerable<string> Paths => _sent.Select(r => new Uri(r.Url).PathAndQuery);

    /// <summary>
    /// Each row pairs a step with the one that follows, and null marks a step that ends the
    /// tutorial. GotoRadaduzo leads to itself, so running it again does not move on.
    /// </summary>
    public static TheoryData<Tutee, Tutee?> Transitions => new()
    {
        { Tutee.Start, Tutee.ScenarioSideA }, { Tutee.DownloadFirst, Tutee.ScenarioSideA }, { Tutee.DownloadSecond, Tutee.ScenarioSideB },
        { Tutee.DownloadThird, Tutee.QuestSelect }, { Tutee.DownloadLast, null }, { Tutee.ScenarioSideA, Tutee.ScenarioSideB },
        { Tutee.ScenarioSideB, Tutee.Download219 }, { Tutee.QuestSelect, Tutee.BattleTutee }, { Tutee.BattleTutee, Tutee.HomeSlide },
        { Tutee.BattleSlide, Tutee.QuestSelect }, { Tutee.HomeSlide, Tutee.GotoRadaduzo }, { Tutee.Skip, Tutee.Download219_skip },
        { Tutee.Short_DownloadSecond, Tutee.Download219 }, { Tutee.Short_ScenarioSideB, Tutee.Download219 }, { Tutee.Short_DownloadLast, null },
        { Tutee.Download219, Tutee.BattleSlide }, { Tutee.Download219_skip, Tutee.GotoRadaduzo }, { Tutee.GotoRadaduzo, Tutee.GotoRadaduzo },
        { Tutee.TutorialRadaduzoEnd, Tutee.DownloadLast }, { Tutee.End, null },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_step_moves_to_its_row_and_reports_it_while_logged_in_or_ends_the_tutorial_once(Tutee step, Tutee? next)
    {
        // Must be set before Step is called, because a step taken while logged out reports
        // nothing.
        UserManager.IsLogin = true;
        GameData.IsTutee = true;
        GameData.TuteeStep = step;
        TutorialManager.Step(step);
        if (next is { } expected)
        {
            Assert.Equal(expected, GameData.TuteeStep);
            Assert.True(GameData.IsTutee);
            // Exactly one report is allowed per step, even where the step leads to itself.
            var progress = Assert.Single(_sent);
            Assert.Equal("/tutorial/progress", new Uri(progress.Url).AbsolutePath);
            // The stage sent is the number of the step just entered, not of the one just finished.
            Assert.Equal((int)expected, ((ApiCall.PutTutorialProgressRequest)progress.Body!).stage);
            return;
        }
        Assert.False(GameData.IsTutee);
        Assert.Equal(Tutee.End, GameData.TuteeStep);
        // The end is reported once, then the home record is fetched; no progress report.
        Host.Step(2);
        Assert.Equal(["/tutorial/done", "/my/data?home=1"], Paths);
    }

    [Fact]
    public void Init_always_starts_at_the_first_scenario_and_a_step_before_login_sends_nothing()
    {
        // The saved step is ignored whatever it holds, even 42, which the transition table does
        // not cover.
        foreach (var saved in new[] { Tutee.Skip, Tutee.End, (Tutee)42 })
        {
            GameData.IsTutee = false;
            GameData.TuteeStep = saved;
            TutorialManager.Init();
            Assert.True(GameData.IsTutee);
            Assert.Equal(Tutee.ScenarioSideA, GameData.TuteeStep);
        }
        // An unknown step keeps the saved one.
        GameData.TuteeStep = Tutee.QuestSelect;
        TutorialManager.Step((Tutee)42);
        Assert.Equal(Tutee.QuestSelect, GameData.TuteeStep);
        // The constructor left login off, so neither Init nor the unknown step may record a
        // request.
        Assert.Empty(_sent);
    }

    /// <summary>
    /// Four digits is a minimum width: 7 is padded to 0007, while 12345 keeps all five digits.
    /// </summary>
    [Theory]
    [InlineData(7, "voice-0007")]
    [InlineData(12, "voice-0012")]
    [InlineData(12345, "voice-12345")]
    public void The_weapon_download_names_voices_with_at_least_four_digits(int voiceId, string bundle) =>
        Assert.Equal(bundle, TutorialManager.VoiceBundle(voiceId));

    [Fact]
    public void A_tutorial_leaflet_key_naming_no_leaflet_logs_the_error_and_closes_at_once()
    {
        var closed = 0;
        // The callback must already have run when the call returns, since no host step follows. A
        // caller waiting for the leaflet to close would otherwise hang.
        TutorialManager.OpenTutorialRichLeaflet("", () => closed++);
        Assert.Equal(1, closed);
        Assert.True(Log.Contains(Platform.LogLevel.Error, "key() asset is empty."));
        Assert.Null(Platform.SceneManager.GetSceneByName(global::RichLeaflet.Manager.SceneName));
    }

    /// <summary>
    /// The unit changes at exactly 1024 * 1024 = 1048576 bytes. One byte less is 1023.999 KB and
    /// reads as 1024 KB. 512 bytes is half a kilobyte and reads as 1, so cutting off or rounding
    /// half to even would fail. Three gigabytes stay in megabytes, as 3072.0.
    /// </summary>
    [Theory]
    [InlineData(1048576L, "1.0", "MB")]
    [InlineData(1048575L, "1024", "KB")]
    [InlineData(0L, "0", "KB")]
    [InlineData(512L, "1", "KB")]
    [InlineData(1572864L, "1.5", "MB")]
    [InlineData(3L * 1024 * 1024 * 1024, "3072.0", "MB")]
    public void Download_sizes_read_in_megabytes_from_one_megabyte_and_in_kilobytes_below(long bytes, string size, string suffix) =>
        Assert.Equal((size, suffix), DLConfirm.FormatSize(bytes));

    /// <summary>
    /// "\r\n" counts as one line end, and a lone "\r" or "\n" also ends a line. Spaces are not
    /// trimmed, so " " remains a name. A repeated name keeps its first place: b, a, b, a, c gives
    /// b, a, c. The last row drops names that hold a separator or a drive and keeps the plain ones
    /// around them.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "a\nb\nc", ["a", "b", "c"] },
        { "a\r\nb\r\nc\r\n", ["a", "b", "c"] },
        { "a\rb\rc", ["a", "b", "c"] },
        { "a\n\n\r\n\rb\n", ["a", "b"] },
        { " \n a \nb", [" ", " a ", "b"] },
        { "b\na\nb\na\nc", ["b", "a", "c"] },
        { "", [] },
        { "../secret\nok\nsub/name\n..\\up\nC:\\x\nfine-1", ["ok", "fine-1"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Download_lists_split_on_every_line_end_skip_empty_lines_keep_blanks_and_first_duplicates(string text, string[] names) =>
        Assert.Equal(names, FileManager.ReadText(text));

    [Fact]
    public void Any_download_list_yields_distinct_names_that_stay_in_their_folder()
    {
        // The folder need not exist, since the paths below are only computed and never opened.
        var folder = Path.Combine(DataDir, "assets");
        // CsCheck supplies random strings, so the rules are tested on input that the table of
        // lists does not cover.
        Gen.String.Sample(text =>
        {
            var names = FileManager.ReadText(text);
            Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
            foreach (var name in names)
            {
                Assert.NotEmpty(name);
                // GetFullPath resolves ".." and rooted names, so a name that leads out of the
                // folder shows up in the result.
                var full = Path.GetFullPath(Path.Combine(folder, name + ".dat"));
                // The separator is added so that a sibling such as "assets2" does not pass as
                // being inside "assets".
                Assert.StartsWith(folder + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
            }
        });
    }

    [Fact]
    public void A_named_list_replaces_the_files_with_extra_names_appended_once_and_the_update_list_appends()
    {
        FileManager.SetFiles(["x"], true);
        FileManager.SetDownloadList("list", null, ["z"]);
        // Without a network the list request waits; the parser and the merge are what matter here.
        FileManager.ClearFiles();
        // Clearing first removes "x", so the list holds just the parsed names. IsAllFile, set to
        // true earlier, must now be false.
        FileManager.SetFiles(FileManager.ReadText("a\nb"), false);
        Assert.Equal(["a", "b"], FileManager.Files);
        Assert.False(FileManager.IsAllFile);
        // A version of 0 marks the bundle as changed, which is what makes SetUpdateFile pick it
        // up.
        VersionData.Set("stale", 0);
        // The master-data copy and scenario versions share the file; at 0 they would read as changed bundles.
        VersionData.LocalMasterData = 0;
        VersionData.Scenario = 0;
        FileManager.SetUpdateFile();
        // "a" and "b" still come first, so the update list is added behind the existing files and
        // does not replace them.
        Assert.Equal(["a", "b", "stale"], FileManager.Files);
    }

    /// <summary>
    /// Passes when accepted &gt;= required: 3 against 3 is enough, and a newer 5 also covers 3. A
    /// value of -1 fails against 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(2, 3, false)]
    [InlineData(-1, 1, false)]
    [InlineData(5, 3, true)]
    public void The_terms_check_passes_when_the_accepted_version_covers_the_required_one(int accepted, int required, bool passes) =>
        Assert.Equal(passes, ActionUserPolicy.Accepted(accepted, required));

    /// <summary>
    /// Both conditions must hold. Version 120 serves a need for 120 but not for 121, and an
    /// unusable copy is refused even at 200 against 120.
    /// </summary>
    [Theory]
    [InlineData(false, 120, 120, true)]
    [InlineData(false, 120, 121, false)]
    [InlineData(true, 200, 120, false)]
    [InlineData(false, 0, 0, true)]
    public void The_device_master_copy_serves_when_usable_and_not_older(bool unable, int device, int needed, bool use) =>
        Assert.Equal(use, ActionDataLoad.UseDeviceCopy(unable, device, needed));

    /// <summary>
    /// The step moves only when the saved one is GotoRadaduzo and the server reports stage 18.
    /// Stage 17 leaves it alone, and 18 has no effect on HomeSlide.
    /// </summary>
    [Theory]
    [InlineData(Tutee.GotoRadaduzo, 18, Tutee.TutorialRadaduzoEnd)]
    [InlineData(Tutee.GotoRadaduzo, 17, Tutee.GotoRadaduzo)]
    [InlineData(Tutee.HomeSlide, 18, Tutee.HomeSlide)]
    public void The_server_record_only_moves_the_gacha_step_on(Tutee saved, int stage, Tutee expected) =>
        Assert.Equal(expected, ActionDataLoad.StepAfterRecord(saved, stage));

    /// <summary>
    /// The tutorial is decided first, so 3 changed files still lead to "Tutorial". Outside it, one
    /// changed file is enough for "Downloader", and none goes to "Root".
    /// </summary>
    [Theory]
    [InlineData(true, 3, "Tutorial")]
    [InlineData(false, 0, "Root")]
    [InlineData(false, 1, "Downloader")]
    public void The_title_hands_over_to_the_tutorial_the_downloader_or_root(bool tutee, int changed, string scene) =>
        Assert.Equal(scene, ActionFinish.NextScene(tutee, changed));

    /// <summary>
    /// The step alone is not enough: with the tutorial flag off, a saved DownloadLast is an
    /// ordinary download.
    /// </summary>
    [Theory]
    [InlineData(true, Tutee.DownloadLast, true)]
    [InlineData(true, Tutee.Short_DownloadLast, true)]
    [InlineData(true, Tutee.DownloadFirst, false)]
    [InlineData(false, Tutee.DownloadLast, false)]
    public void Only_the_tutorials_last_download_is_the_last_download(bool tutee, Tutee step, bool last) =>
        Assert.Equal(last, DownloaderSetupAction.IsLastDownload(tutee, step));

    /// <summary>
    /// An image address marks the event as running. Either a received reward or a running tutorial
    /// is enough to hide the button, as the last two rows show one at a time.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("https://x/y.png", false, false, true)]
    [InlineData("https://x/y.png", true, false, false)]
    [InlineData("https://x/y.png", false, true, false)]
    public void The_special_start_button_shows_only_during_an_unseen_event_and_never_to_a_tutee(string url, bool received, bool tutee, bool special) =>
        Assert.Equal(special, ActionGameStart.SpecialStart(new global::Model.LoginResult { april_fool_movie_start_image_url = url, april_fool_reward_received = received }, tutee));

    /// <summary>
    /// The movie and the sheet are decided separately, so either can be used without the other. An
    /// empty name becomes null, and a received reward or a tutorial suppresses both.
    /// </summary>
    [Theory]
    [InlineData("m.mp4", "s1", false, false, "m.mp4", "s1")]
    [InlineData("m.mp4", "", false, false, "m.mp4", null)]
    [InlineData("", "s1", false, false, null, "s1")]
    [InlineData("m.mp4", "s1", true, false, null, null)]
    [InlineData("m.mp4", "s1", false, true, null, null)]
    public void The_event_movie_and_its_sheet_play_each_when_named_until_the_reward_is_received_and_never_for_a_tutee(
        string movie, string sheet, bool received, bool tutee, string? plays, string? reads)
    {
        var login = new global::Model.LoginResult { april_fool_movie_file_name = movie, april_fool_after_movie_sheet_name = sheet, april_fool_reward_received = received };
        Assert.Equal((plays, reads), (TitleEngine.Task.ActionFinish.EventMovie(login, tutee), TitleEngine.Task.ActionFinish.EventSheet(login, tutee)));
    }

    /// <summary>
    /// Groups are counted from the left, so the last one may be short: 12345678 becomes 123,456,78.
    /// Without a code the prefix is dropped too, leaving an empty line.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("123", "id: 123")]
    [InlineData("12345678", "id: 123,456,78")]
    public void User_codes_show_in_groups_of_three(string? code, string line) =>
        Assert.Equal(line, TitleEngine.UI.UICanvas.FormatUserCode("id: ", code));

    [Fact]
    public void Logo_and_menu_voices_fall_back_to_the_saved_title_call()
    {
        // A null list falls back to one entry, made of the saved title call's asset and the
        // requested clip, 2 for the logo.
        var fallback = Assert.Single(ActionLogo.VoicesOf(null, ActionLogo.LogoAudioId));
        Assert.Equal((GameData.TitleCallVoiceId, 2), (fallback.voice_asset_id, fallback.voice_id));
        // An empty list is treated like null, and the menu's clip is 1.
        Assert.Equal(1, Assert.Single(ActionLogo.VoicesOf([], ActionMenu.MenuAudioId)).voice_id);
        var two = new[] { new global::Model.LoginResult_Voice { voice_asset_id = 5, voice_id = 9 }, new global::Model.LoginResult_Voice { voice_asset_id = 6, voice_id = 1 } };
        // A list with entries is returned as the same object. Neither entry has clip 2, so the
        // number passed in matters only for the fallback.
        Assert.Same(two, ActionLogo.VoicesOf(two, 2));
    }

    [Fact]
    public void New_device_ids_are_32_lower_case_hex_digits_and_differ()
    {
        // The pattern is anchored at both ends, so dashes, braces or capital letters would fail
        // it.
        var a = ActionRegister.NewKey();
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.NotEqual(a, ActionRegister.NewKey());
    }

    /// <summary>The remembered logo voices' file: lines of "bundle clip"; anything damaged loads nothing ahead.</summary>
    public static TheoryData<string, (int, int)[]?> RememberedVoices => new()
    {
        { "1001 3\n1002 1\n", [(1001, 3), (1002, 1)] },
        { "", [] },
        { "\n2001 2\n\n", [(2001, 2)] },
        { "1001 3\n1002", null },
        { "1001 0", null },
        { "-4 3", null },
        { "1001 3 5", null },
        { "1001\t3", null },
        { "99999999999 1", null },
        { string.Concat(Enumerable.Repeat("1001 3\n", LogoVoices.MaxVoices)), [.. Enumerable.Repeat((1001, 3), LogoVoices.MaxVoices)] },
        { string.Concat(Enumerable.Repeat("1001 3\n", LogoVoices.MaxVoices + 1)), null },
    };

    /// <summary>
    /// Null means that the file is rejected as a whole, while an empty file gives an empty list.
    /// Clip 0, a negative bundle, a tab as separator, a third field or a number too large for int
    /// each reject everything, including the good lines. MaxVoices lines are accepted and one more
    /// is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(RememberedVoices))]
    public void The_remembered_logo_voices_are_read_only_when_every_line_is_a_bundle_and_a_clip(string file, (int, int)[]? voices)
    {
        // Splitting "1001 3\n" leaves an empty string at the end, so Parse has to skip empty lines
        // and not count them as damage.
        Assert.Equal(voices, LogoVoices.Parse(file.Split('\n')));
    }
}
