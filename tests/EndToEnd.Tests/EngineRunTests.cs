/*
 * Runs two headless engines in sequence within one process, so static state left by the first
 * would be visible to the second. The first is driven through the title to home, then has its
 * static settings, queues and caches changed by hand and is disposed. The second is checked before
 * it loads any scene, and only then booted to see that it logs in without a register request. Both
 * use the same device folder, and the server belongs to the shared fixture, which the constructor
 * resets.
 */
using Platform;
using Platform.Graphs;
using Platform.Hosting;
using TitleEngine;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>Two engines one after the other on the same device: the second is a new run that shares only the device's files.</summary>
[Collection("server")]
public sealed class EngineRunTests : IDisposable
{
    /// <summary>
    /// Real time allowed for each single wait, not for the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ServerFixture _fixture;
    /// <summary>
    /// A fresh folder per test instance: both engines find the same files in it, and no other
    /// run's.
    /// </summary>
    private readonly string _device = Path.Combine(Path.GetTempPath(), "vorel-e2e", Guid.NewGuid().ToString("N"));

    public EngineRunTests(ServerFixture fixture)
    {
        _fixture = fixture;
        BuildSettings.Current = fixture.Settings;
        GameContent.Register();
        fixture.Server.ClearFaults();
        fixture.Server.Road.Reset();
    }

    /// <summary>
    /// Each call builds a new engine over the same two paths; the caller disposes it, and the first
    /// must be gone before the second starts.
    /// </summary>
    private HeadlessHost Start() => new(new EngineOptions
    {
        Content = ContentLoader.FromRepository(),
        PersistentDataPath = Path.Combine(_device, "data"),
        TemporaryCachePath = Path.Combine(_device, "cache"),
    });

    /// <summary>
    /// Null while the title scene is not loaded or its graph is not there yet, so a wait comparing
    /// it with a state name just keeps waiting.
    /// </summary>
    private static string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private static bool Loaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    private static void RunUntil(HeadlessHost host, Func<bool> condition, string what) =>
        Assert.True(host.RunUntilReal(condition, Patience), $"timed out waiting for {what}");

    [Fact]
    public void A_second_engine_sees_nothing_of_the_first_run_but_the_device_files()
    {
        // Taken before any engine starts, because the first run raises the filter to Assert and
        // its disposal has to bring this value back.
        var filter = Log.Filter;
        object firstAssets, firstGameData;
        using (var first = Start())
        {
            first.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
            RunUntil(first, () => TitleState == "PolicyConfirm", "the terms");
            TitleManager.UI!.UserPolicy!.ConfirmOkButton();
            // Waits for the widget as well as the state, since the next line presses its button.
            RunUntil(first, () => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
            TitleManager.UI!.SettingFPS.NoBtn();
            RunUntil(first, () => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
            TitleManager.UI.TitleMenu!.OnTouch();
            RunUntil(first, () => Loaded("Root") && Loaded("Home"), "the root scene");

            // What the run itself left, and what a screen might leave on the way.
            Notice.IsEnableDisplay = false;
            Notice.Enqueue(new Model.Notice { title = "first run" });
            SceneParameter.data.quest.questId = 5;
            ShellEvents.SceneEventHandler = _ => { };
            FloatingSceneManager.BaseDepth = 40;
            VorelConfig.Api.URL = "https://elsewhere.test";
            Maintenance.Controller.ErrorMessage = "first run";
            GameData.HighFPS = true;
            // With the file gone, the true read next can only come from memory, and the second
            // engine has no saved value to load, so its false shows that the cache was dropped.
            File.Delete(Path.Combine(VorelUtil.persistentDataPath, GameData.FileName));
            Assert.True(GameData.HighFPS); // this run's cache
            Assert.True(ApiCall.Loggedin);
            Assert.True(UserManager.Ready);
            Assert.True(UserManager.IsLogin);
            Assert.Equal(7, MasterData.Version);
            Assert.True(Initialize.initialized);
            Assert.True(AppToken.TokenSend);
            Assert.Equal(LogLevel.Assert, Log.Filter);
            // Kept past the first engine's disposal so that the second run's instances can be
            // compared by reference.
            firstAssets = AssetManager.Instance;
            firstGameData = GameData.Instance;
        }

        Assert.Equal(filter, Log.Filter);
        using var second = Start();
        // These checks come before the boot scene loads, as booting would log in and fill the same
        // state again.
        Assert.False(ApiCall.Loggedin);
        Assert.Null(ApiCall.cipherKey);
        Assert.False(UserManager.Ready);
        Assert.False(UserManager.IsLogin);
        Assert.Equal(-1, MasterData.Version);
        Assert.False(Initialize.initialized);
        Assert.False(Initialize.completed);
        Assert.False(AppToken.TokenSend);
        Assert.True(Notice.IsEnableDisplay);
        Assert.Empty(Notice.Queued);
        Assert.Null(Notice.Showing);
        Assert.Equal(0, SceneParameter.data.quest.questId);
        Assert.Null(ShellEvents.SceneEventHandler);
        Assert.Empty(ShellEvents.SceneLoads);
        Assert.Equal(0, FloatingSceneManager.BaseDepth);
        Assert.Equal(_fixture.Settings.ApiUrl, VorelConfig.Api.URL);
        Assert.Equal("", Maintenance.Controller.ErrorMessage);
        Assert.NotSame(firstAssets, AssetManager.Instance);
        Assert.NotSame(firstGameData, GameData.Instance);
        Assert.False(GameData.HighFPS); // read from the device again

        // The device's files carry over: the same player logs in again without registering.
        _fixture.Server.ClearLog();
        // The log was cleared just before, so the search for a register request covers the second
        // run alone.
        second.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
        RunUntil(second, () => ApiCall.Loggedin, "the login");
        Assert.DoesNotContain(_fixture.Server.Requests, r => r.Path == "/register");
    }

    public void Dispose()
    {
        // Both engines are disposed by the time this runs; a folder that is missing or still
        // locked does not fail the test.
        try { Directory.Delete(_device, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
