using System.Collections;
using Platform;
using Vorel;

namespace GuildTotalResults.Node;

/// <summary>The announcement's graph tasks: each reaches the manager's parts, and each page waits for a finger let go.</summary>
public abstract class DetailActionTask : ScreenTask<Manager>
{
    protected FSM Fsm => Manager.Parts.State;
    protected Data Data => Manager.Parts.Data;
    protected AssetResource Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    /// <summary>Nothing shows when a page has finished its entrance; walks wait for this line, then the page's name.</summary>
    public const string ShownLine = "Guild results: page shown ";

    /// <summary>A routine that ends the node once its sequence has run.</summary>
    protected void RunSequence(IEnumerator sequence) => Run(sequence);

    protected static IEnumerator UntilReleased()
    {
        while (!Input.GetMouseButtonUp(0)) yield return null;
    }

    /// <summary>A flash, the page filled and its entrance played, then a tap closes it.</summary>
    protected IEnumerator ShowPage(UI.IDailyPage page, string name)
    {
        Canvas.Flash(UI.UICanvas.FlashSeconds);
        page.SetActive(true);
        page.Setup(Data.Result!);
        var waiting = true;
        page.StartShowAnimation(() => waiting = false);
        while (waiting) yield return null;
        Log.Debug(ShownLine + name);
        yield return UntilReleased();
        page.StopLoopAnimation();
        page.SetActive(false);
    }
}

/// <summary>Hidden, its pictures and reply let go, the depths put back and the back key handed back; the opener's callback runs as it parks.</summary>
public sealed class Standby : OverlayStandby<Manager>
{
    protected override void Hide()
    {
        var p = Manager.Parts;
        p.UI.SetActive(false);
        p.Asset.AllClean();
        p.Data.Clear();
        Manager.Lower();
        Global.Manager.SetBackAction(Global.BackButtonKey.Creation, null);
        Global.Manager.SetBackButton(Global.BackButtonKey.Creation, false);
        p.State.ChangeState(FSM.State.Standby);
    }

    protected override void Shown() => Manager.Parts.State.ChangeState(FSM.State.Initialize);
}

/// <summary>The pages' canvas shown; the back key does nothing while they play (the pages close by a tap only).</summary>
public sealed class Initialize : DetailActionTask
{
    protected override void OnExecute()
    {
        Vorel.SceneManager.CancelUnloadScene(Manager.SceneName);
        Canvas.SetActive(true);
        Global.Manager.SetBackButton(Global.BackButtonKey.Creation, Global.ButtonPosition.Hide, false);
        Global.Manager.SetBackAction(Global.BackButtonKey.Creation, static () => { });
        Fsm.ChangeState(FSM.State.Running);
        EndAction(true);
    }
}

/// <summary>The waiting result from the server; without one (an "Error" reply, a failure) the announcement closes and its opener goes on.</summary>
public sealed class ExecuteApi : DetailActionTask
{
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(Fetch());
    }

    private IEnumerator Fetch()
    {
        var wait = Replies.Wait<Model.GuildBattleDailyResult>(ApiCall.GetGuildBattleDailyResult);
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            Manager.Close();
            while (true) yield return null;
        }
        Fsm.SetupBlackbord(wait.Value!);
        Data.SetResult(wait.Value);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The stamps, the guild's title picture and the pages' sounds, all there before the first page.</summary>
public sealed class LoadResource : DetailActionTask
{
    /// <summary>The sounds the pages play; the last two are the announcement's own.</summary>
    public static readonly int[] Sounds =
    [
        (int)Vorel.Sound.SE.BossKill, (int)Vorel.Sound.SE.SlideIn, (int)Vorel.Sound.SE.PopupIn, (int)Vorel.Sound.SE.Kiran, (int)Vorel.Sound.SE.FallinLove,
        (int)Vorel.Sound.SE.Chokyouka, (int)Vorel.Sound.SE.Cheer, 201, 202,
    ];

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var soundsLoaded = false;
        SoundController.LoadSE(() => soundsLoaded = true, Sounds);
        var common = RoutineSteps.Flat(Asset.LoadCommonAssets());
        var commonDone = false;
        var titleId = Data.Result?.guild_title?.texture_id ?? 0;
        var title = titleId > 0 ? Asset.LoadGuildTitle(titleId) : null;
        yield return null;
        // A picture that cannot load ends its wait empty-handed: the page shows without it.
        while (!(soundsLoaded && commonDone && (title is null || title.complete || title is VorelTexture { loading: false })))
        {
            if (!commonDone) commonDone = !common.MoveNext();
            if (soundsLoaded && commonDone && (title is null || title.complete || title is VorelTexture { loading: false })) break;
            yield return null;
        }
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The day's score, place and guild experience; closed by a tap once its entrance has played.</summary>
public sealed class DailyResult : DetailActionTask
{
    protected override void OnExecute() => RunSequence(ShowPage(Canvas.DailyResult, nameof(DailyResult)));
}

/// <summary>The guild's new level and what it brings; closed by a tap once its entrance has played.</summary>
public sealed class Levelup : DetailActionTask
{
    protected override void OnExecute() => RunSequence(ShowPage(Canvas.LevelupResult, nameof(Levelup)));
}

/// <summary>
/// The week's ranking, introduced by a talking character: a tap during her entrance skips her words and the pause after
/// them, a finger held while she speaks skips the pause; the page closes on a tap at least half a second after its entrance.
/// </summary>
public sealed class WeeklyResult : DetailActionTask
{
    public static readonly string[] Messages = ["今週のギルドバトルの", "ランキングが確定いたしました。", "早速ではございますが", "発表させていただきます。"];

    public const float PauseSeconds = 3f;
    public const float IgnoreTapSeconds = 0.5f;

    protected override void OnExecute() => RunSequence(Sequence());

    private IEnumerator Sequence()
    {
        var talk = Canvas.CharacterTalk;
        Canvas.Flash(UI.UICanvas.FlashSeconds);
        talk.SetActive(true);
        talk.Setup(Messages);
        var waiting = true;
        talk.StartShowCharacter(() => waiting = false);
        var skipped = false;
        while (waiting)
        {
            yield return null;
            if (Input.GetMouseButtonUp(0)) { skipped = true; break; }
        }
        if (!skipped)
        {
            Log.Debug(ShownLine + nameof(UI.CharacterTalk));
            waiting = true;
            talk.StartShowMessage(() => waiting = false);
            while (waiting && !Input.GetMouseButton(0)) yield return null;
            for (var t = 0f; !waiting && t < PauseSeconds && !Input.GetMouseButtonUp(0); t += Time.DeltaTime) yield return null;
        }
        talk.StopAll();
        yield return null;

        var result = Data.Result!;
        var page = Canvas.WeeklyResult;
        Canvas.Flash(UI.UICanvas.FlashSeconds);
        talk.SetActive(false);
        page.SetActive(true);
        page.Setup(result, Asset.GetGuildTitle(), Vorel.UI.IconAtlas.GuildRankIcon(result.guild_rank_code ?? ""),
            Asset.StateStamp?.GetSprite(result.guild_rank_change ?? ""));
        waiting = true;
        page.StartShowAnimation(() => waiting = false);
        while (waiting) yield return null;
        Log.Debug(ShownLine + nameof(WeeklyResult));
        var since = 0f;
        while (true)
        {
            yield return null;
            since += Time.DeltaTime;
            if (since >= IgnoreTapSeconds && Input.GetMouseButtonUp(0)) break;
        }
        page.StopLoopAnimation();
        page.SetActive(false);
    }
}

/// <summary>After the last page (or none): the announcement closes, its standby parks it and the opener's callback runs.</summary>
public sealed class Finish : DetailActionTask
{
    protected override void OnExecute()
    {
        Manager.Close();
        EndAction(true);
    }
}

/// <summary>Closed from outside (a screen change) while a page plays: straight back to standby.</summary>
public sealed class ConditionClosed : OverlayClosed<Manager>;
