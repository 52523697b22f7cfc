using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>A headless engine on the repository's content; the shell's run-wide state starts afresh with each engine.</summary>
public abstract class ShellTest : IDisposable
{
    // Device options and caches go to folders of the test's own, so nothing carries over between runs.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorel-shell-tests", Guid.NewGuid().ToString("N"));

    protected ShellTest()
    {
        GameContent.Register();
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

    /// <summary>Loads the global chrome's scene beside whatever runs.</summary>
    protected void LoadChrome()
    {
        Platform.SceneManager.LoadSceneAsync(Vorel.SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        RunUntil(() => Global.Manager.HasInstance, "the chrome");
        Host.Step(1);
    }

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        OnDispose();
        Log.Dispose();
        Host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        GC.SuppressFinalize(this);
    }
}
