/*
 * Runs the awakening screen as tasks: one loads the decks, the top reply and the pictures, one
 * holds the top menu, and four run one operation each, where Kind selects the panel, a candidate
 * list or the submit. OnStart hands a coroutine to Run; it sends a request, waits for the reply
 * and then fills a canvas. Choices, flags and the current page live in State, and reply data in
 * Data, so nothing passes directly from task to task. A step asks for the next one by writing
 * State, such as SceneType or SelectTarget.
 */
using System.Collections;
using Global;
using Platform;
using Vorel;

namespace Potential.Task;

/// <summary>
/// Every task binds the back button to its own back on start, so the back reaches the task that started last (also
/// after it has ended). The operations share their routines' shapes here: a preview, a candidate list, the submit.
/// </summary>
public abstract class PotentialActionTask : ScreenTask<PotentialManager>
{
    public const string WeaponListTitle = "魔剣選択";
    public const string WeaponListText = "魔剣を選択してください。";
    public const string JobListTitle = "ソウル選択";
    public const string JobListText = "ソウルを選択してください。";

    protected PotentialFSM State => Manager.Parts.State;
    protected PotentialData Data => Manager.Parts.Data;
    protected PotentialAsset Asset => Manager.Parts.Asset;
    protected UI.BaseCanvas Base => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.Front;
    protected UI.PopupCanvas Popup => Manager.Popup;

    /// <summary>
    /// The back binding comes before OnStart, so a press during this task's first request already
    /// reaches this task and not the one before it.
    /// </summary>
    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Potential, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    /// <summary>
    /// ActionLoad keeps this empty default, so back does nothing while the screen loads.
    /// </summary>
    protected virtual void OnBack() { }

    /// <summary>The preview's reply, or null when the request ended without one (the panel then forbids the submit).</summary>
    protected static IEnumerator Ask<T>(Action<ReplyHandler<T>> send, Action<T?> take) where T : Model.ApiResponse
    {
        var wait = Replies.Wait(send);
        yield return wait;
        // The callback runs on failure too, with null, so the caller's preview variable is written
        // either way and its panel can be drawn without a reply.
        take(wait.Arrived ? wait.Value : null);
    }

    /// <summary>Shows one panel, the chrome of an operation page and its navigation entry.</summary>
    protected void ShowPanel(Behaviour panel, string title, string text)
    {
        // A panel is also where a closed list returns to, so both lists are hidden here before the
        // panel shows.
        Front.WeaponList.SetActive(false);
        Front.JobList.SetActive(false);
        Base.ShowOnly(panel);
        // Closes the loading indicator that the operation's OnStart opened.
        SceneFront.TryShowLoading(false, true);
        Global.Manager.SetHideKey(HideKey.Potential, HideType.Header);
        // Undoes the raised depth that WeaponList or JobList set for its list.
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Potential);
        Global.Manager.SetNavigation(NavigationKey.Potential, Global.UI.Navigation.Position.Top, title, text);
    }

    /// <summary>The weapon candidates; without a reply the list is not opened and the side stops being chosen.</summary>
    protected IEnumerator WeaponList(Action<ReplyHandler<Model.UserWeaponList>> send)
    {
        var wait = Replies.Wait(send);
        yield return wait;
        // Closed before the reply is checked, so a failed request does not leave the indicator
        // standing.
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // The same routine serves source and target lists and is not told which one it opened,
            // so both flags are cleared.
            State.SelectSource = false;
            State.SelectTarget = false;
            yield break;
        }
        // The reply has to be stored and sorted before the list's Setup, because the list takes
        // its row count and its rows from the sorted ids in Data.
        Data.SetUserWeaponList(wait.Value!);
        Data.CreateUserWeaponSort();
        Front.WeaponList.SetActive(true);
        Front.WeaponList.Setup();
        // One step above the front canvas: 21 with that field's default of 20. ShowPanel and
        // ActionTop reset it.
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Potential, Front.CameraDepth + 1);
        Global.Manager.SetNavigation(NavigationKey.Potential, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, WeaponListTitle, WeaponListText);
    }

    protected IEnumerator JobList(Action<ReplyHandler<Model.UserJobList>> send)
    {
        var wait = Replies.Wait(send);
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // Jobs are picked only as a target on this screen, so there is no source flag to clear
            // here, unlike in WeaponList.
            State.SelectTarget = false;
            yield break;
        }
        Data.SetUserJobList(wait.Value!);
        // JobList.Setup does not sort by itself, so without this call it would show the order of
        // an earlier request.
        Data.CreateUserJobSort();
        Front.JobList.SetActive(true);
        Front.JobList.Setup();
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Potential, Front.CameraDepth + 1);
        Global.Manager.SetNavigation(NavigationKey.Potential, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, JobListTitle, JobListText);
    }

    /// <summary>The submit: its request and the cut-in's sounds together; only a good reply is stored, then the cut-in plays.</summary>
    protected IEnumerator Execute<T>(Action<ReplyHandler<T>> send, Action<T> store, SceneType label) where T : Model.ApiResponse
    {
        // The wait is created before the sounds load, so the two overlap and the pause lasts as
        // long as the slower one: sounds of 0.3 s and a reply of 1 s take about 1 s together.
        var wait = Replies.Wait(send);
        yield return Popup.CutinEffect.LoadSE();
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        // Without a reply nothing is stored and no cut-in appears; the coroutine simply ends with
        // the indicator already closed.
        if (!wait.Arrived) yield break;
        store(wait.Value!);
        var cutin = Popup.CutinEffect;
        // Must come before the IsPlaying loop: an inactive cut-in counts as not playing, and the
        // loop would end at once.
        cutin.SetActive(true);
        cutin.Setup(label);
        while (cutin.IsPlaying) yield return null;
        cutin.SetActive(false);
    }

    /// <summary>
    /// Looks up the girl for a base id kept in State. 0 is the cleared choice ActionTop writes and
    /// gives null without a lookup; callers read null as an empty side.
    /// </summary>
    protected static Model.UserWeapon? Girl(int baseId) => baseId > 0 ? UserData.FindUserWeaponByBaseId(baseId) : null;
}

/// <summary>The decks and the screen's top together; the operation to open comes from the caller's parameter, read once.</summary>
public sealed class ActionLoad : PotentialActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    /// <summary>
    /// Starts the deck request first and passes its pending wait into Prepare, so the decks travel
    /// while the top reply and the pictures are still loading.
    /// </summary>
    private IEnumerator Load()
    {
        var deck = Replies.Wait<Model.UserDeckData>(ApiCall.GetUserDeckData);
        yield return ScreenLoad.FirstReply<Model.AwakeningTop>(this, Manager.Root, ApiCall.GetAwakeningTop, top => Prepare(top, deck));
        // If the task was stopped during loading, the canvases stay inactive and the caller's
        // parameter stays unread.
        if (!IsRunning) yield break;
        Base.SetActive(true);
        Front.SetActive(true);
        Popup.SetActive(true);
        Global.Manager.SetBackButton(BackButtonKey.Potential, true);
        // The type is copied before Reset puts the parameter back to TopMenu, so a wish is used
        // once. With AwakeJob requested, State gets AwakeJob and the parameter already reads
        // TopMenu for the next entry.
        var p = SceneParameter.data.potential;
        var type = p.sceneType;
        p.Reset();
        // Load names this very step, so it is turned into TopMenu; other values pass unchanged.
        State.SceneType = type == SceneType.Load ? SceneType.TopMenu : type;
    }

    /// <summary>
    /// Runs once the top reply is there: loads the named pictures, connects the injectors to them,
    /// then waits for whatever remains of the deck request.
    /// </summary>
    private IEnumerator Prepare(Model.AwakeningTop top, ReplyWait<Model.UserDeckData> deck)
    {
        // Names from the panels and from the cut-in are joined, so one load covers both injectors.
        var names = Base.Injector.GetNameList(true).Concat(Popup.CutinEffect.Injector.GetNameList(true)).ToList();
        yield return Asset.LoadPotentialParts(top.image_asset_id, names);
        foreach (var injector in new[] { Base.Injector, Popup.CutinEffect.Injector })
        {
            // Connected only after the parts have loaded, because both lookups read from Asset.
            injector.spriteInject = Asset.GetSpriteParts;
            injector.textureInject = Asset.GetTextureParts;
        }
        yield return deck;
        if (!deck.Arrived)
        {
            // The screen gives way as it does without the top's reply.
            GiveWayToHome(Manager.Root);
            yield break;
        }
        Data.SetUserDeckData(deck.Value!);
        // 0 keeps whatever music is playing.
        if (top.bgm_id > 0) SoundController.PlayBGM(top.bgm_id, -1f);
    }
}

/// <summary>The four operations; back leaves for the formation menu.</summary>
public sealed class ActionTop : PotentialActionTask
{
    public const string Title = "覚醒";
    public const string Text = "超過熟度を消費して覚醒を行います。";

    protected override string DefaultLabel => "Top";

    protected override void OnStart()
    {
        // Returning to the menu drops the earlier choices, so an operation opened from here starts
        // with empty sides.
        State.SourceWeaponBaseId = 0;
        State.TargetWeaponBaseId = 0;
        State.JobId = 0;
        State.MaterialId = 0;
        Front.WeaponList.SetActive(false);
        Front.JobList.SetActive(false);
        Base.ShowOnly(Base.TopMenu);
        Base.TopMenu.Setup();
        // Takes back the hidden header that ShowPanel set for the operation pages.
        Global.Manager.RemoveHideKey(HideKey.Potential);
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Potential);
        Global.Manager.SetNavigation(NavigationKey.Potential, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Bottom, Title, Text);
        TutorialLeaflet.Show(TutorialLeaflet.Type.Awake);
        Run(Stay());
    }

    /// <summary>
    /// Yields forever so the task does not end by itself while the menu is open. The choice does
    /// not come through this coroutine: TopMenu.Update writes it to State.SceneType.
    /// </summary>
    private static IEnumerator Stay()
    {
        while (true) yield return null;
    }

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(SceneSendKey.FormationMenu);
}

/// <summary>Weapon awakening: one girl's own excess maturity raises her level cap.</summary>
public sealed class ActionAwakeWeapon : PotentialActionTask
{
    public const string Title = "魔剣覚醒";
    public const string Text = "超過熟度を消費して魔剣の最大Lv上限を解放します。";

    /// <summary>
    /// The member names double as the task's label through DefaultLabel, so renaming one changes
    /// that label.
    /// </summary>
    public enum Type { AwakeWeapon = 0, TargetWeapon = 1, Execute = 2 }

    /// <summary>
    /// Has to be set before the task starts, since OnStart chooses its routine from it. OnBack
    /// reads it again later, so it should not change afterwards. Left unset it is 0, the panel.
    /// </summary>
    public Type Kind { get; set; }

    protected override string DefaultLabel => Kind.ToString();

    protected override void OnStart()
    {
        // The indicator opened here is closed by ShowPanel, WeaponList or Execute when their
        // request has ended.
        SceneFront.TryShowLoading(true, true);
        // Cleared here, so the panel state this returns to cannot send the same submit again.
        if (Kind == Type.Execute) State.ExecuteAction = false;
        Run(Kind switch { Type.TargetWeapon => Target(), Type.Execute => Submit(), _ => Panel() });
    }

    private IEnumerator Panel()
    {
        // The flags are cleared but the chosen base id is kept, so the panel can show the girl
        // just picked in the list.
        State.SelectTarget = false;
        State.ExecuteAction = false;
        var girl = Girl(State.TargetWeaponBaseId);
        Model.UserWeaponConfirmAwakenResult? preview = null;
        // The preview is asked for before ShowPanel, so the earlier view stays until the reply is
        // in. With no girl chosen no request is sent, and Setup gets null for both.
        if (girl is not null) yield return Ask<Model.UserWeaponConfirmAwakenResult>(h => ApiCall.ConfirmAwakenUserWeapon(girl.id, h), r => preview = r);
        Asset.UnloadGirlTexture();
        Asset.UnloadJobTexture();
        ShowPanel(Base.AwakeWeapon, Title, Text);
        Base.AwakeWeapon.Setup(girl, preview);
    }

    private IEnumerator Target() => WeaponList(ApiCall.GetAwakenUserWeapons);

    private IEnumerator Submit()
    {
        // The girl is looked up again at submit time; if the base id finds none, nothing is sent.
        if (Girl(State.TargetWeaponBaseId) is not { } girl) yield break;
        // State keeps base ids, while the request takes the girl's own id, so the lookup is needed
        // for the conversion as well.
        yield return Execute<Model.UserWeaponAwakenResult>(h => ApiCall.AwakenUserWeapon(girl.id, h), PotentialData.SetUserWeaponAwakenResult, SceneType.AwakeWeapon);
    }

    /// <summary>
    /// Back on the panel leaves for the menu, and back on the list only clears its flag. Execute
    /// has no branch, so back is ignored while the submit and its cut-in run.
    /// </summary>
    protected override void OnBack()
    {
        if (Kind == Type.AwakeWeapon) State.SceneType = SceneType.TopMenu;
        else if (Kind == Type.TargetWeapon) State.SelectTarget = false;
    }
}

/// <summary>Job awakening: a girl's excess maturity raises a soul's level cap; each list fits the other side's choice.</summary>
public sealed class ActionAwakeJob : PotentialActionTask
{
    public const string Title = "ソウル覚醒";
    public const string Text = "超過熟度を消費してソウルの最大Lv上限を解放します。";

    /// <summary>
    /// The numbers differ between the operations: Execute is 3 here and 2 in ActionAwakeWeapon, so
    /// a value must not be carried from one enum to the other.
    /// </summary>
    public enum Type { AwakeJob = 0, SourceWeapon = 1, TargetJob = 2, Execute = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => Kind.ToString();

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        // Cleared here, so the panel state this returns to cannot send the same submit again.
        if (Kind == Type.Execute) State.ExecuteAction = false;
        Run(Kind switch { Type.SourceWeapon => Source(), Type.TargetJob => Target(), Type.Execute => Submit(), _ => Panel() });
    }

    /// <summary>
    /// Searches the user's jobs at each read, which is why Panel and Submit copy the result once
    /// and use that same job for the check and the request.
    /// </summary>
    private Model.UserJob? Job => State.JobId > 0 ? UserData.FindUserJobByJobId(State.JobId) : null;

    /// <summary>
    /// Draws the page from whichever sides are chosen. The preview is requested only with both
    /// present; with one side alone the panel shows that side and a null preview.
    /// </summary>
    private IEnumerator Panel()
    {
        State.SelectSource = false;
        State.SelectTarget = false;
        State.ExecuteAction = false;
        var girl = Girl(State.SourceWeaponBaseId);
        var job = Job;
        Model.UserJobConfirmAwakenResult? preview = null;
        if (girl is not null && job is not null)
            yield return Ask<Model.UserJobConfirmAwakenResult>(h => ApiCall.ConfirmAwakenUserJob(girl.id, job.id, h), r => preview = r);
        Asset.UnloadGirlTexture();
        Asset.UnloadJobTexture();
        ShowPanel(Base.AwakeJob, Title, Text);
        Base.AwakeJob.Setup(girl, job, preview);
    }

    /// <summary>
    /// Sends the id of the job already chosen, or 0 when there is none, so the reply can be limited
    /// to girls that fit it.
    /// </summary>
    private IEnumerator Source() => WeaponList(h => ApiCall.GetJobAwakenableUserWeapons(Job?.id ?? 0, h));

    /// <summary>
    /// The mirror of Source: the chosen girl's id goes along, or 0 without one.
    /// </summary>
    private IEnumerator Target() => JobList(h => ApiCall.GetAwakenableUserJobs(Girl(State.SourceWeaponBaseId)?.id ?? 0, h));

    private IEnumerator Submit()
    {
        // Both sides must still be found, or nothing is sent.
        if (Girl(State.SourceWeaponBaseId) is not { } girl || Job is not { } job) yield break;
        yield return Execute<Model.UserJobAwakenResult>(h => ApiCall.AwakenUserJob(girl.id, job.id, h), PotentialData.SetUserJobAwakenResult, SceneType.AwakeJob);
    }

    /// <summary>
    /// A back press on a list clears only that list's flag, so the choice on the other side
    /// survives.
    /// </summary>
    protected override void OnBack()
    {
        if (Kind == Type.AwakeJob) State.SceneType = SceneType.TopMenu;
        else if (Kind == Type.SourceWeapon) State.SelectSource = false;
        else if (Kind == Type.TargetJob) State.SelectTarget = false;
    }
}

/// <summary>Tradition: one girl's excess maturity raises another's level cap.</summary>
public sealed class ActionTradition : PotentialActionTask
{
    public const string Title = "伝承";
    public const string Text = "超過熟度を消費して別の魔剣の最大Lv上限を解放します。";

    public enum Type { Tradition = 0, SourceWeapon = 1, TargetWeapon = 2, Execute = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => Kind.ToString();

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        // Cleared here, so the panel state this returns to cannot send the same submit again.
        if (Kind == Type.Execute) State.ExecuteAction = false;
        Run(Kind switch { Type.SourceWeapon => Source(), Type.TargetWeapon => Target(), Type.Execute => Submit(), _ => Panel() });
    }

    /// <summary>
    /// Source and target are both girls here. Both base ids are resolved before the preview, and
    /// the same two objects go to the request and to Setup.
    /// </summary>
    private IEnumerator Panel()
    {
        State.SelectSource = false;
        State.SelectTarget = false;
        State.ExecuteAction = false;
        var from = Girl(State.SourceWeaponBaseId);
        var to = Girl(State.TargetWeaponBaseId);
        Model.UserWeaponConfirmTransmitResult? preview = null;
        if (from is not null && to is not null)
            yield return Ask<Model.UserWeaponConfirmTransmitResult>(h => ApiCall.ConfirmTransmitUserWeapon(from.id, to.id, h), r => preview = r);
        Asset.UnloadGirlTexture();
        Asset.UnloadJobTexture();
        ShowPanel(Base.Tradition, Title, Text);
        Base.Tradition.Setup(from, to, preview);
    }

    /// <summary>
    /// Each list is asked for with the opposite side's id. With a target of id 7 chosen, the source
    /// request carries 7; with no target it carries 0.
    /// </summary>
    private IEnumerator Source() => WeaponList(h => ApiCall.GetTransmittableUserWeapons(Girl(State.TargetWeaponBaseId)?.id ?? 0, h));

    /// <summary>
    /// Takes the source's id, the reverse of the list above; swapping the two would fit the
    /// candidates to the wrong side.
    /// </summary>
    private IEnumerator Target() => WeaponList(h => ApiCall.GetTransmitTargetUserWeapons(Girl(State.SourceWeaponBaseId)?.id ?? 0, h));

    private IEnumerator Submit()
    {
        // The order matters from here on: the first id gives the maturity and the second receives
        // it.
        if (Girl(State.SourceWeaponBaseId) is not { } from || Girl(State.TargetWeaponBaseId) is not { } to) yield break;
        yield return Execute<Model.UserWeaponTransmitResult>(h => ApiCall.TransmitUserWeapon(from.id, to.id, h), PotentialData.SetUserWeaponTransmitResult, SceneType.Tradition);
    }

    /// <summary>
    /// Execute is left out, so a back press cannot leave the page during the transmission.
    /// </summary>
    protected override void OnBack()
    {
        if (Kind == Type.Tradition) State.SceneType = SceneType.TopMenu;
        else if (Kind == Type.SourceWeapon) State.SelectSource = false;
        else if (Kind == Type.TargetWeapon) State.SelectTarget = false;
    }
}

/// <summary>Materialization: a girl's excess maturity and blank crystals refine one of her skills into a memory crystal.</summary>
public sealed class ActionMaterialization : PotentialActionTask
{
    public const string Title = "結晶化";
    public const string Text = "超過熟度を消費して所有スキルを記憶結晶として精製します。";

    public enum Type { Materialization = 0, SourceWeapon = 1, Load = 2, Execute = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => Kind.ToString();

    /// <summary>
    /// Kind Load still opens the indicator and, through OnExecute, takes over the back button, but
    /// runs no coroutine. The other kinds follow the pattern of the other operations.
    /// </summary>
    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        // Load starts nothing: the indicator stays for whatever runs next.
        if (Kind == Type.Load) return;
        if (Kind == Type.Execute) State.ExecuteAction = false;
        Run(Kind switch { Type.SourceWeapon => Source(), Type.Execute => Submit(), _ => Panel() });
    }

    private IEnumerator Panel()
    {
        // Cleared whenever the panel opens, so after a change of girl or a finished submit the
        // skill has to be chosen anew. The girl's base id stays.
        State.MaterialId = 0;
        State.ExecuteAction = false;
        var girl = Girl(State.SourceWeaponBaseId);
        // Sent without a girl too (id 0): the blank item and its stock show either way; the preview always asks with 0.
        Model.UserWeaponConfirmMaterializeResult? preview = null;
        yield return Ask<Model.UserWeaponConfirmMaterializeResult>(h => ApiCall.ConfirmMaterializeUserWeapon(girl?.id ?? 0, 0, h), r => preview = r);
        Asset.UnloadGirlTexture();
        Asset.UnloadJobTexture();
        ShowPanel(Base.Materialization, Title, Text);
        Base.Materialization.Setup(girl, preview);
    }

    private IEnumerator Source() => WeaponList(ApiCall.GetMaterializableUserWeapons);

    private IEnumerator Submit()
    {
        // Copied once, so the check for a chosen skill and the request use the same number.
        var materialId = State.MaterialId;
        // Ends without a request when the girl is missing or no skill is chosen, which State marks
        // with 0.
        if (Girl(State.SourceWeaponBaseId) is not { } girl || materialId <= 0) yield break;
        yield return Execute<Model.UserWeaponMaterializeResult>(h => ApiCall.MaterializeUserWeapon(girl.id, materialId, h),
            PotentialData.SetUserWeaponMaterializeResult, SceneType.Materialization);
    }

    /// <summary>
    /// Load and Execute have no branch, so back does nothing during either.
    /// </summary>
    protected override void OnBack()
    {
        if (Kind == Type.Materialization) State.SceneType = SceneType.TopMenu;
        else if (Kind == Type.SourceWeapon) State.SelectSource = false;
    }
}
