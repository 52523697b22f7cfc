using System.Collections;
using Platform;
using Platform.Tweening;
using Vorel;

namespace ComicReader.Task;

public abstract class ComicActionTask : ScreenTask<ComicManager>
{
    protected ComicFSM Fsm => Manager.Parts.State;
    protected ComicAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected static IEnumerator Until(Tween tween) => TweenWaits.Until(tween);
}

/// <summary>Beside every state: the page store loads and lets go of pages, one load at a time.</summary>
public sealed class ActionAsset : ComicActionTask
{
    protected override string DefaultLabel => "";

    protected override void OnUpdate() => Asset.UpdateLoadPage();
}

/// <summary>The comic's page names read under the loading indicator while the backdrop fades in; the music fades out.</summary>
public sealed class ActionSetup : ComicActionTask
{
    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        Canvas.EnableReceiver(true);
        Run(Setup());
    }

    private IEnumerator Setup()
    {
        var comicId = Fsm.ComicId;
        var fade = Canvas.Background.ShowTween();
        yield return Asset.LoadComic(comicId);
        yield return Until(fade);
        if (Asset.PageCount == 0)
        {
            // Nothing to read: the reader closes rather than stand empty.
            Log.Warning($"Comic {comicId} has no pages (its bundle did not open); the reader closes");
            ComicManager.Close();
            while (true) yield return null;
        }
        Fsm.ReturnBgmId = SoundController.PlayBgmId;
        SoundController.StopBGM(0.5f);
        Canvas.PageScroll.SetActive(true);
        Canvas.PageScroll.Setup(Asset.PageCount);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
        Canvas.EnableReceiver(false);
    }
}

/// <summary>Reading: a comic opened for the first time is marked as being read and shows its guide.</summary>
public sealed class ActionShow : ComicActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        if (StoryData.GetComicState(Fsm.ComicId) != StoryData.State.Unread) return;
        StoryData.SaveComicState(Fsm.ComicId, StoryData.State.Reading);
        Canvas.PageMenu.SetActive(true);
    }
}

/// <summary>The read state saved, the caller told, the pages faded and given back, the music back, the backdrop out.</summary>
public sealed class ActionClose : ComicActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute()
    {
        Canvas.EnableReceiver(true);
        Run(Close());
        OnUpdate();
    }

    private IEnumerator Close()
    {
        var id = Fsm.ComicId;
        if (StoryData.GetComicState(id) != StoryData.State.Finished && Fsm.PageEnded) StoryData.SaveComicState(id, StoryData.State.Finished);
        Manager.CallOnClose();
        var fade = Canvas.PageScroll.HideTween();
        Canvas.PageMenu.CloseMenu();
        Canvas.EndMenu.CloseMenu();
        yield return Until(fade);
        while (Canvas.PageMenu.IsActive) yield return null;
        while (Canvas.EndMenu.IsActive) yield return null;
        Canvas.PageScroll.SetActive(false);
        Asset.Clear();
        var bgm = Fsm.ReturnBgmId;
        Fsm.ReturnBgmId = 0;
        if (bgm > 0) SoundController.PlayBGM(bgm);
        yield return Until(Canvas.Background.HideTween());
        while (Asset.Loading) yield return null;
    }
}

/// <summary>Hidden at rest; the caller's finish action runs as it parks.</summary>
public sealed class ActionStandby : OverlayStandby<ComicManager>
{
    protected override void Hide()
    {
        var ui = Manager.Parts.UI;
        ui.SetActive(false);
        ui.EnableReceiver(false);
        ui.Background.SetAlpha(0);
        ui.PageScroll.SetActive(false);
        ui.PageMenu.SetActive(false);
        ui.EndMenu.SetActive(false);
    }

    protected override void Shown() => Manager.Parts.UI.SetActive(true);
}

/// <summary>Holds once the reader was closed outside "Standby" and "Close".</summary>
public sealed class ConditionClosed : OverlayClosed<ComicManager>;
