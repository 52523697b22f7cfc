using System.Collections;
using Api;
using Platform;
using Vorel;

namespace Tutorial;

/// <summary>
/// The saved tutorial step, its transitions, and the scene "Tutorial" that runs the action of the saved step. Each
/// action leaves for another scene; the scene the player finishes there advances the step and loads "Tutorial"
/// again, so an interrupted tutorial goes on at its saved step. Every change is reported to the server while
/// logged in; the end of the tutorial is reported once and refreshes the player's record before home.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const string CompleteEvent = "_tutorial_comp";
    public const string SceneName = "Tutorial";
    public const string RootScene = "Root";
    public const string DownloaderManager = "Downloader";
    public const string BattleScene = "Battle";
    public const string RichLeafletAssetQuest = "rich_leaflet_quest_tutorial";
    public const string RichLeafletAssetRadaduzo = "rich_leaflet_radaduzo_tutorial";
    public const string RichLeafletAssetHome = "rich_leaflet_home_tutorial";
    public const string WeaponDownloadList = "v219_downloadlist";
    public const string SkipSuffix = "_skip";
    public const string ScenarioSideA = "tutorial_001_a";
    public const string ScenarioSideB = "tutorial_001_b";

    [SerializeField, Required] private SkipConfirm _skipConfirm = null!;

    private sealed class RunState
    {
        public bool MyDataPending;
        // Progress reports go one at a time: two sent together (a battle steps twice) may reach the server swapped,
        // and it keeps the last one it reads.
        public readonly Queue<int> Reports = new();
        public bool Reporting;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>True while the record asked for at the tutorial's end has not arrived (nor failed).</summary>
    public static bool MyDataPending => Run.Value.MyDataPending;

    public SkipConfirm Skip => _skipConfirm;

    /// <summary>The step that follows <paramref name="step"/>; null for the rows that end the tutorial.</summary>
    public static Tutee? Next(Tutee step, Tutee saved) => step switch
    {
        Tutee.Start => Tutee.ScenarioSideA,
        Tutee.DownloadFirst => Tutee.ScenarioSideA,
        Tutee.DownloadSecond => Tutee.ScenarioSideB,
        Tutee.DownloadThird => Tutee.QuestSelect,
        Tutee.DownloadLast => null,
        Tutee.ScenarioSideA => Tutee.ScenarioSideB,
        Tutee.ScenarioSideB => Tutee.Download219,
        Tutee.QuestSelect => Tutee.BattleTutee,
        Tutee.BattleTutee => Tutee.HomeSlide,
        Tutee.BattleSlide => Tutee.QuestSelect,
        Tutee.HomeSlide => Tutee.GotoRadaduzo,
        Tutee.Skip => Tutee.Download219_skip,
        Tutee.Short_DownloadSecond => Tutee.Download219,
        Tutee.Short_ScenarioSideB => Tutee.Download219,
        Tutee.Short_DownloadLast => null,
        Tutee.Download219 => Tutee.BattleSlide,
        Tutee.Download219_skip => Tutee.GotoRadaduzo,
        Tutee.GotoRadaduzo => Tutee.GotoRadaduzo,
        Tutee.TutorialRadaduzoEnd => Tutee.DownloadLast,
        Tutee.End => null,
        _ => saved,
    };

    /// <summary>After a first registration: the player becomes a tutee at the first scenario, whatever was saved.</summary>
    public static void Init() => Step(Tutee.Start);

    public static void StepNext() => Step(GameData.TuteeStep);

    /// <summary>
    /// A tutee's battle has its result. The guided quest's sortie already fought the tutorial's battle, so its result
    /// passes BattleTutee (reported) to the home leaflet: loading "Battle" there would start, fight and pay the same
    /// quest again. BattleTutee's own battle is left for a device saved at that step.
    /// </summary>
    public static void StepAfterBattle()
    {
        var guided = GameData.TuteeStep == Tutee.QuestSelect;
        StepNext();
        if (guided && GameData.TuteeStep == Tutee.BattleTutee) StepNext();
    }

    public static void Step(Tutee step)
    {
        var next = Next(step, GameData.TuteeStep);
        if (next is null)
        {
            End();
            return;
        }
        if (step == Tutee.Start) GameData.IsTutee = true;
        GameData.TuteeStep = next.Value;
        if (UserManager.IsLogin) Report((int)next.Value);
    }

    private static void Report(int stage)
    {
        var run = Run.Value;
        run.Reports.Enqueue(stage);
        if (!run.Reporting) SendNextReport(run);
    }

    private static void SendNextReport(RunState run)
    {
        if (!run.Reports.TryDequeue(out var stage))
        {
            run.Reporting = false;
            return;
        }
        run.Reporting = true;
        // A report the pipeline gave up on still lets the next one go.
        ApiCall.PutTutorialProgress(stage, Replies.Handle<Model.EmptyResponse>(_ => SendNextReport(run), () => SendNextReport(run)));
    }

    private static void End()
    {
        GameData.IsTutee = false;
        GameData.TuteeStep = Tutee.End;
        ApiCall.PutTutorialDone(null);
        Coroutine.Start(SetMyData());
        Analytics.TrackEvent(CompleteEvent);
    }

    /// <summary>The home variant of the record after the end; the tutorial scene waits for it before the root scene.</summary>
    private static IEnumerator SetMyData()
    {
        Run.Value.MyDataPending = true;
        var wait = Replies.Wait<Model.MyData>(ApiCall.GetHomeMyData);
        while (wait.KeepWaiting) yield return null;
        if (wait.Arrived) UserManager.SetMyData(wait.Value!);
        else Log.Warning("The player's record after the tutorial did not arrive; home fetches its own");
        Run.Value.MyDataPending = false;
    }

    /// <summary>Leaves the tutorial on this device only (no request): a step without an action, or a server that says it is done.</summary>
    public static void EndOnDevice()
    {
        GameData.IsTutee = false;
        GameData.TuteeStep = Tutee.End;
    }

    /// <summary>The leaflet bundle a tutorial key names: "battle" and "repair" have their own, any other key is the bundle.</summary>
    public static string RichLeafletTarget(string key) => key switch
    {
        "battle" => RichLeafletAssetQuest,
        "repair" => RichLeafletAssetHome,
        _ => key,
    };

    public static void OpenTutorialRichLeaflet(string key, Action close)
    {
        var target = RichLeafletTarget(key);
        if (string.IsNullOrEmpty(target))
        {
            Log.Error("key(" + key + ") asset is empty.");
            close();
            return;
        }
        RichLeaflet.Manager.ShowAdditive(target, () => close());
    }

    protected override void Awake() => _skipConfirm.SetActive(false);

    protected override void Start()
    {
        if (!GameData.IsTutee)
        {
            Coroutine.Start(LeaveForRoot());
            return;
        }
        ApiCall.GetMyData(Replies.Handle<Model.MyData>(SetMyData, MyDataFailed));
    }

    private static IEnumerator LeaveForRoot()
    {
        while (MyDataPending) yield return null;
        ShellEvents.LoadScene(RootScene);
    }

    /// <summary>Without the player's record the step cannot start: the title logs in again and comes back to the saved step.</summary>
    private static void MyDataFailed() => Coroutine.Start(BackToTitle());

    private static IEnumerator BackToTitle()
    {
        // The error's box (it may open a frame later) is answered first.
        yield return null;
        yield return null;
        while (SceneFront.Instance?.Dialogs.Current is not null) yield return null;
        Log.Warning("The tutorial's player record did not arrive; back to the title");
        ShellEvents.LoadScene(TitleEngine.UI.UserChanged.TitleManager);
    }

    public void SetMyData(Model.MyData data)
    {
        UserManager.SetMyData(data);
        if (GameData.TuteeStep == Tutee.ScenarioSideA)
        {
            // The title's loading shade would hide the question.
            SceneFront.TryShowLoading(false, true);
            _skipConfirm.Show(TutorialSkip);
        }
        else StepAction();
    }

    public static void TutorialSkip(bool skip)
    {
        if (skip) Step(Tutee.Skip);
        StepAction();
    }

    /// <summary>The download list a step fetches; null for the steps that do something else.</summary>
    public static string? DownloadListOf(Tutee step) => step switch
    {
        Tutee.DownloadFirst => VorelConfig.Asset.DownloadList1,
        Tutee.DownloadSecond => VorelConfig.Asset.DownloadList2,
        Tutee.DownloadThird => VorelConfig.Asset.DownloadList3,
        Tutee.DownloadLast => VorelConfig.Asset.DownloadList4,
        Tutee.Short_DownloadSecond => VorelConfig.Asset.DownloadList2S,
        Tutee.Short_DownloadLast => VorelConfig.Asset.DownloadList4S,
        _ => null,
    };

    public static void DownloadFirst() => DownloadList(Tutee.DownloadFirst);
    public static void DownloadSecond() => DownloadList(Tutee.DownloadSecond);
    public static void DownloadSecondShort() => DownloadList(Tutee.Short_DownloadSecond);
    public static void DownloadThird() => DownloadList(Tutee.DownloadThird);
    public static void DownloadLast() => DownloadList(Tutee.DownloadLast);
    public static void DownloadLastShort() => DownloadList(Tutee.Short_DownloadLast);

    private static void DownloadList(Tutee step) =>
        DownloaderEngine.FileManager.SetDownloadList(DownloadListOf(step)!, LoadDownloader);

    /// <summary>
    /// A tutorial battle a lost run left unfinished (its snapshot whole, its outcome not sent) is fought on where it
    /// stopped: a new start would fight it again, and home would later offer the old one, counting a third win.
    /// </summary>
    public static bool ResumesKeptBattle(Tutee step)
    {
        if (step is not (Tutee.QuestSelect or Tutee.BattleTutee)) return false;
        if (BattleEngine.KeepData.Load() is not { Reported: false, IsPVP: false } kept || !BattleEngine.RecoveryPoint.IsRecoverable(kept.SessionId)) return false;
        Log.Info($"Tutorial: the kept battle {kept.SessionId} is resumed");
        BattleEngine.BattleManager.IsRecovery = true;
        SceneFront.TryShowLoading(true, true);
        ShellEvents.LoadScene(BattleScene);
        return true;
    }

    public static void StepAction()
    {
        var step = GameData.TuteeStep;
        Log.Info(">>>>>>>>>>> StepAction:" + step);
        if (ResumesKeptBattle(step)) return;
        switch (step)
        {
            case Tutee.DownloadFirst:
                DownloadFirst();
                break;
            case Tutee.DownloadSecond:
                DownloadSecond();
                break;
            case Tutee.Short_DownloadSecond:
                DownloadSecondShort();
                break;
            case Tutee.DownloadThird:
                DownloadThird();
                break;
            case Tutee.DownloadLast:
                DownloadLast();
                break;
            case Tutee.Short_DownloadLast:
                DownloadLastShort();
                break;
            case Tutee.ScenarioSideA:
                PlayScenario(ScenarioSideA);
                break;
            case Tutee.ScenarioSideB:
            case Tutee.Short_ScenarioSideB:
                PlayScenario(ScenarioSideB);
                break;
            case Tutee.QuestSelect:
                ShellEvents.LoadScene(RootScene);
                break;
            case Tutee.BattleTutee:
                SceneFront.TryShowLoading(true, true);
                ShellEvents.LoadScene(BattleScene);
                break;
            case Tutee.BattleSlide:
                ShowLeaflet(RichLeafletAssetQuest);
                break;
            case Tutee.HomeSlide:
                ShowLeaflet(RichLeafletAssetHome);
                break;
            case Tutee.Download219:
            case Tutee.Download219_skip:
                DownloaderEngine.FileManager.SetDownloadList(WeaponListName(step), LoadDownloader, WeaponFiles());
                break;
            case Tutee.GotoRadaduzo:
                Coroutine.Start(GotoRadaduzo());
                break;
            case Tutee.TutorialRadaduzoEnd:
                StepNext();
                StepAction();
                break;
            default:
                EndOnDevice();
                ShellEvents.LoadScene(RootScene);
                break;
        }
    }

    private static void LoadDownloader() => ShellEvents.LoadScene(DownloaderManager);

    private static void PlayScenario(string sheet)
    {
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.EpilogueName = sheet;
        SceneFront.TryShowLoading(true, true);
        ShellEvents.LoadScene(VorelManager.SceneName);
    }

    private static void ShowLeaflet(string name) => RichLeaflet.Manager.ShowChange(name, () =>
    {
        Step(GameData.TuteeStep);
        StepAction();
    });

    public static string WeaponListName(Tutee step) => WeaponDownloadList + (step == Tutee.Download219_skip ? SkipSuffix : "");

    /// <summary>The pictures and voices of the weapon spirits still being handed out, in the master data's order.</summary>
    public static List<string> WeaponFiles()
    {
        var names = new List<string>();
        foreach (var id in MasterData.DownloadingWeaponIds ?? [])
        {
            names.Add(Asset.WeaponLoader.GetLoadName(Asset.WeaponLoader.Type.StandLL, id));
            names.Add(Asset.WeaponLoader.GetLoadName(Asset.WeaponLoader.Type.DamageLL, id));
            var weapon = MasterData.GetWeapon(id);
            if (weapon is null)
            {
                Log.Warning($"Downloading weapon {id} is not in the master data");
                continue;
            }
            names.Add(Asset.WeaponLoader.GetLoadName(Asset.WeaponLoader.Type.Name, weapon.base_id));
            names.Add(VoiceBundle(weapon.voice_id));
        }
        return names;
    }

    public static string VoiceBundle(int voiceId) => "voice-" + voiceId.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The gacha's leaflet, then the gacha's tutorial draw; its end saves the next step and comes back here.</summary>
    private static IEnumerator GotoRadaduzo()
    {
        var closed = false;
        RichLeaflet.Manager.ShowChange(RichLeafletAssetRadaduzo, () => closed = true);
        while (!closed) yield return null;
        yield return Radaduzo.TutorialEntry.Enter(StepAction);
    }
}
