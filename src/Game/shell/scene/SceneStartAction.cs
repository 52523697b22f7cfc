using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// The root graph's start task, run each time "Root" is loaded: loads the global chrome and the chat layer,
/// then leads to the tutorial, a guild, memory or tower screen to return to, or to the saved wake-up screen; with
/// none it sends the home key (the state that follows the start).
/// </summary>
public sealed class SceneStartAction : SceneActionTask
{
    public const string GlobalMenuScene = "GlobalMenu";
    public const string LogChatScene = "LogChat";
    public const string TutorialScene = "Tutorial";

    private static readonly EngineSlot<Action<int, Action>?> ShowEpilogueSlot = new((id, ended) => Story.StoryManager.Show(id, null, ended));

    /// <summary>
    /// Plays a story by its id and calls back at its end: the paged story reader. Without one an epilogue
    /// waits (logged) and stays owed.
    /// </summary>
    public static Action<int, Action>? ShowEpilogue { get => ShowEpilogueSlot.Value; set => ShowEpilogueSlot.Value = value; }

    /// <summary>The first screen it sent (diagnostics and tests).</summary>
    public SceneSendKey Sent { get; private set; }

    // Set only when there is nowhere to return to: the graph's next state (home) follows the start state. Every
    // other branch sends a key, which leaves the start state while the task still runs.
    private bool _taskEnd;

    public bool TaskEnd => _taskEnd;

    protected override bool TaskEndValidation() => _taskEnd;

    protected override void OnExecute()
    {
        var parameters = SceneParameter.data;
        var mask = parameters.memory.PartId > 0 || parameters.guild.ReturnScene || parameters.tower.stageId > 0
            || (GameData.IsTutee && GameData.TuteeStep == Tutorial.Tutee.QuestSelect);
        SceneFront.TryAction(front =>
        {
            front.TipsLoading.SetActive(false);
            front.Loading.Show(true, true);
            if (mask) front.Loading.ShowMask(0, Color.Black, null);
        });
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Left);
        Sent = SceneSendKey.None;
        base.OnExecute();
        _taskEnd = false;
    }

    protected override IEnumerator LoadScene()
    {
        GC.Collect();
        // Home's icons come from the shared atlas: read on a worker while the menus and the home base load, it is
        // usually there before the home base picture's collection, which then takes its decoded copy (5 MB) once the
        // window holds it; read in home's first frames, nothing would collect it.
        var atlas = MemoryRelease.CollectsAfterLoads ? Vorel.UI.IconAtlas.Preload() : null;
        atlas?.MoveNext();
        if (UserManager.EpilogueId > 0)
        {
            if (ShowEpilogue is { } show)
            {
                var ended = false;
                show(UserManager.EpilogueId, () => ended = true);
                while (!ended) yield return null;
                UserManager.ScenarioReset();
            }
            else Log.Warning($"Epilogue {UserManager.EpilogueId} waits: no story player");
        }
        foreach (var name in new[] { GlobalMenuScene, LogChatScene })
        {
            if (!Engine.Current.Content.Exists($"scenes/{name}.json") || Platform.SceneManager.GetSceneByName(name) is not null) continue;
            var op = Platform.SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        Global.Manager.HomebaseBlurLevel(GameData.BlurLevel);
        Global.Manager.SetHomebase(UserManager.HomebaseId);
        // The first screen opens over the player's home base, not over an empty one that fills in later.
        while (Global.Manager.HomebaseLoading() | (atlas?.MoveNext() ?? false)) yield return null;
        Global.Manager.ButtonLock(false);

        var parameters = SceneParameter.data;
        if (GameData.IsTutee && GameData.TuteeStep == Tutorial.Tutee.QuestSelect)
        {
            Global.Manager.ButtonLock(true);
            GameData.NewArea = true;
            Send(SceneSendKey.Quest);
        }
        else if (GameData.IsTutee && Engine.Current.Content.Exists($"scenes/{TutorialScene}.json"))
        {
            Tutorial.TutorialManager.StepNext();
            Platform.SceneManager.LoadSceneAsync(TutorialScene, LoadSceneMode.Single);
        }
        else if (parameters.guild.ReturnScene)
        {
            Send(SceneSendKey.Guild);
            Global.Manager.HomebaseBlurLevel(-1);
        }
        else if (parameters.memory.PartId >= 1)
        {
            Send(SceneSendKey.Memory);
            Global.Manager.HomebaseBlurLevel(-1);
        }
        else if (parameters.tower.stageId >= 1) Send(SceneSendKey.Tower);
        else if (parameters.wakeup.Scene == SceneSendKey.None) _taskEnd = true;
        else
        {
            var key = parameters.wakeup.Scene;
            parameters.wakeup.Reset();
            Send(key);
            Global.Manager.HomebaseBlurLevel(-1);
        }
    }

    private void Send(SceneSendKey key)
    {
        Sent = key;
        Manager?.SendEvent(key);
    }
}
