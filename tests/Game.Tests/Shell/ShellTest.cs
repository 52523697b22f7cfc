using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>A headless engine on the repository's content, with the shell's run-wide state reset around each test.</summary>
public abstract class ShellTest : IDisposable
{
    private readonly LogLevel _filter = Platform.Log.Filter;

    // Device options and caches go to folders of the test's own, so nothing carries over between runs.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorel-shell-tests", Guid.NewGuid().ToString("N"));

    protected ShellTest()
    {
        GameContent.Register();
        ResetRun();
        Host = new HeadlessHost(new EngineOptions
        {
            Content = ContentLoader.FromRepository(),
            PersistentDataPath = Path.Combine(_folder, "data"),
            TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }

    /// <summary>Steps frames until done; boot and the clock wait for workers, so the cap is real time.</summary>
    protected void RunUntil(Func<bool> done, string what) =>
        Assert.True(Host.RunUntilReal(done, TimeSpan.FromSeconds(20)), $"never reached: {what}");

    private static void ResetRun()
    {
        SceneParameter.Forget();
        FloatingSceneManager.Reset();
        Initialize.ResetRun();
        Vorel.Notice.Clear();
        ShellEvents.Clear();
        Vorel.SceneManager.TakeOutList();
        UserManager.Clear();
        GameData.Instance.ClearCache();
        AndroidPlugins.Reset();
    }

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        OnDispose();
        Log.Dispose();
        VorelTime.Reset();
        Host.Dispose();
        ResetRun();
        Platform.Log.Filter = _filter;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        GC.SuppressFinalize(this);
    }
}
