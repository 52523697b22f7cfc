using Api;
using Platform;
using Platform.Graphs;
using TitleEngine;
using Vorel;
using Vorel.TestServer;
using KeyCode = Platform.KeyCode;

namespace EndToEnd.Tests;

/// <summary>The road from boot through the title to the root scene, against the local server.</summary>
public sealed class TitleRoadTests : ApiTest
{
    public TitleRoadTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
        Server.Road.Reset();
    }

    protected override void OnDispose()
    {
        BuildSettings.Current = Fixture.Settings;
        Platform.Device.LaunchUrl.Current = null;
        Server.Road.Reset();
    }

    private string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    private void Boot() => Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);

    /// <summary>Boots and runs until the title waits for a touch; then touches.</summary>
    private void BootToMenuAndTouch()
    {
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        TitleManager.UI!.TitleMenu!.OnTouch();
    }

    // The boot replaces the test's own front layer with the scene's.
    private FrontDialogs Boxes => SceneFront.Instance!.Dialogs;

    private static bool DialogOpen => SceneFront.Instance?.Dialogs.Current is not null;

    private int Count(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void A_fresh_device_registers_logs_in_accepts_the_terms_loads_its_data_and_reaches_root_then_a_second_start_only_logs_in()
    {
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        // First start: the first-start volumes were saved, then the login put the server's copy of the options over
        // them; the device id is a GUID in 32 lower-case hex digits.
        Assert.Equal((0.8f, 1.0f, 0.7f, 1.0f), (GameData.VolumeBGM, GameData.VolumeVoice, GameData.VolumeSE, GameData.VolumeDavu));
        var key = PersonalData.UUID;
        Assert.Matches("^[0-9a-f]{32}$", key);
        var register = Server.Requests.Single(r => r.Path == "/register");
        Assert.Equal(key, register.Field("unique_key"));
        Assert.Equal(key, Server.Requests.Single(r => r.Path == "/login").Field("unique_key"));
        Assert.False(TitleManager.UI!.UserPolicy!.IsUpdate);
        Assert.StartsWith("id: ", TitleManager.UI.UserCodeText, StringComparison.Ordinal);

        // Refusing shows the warning and keeps the consent; accepting stores exactly the required version.
        TitleManager.UI.UserPolicy.ConfirmNoButton();
        Assert.True(TitleManager.UI.UserPolicy.IsWarning);
        TitleManager.UI.UserPolicy.WarningButton();
        Host.Step(3);
        Assert.Equal("PolicyConfirm", TitleState);
        Assert.Equal(-1, GameData.UserPolicyVersion);
        TitleManager.UI.UserPolicy.ConfirmOkButton();
        // A first start asks about the frame rate; the answer is kept and applied once the panel has closed.
        RunUntil(() => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
        TitleManager.UI!.SettingFPS.YesBtn();
        Assert.False(GameData.HighFPS);
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        Assert.True(GameData.HighFPS);
        Assert.Equal(60, Platform.Time.TargetFrameRate);
        Assert.Equal(3, GameData.UserPolicyVersion);

        TitleManager.UI.TitleMenu!.OnTouch();
        RunUntil(() => SceneLoaded("Root") && SceneLoaded("Home"), "the root scene");
        Assert.False(SceneLoaded("Title"));
        Assert.Equal(1, Count("/master_data"));
        // A new player is a tutee: the record without the home extras.
        Assert.Equal("", Server.Requests.Single(r => r.Path == "/my/data").Query);
        Assert.Equal(7, LocalMasterData.Version);
        Assert.Equal(0, Count("/tips"));
        // The device id never reaches the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(key!, StringComparison.Ordinal));

        // Second start of the same device: no registration, no terms, the device's master copy, no downloads.
        Server.ClearLog();
        StartNewRun();
        Boot();
        // The boot turns the log down; this start logs everything, to show the device id is never among it.
        RunUntil(() => TitleState is not null, "the title");
        Platform.Log.Filter = LogLevel.Debug;
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        TitleManager.UI!.TitleMenu!.OnTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene again");
        Assert.Contains(Log.Entries, e => e.Message.Contains("/login", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(key!, StringComparison.Ordinal));
        Assert.Equal(0, Count("/register"));
        Assert.Equal(1, Count("/login"));
        Assert.Equal(0, Count("/master_data"));
        Assert.Equal(key, PersonalData.UUID);
    }

    [Fact]
    public void The_company_logo_calls_its_voice_once_in_show_and_a_touch_then_plays_hide_at_once()
    {
        Boot();
        RunUntil(() => TitleManager.UI?.CompanyLogo is { IsShow: true, VoiceCalls: 1 }, "the logo's voice");
        var logo = TitleManager.UI!.CompanyLogo;
        // The login's voices, not the saved title call: the logo follows the login.
        Assert.Equal(TitleManager.Data!.Login!.voices!.Select(v => (v.voice_asset_id, v.voice_id)), logo.Voices.Select(v => (v.voice_asset_id, v.voice_id)));
        logo.OnTouch();
        Host.Step(2);
        Assert.False(logo.IsShow);
        // "Hide" lasts 0.3 s: the logo is done well before "Show" alone would have ended.
        for (var frame = 0; frame < 30 && !logo.IsFinished; frame++) Host.Step(1);
        Assert.True(logo.IsFinished);
        RunUntil(() => TitleState == "PolicyConfirm", "the terms after the logo");
        Assert.False(logo.GameObject.ActiveSelf);
        Assert.Equal(1, logo.VoiceCalls);
    }

    [Fact]
    public void The_title_is_drawn_by_its_own_camera_whose_clear_colour_fades_to_black_in_a_third_of_a_second()
    {
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        var ui = TitleManager.UI!;
        var camera = ui.UICamera;
        Assert.Same(camera, ui.GetComponent<Platform.UI.Canvas>()!.DrawCamera);
        var start = camera.BackgroundColor;
        Assert.NotEqual(Color.Black, start);
        ui.FadeCameraBlack();
        Host.StepSeconds(TitleEngine.UI.UICanvas.FadeBlackSeconds / 2);
        Assert.InRange(camera.BackgroundColor.B, 0.01f, start.B - 0.01f);
        Host.StepSeconds(TitleEngine.UI.UICanvas.FadeBlackSeconds / 2 + 0.05);
        Assert.Equal(Color.Black, camera.BackgroundColor);
    }

    [Fact]
    public void The_logo_comes_up_only_after_the_login_answered_and_its_voice_load_called_back()
    {
        Boot();
        // Before the logo: the login is done and its reply is what the logo reads.
        RunUntil(() => TitleState == "LogoLoad", "the logo's voice load");
        Assert.Equal(1, Count("/login"));
        Assert.NotNull(TitleManager.Data!.Login);
        Assert.False(TitleManager.UI!.CompanyLogo.GameObject.ActiveSelf);
        RunUntil(() => TitleState == "LogoShow", "the logo");
        Assert.True(TitleManager.UI!.CompanyLogo.GameObject.ActiveSelf);
        Assert.Equal([1001, 1002], TitleManager.UI.CompanyLogo.Voices.Select(v => v.voice_asset_id));
        // No warning: the voice called back, the wait did not run out.
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Logo:", StringComparison.Ordinal));
    }

    /// <summary>A returning device, its second start's login announcing the list of the first or a newer one in which
    /// the first voice's bundle is a version on.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_device_loads_the_last_logins_logo_voices_under_the_splash_and_drops_them_when_the_login_names_another_list(bool newerList)
    {
        const string voiceBundle = "voice-1001";
        KnownPlayer();
        Boot();
        // To the menu, whose sounds download under the logo: none of the first start's requests is still on its way
        // when the second begins.
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the first start's menu");
        Assert.Equal(["1001 3", "1002 1"], File.ReadAllLines(Path.Combine(VorelUtil.temporaryCachePath, LogoVoices.FileName)));
        var version = Server.Assets.Packed!.Bundles.Single(b => b.Name == voiceBundle).Version;
        if (newerList)
            Server.Assets.Publish(2, Server.Assets.Packed.Bundles.Select(b => b.Name == voiceBundle ? b with { Version = version + 1 } : b));

        StartNewRun();
        Server.ClearLog();
        // The login is held until the voices are seen in the cache, so they are loaded before it answers. (A fixed
        // delay on it raced the request's time-out, which the stepped frames measure faster than the wall.)
        SoundCache ahead;
        using (Server.HoldRequests())
        {
            Boot();
            RunUntil(() => SoundManager.HasInstance && SoundManager.Instance.AudioCache.ContainsKey("Voice-1001-3")
                && SoundManager.Instance.AudioCache.ContainsKey("Voice-1002-1"), "the voices loaded ahead");
            Assert.Null(TitleManager.Data?.Login);
            ahead = SoundManager.Instance.AudioCache["Voice-1001-3"];
            // Before the login nothing is asked of the asset host: the device's list and bundles served.
            Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith(AssetHost.VersionFolder, StringComparison.Ordinal)
                || r.Path.StartsWith(AssetHost.PackageFolder, StringComparison.Ordinal));
        }
        static bool ForTheLogo(RecordedRequest r) => r.Path.StartsWith(AssetHost.VersionFolder, StringComparison.Ordinal)
            || r.Path.StartsWith(AssetHost.PackageFolder + "voice-", StringComparison.Ordinal);

        RunUntil(() => TitleState == "LogoShow", "the logo");
        var now = SoundManager.Instance.AudioCache["Voice-1001-3"];
        if (!newerList)
        {
            // The logo's load found both cached and loaded nothing again.
            Assert.Same(ahead, now);
            Assert.DoesNotContain(Server.Requests, ForTheLogo);
        }
        else
        {
            // The newer list forgot the clip taken ahead: the logo loaded it from the bundle's new version.
            Assert.NotSame(ahead, now);
            Assert.Equal(2, AssetManager.Instance.lz4Version);
            Assert.Equal(1, Count(AssetHost.VersionFolder + "version-2.gz"));
            Assert.Equal(1, Count(AssetHost.BundlePath(voiceBundle, version + 1)));
        }
        Assert.Equal([1001, 1002], TitleManager.UI!.CompanyLogo.Voices.Select(v => v.voice_asset_id));
    }

    [Theory]
    [InlineData(0, 1, 0f, false)]
    [InlineData(1, 1, 0f, true)]
    [InlineData(2, 3, 4.9f, false)]
    [InlineData(0, 1, ActionLogo.VoiceWaitSeconds, true)]
    [InlineData(0, 0, 0f, true)]
    public void The_logo_waits_for_every_voice_but_not_past_its_bound(int counter, int expected, float waited, bool ready) =>
        Assert.Equal(ready, ActionLogo.VoicesReady(counter, expected, waited));

    /// <summary>A known player whose first stored bundle changed version starts and stops at the download confirm.</summary>
    private Vorel.AssetPacker.PackedBundle BootToTheDownloadConfirm(Fault? bundleFault = null)
    {
        var bundle = Server.Assets.Packed!.Bundles[0];
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        VersionData.Set(bundle.Name, bundle.Version + 100);
        if (bundleFault is not null) Server.Inject($"{AssetHost.PackageFolder}{bundle.Name}.v{bundle.Version}.dat", bundleFault);
        BootToMenuAndTouch();
        RunUntil(() => DownloaderEngine.DownloaderManager.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        return bundle;
    }

    [Fact]
    public void A_stored_bundle_whose_version_changed_goes_through_the_downloader_and_on_to_root()
    {
        var bundle = BootToTheDownloadConfirm(new Fault { Delay = TimeSpan.FromSeconds(2) });
        var frame = DownloaderEngine.DownloaderManager.Confirm!;
        var dialog = frame.Dialog!;
        // The frame's own camera draws it, shown with it.
        Assert.True(frame.UsingCamera.ActiveSelf);
        Assert.Same(frame.UsingCamera, frame.GetComponent<Platform.UI.Canvas>()!.DrawCamera!.GameObject);
        Assert.Equal("1", dialog.CountText);
        Assert.Equal(DownloaderEngine.UI.DLConfirm.FormatSize(AssetController.LZ4AssetInfo(bundle.Name)!.size), (dialog.SizeText, dialog.SuffixText));
        RunUntil(() => Count("/tips") == 1, "the tips");
        // The player's tap: the dialog's only button, wired to its close in the scene.
        dialog.Transform.Find("Ok")!.GameObject.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        // The downloads start at once while the dialog plays its closing; a second tap changes nothing.
        Assert.True(dialog.IsClosing && dialog.GameObject.ActiveSelf);
        dialog.Close();
        RunUntil(() => !dialog.GameObject.ActiveSelf, "the dialog gone");
        // The held download keeps the screen up: the frame and its camera go with the dialog.
        Assert.True(SceneLoaded("Downloader"));
        Assert.False(dialog.IsClosing);
        Host.Step(1);
        Assert.False(frame.UsingCamera.ActiveSelf || frame.GameObject.ActiveSelf);
        // The screen's own gauge shows the download: the front layer's corner badge stays hidden until it is left.
        var badge = SceneFront.Instance!.Downloading!;
        RunUntil(() => FileDownloading.loadList.Count > 0, "the held download running");
        Host.Step(2);
        Assert.True(badge.Lock);
        Assert.False(badge.animator!.GameObject.ActiveSelf);
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Downloader"), "the root scene");
        Assert.False(badge.Lock);
        Assert.Equal(bundle.Version, VersionData.Get(bundle.Name));
        Assert.Empty(DownloaderEngine.FileManager.Files);
    }

    [Fact]
    public void A_downloader_left_before_its_finish_gives_the_corner_badge_back()
    {
        BootToTheDownloadConfirm();
        var badge = SceneFront.Instance!.Downloading!;
        Assert.True(badge.Lock);
        // Another way out than the finish (the title again, as after an error): the badge must not stay hidden for the run.
        ShellEvents.LoadScene("Title");
        RunUntil(() => !SceneLoaded("Downloader"), "the downloader gone");
        Assert.False(badge.Lock);
    }

    [Fact]
    public void Maintenance_at_login_leads_to_the_maintenance_display()
    {
        Server.Road.MaintenanceAtLogin = true;
        Boot();
        RunUntil(() => Maintenance.Controller.ErrorMessage.Length > 0, "the maintenance answer");
        Assert.Equal(Server.Road.MaintenanceMessage, Maintenance.Controller.ErrorMessage);
        Assert.Equal("Login", TitleState);
    }

    [Fact]
    public void A_forced_update_stops_at_the_update_alert_and_stores_nothing()
    {
        Server.Road.ForceUpdate = true;
        Boot();
        RunUntil(() => TitleState == "Upgrade", "the update alert");
        Host.Step(5);
        Assert.Equal("Upgrade", TitleState);
        Assert.Equal(FrontDialogKind.UpdateAlert, Boxes.Current?.Kind);
        // Registration said "update": no device id is stored, so the next start registers anew.
        Assert.True(string.IsNullOrEmpty(PersonalData.UUID));
        Assert.Equal(0, Count("/login"));
    }

    [Fact]
    public void A_raised_terms_version_asks_again_with_the_update_message()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 3;
        Server.Road.AgreementVersion = 4;
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        Assert.True(TitleManager.UI!.UserPolicy!.IsUpdate);
        TitleManager.UI.UserPolicy.ConfirmOkButton();
        RunUntil(() => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
        TitleManager.UI!.SettingFPS.NoBtn();
        RunUntil(() => TitleState == "GameStart", "the menu");
        Assert.False(GameData.HighFPS);
        Assert.Equal(4, GameData.UserPolicyVersion);
    }

    [Fact]
    public void A_newer_client_is_switched_to_the_review_server_once_not_for_ever()
    {
        Server.Road.NewVersion = true;
        BuildSettings.Current = Fixture.Settings.With(reviewUrl: Server.BaseUrl + "/");
        Boot();
        RunUntil(() => TitleState is "PolicyConfirm" or "Error", "the login");
        // The review server here is the same local server: two registrations, one switch, then the road goes on.
        Assert.Equal(2, Count("/register"));
        Assert.Equal(1, Count("/login"));
        Assert.NotEqual(Server.Requests.First(r => r.Path == "/register").Field("unique_key"), Server.Requests.Last(r => r.Path == "/register").Field("unique_key"));
        Assert.Equal(PersonalData.UUID, Server.Requests.Last(r => r.Path == "/register").Field("unique_key"));
    }

    [Theory]
    [InlineData("TakenOver", true)]
    [InlineData("Banned", false)]
    public void A_refused_login_shows_the_changed_account_panel_or_the_error_display(string reason, bool panel)
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        PersonalData.UserCode = "12345678";
        Server.AddPlayer(PersonalData.UUID);
        Server.Road.LoginRefusal = reason;
        Boot();
        RunUntil(() => TitleState == "Error", "the error state");
        Host.Step(2);
        Assert.Equal(panel, TitleManager.UI!.UserChanged!.GameObject.ActiveSelf);
        if (panel)
        {
            Assert.Equal("ID:123,456,78", TitleManager.UI.UserChanged.UserIdText);
            Assert.Null(Boxes.Current);
        }
        else
        {
            Assert.Equal(ActionError.RefusedMessage, Boxes.Current?.Text);
        }
    }

    [Fact]
    public void A_device_the_server_forgot_sees_the_refusal_and_the_title_again_never_a_silent_wait()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Boot();
        RunUntil(() => DialogOpen, "the server's answer");
        Assert.Equal("アカウントが見つかりません", Boxes.Current!.Text);
        Boxes.PressOk();
        RunUntil(() => TitleState == "Error" && DialogOpen, "the refusal");
        Assert.Equal(ActionError.RefusedMessage, Boxes.Current!.Text);
        Assert.False(ApiCall.Loggedin);
        Boxes.PressOk();
        // The title starts again and asks once more.
        RunUntil(() => Count("/login") == 2, "the title's second login");
        Assert.Equal(["Title"], ShellEvents.SceneLoads);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_refused_registration_shows_its_error_and_registers_anew_not_the_maintenance_screen()
    {
        Server.Inject("/register", new Fault { ErrorType = "Error", ErrorMessage = "登録できません" });
        Boot();
        RunUntil(() => DialogOpen, "the error dialog");
        Assert.Equal("登録できません", Boxes.Current!.Text);
        Boxes.PressOk();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms after the second registration");
        Assert.Equal("", Maintenance.Controller.ErrorMessage);
        Assert.DoesNotContain("Maintenance", ShellEvents.SceneLoads);
        var registrations = Server.Requests.Where(r => r.Path == "/register").ToList();
        Assert.Equal(2, registrations.Count);
        // Only the accepted registration's key is kept.
        Assert.Equal(registrations[1].Field("unique_key"), PersonalData.UUID);
    }

    [Fact]
    public void Registration_while_the_service_is_down_shows_the_maintenance_text_and_keeps_no_device_id()
    {
        Server.Road.RegisterStatus = 503;
        Server.Road.MaintenanceMessage = "15時まで";
        Boot();
        RunUntil(() => Platform.EngineObject.FindObjectOfType<Maintenance.Controller>() is not null, "the maintenance screen");
        Host.Step(2);
        var screen = Platform.EngineObject.FindObjectOfType<Maintenance.Controller>()!;
        Assert.Equal("15時まで", screen.ShownText);
        Assert.False(DialogOpen);
        Assert.True(string.IsNullOrEmpty(PersonalData.UUID));
        // Back in service: reload restarts at the title, which registers again.
        Server.Road.RegisterStatus = null;
        screen.OnReload();
        RunUntil(() => Count("/register") == 2, "the title's second try");
    }

    [Fact]
    public void An_error_reply_to_the_tips_shows_none_of_its_tips_and_the_download_goes_on()
    {
        var bundle = Server.Assets.Packed!.Bundles[0];
        KnownPlayer();
        VersionData.Set(bundle.Name, bundle.Version + 100);
        Server.Inject("/tips", new Fault { ErrorType = "Error", ErrorMessage = "ヒントがありません" });
        BootToMenuAndTouch();
        RunUntil(() => DialogOpen, "the error dialog");
        Assert.Equal("ヒントがありません", Boxes.Current!.Text);
        Boxes.PressOk();
        RunUntil(() => DownloaderEngine.DownloaderManager.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        var shown = DownloaderEngine.DownloaderManager.UI!.Messsage!.Shown;
        Assert.DoesNotContain(shown, Server.Road.Tips);
        DownloaderEngine.DownloaderManager.Confirm!.Dialog!.Close();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Downloader"), "the root scene");
        Assert.Equal(bundle.Version, VersionData.Get(bundle.Name));
    }

    [Fact]
    public void The_download_bar_fills_over_the_whole_list_and_is_full_only_with_the_last_file()
    {
        var bundles = Server.Assets.Packed!.Bundles.Take(4).ToArray();
        KnownPlayer();
        foreach (var b in bundles) VersionData.Set(b.Name, b.Version + 100);
        BootToMenuAndTouch();
        RunUntil(() => DownloaderEngine.DownloaderManager.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        var total = DownloaderEngine.FileManager.Files.Count;
        Assert.True(total >= 4, $"{total} files listed");
        DownloaderEngine.DownloaderManager.Confirm!.Dialog!.Close();
        var seen = new List<(string Count, float Fill)>();
        RunUntil(() =>
        {
            if (DownloaderEngine.DownloaderManager.UI?.Gauge is { } gauge) seen.Add((gauge.CurrentText, gauge.Fill));
            return SceneLoaded("Home") && !SceneLoaded("Downloader");
        }, "the root scene");
        var fills = seen.Select(s => s.Fill).ToList();
        Assert.Equal(fills.Order(), fills);
        // With k files in, the bar holds at most the share of k + 1 (the one loading): never full before the last.
        Assert.All(seen, s => Assert.True(s.Fill <= (int.Parse(s.Count, System.Globalization.CultureInfo.InvariantCulture) + 1f) / total + 1e-4f, $"{s.Fill} at {s.Count} of {total}"));
        Assert.Contains(seen, s => s.Fill > 0f && s.Fill < 1f);
    }

    /// <summary>A device that never ran: no files, and a new engine so nothing is held and no session is open.</summary>
    private void FreshDevice()
    {
        if (Directory.Exists(VorelUtil.persistentDataPath))
            foreach (var file in Directory.EnumerateFiles(VorelUtil.persistentDataPath, "*", SearchOption.AllDirectories)) File.Delete(file);
        StartNewRun();
        Server.Road.Reset();
    }

    /// <summary>The player's part of the title road: accept the terms, touch the menu.</summary>
    private void PlayTheTitle()
    {
        if (TitleManager.UI is not { } ui) return;
        if (TitleState == "PolicyConfirm" && ui.UserPolicy is { IsActive: true, IsWarning: false } policy) policy.ConfirmOkButton();
        if (TitleState == "SettingFPS" && ui.SettingFPS.IsActive) ui.SettingFPS.NoBtn();
        if (TitleState == "GameStart" && ui.TitleMenu is { TouchEnabled: true, GameStart: false } menu) menu.OnTouch();
    }

    private static void NothingStoredFrom(ErrorSweep.Case c)
    {
        switch (c.Path)
        {
            case "/register":
                Assert.True(string.IsNullOrEmpty(PersonalData.UUID), $"{c}: a device id was stored");
                break;
            case "/login":
                Assert.False(ApiCall.Loggedin, $"{c}: a session was opened");
                Assert.Null(TitleManager.Data?.Login);
                Assert.False(AppToken.TokenSend);
                break;
            case "/my/data":
                Assert.False(UserManager.Ready, $"{c}: the player record was stored");
                break;
            case "/master_data":
                Assert.Equal(-1, MasterData.Version);
                Assert.NotEqual(7, LocalMasterData.Version);
                break;
        }
    }

    [Fact]
    public void Each_request_of_the_title_road_failed_in_turn_is_told_stores_nothing_and_the_road_still_reaches_root()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = FreshDevice,
            // The push token and a launch address go out beside the road once the login allows it, not as its steps;
            // the chrome's chat poll is swept with the chrome.
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path is not ("/my/push_token" or "/send/launch_params" or "/messages/recent"),
            Start = Boot,
            Drive = PlayTheTitle,
            Finished = () => SceneLoaded("Home") && !SceneLoaded("Title"),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = NothingStoredFrom,
            // A refused login, answered, shows the title's own refusal before the title starts again.
            ExpectedDialog = c => c is { Kind: ErrorSweep.Kind.ErrorReply } ? ErrorSweep.ErrorMessageFor(c.Path) : RequestManager.RetryMessage,
        };
        var cases = sweep.Run();
        Assert.Equal(["/register", "/login", "/my/data", "/master_data"], cases.Select(c => c.Path).Distinct());
    }

    private const string LaunchAddress = "vorel://campaign?code=SWEEP-7";

    // The requests that go out beside the road (after the login, on the downloader), each with how its walk begins:
    // (its paths, a returning device with one bundle to fetch again or a fresh one).
    public static TheoryData<string[], bool> BesideTheRoad => new()
    {
        { ["/my/push_token", "/send/launch_params"], false },
        { ["/tips"], true },
    };

    [Theory]
    [MemberData(nameof(BesideTheRoad))]
    public void Each_request_beside_the_title_road_failed_in_turn_is_told_and_the_road_still_reaches_root(string[] paths, bool download)
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                FreshDevice();
                // The desktop's launch address, as `--url` gives it: stored at boot, forwarded after the login.
                Platform.Device.LaunchUrl.Current = LaunchAddress;
                if (!download) return;
                var bundle = Server.Assets.Packed!.Bundles[0];
                KnownPlayer();
                VersionData.Set(bundle.Name, bundle.Version + 100);
            },
            Include = r => paths.Contains(r.Path),
            Start = Boot,
            Drive = () =>
            {
                PlayTheTitle();
                if (DownloaderEngine.DownloaderManager.Confirm?.Dialog is { GameObject.ActiveSelf: true, IsClosing: false } confirm) confirm.Close();
            },
            // Home, with the push token's registrar ended and the launch address's job done whatever their replies were.
            Finished = () => SceneLoaded("Home") && !SceneLoaded("Title") && !SceneLoaded("Downloader")
                && EngineObject.FindObjectsOfType<AppToken>().Count == 0 && CustomUrlScheme.Instance is { PendingJobs: 0 },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The registrar and the forwarding keep nothing of a reply; a failed tip list shows none of its tips.
                if (c.Path == "/tips") Assert.DoesNotContain(DownloaderEngine.DownloaderManager.UI?.Messsage?.Shown ?? "", Server.Road.Tips);
            },
        };
        var cases = sweep.Run();
        Assert.Equal(paths.Order(StringComparer.Ordinal), cases.Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_password_panel_asks_again_once_a_password_exists_and_issues_one_per_confirmation()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        var panel = TitleManager.UI!.Password!;
        panel.OnEnter();
        RunUntil(() => panel.Confirm!.GameObject.ActiveSelf, "the confirmation");
        panel.Confirm!.OnButton();
        Assert.Equal(TitleEngine.UI.PasswordConfirm.IssueQuestion, Boxes.Current?.Text);
        Boxes.PressOk();
        RunUntil(() => panel.Result!.GameObject.ActiveSelf && !(SceneFront.Instance?.Loading.IsActive ?? false), "the result");
        Assert.Equal(1, Count("/user_account"));
        var result = panel.Result!;
        var password = result.PassShown;
        Assert.Matches("^[0-9a-f]{8}$", password);
        // The profile's result: its message, and the code and password handed to the clipboard and to a mail.
        Assert.Matches("^[0-9A-Z]{3}(,[0-9A-Z]{1,3})*$", result.CodeShown);
        Assert.StartsWith("このユーザIDとパスワードで、\n「", GameObject.Find("/Title/Password/Result/Window/Message")!.GetComponent<Platform.UI.Text>()!.Value, StringComparison.Ordinal);
        result.CopyButton();
        Assert.Equal("ID:" + result.CodeShown + ";PASSWORD:" + password, Platform.Device.Device.Current.Clipboard.Text);
        Assert.Equal(PlayerStatus.UI.RegisterResult.CopiedMessage, Boxes.Current?.Text);
        Boxes.PressOk();
        RunUntil(() => result.IsActive, "the result after the copy");
        string? mailed = null;
        PlayerStatus.UI.RegisterResult.MailOpener = url => mailed = url;
        result.MailButton();
        Assert.Contains(Uri.EscapeDataString("ID:" + result.CodeShown + ";Password:" + password), mailed, StringComparison.Ordinal);
        // Closing plays the window's "Hide" before the pop-up goes and forgets the password.
        result.OnBack();
        Assert.False(panel.State.Enable);
        Assert.True(result.IsActive);
        RunUntil(() => !result.IsActive, "the result closed");
        Assert.False(result.HoldsPassword);

        // A second time: the re-issue question; no returns to standby without a request.
        panel.OnEnter();
        RunUntil(() => Boxes.Current?.Text == TitleEngine.Task.ActionPassword.ReissueQuestion, "the re-issue question");
        Boxes.PressNo();
        Host.Step(3);
        Assert.False(panel.State.Enable);
        Assert.Equal(2, Count("/user_account_status"));
        Assert.Equal(1, Count("/user_account"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal));

        // A third time, backed out of: the question closes on its animation and the panel is back in standby.
        panel.OnEnter();
        RunUntil(() => Boxes.Current?.Text == TitleEngine.Task.ActionPassword.ReissueQuestion, "the re-issue question again");
        Boxes.PressOk();
        RunUntil(() => panel.Confirm.IsActive, "the confirmation again");
        panel.Confirm.OnBack();
        RunUntil(() => !panel.Confirm.IsActive, "the confirmation closed");
        Assert.False(panel.State.Enable);
        Assert.Equal(1, Count("/user_account"));
    }

    /// <summary>Boots to the title's special start button, checks its picture from the asset host, and touches it.</summary>
    private void BootToSpecialStartAndTouch()
    {
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { ButtonEnabled: true }, "the special start button");
        var menu = TitleManager.UI!.TitleMenu!;
        Assert.False(menu.TouchEnabled);
        Assert.Equal((320, 100), (menu.ButtonTexture!.Width, menu.ButtonTexture.Height));
        Assert.Equal(1, Count("/images/title/april_start.png"));
        menu.OnTouch();
    }

    private void KnownPlayer()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
    }

    /// <summary>Steps until <paramref name="done"/>, counting the frames it took.</summary>
    private int FramesUntil(Func<bool> done)
    {
        var frames = 0;
        for (; !done(); frames++)
        {
            Assert.True(frames < 600, "still waiting after 600 frames");
            Host.Step(1);
        }
        return frames;
    }

    private static CanvasGroupState Group(string path) =>
        TitleManager.UI!.TitleMenu.Transform.Find(path)!.GameObject.GetComponent<Platform.UI.CanvasGroup>() is { } g
            ? new(g.Alpha, g.BlocksRaycasts)
            : throw new InvalidOperationException(path);

    private readonly record struct CanvasGroupState(float Alpha, bool TakesTaps);

    [Fact]
    public void The_terms_windows_close_on_their_animations_before_the_title_goes_on_and_taps_while_closing_change_nothing()
    {
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm" && TitleManager.UI?.UserPolicy.IsActive == true, "the terms");
        var policy = TitleManager.UI!.UserPolicy;

        // The warning closes on its own animation (0.2 s); the consent stays and nothing is stored.
        policy.ConfirmNoButton();
        Assert.True(policy.IsWarning);
        policy.WarningButton();
        Host.Step(1);
        Assert.True(policy.IsWarning);
        Assert.InRange(FramesUntil(() => !policy.IsWarning), 9, 30);
        Assert.True(policy.IsActive);
        Assert.Equal(-1, GameData.UserPolicyVersion);

        // Accepting: the panel stays until the consent's "Hide" has played; a refusal meanwhile shows no warning.
        policy.ConfirmOkButton();
        Host.Step(1);
        Assert.True(policy is { IsActive: true, IsClosing: true });
        policy.ConfirmNoButton();
        policy.ConfirmOkButton();
        Assert.False(policy.IsWarning);
        Assert.Equal("PolicyConfirm", TitleState);
        Assert.Equal(-1, GameData.UserPolicyVersion);
        Assert.InRange(FramesUntil(() => !policy.IsActive), 9, 30);
        RunUntil(() => TitleState != "PolicyConfirm", "the terms accepted");
        Assert.Equal(3, GameData.UserPolicyVersion);
    }

    [Fact]
    public void The_title_menu_fades_in_on_its_animator_calls_its_voice_once_and_the_start_plays_before_the_title_goes_on()
    {
        KnownPlayer();
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        var menu = TitleManager.UI!.TitleMenu;
        Assert.True(menu is { MenuEnabled: true, ButtonEnabled: false, StartPlayed: false });
        // The effect layer shows the menu's own picture.
        Assert.NotNull(menu.PictureTexture);
        Assert.Same(menu.PictureTexture, menu.EffectTexture);
        // The show fades the menu in and calls the title voice at its end; the touch area takes taps, the special button none.
        RunUntil(() => menu.VoiceCalls > 0, "the menu's voice");
        Host.Step(30);
        Assert.Equal(1, menu.VoiceCalls);
        Assert.Equal(1, Group("").Alpha);
        Assert.True(Group("Touch Area").TakesTaps);
        Assert.Equal(new CanvasGroupState(0, false), Group("StartButton"));

        // The touch plays the start: the touch area stops taking taps and the title waits the 0.3 s it takes.
        menu.OnTouch();
        Host.Step(2);
        Assert.True(menu.StartPlayed);
        Assert.False(Group("Touch Area").TakesTaps);
        Assert.InRange(FramesUntil(() => TitleState != "GameStart"), 15, 30);
        Assert.Equal(1, menu.VoiceCalls);
    }

    private static bool MusicPlaying(int id) =>
        SoundManager.Instance.SoundPool.Any(p => p.IsActive && p.Type == AssetLoad.AudioType.BGM && p.AudioId == id);

    [Fact]
    public void The_menu_load_holds_its_voices_music_and_effects_and_the_show_plays_the_title_music_with_the_picture_at_its_own_size()
    {
        KnownPlayer();
        Boot();
        // The load only preloads: no music until the show, which a cached load reaches in its own frame.
        RunUntil(() =>
        {
            var shown = TitleState is "MenuShow" or "GameStart";
            if (!shown) Assert.False(MusicPlaying((int)Vorel.Sound.BGM.Title));
            return shown;
        }, "the menu's show");
        // Everything the menu sounds is in the cache before it shows: the login's title voice, the music, the three effects.
        var cached = SoundManager.Instance.AudioCache.Keys.ToHashSet();
        string[] expected = ["Voice-1001-9", "BGM-1001-1001", "SE-4-77", "SE-4-78", "SE-4-73"];
        Assert.All(expected, key => Assert.Contains(key, cached));
        RunUntil(() => TitleState == "GameStart", "the menu");
        Host.Step(2);
        Assert.True(MusicPlaying((int)Vorel.Sound.BGM.Title));
        Assert.Single(SoundManager.Instance.SoundPool, p => p.IsActive && p.Type == AssetLoad.AudioType.BGM);
        // The show itself plays no voice: the animator's PlayVoice does, once.
        var menu = TitleManager.UI!.TitleMenu;
        Assert.Equal(0, menu.VoiceCalls);
        RunUntil(() => menu.VoiceCalls > 0, "the menu's voice");
        // The picture, its frame and the effect take the picture's own size (the large memory picture: 640 × 960).
        var texture = Assert.IsAssignableFrom<Platform.Rendering.Texture>(menu.PictureTexture);
        var native = new System.Numerics.Vector2(texture.Width, texture.Height);
        Assert.Equal(new System.Numerics.Vector2(640, 960), native);
        Assert.Equal(native, menu.PictureSize);
        Assert.Equal(native, menu.PictureFrameSize);
        Assert.Equal(native, menu.EffectSize);
    }

    /// <summary>The real clips, with the title music's bundle never finishing to open.</summary>
    private sealed class StuckMusic(ISoundClips inner) : ISoundClips
    {
        public System.Collections.IEnumerator OpenBundle(AssetLoad.AudioType type, int bundleId)
        {
            if (type == AssetLoad.AudioType.BGM && bundleId == (int)Vorel.Sound.BGM.Title)
                while (true) yield return null;
            var open = inner.OpenBundle(type, bundleId);
            while (open.MoveNext()) yield return open.Current;
        }

        public Platform.Audio.AudioClip? Load(AssetLoad.AudioType type, int bundleId, int audioId) => inner.Load(type, bundleId, audioId);
        public System.Collections.IEnumerator LoadAsync(AssetLoad.AudioType type, int bundleId, int audioId) => inner.LoadAsync(type, bundleId, audioId);
        public void Detach(AssetLoad.AudioType type, int bundleId, Action onDone) => inner.Detach(type, bundleId, onDone);
        public void Close(AssetLoad.AudioType type, int bundleId, Action onDone) => inner.Close(type, bundleId, onDone);
    }

    [Fact]
    public void A_music_bundle_that_never_opens_holds_the_menu_only_for_the_bound()
    {
        KnownPlayer();
        Boot();
        // The menu's sounds start loading under the logo, so the music's bundle is stuck from the boot on.
        RunUntil(() => SoundManager.HasInstance, "the sound manager");
        var sound = SoundManager.Instance;
        var clips = sound.Clips;
        sound.Clips = new StuckMusic(clips);
        try
        {
            RunUntil(() => TitleState == "LogoShow", "the logo");
            Assert.DoesNotContain("BGM-1001-1001", sound.AudioCache.Keys);
            RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
            // The menu came up although the music never loaded: the bound, not the callback, let it go on.
            Assert.DoesNotContain("BGM-1001-1001", sound.AudioCache.Keys);
            Assert.True(sound.IsLoading("BGM-1001"));
        }
        finally { sound.Clips = clips; }
    }

    private void PressBack()
    {
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(2);
    }

    [Fact]
    public void The_back_key_on_the_live_menu_asks_whether_to_quit_and_not_while_a_box_covers_it()
    {
        var quits = 0;
        TitleEngine.UI.TitleMenu.Quit = () => quits++;
        KnownPlayer();
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        PressBack();
        Assert.Equal(TitleEngine.UI.TitleMenu.QuitQuestion, Boxes.Current?.Text);
        // A second press answers the question that covers the menu with no, and asks nothing more.
        PressBack();
        RunUntil(() => !Boxes.All.Any(), "the question closed");
        Assert.Empty(Boxes.All);
        Assert.Equal(0, quits);
        Host.Step(5);
        PressBack();
        Assert.Equal(TitleEngine.UI.TitleMenu.QuitQuestion, Boxes.Current?.Text);
        Boxes.PressOk();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void A_device_master_version_without_its_data_is_fetched_from_the_server()
    {
        KnownPlayer();
        VersionData.LocalMasterData = 99;
        BootToMenuAndTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene");
        Assert.Equal(1, Count("/master_data"));
        Assert.Equal(7, MasterData.Version);
    }

    [Fact]
    public void Named_lists_are_read_line_by_line_and_a_refused_list_is_empty_not_its_error_page()
    {
        Server.Assets.Put("/download_list/download_list_1", System.Text.Encoding.UTF8.GetBytes("first\r\nsecond\r\n\r\nfirst\n../outside\nthird"));
        List<string>? list = null;
        DownloaderEngine.FileManager.LoadDownloadList("download_list_1", l => list = l);
        RunUntil(() => list is not null, "the list");
        Assert.Equal(["first", "second", "third"], list);

        foreach (var status in new[] { 404, 403 })
        {
            Server.Inject("/download_list/missing", new Fault { Status = status });
            list = null;
            DownloaderEngine.FileManager.LoadDownloadList("missing", l => list = l);
            RunUntil(() => list is not null, $"the refused list ({status})");
            Assert.Empty(list!);
        }
    }

    [Fact]
    public void A_bundle_that_fails_to_download_is_counted_and_offered_again()
    {
        var bundle = Server.Assets.Packed!.Bundles[0];
        KnownPlayer();
        VersionData.Set(bundle.Name, bundle.Version + 100);
        var path = Vorel.TestServer.AssetHost.BundlePath(bundle.Name, bundle.Version);
        Server.Assets.Remove(path);
        BootToMenuAndTouch();
        RunUntil(() => DownloaderEngine.DownloaderManager.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        DownloaderEngine.DownloaderManager.Confirm!.Dialog!.Close();
        RunUntil(() => Boxes.Current is not null, "the retry question");
        Assert.StartsWith("1件", Boxes.Current!.Text, StringComparison.Ordinal);
        Assert.NotEqual(bundle.Version, VersionData.Get(bundle.Name));

        Server.Assets.Put(path, bundle.Bytes);
        Boxes.PressOk();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Downloader"), "the root scene");
        Assert.Equal(bundle.Version, VersionData.Get(bundle.Name));
    }

    [Theory]
    [InlineData("event.mp4", true)]
    [InlineData("../../escape.mp4", false)]
    [InlineData("sub/escape.mp4", false)]
    public void A_server_movie_name_is_fetched_only_as_a_plain_name(string name, bool fetched)
    {
        KnownPlayer();
        Server.Road.MovieFileName = name;
        Boot();
        RunUntil(() => TitleState == "GameStart", "the title menu");
        var asked = Server.Requests.Where(r => r.Path.StartsWith("/movies/", StringComparison.Ordinal)).Select(r => r.Path).ToList();
        if (fetched) Assert.Equal(["/movies/" + name], asked);
        else Assert.Empty(asked);
        Assert.Empty(Directory.EnumerateFiles(Scratch, "escape.mp4", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_event_movie_is_fetched_and_played_full_screen_before_the_root_scene_and_a_tap_skips_it()
    {
        KnownPlayer();
        Server.Road.MovieFileName = "event_opening.webm";
        BootToMenuAndTouch();
        var movie = Platform.Video.FullScreenMovie.Shared;
        if (new Platform.Video.FfmpegDecoder().Unavailable is null)
        {
            RunUntil(() => movie.IsPlaying && movie.Player.ShownFrame >= 0, "the movie's first picture");
            Assert.False(SceneLoaded("Root"));
            Assert.Equal((640, 360), (movie.Player.Texture!.Width, movie.Player.Texture.Height));
            Host.Engine.Input.Feed(new System.Numerics.Vector2(100, 100), held: true);
            RunUntil(() => !movie.IsPlaying, "the movie skipped");
            Host.Engine.Input.Feed(new System.Numerics.Vector2(100, 100), held: false);
        }
        // Without a decoder the movie is logged and skipped, never waited for.
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene");
        Assert.Equal(1, Count("/movies/event_opening.webm"));
        Assert.False(movie.IsPlaying);
    }

    [Fact]
    public void The_events_special_start_button_shows_its_picture_and_after_its_movie_the_events_scenario_plays()
    {
        KnownPlayer();
        Server.Road.MovieFileName = "event_opening.webm";
        Server.Road.MovieStartImagePath = "/images/title/april_start.png";
        Server.Road.AfterMovieSheetName = "quest_0101_prologue";
        BootToSpecialStartAndTouch();
        // The movie (skipped at once without a decoder), then the event's sheet as an epilogue in place of the root scene.
        RunUntil(() => SceneLoaded(Vorel.VorelManager.SceneName) && !SceneLoaded("Title"), "the event's scenario");
        Assert.Equal((ScenarioType.Epilogue, "quest_0101_prologue", (string?)null), (UserManager.ScenarioType, UserManager.EpilogueName, UserManager.PrologueName));
        Assert.False(SceneLoaded("Root"));
    }

    /// <summary>
    /// The built-in server's own title event on its calendar day: the day's first login names the special start picture
    /// on the asset host and the movie; a touch on the button plays it and goes home; a later login that day says it
    /// was received, and the day before offers nothing.
    /// </summary>
    [Fact]
    public void On_the_title_events_day_the_first_login_offers_its_special_start_and_movie_and_a_later_one_starts_plainly()
    {
        KnownPlayer();
        var account = Server.Store.FindAccount(PersonalData.UUID)!;
        const int EventDay = 20;
        void OnDay(int day) => Server.Store.Transact(account, s =>
        {
            HomeRoutes.AdvanceDays(s, day - World.Day(s));
            return true;
        });
        OnDay(EventDay - 1);
        var before = LogIn(PersonalData.UUID);
        Assert.True(string.IsNullOrEmpty(before.april_fool_movie_start_image_url));
        OnDay(EventDay);
        BootToSpecialStartAndTouch();
        var movie = Platform.Video.FullScreenMovie.Shared;
        var held = false;
        RunUntil(() =>
        {
            // Taps skip the movie where a decoder plays it.
            held = movie.IsPlaying && !held;
            Host.Engine.Input.Feed(new System.Numerics.Vector2(100, 100), held);
            return SceneLoaded("Home") && !SceneLoaded("Title");
        }, "home after the event's movie");
        Assert.Equal(1, Count("/movies/event_opening.webm"));
        var later = LogIn(PersonalData.UUID);
        Assert.True(later.april_fool_reward_received);
    }

    [Fact]
    public void A_start_picture_that_cannot_be_fetched_leaves_the_special_button_plain()
    {
        KnownPlayer();
        Server.Road.MovieStartImagePath = "/images/title/missing.png";
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { ButtonEnabled: true }, "the special start button");
        Assert.Null(TitleManager.UI!.TitleMenu!.ButtonTexture);
    }

    [Fact]
    public void A_movie_link_fetches_its_movie_once_and_plays_it_full_screen()
    {
        KnownPlayer();
        BootToMenuAndTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene");
        var movie = Platform.Video.FullScreenMovie.Shared;
        Vorel.LinkTo.LinkManager.Action("Movie,event_opening.webm");
        if (new Platform.Video.FfmpegDecoder().Unavailable is null)
        {
            RunUntil(() => movie.IsPlaying && movie.Player.ShownFrame >= 0, "the movie's first picture");
            Host.Engine.Input.Feed(new System.Numerics.Vector2(100, 100), held: true);
            RunUntil(() => !movie.IsPlaying, "the movie skipped");
            Host.Engine.Input.Feed(new System.Numerics.Vector2(100, 100), held: false);
        }
        else RunUntil(() => Count("/movies/event_opening.webm") == 1 && !movie.IsPlaying, "the movie fetched and skipped");
        Assert.Equal(1, Count("/movies/event_opening.webm"));
    }
}
