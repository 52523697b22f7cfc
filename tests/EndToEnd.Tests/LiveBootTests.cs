using Platform;
using Platform.Graphs;
using Platform.Hosting;
using TitleEngine;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The desktop program's own boot composition, run headless against the test server from a fresh device to the
/// root scene: every service the boot and the login wire up is live, not only built.
/// </summary>
public sealed class LiveBootTests : ApiTest
{
    private const string LaunchAddress = "vorel://campaign?code=LIVE-42";

    private GameBoot? _boot;
    private readonly List<Uri> _opened = [];
    private readonly LogLevel _filter = Platform.Log.Filter;

    public LiveBootTests(ServerFixture fixture) : base(fixture)
    {
        Server.Road.Reset();
        Browser.Opener = _opened.Add;
    }

    protected override HeadlessHost CreateHost(EngineOptions options)
    {
        _boot = new GameBoot(options.Content!, options.PersistentDataPath!, options.TemporaryCachePath!, LaunchAddress);
        return new HeadlessHost(_boot.EngineOptions);
    }

    protected override void OnDispose()
    {
        _boot?.Dispose();
        // The boot turns the log down for the whole process; other tests read the log.
        Platform.Log.Filter = _filter;
        Platform.Device.LaunchUrl.Current = null;
        Server.Road.Reset();
    }

    private string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private static bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    [Fact]
    public void The_program_s_boot_wires_analytics_notifications_the_launch_address_the_push_token_links_blur_downloads_and_options()
    {
        _boot!.Start(Host.Engine);
        RunUntil(() => TitleState == "PolicyConfirm", "the terms");
        TitleManager.UI!.UserPolicy!.ConfirmOkButton();
        RunUntil(() => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
        TitleManager.UI!.SettingFPS.NoBtn();
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        // The login's menu picture, a double-large picture from the asset host, shows behind the menu.
        Assert.Equal(101, TitleManager.UI.TitleMenu!.PictureId);
        Assert.Equal(640, TitleManager.UI.TitleMenu.PictureTexture?.Width);
        TitleManager.UI.TitleMenu!.OnTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the root scene");
        Assert.Null(_boot.Loading!.Error);
        Assert.Same(_boot.Crashes, Initialize.CrashReporter);

        // The boot scene's services outlive the title.
        Assert.True(Analytics.HasInstance && Vorel.Notification.HasInstance && CustomUrlScheme.HasInstance);
        var analytics = AndroidPlugins.Analytics;
        Assert.True(analytics.IsStarted);
        Assert.True(analytics.Config!.HasAppSecret);
        Assert.Contains(analytics.Events, e => e.Token == "q7d2k1"); // "default", sent at boot

        // After the login: the launch address reaches the server unchanged, the push token is registered once.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/send/launch_params") &&
            Server.Requests.Any(r => r.Path == "/my/push_token"), "the launch address and the push token");
        Assert.Equal(LaunchAddress, Server.Requests.Single(r => r.Path == "/send/launch_params").Field("parameters"));
        var token = Server.Requests.Single(r => r.Path == "/my/push_token");
        Assert.Equal(AndroidPlugins.Push.Token, token.Field("token"));
        Assert.Equal(AndroidPlugins.Push.Token, analytics.PushToken);

        // The login applied the server's options to the device's files and the blur table.
        Assert.Equal((0.8f, 0.7f), (GameData.VolumeBGM, GameData.VolumeSE));
        var request = Model.UserOptions.CreateRequestData(DeviceOptions.Instance);
        Assert.Equal((80, 100, 70, 100), (request.bgm_volume, request.voice_volume, request.se_volume, request.davu_voice_volume));
        Assert.True(request.remember_supply_deck && !request.remember_quest_deck && request.confirm_open_web);
        Assert.Equal([(0.5f, 4.0f)], BlurFilter.sizeMap.Select(m => (m.min, m.max)));

        // Server picture paths become addresses on the asset host in use.
        Assert.Equal(Server.BaseUrl + "/images/banner/top_01.png", "images/banner/top_01.png".ToAssetHttpsURL());

        // Links follow the player's option: asked first while it is on, opened at once when it is off.
        VorelUtil.OpenURL("https://example.test/news");
        Assert.Equal(FrontDialogKind.Select, SceneFront.Instance!.Dialogs.Current?.Kind);
        Assert.Empty(_opened);
        SceneFront.Instance.Dialogs.PressNo();
        GameData.OpenUrlConfirm = false;
        VorelUtil.OpenURL("https://example.test/news");
        Assert.Null(SceneFront.Instance.Dialogs.Current);
        Assert.Equal([new Uri("https://example.test/news")], _opened);

        // The download views stand in the boot's front layer.
        var front = SceneFront.Instance;
        Assert.True(front.AssetDownload is not null && front.AssetConfirm is not null && front.AssetProgress is not null && front.Downloading is not null);
    }

    [Fact]
    public void The_boot_splash_covers_the_title_until_the_title_hides_it()
    {
        _boot!.Start(Host.Engine);
        var splashSeen = false;
        var hideStarted = false;
        var titleTextSeen = false;
        RunUntil(() =>
        {
            var frame = Host.Engine.Renderer.LastFrame.Commands;
            var heading = -1;
            var splash = -1;
            for (var i = 0; i < frame.Count; i++)
            {
                var c = frame[i];
                if (c.Kind == Platform.Rendering.DrawKind.Text && c.Text?.Contains("ヴォレル", StringComparison.Ordinal) == true) heading = i;
                if (c.Kind == Platform.Rendering.DrawKind.Quad && c.Color.A >= 0.999f && c.Bounds.Width >= 640 && c.Bounds.Height >= 1136 &&
                    c.Color.R < 0.05f && c.Color.B is > 0.09f and < 0.11f) splash = i;
            }
            splashSeen |= splash >= 0;
            hideStarted |= SplashImage.Instance?.Animator?.GetBool("is_hide") == true;
            if (heading >= 0)
            {
                titleTextSeen = true;
                // Until the title starts hiding it, the splash stands in front of every title text.
                Assert.True(hideStarted || splash > heading, "the title's heading was drawn before the splash covered it");
            }
            return TitleState == "PolicyConfirm";
        }, "the terms");
        Assert.True(splashSeen && hideStarted && titleTextSeen);
        Assert.False(SplashImage.HasInstance);
    }
}
