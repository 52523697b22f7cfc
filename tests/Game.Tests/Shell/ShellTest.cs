using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>A headless engine on the repository's content, with the shell's run-wide state reset around each test.</summary>
public abstract class ShellTest : IDisposable
{
    private readonly LogLevel _filter = Platform.Log.Filter;

    protected ShellTest()
    {
        GameContent.Register();
        ResetRun();
        Host = new HeadlessHost(new EngineOptions { Content = ContentLoader.FromRepository() });
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }

    protected void RunUntil(Func<bool> done, string what, int frames = 600)
    {
        for (var i = 0; i < frames && !done(); i++) Host.Step(1);
        Assert.True(done(), $"never reached: {what}");
    }

    private static void ResetRun()
    {
        SceneParameter.Forget();
        FloatingSceneManager.Reset();
        Initialize.ResetRun();
        Vorel.Notice.Clear();
        ShellEvents.Clear();
        Vorel.SceneManager.TakeOutList();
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
        GC.SuppressFinalize(this);
    }
}
