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
        ResetRun();
        Server.Road.Reset();
    }

    internal static void ResetRun()
    {
        // The boot turns the log down for the whole process; other tests read the log.
        Platform.Log.Filter = LogLevel.Debug;
        Initialize.ResetRun();
        ReviewSwitch.Reset();
        DownloaderEngine.FileManager.ClearFiles();
        UserManager.Clear();
        UserManager.IsLogin = false;
        GameData.Instance.ClearCache();
        VersionData.ClearCache();
        LocalMasterData.ResetRetry();
    }

    protected override void OnDispose()
    {
        BuildSettings.Current = Fixture.Settings;
        Server.Road.Reset();
        ResetRun();
    }

    private string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleScene.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    private void Boot() => Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);

    /// <summary>Boots and runs until the title waits for a touch; then touches.</summary>
    private void BootToMenuAndTouch()
    {
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleScene.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        TitleScene.UI!.TitleMenu!.OnTouch();
    }

    // The boot replaces the test's own front layer with the scene's.
    private FrontDialogs Boxes => SceneFront.Instance!.Dialogs;

    private int Count(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void A_fresh_device_registers_logs_in_accepts_the_terms_loads_its_data_and_reaches_root_then_a_second_start_only_logs_in()
    {
        Boot();
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        // First start: the first-start volumes are saved, and the device id is a GUID in 32 lower-case hex digits.
        Assert.Equal((0.5f, 1.0f, 0.58f, 1.0f), (GameData.VolumeBGM, GameData.VolumeVoice, GameData.VolumeSE, GameData.VolumeDavu));
        var key = PersonalData.UUID;
        Assert.Matches("^[0-9a-f]{32}$", key);
        var register = Server.Requests.Single(r => r.Path == "/register");
        Assert.Equal(key, register.Field("unique_key"));
        Assert.Equal(key, Server.Requests.Single(r => r.Path == "/login").Field("unique_key"));
        Assert.False(TitleScene.UI!.UserPolicy!.IsUpdate);
        Assert.StartsWith("id: ", TitleScene.UI.UserCodeText, StringComparison.Ordinal);

        // Refusing shows the warning and keeps the consent; accepting stores exactly the required version.
        TitleScene.UI.UserPolicy.ConfirmNoButton();
        Assert.True(TitleScene.UI.UserPolicy.IsWarning);
        TitleScene.UI.UserPolicy.WarningButton();
        Host.Step(3);
        Assert.Equal("PolicyConfirm", TitleState);
        Assert.Equal(-1, GameData.UserPolicyVersion);
        TitleScene.UI.UserPolicy.ConfirmOkButton();
        RunUntil(() => TitleState == "GameStart" && TitleScene.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        Assert.Equal(3, GameData.UserPolicyVersion);

        TitleScene.UI.TitleMenu!.OnTouch();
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
        Initialize.ResetRun();
        Boot();
        // The boot turns the log down; this start logs everything, to show the device id is never among it.
        RunUntil(() => TitleState is not null, "the title");
        Platform.Log.Filter = LogLevel.Debug;
        RunUntil(() => TitleState == "GameStart" && TitleScene.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        TitleScene.UI!.TitleMenu!.OnTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene again");
        Assert.Contains(Log.Entries, e => e.Message.Contains("/login", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(key!, StringComparison.Ordinal));
        Assert.Equal(0, Count("/register"));
        Assert.Equal(1, Count("/login"));
        Assert.Equal(0, Count("/master_data"));
        Assert.Equal(key, PersonalData.UUID);
    }

    [Fact]
    public void A_stored_bundle_whose_version_changed_goes_through_the_downloader_and_on_to_root()
    {
        var bundle = Server.Assets.Packed!.Bundles[0];
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        VersionData.Set(bundle.Name, bundle.Version + 100);
        BootToMenuAndTouch();
        RunUntil(() => DownloaderEngine.DownloaderScene.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        var dialog = DownloaderEngine.DownloaderScene.Confirm!.Dialog!;
        Assert.Equal("1", dialog.CountText);
        Assert.Equal(DownloaderEngine.UI.DLConfirm.FormatSize(AssetController.LZ4AssetInfo(bundle.Name)!.size), (dialog.SizeText, dialog.SuffixText));
        RunUntil(() => Count("/tips") == 1, "the tips");
        dialog.Close();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Downloader"), "the root scene");
        Assert.Equal(bundle.Version, VersionData.Get(bundle.Name));
        Assert.Empty(DownloaderEngine.FileManager.Files);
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
        Assert.True(TitleScene.UI!.UserPolicy!.IsUpdate);
        TitleScene.UI.UserPolicy.ConfirmOkButton();
        RunUntil(() => TitleState == "GameStart", "the menu");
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
        Assert.Equal(panel, TitleScene.UI!.UserChanged!.GameObject.ActiveSelf);
        if (panel)
        {
            Assert.Equal("ID:123,456,78", TitleScene.UI.UserChanged.UserIdText);
            Assert.Null(Boxes.Current);
        }
        else
        {
            Assert.Equal(ActionError.RefusedMessage, Boxes.Current?.Text);
        }
    }

    [Fact]
    public void The_password_panel_asks_again_once_a_password_exists_and_issues_one_per_confirmation()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        Boot();
        RunUntil(() => TitleState == "GameStart" && TitleScene.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        var panel = TitleScene.UI!.Password!;
        panel.OnEnter();
        RunUntil(() => panel.Confirm!.GameObject.ActiveSelf, "the confirmation");
        panel.Confirm!.OnIssue();
        Assert.Equal(TitleEngine.UI.PasswordConfirm.IssueQuestion, Boxes.Current?.Text);
        Boxes.PressOk();
        RunUntil(() => panel.Result!.GameObject.ActiveSelf, "the result");
        Assert.Equal(1, Count("/user_account"));
        Assert.Matches("^[0-9a-f]{8}$", panel.Result!.PasswordText);
        panel.Result.OnBack();
        Host.Step(3);
        Assert.False(panel.State.Enable);

        // A second time: the re-issue question; no returns to standby without a request.
        panel.OnEnter();
        RunUntil(() => Boxes.Current?.Text == TitleEngine.Task.ActionPassword.ReissueQuestion, "the re-issue question");
        Boxes.PressNo();
        Host.Step(3);
        Assert.False(panel.State.Enable);
        Assert.Equal(2, Count("/user_account_status"));
        Assert.Equal(1, Count("/user_account"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(panel.Result.PasswordText.Length > 0 ? panel.Result.PasswordText : "\u0000", StringComparison.Ordinal));
    }

    private void KnownPlayer()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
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
        try
        {
            KnownPlayer();
            Boot();
            RunUntil(() => TitleState == "GameStart" && TitleScene.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
            PressBack();
            Assert.Equal(TitleEngine.UI.TitleMenu.QuitQuestion, Boxes.Current?.Text);
            // A second press while the question covers the menu asks nothing more.
            PressBack();
            Assert.Single(Boxes.All);
            Boxes.PressNo();
            Assert.Equal(0, quits);
            Host.Step(5);
            PressBack();
            Assert.Equal(TitleEngine.UI.TitleMenu.QuitQuestion, Boxes.Current?.Text);
            Boxes.PressOk();
            Assert.Equal(1, quits);
        }
        finally
        {
            TitleEngine.UI.TitleMenu.Quit = Application.Quit;
        }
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
        RunUntil(() => DownloaderEngine.DownloaderScene.Confirm?.Dialog is { GameObject.ActiveSelf: true }, "the download confirm");
        DownloaderEngine.DownloaderScene.Confirm!.Dialog!.Close();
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
}
