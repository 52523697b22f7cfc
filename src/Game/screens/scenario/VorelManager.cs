/*
 * Runs the scenario scene from entry to exit. Start wraps StartSequence into a single iterator
 * that Update advances each frame: it fetches relations, opens the package, loads the engine,
 * waits for the story to end, then runs Finish or FinishScenarioOnly. The pending request and the
 * ids for the logs live in UserManager's static state, so the order of reading and resetting them
 * matters. NameChange and PartnerSelect are called from sheet rows while the sequence waits, and
 * hold the story through the command's IsWait. EventListener lets other code act before the story
 * starts and, in Finish, take over the choice of the next scene.
 */
using System.Collections;
using Platform;
using Platform.Scenario;

namespace Vorel;

/// <summary>
/// The scenario bridge in the scenario scene: fetches the sheet's relations, opens the scenario package, starts the
/// engine on the start label, waits for its end, reports the read, shows the rewards and hands the player on.
/// A caller writes the pending request of <see cref="UserManager"/> and loads <see cref="SceneName"/> in single mode.
/// </summary>
public sealed partial class VorelManager : Behaviour
{
    /// <summary>The scenario scene every caller loads (single mode).</summary>
    public const string SceneName = "Miraz";

    /// <summary>The object that carries the bridge; sheets name it in their send-message-by-name rows.</summary>
    public const string HostObject = "ScenarioHost";

    public const string RootScene = "Root";
    public const string TutorialScene = "Tutorial";

    /// <summary>The sheet of the first tutorial scenario, the only one that offers to skip its prologue.</summary>
    public const string FirstTutorialSheet = "tutorial_001_a";

    /// <summary>
    /// Shown when a name is refused and the sheet's command brings no text of its own in argument
    /// 5.
    /// </summary>
    public const string RejectedName = "不適切と思われる内容を検知しました";

    [SerializeField, Required] private ScenarioStarter _starter = null!;
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private NameEntryPanel _nameChange = null!;

    /// <summary>
    /// The running start sequence; null before Start and again once the sequence has run out.
    /// </summary>
    private IEnumerator? _sequence;

    public ScenarioStarter Starter => _starter;
    public ScenarioEngine Engine => _engine;

    /// <summary>The loaded bundle of the scenario package; unloaded with the scene.</summary>
    public Platform.Bundles.AssetBundle? projectAsset { get; private set; }

    /// <summary>Where the start sequence is (for tests and diagnostics).</summary>
    public string Phase { get; private set; } = "";

    /// <summary>The scene this bridge chose to load next, once it has chosen.</summary>
    public string? NextScene { get; private set; }

    protected override void Awake()
    {
        _engine.Assets.FindAsset += FindAsset;
        _engine.ReadPointer = false;
        // Only these game methods can be reached from a sheet.
        _engine.Callbacks.Register(this, nameof(NameChange), NameChange);
        _engine.Callbacks.Register(this, nameof(PartnerSelect), PartnerSelect);
    }

    /// <summary>
    /// The sequence yields further iterators such as OpenScenarioPackage and Finish; Flat turns
    /// them into one, so Update needs a single MoveNext.
    /// </summary>
    protected override void Start() => _sequence = RoutineSteps.Flat(StartSequence());

    protected override void Update()
    {
        if (_sequence is not null && !_sequence.MoveNext()) _sequence = null;
    }

    /// <summary>
    /// Undoes Awake's registrations and gives time back: the confirm box sets this key to 0 while
    /// it is up, and a scene left at that moment would otherwise keep it there.
    /// </summary>
    protected override void OnDestroy()
    {
        _engine.Assets.FindAsset -= FindAsset;
        _engine.Callbacks.Unregister(this);
        VorelUtil.SetTimeScale(ScenarioConfirmBox.TimeScaleKey, 1f);
        projectAsset?.Unload(true);
        projectAsset = null;
    }

    private static Platform.Scenario.ScenarioAssetFile? FindAsset(ScenarioAssetManager manager, string name, ScenarioFileType type) =>
        new ScenarioAssetFile(name, type);

    /// <summary>The pending prologue, else the pending epilogue, else the scene's own start label.</summary>
    public static string StartLabelFor(string sceneLabel)
    {
        // A prologue wins when both names are set. With prologue "a" and epilogue "b" the result
        // is "a"; with both null or empty it is the scene's label.
        if (!string.IsNullOrEmpty(UserManager.PrologueName)) return UserManager.PrologueName!;
        if (!string.IsNullOrEmpty(UserManager.EpilogueName)) return UserManager.EpilogueName!;
        return sceneLabel;
    }

    private IEnumerator StartSequence()
    {
        Phase = "relations";
        StorySound.StopBGM();
        SceneFront.TryShowLoading(true, true);
        yield return null;
        // Settled before any request, because the relation request, the master data lookup, the
        // read report and the logs all use this label.
        _starter.StartLabel = StartLabelFor(_starter.StartLabel);
        yield return null;
        // The relation request and the asset list update run side by side, and the loop below
        // waits for both. The list must be ready before the package step, which compares the file
        // with its entry there.
        var relations = Replies.Wait<Model.ScenarioSheetRelationList>(cb => ApiCall.GetScenarioRelationData(_starter.StartLabel, cb));
        AssetController.VersionUpdate();
        while (relations.KeepWaiting || AssetController.UpdateLock()) yield return null;
        if (!relations.Arrived)
        {
            Leave("the sheet relations did not arrive");
            yield break;
        }
        // A missing list becomes an empty one and blank names are dropped: "a", "", null leaves
        // just "a".
        _starter.Relations = [.. (relations.Value!.scenario_sheet_relations ?? [])
            .Select(r => r.linked_sheet_name).Where(n => !string.IsNullOrEmpty(n)).Select(n => n!)];
        Phase = "package";
        var package = OpenScenarioPackage();
        yield return package;
        // OpenScenarioPackage logs its failures and simply ends, so missing scenario data is the
        // sign that it failed.
        if (_starter.ScenarioData is null)
        {
            yield return PackageFailed();
            yield break;
        }
        Phase = "load";
        SceneFront.Instance?.IPXFlame?.SetActive(false);
        var load = _starter.Load(_ => Log.Error("Load Error"));
        yield return load;
        while (_engine.IsBootLoading) yield return null;
        var param = _engine.Parameters;
        // Volumes, parameters, colours and the start handlers all come after the boot load and
        // before StartScenario, so the first page already has them.
        SoundSetup();
        ParameterSetup(param);
        ColorTableSetup(param);
        EventListener.ExecStart();
        _starter.StartScenario();
        SceneFront.TryShowLoading(false, true);
        Phase = "playing";
        while (!_engine.IsEndScenario) yield return null;
        SceneFront.Instance?.IPXFlame?.SetActive(true);
        Phase = "finish";
        // A quest id of 1 or more means the scenario was opened by itself and is reported by that
        // id; 0 or less takes the usual way by sheet label.
        yield return UserManager.ScenarioOnlyQuestId >= 1 ? FinishScenarioOnly() : Finish();
    }

    /// <summary>The package could not be had: say so and leave, rather than wait behind the loading indicator.</summary>
    private IEnumerator PackageFailed()
    {
        SceneFront.TryShowLoading(false, true);
        // Without a SceneFront nobody could answer the box, so the wait is over before it begins.
        var answered = SceneFront.Instance is null;
        SceneFront.TryShowConfirm(PackageErrorMessage, () => answered = true);
        while (!answered) yield return null;
        Leave("the scenario package could not be read");
    }

    public const string PackageErrorMessage = "シナリオデータを読み込めませんでした。\n時間をおいてもう一度お試しください。";

    private void Leave(string why)
    {
        Log.Error($"Scenario '{_starter.StartLabel}' ends early: {why}");
        SceneFront.TryShowLoading(true, true);
        LoadNext(RootScene);
    }

    private void LoadNext(string scene)
    {
        // Recorded before the load is requested, so the choice can be read whatever becomes of the
        // load.
        NextScene = scene;
        ShellEvents.LoadScene(scene);
    }

    private void SoundSetup()
    {
        _engine.BgmVolume = GameData.VolumeBGM;
        _engine.VoiceVolume = GameData.VolumeVoice;
        // Ambience has no setting of its own here and follows the sound effects' volume.
        _engine.AmbienceVolume = GameData.VolumeSE;
        _engine.SeVolume = GameData.VolumeSE;
    }

    public void ParameterSetup(ScenarioParameterSet param)
    {
        // An empty player name leaves the sheet's own "name" value in place, and a label without a
        // master entry leaves "quest_name" untouched.
        if (!string.IsNullOrEmpty(UserManager.PlayerName)) param.SetString("name", UserManager.PlayerName!);
        if (MasterData.FindScenarioSheet(_starter.StartLabel) is { } scenario) param.SetString("quest_name", scenario.name ?? "");
    }

    public void ColorTableSetup(ScenarioParameterSet param)
    {
        // The colour table is optional. A row without a "code", or with one that does not parse,
        // is passed over and the other rows still count.
        if (!param.TryGetStructTable("ColorTbl{}", out var table)) return;
        foreach (var (key, values) in table)
            if (values.TryGetValue("code", out var code) && ScenarioColorTable.TryParseColor(code, out var color))
                _engine.Colors.AddCustomColor(key, color);
    }

    /// <summary>
    /// The skip button and the end confirmation set these flags when they report; a playback
    /// reported that way sends no "read" log as well.
    /// </summary>
    private bool Reported => _engine.SkipReported || _engine.EndReported;

    private void SendReadLog()
    {
        Analytics.TrackEvent("scenario_read");
        ApiCall.PostScenarioLog("read", _starter.StartLabel, UserManager.ScenarioId, UserManager.ScenarioOnlyQuestId, null);
    }

    public IEnumerator Finish()
    {
        SceneFront.TryShowLoading(true, true);
        var read = Replies.Wait<Model.ReadScenarioResult>(cb => ApiCall.ReadScenario(_starter.StartLabel, cb));
        while (read.KeepWaiting) yield return null;
        // A failed request costs only the rewards; the log, the handlers and the scene change
        // below still happen.
        if (read.Arrived)
        {
            yield return ScenarioReward(read.Value!);
        }
        if (!Reported) SendReadLog();
        // The handlers must answer before Clear drops them. True means one of them has chosen what
        // comes next, so each branch below then loads no scene.
        var verdict = EventListener.ExecEnd();
        EventListener.Clear();
        // The tutorial step advances whatever the verdict; only the scene load depends on it.
        if (GameData.IsTutee)
        {
            SceneFront.TryShowLoading(false, true);
            Tutorial.TutorialManager.StepNext();
            if (!verdict) LoadNext(TutorialScene);
            yield break;
        }
        if (string.IsNullOrEmpty(UserManager.PrologueName))
        {
            if (string.IsNullOrEmpty(UserManager.EpilogueName))
            {
                UserManager.EpilogueName = null;
                UserManager.ScenarioType = ScenarioType.None;
            }
            if (!verdict)
            {
                SceneFront.TryShowLoading(true, true);
                LoadNext(RootScene);
            }
            yield break;
        }
        if (verdict) yield break;
        // Reached with a prologue pending, so the battle follows. The tips screen replaces the
        // loading indicator and is waited for until it completes; without one the indicator stays
        // up.
        var tips = SceneFront.Instance?.TipsLoading;
        if (tips is not null)
        {
            SceneFront.TryShowLoading(false, true);
            tips.SetActive(true);
            tips.Init(GameData.TipsWeaponTextureId);
            while (!tips.IsCompleted) yield return null;
        }
        else SceneFront.TryShowLoading(true, true);
        // The battle scene is the battle screen's; until it is there the scene load is refused and logged.
        LoadNext(Executer.BattleScene);
    }

    public IEnumerator FinishScenarioOnly()
    {
        SceneFront.TryShowLoading(true, true);
        var read = Replies.Wait<Model.ReadScenarioResult>(cb => ApiCall.ReadScenarioByQuestId(UserManager.ScenarioOnlyQuestId, cb));
        while (read.KeepWaiting) yield return null;
        if (!Reported) SendReadLog();
        // Null when the request failed; the checks below accept that, and the player still gets
        // back to the root scene.
        var reply = read.Value;
        if (reply is not null)
        {
            yield return ScenarioReward(reply);
        }
        // Comes after the read request and SendReadLog, which take their ids from UserManager.
        UserManager.ScenarioReset();
        SceneFront.ClearQuestSelectDataCache();
        // With no next quests, or no SceneFront to show them, the player goes straight to the root
        // scene. An area id above 0 is stored first as the place to wake up in; 0 leaves the
        // wake-up data alone.
        if (reply?.next_quests is not { Length: > 0 } next || SceneFront.Instance is null)
        {
            if (reply is { next_area_id: > 0 }) SceneParameter.data.wakeup.SetWakeQuestScene(reply.next_area_id, 0, Quest.EntryType.None, false, false, "");
            SceneFront.TryShowLoading(true, true);
            LoadNext(RootScene);
            yield break;
        }
        SceneFront.SetQuestSelectDataCache(next);
        // The routine ends here while the popup is open: its first callback loads the root scene,
        // the second stores the area and quest it is given.
        SceneFront.Instance.QuestSelectPop.ShowCache(() =>
        {
            SceneFront.TryShowLoading(true, true);
            LoadNext(RootScene);
        }, (area, quest) => SceneParameter.data.wakeup.SetWakeQuestScene(area, quest, Quest.EntryType.None, false, false, ""));
    }

    public IEnumerator ScenarioReward(Model.ReadScenarioResult reply) => ContentGet.ShowRewards(reply, Asset.PictureLoader.Type.Small);

    /// <summary>Asks the player for a name and saves it; a rejected name brings the panel back with the reason.</summary>
    public void NameChange(ScenarioCommand command)
    {
        // Set before the routine starts, so the story holds at this row until NameChangeRoutine
        // clears it.
        command.IsWait = true;
        Coroutine.Start(NameChangeRoutine(command));
    }

    private IEnumerator NameChangeRoutine(ScenarioCommand command)
    {
        // Null means nothing has been submitted yet; OnSubmit fills it, and each refusal sets it
        // back to null so the inner loop waits again.
        string? input = null;
        void OnSubmit(string text) => input = text;
        _nameChange.submitAction += OnSubmit;
        var name = command.Text;
        var message = command.Arg(3);
        var tips = command.Arg(4);
        var rejected = command.Arg(5);
        var error = "";
        _nameChange.SetFilter(true);
        while (true)
        {
            _nameChange.ShowFlame(name, message, tips, error);
            while (input is null)
            {
                if (!EngineObject.IsAlive(this)) yield break;
                yield return null;
            }
            var wait = Replies.Wait<Model.UpdateUserResult>(cb => ApiCall.Rename(input, cb));
            while (wait.KeepWaiting) yield return null;
            // Only a reply without an error reason ends the loop. A request that brought no reply
            // is handled like a refusal and reopens the panel.
            if (wait.Arrived && string.IsNullOrEmpty(wait.Value!.error_reason)) break;
            input = null;
            error = string.IsNullOrEmpty(rejected) ? RejectedName : rejected;
        }
        _nameChange.HideFlame();
        _nameChange.SetFilter(false);
        _nameChange.submitAction -= OnSubmit;
        // The parameter is set before the wait is lifted, so the rows that follow already see the
        // new name.
        _engine.Parameters.SetString("name", input!);
        command.IsWait = false;
    }

    /// <summary>Reports the partner weapon the tutorial's sheet chose ("selected_weapon").</summary>
    public void PartnerSelect(ScenarioCommand command)
    {
        command.IsWait = true;
        var number = _engine.Parameters.GetInt("selected_weapon");
        // Below 1 no weapon has been chosen: nothing is sent and the story goes on at once.
        if (number < 1)
        {
            command.IsWait = false;
            return;
        }
        // Reply and failure both lift the wait, so a failed request does not hold up the story.
        ApiCall.ChooseFirstWeapon(number, Replies.Handle<Model.EmptyResponse>(_ => command.IsWait = false, () => command.IsWait = false));
    }
}

/// <summary>The bridge's start and end handlers, one set per run; safe to add and remove from any thread.</summary>
public static class EventListener
{
    /// <summary>
    /// Plain fields rather than events, because Swap needs a reference to the field itself.
    /// </summary>
    private sealed class Handlers
    {
        public Action? Start;
        public Func<bool>? End;
    }

    private static readonly EngineLocal<Handlers> Run = new();

    public static event Action? Start
    {
        add { Swap(ref Run.Value.Start, h => (Action?)Delegate.Combine(h, value)); }
        remove { Swap(ref Run.Value.Start, h => (Action?)Delegate.Remove(h, value)); }
    }

    public static event Func<bool>? End
    {
        add { Swap(ref Run.Value.End, h => (Func<bool>?)Delegate.Combine(h, value)); }
        remove { Swap(ref Run.Value.End, h => (Func<bool>?)Delegate.Remove(h, value)); }
    }

    /// <summary>
    /// Retries until no other thread has changed the field between read and write. If two threads
    /// add A and B to an empty field, the slower one finds A instead of null, reads again and
    /// stores A+B. The change function may therefore run more than once and must have no side
    /// effects.
    /// </summary>
    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : class
    {
        while (true)
        {
            var seen = Volatile.Read(ref field);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, change(seen), seen), seen)) return;
        }
    }

    public static void ExecStart() => Volatile.Read(ref Run.Value.Start)?.Invoke();

    /// <summary>The last handler's answer; false when there is none. True: a handler chose what comes next.</summary>
    public static bool ExecEnd() => Volatile.Read(ref Run.Value.End)?.Invoke() ?? false;

    /// <summary>
    /// Finish calls this after ExecEnd, so handlers of one scenario do not answer for the next.
    /// </summary>
    public static void Clear()
    {
        Interlocked.Exchange(ref Run.Value.Start, null);
        Interlocked.Exchange(ref Run.Value.End, null);
    }
}
