using Api;
using Game.Tests.Data;
using Game.Tests.Support;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Trial;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Screens.Trial;

/// <summary>
/// A screen written on the skeleton from its own files only: a manager, its state and data, its widgets, its tasks,
/// its scene and its graph (beside this test). The screen is opened by its scene name. Its graph names its tasks in
/// full: a short task name that another screen also uses is ambiguous to every graph that writes it short. Its
/// request is a real endpoint's, answered in process by the built-in server's routes.
/// </summary>
public sealed class TrialScreenTests : DataTest
{
    private readonly FakeServer _server;

    public TrialScreenTests()
    {
        AuthoredTypes.Register(typeof(TrialManager).Assembly);
        _server = new FakeServer(Host);
        TrialContent.CopyInto(ContentDir);
    }

    protected override void OnDispose() => _server.Dispose();

    private string GraphState => TrialManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    private void Open(string settled)
    {
        _server.LogIn(Guid.NewGuid().ToString("N"));
        Host.Engine.Scenes.LoadScene("Trial", LoadSceneMode.Additive);
        Assert.True(Host.RunUntilReal(() => GraphState == settled, TimeSpan.FromSeconds(20)), $"never reached {settled}, at {GraphState}");
    }

    [Fact]
    public void A_reply_is_kept_the_pause_is_honoured_and_closing_ends_the_screen()
    {
        lock (_server.Server.Road)
        {
            _server.Server.Road.Tips.Clear();
            _server.Server.Road.Tips.Add("ヒント");
        }
        Open("Show");
        Assert.Equal("ヒント", TrialManager.Data!.Tips!.tips![0].text);
        // The task waits out its pause before it shows anything.
        Assert.Equal("", TrialManager.UI!.Message);
        Host.StepSeconds(global::Trial.Task.ActionTrialShow.PauseSeconds + 0.1);
        Assert.Equal("ヒント", TrialManager.UI.Message);
        Assert.True(TrialManager.State!.Shown);

        TrialManager.UI.GetComponentInChildren<Button>()!.Press();
        Host.Step(2);
        Assert.Equal("Done", GraphState);
    }

    [Fact]
    public void A_request_that_ends_without_a_reply_ends_the_load_as_failed_and_keeps_nothing()
    {
        // An "Error" reply that still carries the tips: its dialog (answered at once without a front layer), then the failure.
        _server.Server.Inject("/tips", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "取得できません" });
        Open("Error");
        Assert.Null(TrialManager.Data!.Tips);
        Assert.Equal(global::Trial.Task.ActionTrialError.Message, TrialManager.UI!.Message);
    }

    [Fact]
    public void A_widget_the_screen_requires_missing_from_its_scene_is_a_load_error()
    {
        var path = Path.Combine(ContentDir, "scenes", "Trial.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"name\": \"Message\"", "\"name\": \"Note\"", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => Host.Engine.Scenes.LoadScene("Trial", LoadSceneMode.Additive));
        Assert.Contains("scenes/Trial.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(".message", e.Message, StringComparison.Ordinal);
        Assert.Null(TrialManager.Instance);
    }
}

/// <summary>The trials' scenes and graphs, kept beside their code.</summary>
public static class TrialContent
{
    /// <summary>The trials' content into a content folder of a test's own, with the graph bases their graphs extend.</summary>
    public static void CopyInto(string contentDir)
    {
        Directory.CreateDirectory(Path.Combine(contentDir, "graphs"));
        File.Copy(Path.Combine(ContentLoader.FindRoot(), "graphs", "Screen.json"), Path.Combine(contentDir, "graphs", "Screen.json"), overwrite: true);
        var source = Path.Combine(SourceFolder(), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(contentDir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Links one trial's scene and graph into a content copy whose other files are links to the repository's.</summary>
    public static void LinkInto(string contentRoot, string name)
    {
        foreach (var folder in new[] { "scenes", "graphs" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (new DirectoryInfo(dir).LinkTarget is { } target)
            {
                // A linked folder becomes a folder of links, so a file can be added without touching the repository.
                var source = Path.GetFullPath(target, contentRoot);
                Directory.Delete(dir);
                Directory.CreateDirectory(dir);
                foreach (var entry in Directory.EnumerateFileSystemEntries(source))
                {
                    var link = Path.Combine(dir, Path.GetFileName(entry));
                    if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
                    else File.CreateSymbolicLink(link, entry);
                }
            }
            var trial = Path.Combine(SourceFolder(), "content", folder, name + ".json");
            File.CreateSymbolicLink(Path.Combine(dir, name + ".json"), trial);
        }
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
