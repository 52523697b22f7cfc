using System.Collections;
using Api;
using BattleEngine;
using Platform;
using Global;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace HomeEngine.Task;

/// <summary>Shows the page built from the record, the girl still quiet.</summary>
public sealed class ActionShowView : HomeSetupTask
{
    public const float FadeSeconds = 0.3f;

    protected override string DefaultLabel => "ShowView";

    protected override void OnExecute()
    {
        var (_, data, asset, ui) = Manager.Parts;
        ui.Home.SetActive(true);
        ui.Home.Setup(data.MyData!, asset);
        ui.Home.ShowTween(FadeSeconds);
        ui.Home.Menu.LayoffTween(false, 0);
        HomeManager.GirlVoiceEnable(false);
        HomeSound.PlayBgm(UserManager.HomeBgmId);
        Global.Manager.SetBackButton(BackButtonKey.Home, false);
        Global.Manager.SetNavigation(NavigationKey.Home, null, null);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Left);
        Global.Manager.HomebaseBlurLevel(GameData.BlurLevel);
        EndAction(true);
    }
}

/// <summary>Builds the page again from the record (after the bonuses changed it), without a fade; the girl stays quiet.</summary>
public sealed class ActionSetView : HomeSetupTask
{
    protected override string DefaultLabel => "SetView";

    protected override void OnExecute()
    {
        var (_, data, asset, ui) = Manager.Parts;
        ui.Home.SetActive(true);
        ui.Home.Setup(data.MyData!, asset);
        HomeManager.GirlVoiceEnable(false);
        HomeSound.PlayBgm(UserManager.HomeBgmId);
        EndAction(true);
    }
}

/// <summary>Holds the chain, the indicator up without its shade, until the footer's entry animation has played, and a second more.</summary>
public sealed class ActionCheckAnim : HomeSetupTask
{
    public const float SettleSeconds = 1f;

    protected override string DefaultLabel => "CheckAnim";

    protected override void OnExecute() => Run(Check());

    private static IEnumerator Check()
    {
        if (Global.Manager.UI is not { } chrome) yield break;
        // The footer's entry and the settle are designed waits: the start-up benchmark takes them out of home's figure.
        // They hold only the chain: the indicator shows without the shade that blocks taps, so home answers meanwhile.
        Moments.Mark("home check start");
        SceneFront.TryShowLoading(true, false);
        while (!chrome.Footer.Menu.IsFinished) yield return null;
        for (var left = SettleSeconds; left > 0; left -= Platform.Time.DeltaTime) yield return null;
        Moments.Mark("home check end");
    }
}

/// <summary>The guild battle's daily result over home, when the record says one waits; home's chain goes on once it has closed.</summary>
public sealed class ActionGuildBattleDailyResult : HomeSetupTask
{
    protected override void OnExecute()
    {
        if (Manager.Parts.Data.MyData is not { has_guild_battle_daily_result: true })
        {
            EndAction(true);
            return;
        }
        var record = Manager.Parts.Data.MyData;
        GuildTotalResults.Manager.Show(GuildTotalResults.Manager.OpenerDepth, () =>
        {
            // Seen: the kept record no longer offers it, as the server's next record will not.
            record.has_guild_battle_daily_result = false;
            if (IsRunning) EndAction(true);
        });
    }
}

/// <summary>Reads the kept battle of a run that ended during a battle: success when there is one.</summary>
public sealed class ActionLoadKeepData : HomeSetupTask
{
    protected override string DefaultLabel => "LoadKeepData";

    protected override void OnExecute()
    {
        var keep = KeepData.Load();
        Manager.Parts.Data.BattleKeep = keep;
        EndAction(keep is not null);
    }
}

/// <summary>
/// Offers to resume a kept quest or co-op battle whose recovery file this version wrote for it, whole, and whose outcome
/// was not sent yet; true to resume. A co-op battle is offered as a quest is: reported as "resume" instead, a won fight
/// the run lost before its finish (the MP spent at its start) would count for nothing.
/// </summary>
public sealed class ActionBattleConfirm : HomeSetupTask
{
    public const string ConfirmMessage = "進行中のバトルがあります。\nバトルへ戻りますか？";
    public const string DialogText = ConfirmMessage + "\n<color=red>※「キャンセル」の場合はリタイアしたことになります。</color>";

    // The text names the declining button, so the box's buttons say OK and キャンセル rather than はい and いいえ.
    public const string YesLabel = "OK";
    public const string NoLabel = "キャンセル";

    protected override string DefaultLabel => "BattleConfirm";

    protected override void OnExecute()
    {
        var keep = Manager.Parts.Data.BattleKeep;
        if (keep is null || keep.IsPVP || keep.Reported || !RecoveryPoint.IsRecoverable(keep.SessionId))
        {
            EndAction(false);
            return;
        }
        if (SceneFront.Instance is null)
        {
            EndAction(true);
            return;
        }
        SceneFront.TryShowLoading(false, true);
        SceneFront.TryShowSelect(DialogText, "", YesLabel, NoLabel, yes => { if (IsRunning) EndAction(yes); });
    }
}

/// <summary>Resumes the battle from its recovery file: every screen is replaced by the battle.</summary>
public sealed class ActionBattleRecovery : HomeSetupTask
{
    public const string BattleScene = "Battle";

    protected override string DefaultLabel => "BattleRecovery";

    protected override void OnExecute()
    {
        BattleManager.IsRecovery = true;
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(BattleScene));
    }
}

/// <summary>Reports the kept battle (as "resume", or with the outcome its finish sent), then deletes the kept record and the recovery file.</summary>
public sealed class ActionBattleSubmit : HomeSetupTask
{
    private bool _isSubmit;

    protected override string DefaultLabel => "BattleSubmit";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        if (Manager.Parts.Data.BattleKeep is not { } keep)
        {
            EndAction(true);
            return;
        }
        _isSubmit = false;
        // A report that fails leaves both records for the next home start instead of holding the chain; without a
        // session the server could match, they go all the same.
        keep.Submit(Submitted, () => EndAction(false));
    }

    private void Submitted()
    {
        KeepData.Clear();
        RecoveryPoint.Delete();
        _isSubmit = true;
    }

    protected override void OnUpdate()
    {
        if (_isSubmit) EndAction(true);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (HomeManager.Data is { } data) data.BattleKeep = null;
    }
}

/// <summary>The leaflets of the record this device has not shown yet, one after another.</summary>
public sealed class ActionLeaflet : HomeSetupTask
{
    protected override string DefaultLabel => "Leaflet";

    protected override void OnExecute()
    {
        var leaflets = Manager.Parts.Data.MyData?.leaflets;
        if (leaflets is not { Length: > 0 }) EndAction(true);
        else Run(Open(leaflets));
    }

    private static IEnumerator Open(Model.Leaflet[] leaflets)
    {
        foreach (var leaflet in leaflets)
        {
            if (LeafletData.Subscribed(leaflet)) continue;
            if (SceneFront.Instance is null)
            {
                Log.Warning($"No front layer for leaflet {leaflet.id}");
                yield break;
            }
            var closed = false;
            SceneFront.TryShowLoading(true, true);
            SceneFront.TryAction(front => front.Leaflet.Show(leaflet.id, leaflet.title ?? "", 0, false, () => closed = true));
            SceneFront.TryShowLoading(false, true);
            yield return null;
            while (!closed && SceneFront.Instance?.Leaflet is { } viewer && (viewer.IsActive || viewer.IsLoading)) yield return null;
            // A viewer that could not open (a missing leaflet) is skipped; the leaflet shows again next time.
            if (!closed)
            {
                Log.Warning($"Leaflet {leaflet.id} did not open");
                continue;
            }
            LeafletData.Subscribe(leaflet, true);
        }
    }
}

/// <summary>The assistant's greeting once per run, and the affection the leader gained at today's login.</summary>
public sealed class ActionAssistantMemoryUp : HomeSetupTask
{
    private sealed class RunState { public bool PlayLoginVoice = true; }
    private static readonly EngineLocal<RunState> RunOnce = new();

    protected override string DefaultLabel => "AssistantMemoryUp";

    protected override void OnExecute()
    {
        if (RunOnce.Value.PlayLoginVoice && GameData.AssistantVoiceId > 0)
        {
            HomeSound.PlayVoice(GameData.AssistantVoiceId, UI.AssistantGirl.LoginVoice);
            RunOnce.Value.PlayLoginVoice = false;
        }
        if (Manager.Parts.Data.MyData?.house_login_result?.affection_growth is { affection_up: true } growth)
            Manager.Parts.UI.Home.AssistantEffectScreen.Play(growth);
        EndAction(true);
    }
}

/// <summary>The day's monthly grant: received from the server and shown until OK.</summary>
public sealed class ActionMonthlyDia : HomeActionTask
{
    protected override bool BindBack => false;

    protected override string DefaultLabel => "MonthlyDiaAction";

    protected override void OnStart()
    {
        if (Manager.Parts.Data.MyData is not { exists_receving_monthly_diamond: true } record) EndAction(true);
        else Run(Receive(record));
    }

    private IEnumerator Receive(Model.MyData record)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.MonthlyDiamondReceiveList>(ApiCall.ReceiveMonthlyDiamond);
        yield return wait;
        if (!wait.Arrived)
        {
            EndAction(false);
            yield break;
        }
        // A reply without a gift list shows the window with nothing in it.
        var gifts = wait.Value!.gifts?.Where(g => g is not null).ToArray() ?? [];
        if (Manager.Parts.Asset is { } asset)
            foreach (var gift in gifts)
            {
                yield return asset.GiftAsset.LoadGift(gift);
            }
        SceneFront.TryShowLoading(false, true);
        record.exists_receving_monthly_diamond = false;
        var message = gifts.Length > 0 ? gifts[^1].message ?? "" : UI.MonthlyDiaBonus.DefaultMessage;
        var closed = false;
        var window = Manager.FrontCanvas.DiaBonus;
        window.CloseEvent += () => closed = true;
        window.SetActive(true);
        window.Setup(message, gifts);
        while (!closed) yield return null;
        window.ClearEvent();
    }
}
