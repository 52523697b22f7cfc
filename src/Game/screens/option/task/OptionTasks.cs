using System.Collections;
using Global;
using Platform;
using Platform.Graphs;
using Vorel;

namespace OptionEngine;

/// <summary>True once when the graph receives the event <see cref="SendKey"/>.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>True once the screen was switched away from while it showed (not resting, not saving).</summary>
public sealed class OptionEndCondition : ConditionTask
{
    protected override string DefaultLabel => "Active？";

    protected override bool OnCheck() => OptionManager.State is { IsWait: false, IsSave: false } && !OptionManager.IsEnable;
}

/// <summary>Registers its back action for the options' back key on entry; the base does nothing on back.</summary>
public abstract class OptionActionTask : ScreenTask<OptionManager>
{
    protected OptionFSM State => Manager.Parts.State;
    protected UI.OptionCanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Option, OnBack);

    protected virtual void OnBack() { }
}

/// <summary>Resting, hidden: the chrome is given back; ends when the screen is enabled.</summary>
public sealed class ActionWait : OptionActionTask
{
    protected override string DefaultLabel => "Wait";

    protected override void OnExecute()
    {
        base.OnExecute();
        Canvas.SetActive(false);
        State.Clear();
        Global.Manager.SetBackButton(BackButtonKey.Option, false);
        Global.Manager.RemoveHideKey(HideKey.Option);
        Global.Manager.SetNavigation(NavigationKey.Option, null, null);
    }

    protected override void OnUpdate()
    {
        if (!OptionManager.IsEnable) return;
        var parameter = SceneParameter.data.option;
        State.PreviousKey = parameter.previous;
        parameter.Reset();
        EndAction(true);
    }
}

public sealed class ActionShow : OptionActionTask
{
    public const string NavigationTitle = "オプション";
    public const string NavigationText = "各種設定の変更ができます。";

    public const float VoiceFadeSeconds = 0.5f;

    protected override string DefaultLabel => "Show";

    /// <summary>The greeting line of this showing, faded out if it still plays when the screen is left.</summary>
    public ISoundPlayer? VoiceSound { get; private set; }

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(false, true);
        // Back from a declined bulk download: the page stays as it was.
        if (Canvas.IsActive) return;
        Setting.LowFPSMode();
        VoiceSound = MenuVoice.Play(MenuVoice.MENU_OPTION);
        Canvas.SetActive(true);
        Canvas.SetOptionMenu(OptionMenu.Config);
        Global.Manager.SetBackButton(BackButtonKey.Option, true);
        Global.Manager.SetHideKey(HideKey.Option, HideType.Header);
        Global.Manager.SetNavigation(NavigationKey.Option, Global.UI.Navigation.Position.Top, NavigationTitle, NavigationText);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Right);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (VoiceSound is { IsPlaying: true } voice) voice.Stop(VoiceFadeSeconds);
        VoiceSound = null;
    }

    protected override void OnBack()
    {
        var key = State.PreviousKey;
        Vorel.SceneManager.TrySendEvent(key == SceneSendKey.None ? SceneSendKey.Home : key);
    }
}

/// <summary>Leaving: the push switches reach the device's preferences and every option goes to the server.</summary>
public sealed class ActionSave : OptionActionTask
{
    protected override string DefaultLabel => "Save";

    protected override void OnExecute()
    {
        base.OnExecute();
        Notification.OptionCopyPrefs();
        OptionSave.Send(OptionManager.Device);
        EndAction(true);
    }
}

/// <summary>The data cleanup (then the title) or the bulk-download search (then its question and the downloader).</summary>
public sealed class ActionAsset : OptionActionTask
{
    public enum Type
    {
        Clean = 0,
        Download = 1,
    }

    public const long MegaByte = 1_048_576;

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => _kind.ToString();

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(_kind == Type.Clean ? Clean() : DownloadFlow());
    }

    private static IEnumerator Clean()
    {
        yield return DownloaderEngine.FileManager.AssetClean();
        SceneFront.TryShowLoading(false, true);
        Platform.SceneManager.LoadSceneAsync("Title", LoadSceneMode.Single);
        // The title replaces this scene; the task ends with it.
        while (true) yield return null;
    }

    private IEnumerator DownloadFlow()
    {
        var found = false;
        yield return DownloaderEngine.FileManager.AllAssetSearch((count, size, files) =>
        {
            found = true;
            DownloadConfirm(count, size, files);
        });
        // A search that never reported leaves nothing to ask about.
        if (!found) yield break;
        // The answer ends the task or leaves for the downloader.
        while (true) yield return null;
    }

    /// <summary>The search is done: the player is asked about the files in whole megabytes.</summary>
    public void DownloadConfirm(int count, long size, List<string> files)
    {
        SceneFront.TryShowLoading(false, true);
        if (SceneFront.Instance?.AssetDownload is null)
        {
            DownloadSelect(false, files);
            return;
        }
        SceneFront.TryAction(front => front.AssetDownload?.Show(count, Megabytes(size), yes => DownloadSelect(yes, files)));
    }

    public void DownloadSelect(bool select, List<string> files)
    {
        if (!IsRunning) return;
        if (!select)
        {
            EndAction(true);
            return;
        }
        SceneFront.TryShowLoading(false, true);
        DownloaderEngine.FileManager.SetFiles(files, true);
        Platform.SceneManager.LoadSceneAsync("Downloader", LoadSceneMode.Single);
    }

    /// <summary>Whole megabytes, the remainder dropped.</summary>
    public static long Megabytes(long bytes) => bytes / MegaByte;
}
