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
        AuthoredTypes.Register(typeof(TrialScene).Assembly);
        _server = new FakeServer(Host);
        var source = Path.Combine(SourceFolder(), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(ContentDir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    protected override void OnDispose() => _server.Dispose();

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;

    private string GraphState => TrialScene.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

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
        Assert.Equal("ヒント", TrialScene.Data!.Tips!.tips![0].text);
        // The task waits out its pause before it shows anything.
        Assert.Equal("", TrialScene.UI!.Message);
        Host.StepSeconds(global::Trial.Task.ActionTrialShow.PauseSeconds + 0.1);
        Assert.Equal("ヒント", TrialScene.UI.Message);
        Assert.True(TrialScene.State!.Shown);

        TrialScene.UI.GetComponentInChildren<Button>()!.Press();
        Host.Step(2);
        Assert.Equal("Done", GraphState);
    }

    [Fact]
    public void A_request_that_ends_without_a_reply_ends_the_load_as_failed_and_keeps_nothing()
    {
        // An "Error" reply that still carries the tips: its dialog (answered at once without a front layer), then the failure.
        _server.Server.Inject("/tips", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "取得できません" });
        Open("Error");
        Assert.Null(TrialScene.Data!.Tips);
        Assert.Equal(global::Trial.Task.ActionTrialError.Message, TrialScene.UI!.Message);
    }

    [Fact]
    public void A_widget_the_screen_requires_missing_from_its_scene_is_a_load_error()
    {
        var path = Path.Combine(ContentDir, "scenes", "Trial.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"name\": \"Message\"", "\"name\": \"Note\"", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => Host.Engine.Scenes.LoadScene("Trial", LoadSceneMode.Additive));
        Assert.Contains("scenes/Trial.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(".message", e.Message, StringComparison.Ordinal);
        Assert.Null(TrialScene.Instance);
    }
}
