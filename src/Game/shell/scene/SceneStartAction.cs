using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// The root graph's start task, run each time "Root" is loaded: loads the global chrome and the chat layer,
/// then leads to a guild, memory or tower screen to return to, or to the saved wake-up screen; with none
/// it sends the home key.
/// </summary>
public sealed class SceneStartAction : SceneActionTask
{
    public const string GlobalMenuScene = "GlobalMenu";
    public const string LogChatScene = "LogChat";
    public const string TutorialScene = "Tutorial";

    /// <summary>The first screen it sent (diagnostics and tests).</summary>
    public SceneSendKey Sent { get; private set; }

    // It never ends by itself: the key it sends leaves the start state.
    protected override bool TaskEndValidation() => false;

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
        Sent = SceneSendKey.None;
        base.OnExecute();
    }

    protected override IEnumerator LoadScene()
    {
        // The epilogue story and the home base picture belong to screens not built yet; the chrome and chat
        // scenes load when the content has them.
        if (UserManager.EpilogueId > 0) Log.Warning($"Epilogue {UserManager.EpilogueId} waits: the story player is not built yet");
        foreach (var name in new[] { GlobalMenuScene, LogChatScene })
        {
            if (!Engine.Current.Content.Exists($"scenes/{name}.json") || Platform.SceneManager.GetSceneByName(name) is not null) continue;
            var op = Platform.SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        var parameters = SceneParameter.data;
        if (GameData.IsTutee && GameData.TuteeStep == Tutorial.Tutee.QuestSelect)
        {
            GameData.NewArea = true;
            Send(SceneSendKey.Quest);
        }
        else if (GameData.IsTutee && Engine.Current.Content.Exists($"scenes/{TutorialScene}.json"))
            Platform.SceneManager.LoadSceneAsync(TutorialScene, LoadSceneMode.Single);
        else if (parameters.guild.ReturnScene) Send(SceneSendKey.Guild);
        else if (parameters.memory.PartId >= 1) Send(SceneSendKey.Memory);
        else if (parameters.tower.stageId >= 1) Send(SceneSendKey.Tower);
        else if (parameters.wakeup.Scene == SceneSendKey.None) Send(SceneSendKey.Home);
        else
        {
            var key = parameters.wakeup.Scene;
            parameters.wakeup.Reset();
            Send(key);
        }
    }

    private void Send(SceneSendKey key)
    {
        Sent = key;
        Manager?.SendEvent(key);
    }
}
