/*
 * Takes the trial note through one visit. The constructor logs in to a fake server, loads the
 * front and the note's scene and waits for the graph's standby; the test then loads, enables,
 * edits, saves and leaves. Each stage is polled with RunUntil before the next begins, because its
 * result arrives over later frames.
 */
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Platform.Graphs;
using TrialNote;

namespace Game.Tests.Screens.TrialNote;

/// <summary>The trial note against the built-in server: read on its load, written back by its save, stood by when left.</summary>
public sealed class TrialNoteTests : ShellTest
{
    private readonly FakeServer _server;

    public TrialNoteTests()
    {
        _server = new FakeServer(Host);
        _server.LogIn(Guid.NewGuid().ToString("N"));
        LoadFront();
        Host.Engine.Scenes.LoadScene(TrialNoteManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => GraphState == "Standby", "standby");
    }

    protected override void OnDispose() => _server.Dispose();

    /// <summary>
    /// A missing instance, component or state name reads as an empty string, so a wait can poll
    /// this before the scene has loaded.
    /// </summary>
    private static string GraphState => TrialNoteManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    [Fact]
    public void The_note_is_read_on_its_load_saved_by_its_button_and_the_screen_stands_by_once_left()
    {
        TrialNoteManager.Scene!.LoadStart();
        RunUntil(() => TrialNoteManager.Scene.IsReady, "ready");
        TrialNoteManager.Scene.SetEnable(true);
        // The note starts empty, so the text awaited after the save can only be the one typed
        // here.
        Assert.Equal("", TrialNoteManager.UI!.Shown);

        TrialNoteManager.UI.GameObject.GetComponentInChildren<Platform.UI.InputField>()!.Text = "メモ";
        Tap("/TrialNote/UI/Save");
        RunUntil(() => TrialNoteManager.UI.Shown == "メモ", "the saved note");
        Assert.Contains(_server.Server.Requests, r => r.Path == "/trial_note" && r.Method == "POST");

        TrialNoteManager.Scene.SetEnable(false);
        RunUntil(() => GraphState == "Standby" && TrialNoteManager.Data?.Text is null, "standby again");
    }
}
