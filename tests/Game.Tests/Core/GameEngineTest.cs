/*
 * Gives each test a headless engine of its own, a scratch content folder and a log capture. The
 * constructor registers component types and writes the first scene before it builds the host,
 * which is told to open that scene. Dispose, which xUnit calls after each test, releases them and
 * deletes the folder.
 */
using Platform;
using Platform.Hosting;
using Vorel.Testing;

namespace Game.Tests.Core;

/// <summary>A headless engine per test with the game's component types registered and a scratch content folder.</summary>
public abstract class GameEngineTest : IDisposable
{
    private readonly string _contentDir;

    protected GameEngineTest()
    {
        TestEngines.SetUp(this);
        Vorel.GameContent.Register();
        ComponentTypes.Register(typeof(GameEngineTest).Assembly);
        // A fresh GUID keeps tests that run at the same time out of each other's files.
        _contentDir = Path.Combine(Path.GetTempPath(), "vorel-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_contentDir, "scenes"));
        WriteContent("scenes/Empty.json", """{ "objects": [ { "name": "Empty" } ] }""");
        Host = new HeadlessHost(new EngineOptions { Content = new ContentLoader(_contentDir), InitialScene = "Empty" });
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Log { get; }

    protected Engine Engine => Host.Engine;

    protected string ContentDir => _contentDir;

    protected void WriteContent(string relative, string text)
    {
        var path = Path.Combine(_contentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        TestEngines.TornDown(this);
        Log.Dispose();
        Host.Dispose();
        // A folder that can't be deleted because of an IOException is left behind and doesn't fail
        // the test.
        try { Directory.Delete(_contentDir, recursive: true); }
        catch (IOException) { }
    }
}
