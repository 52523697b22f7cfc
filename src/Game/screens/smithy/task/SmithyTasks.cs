using System.Collections;
using Global;
using Vorel;
using Vorel.Sort;

namespace Smithy.Task;

/// <summary>Every smithy task binds the back button to its own back on entry; the base does nothing on back.</summary>
public abstract class SmithyActionTask : ScreenTask<SmithyManager>
{
    protected SmithyFSM State => Manager.Parts.State;
    protected SmithyData Data => Manager.Parts.Data;
    protected UI.BaseCanvas Canvas => Manager.Parts.UI;
    protected static UI.FrontCanvas Front => SmithyManager.UIFront!;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Smithy, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }
}

/// <summary>The girls and the item stacks; a preselected girl who cannot be worked on is dropped; the list's fixed rank.</summary>
public sealed class ActionLoad : SmithyActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnStart()
    {
        Global.Manager.SetBackButton(BackButtonKey.Smithy, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        var items = Replies.Wait<Model.UserItemList>(ApiCall.GetUserItems);
        yield return ScreenLoad.FirstReply<Model.UserDeckData>(this, Manager.Root, ApiCall.GetUserDeckData, deck => Prepare(deck, items));
    }

    private IEnumerator Prepare(Model.UserDeckData deck, ReplyWait<Model.UserItemList> items)
    {
        yield return items;
        if (!items.Arrived)
        {
            // The screen gives way as it does without the deck reply.
            GiveWayToHome(Manager.Root);
            yield break;
        }
        yield return Manager.Parts.Asset.LoadItemBannerFrame();
        yield return Manager.Parts.Asset.LoadCutinCharacter(UserManager.DefaultEvolveCharacter, UserManager.TappedEvolveCharacter);
        SmithyData.SetUserDeckData(deck);
        Data.SetUserItemList(items.Value!);
        if (State.WeaponBaseId > 0 && UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { in_depot: false, hunting: false })
        {
            State.WeaponBaseId = 0;
            State.TargetContentId = 0;
        }
        if (State.TargetContentType == WorkType.Item && State.TargetContentId > 0) State.WeaponSortRank = SmithyFSM.RankOfItem(State.TargetContentId);
        if (State.WeaponSortRank != Rank.None)
        {
            // Not saved: the item screen's rank holds for this visit only.
            Data.WeaponSort.ranks.Clear();
            Data.WeaponSort.ranks.Add(State.WeaponSortRank);
        }
        SoundController.PlayBGM(Vorel.Sound.BGM.MyPage);
        Canvas.SetActive(true);
        Front.SetActive(true);
    }
}

/// <summary>The girl list; back leaves for the screen the smithy was entered from.</summary>
public sealed class ActionWeapon : SmithyActionTask
{
    public const string Title = "魔剣一覧";
    public const string Navi = "魔剣を選択してください";

    protected override string DefaultLabel => "Weapon";

    protected override void OnStart()
    {
        Data.CreateUserWeaponSort();
        Canvas.Workbench.SetActive(false);
        Canvas.WeaponList.SetActive(true);
        Canvas.WeaponList.Setup();
        if (!State.Greeted)
        {
            State.Greeted = true;
            Front.CutinGreet.Show();
        }
        SceneFront.TryShowLoading(false, true);
        Global.Manager.SetNavigation(NavigationKey.Smithy, Global.UI.Navigation.Width.Short210, Title, Navi);
    }

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(State.ScenePrevious);
}

/// <summary>
/// Load: the chosen girl's table of values, her work contents and their banner frames. Setup: the workbench shown with
/// the carousel on the target content. Back does nothing meanwhile.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The kind and the field that holds it are named alike on purpose.")]
public sealed class ActionWorkbench : SmithyActionTask
{
    public enum Type { Load = 0, Setup = 1 }

    public Type type;

    /// <summary>How a graph state sets <see cref="type"/>: an action's "type" key names its task.</summary>
    public Type Step { get => type; set => type = value; }

    protected override string DefaultLabel => "Workbench" + type;

    protected override void OnStart()
    {
        if (type == Type.Load)
        {
            SceneFront.TryShowLoading(true, true);
            Run(Load());
        }
        else
        {
            Setup();
            Run(Done());
        }
    }

    private static IEnumerator Done() { yield break; }

    private IEnumerator Load()
    {
        State.Quantity = 0;
        if (UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl)
        {
            SceneFront.TryShowLoading(false, true);
            ActionChange.Back(State);
            yield break;
        }
        var wait = Replies.Wait<Model.UserWeaponParameterChangeList>(h => ApiCall.GetUserWeaponParameterChanges(girl.id, h));
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            ActionChange.Back(State);
            yield break;
        }
        Data.SetUserWeaponParameterChangeList(wait.Value);
        // The greeting cannot come back once the workbench has shown: its faces go.
        Front.CutinGreet.SetActive(false);
        Manager.Parts.Asset.UnloadCutinCharacter();
        Manager.Parts.Asset.ChoiceGirlRelease();
        foreach (var content in Data.CreateWorkContents(State.WeaponBaseId))
        {
            if (content.type == WorkType.Recipe && MasterData.GetWeapon(content.id) is { } after)
                yield return Manager.Parts.Asset.LoadEvolveBannerFrame(after.evolve_count);
            else if (content.type == WorkType.Costume && MasterData.GetCostume(content.id) is { } costume)
                yield return Manager.Parts.Asset.LoadCostumeBannerFrame(costume.weapon_costume_group_id);
        }
    }

    private void Setup()
    {
        SceneFront.TryShowLoading(false, true);
        State.Greeted = true;
        var girl = UserData.FindUserWeaponByBaseId(State.WeaponBaseId);
        Canvas.WeaponList.SetActive(false);
        var bench = Canvas.Workbench;
        bench.SetActive(true);
        bench.Reinforce.Submitted = levels => State.Quantity = levels;
        bench.Setup(girl);
        var contents = Data.WorkContents;
        bench.Banners.SetActive(true);
        bench.Banners.Setup(contents, WorkContent.StartIndex(contents, State.TargetContentType, State.TargetContentId, State.BannerIndex));
        // The workbench names her itself; the list's title goes.
        Global.Manager.SetNavigation(NavigationKey.Smithy, null, null, -1, true);
    }
}

/// <summary>The panel of the banner in front, set up again whenever another comes to the front; back returns to the list.</summary>
public sealed class ActionChange : SmithyActionTask
{
    public int current = -1;

    protected override string DefaultLabel => "Change";

    protected override void OnStart()
    {
        // After a work the same banner is set up again from the fresh records.
        current = -1;
        Run(Follow());
    }

    // Stays until a submit or back moves the graph on.
    private IEnumerator Follow()
    {
        while (true)
        {
            var index = State.BannerIndex;
            if (index >= 0 && index != current && index < Data.WorkContents.Count)
            {
                current = index;
                SetContent(Data.WorkContents[index]);
            }
            yield return null;
        }
    }

    public void SetContent(WorkContent content) => Canvas.Workbench.SetContent(content);

    internal static void Back(SmithyFSM state)
    {
        state.WeaponBaseId = 0;
        state.BannerIndex = 0;
    }

    protected override void OnBack() => Back(State);
}

/// <summary>
/// The submitted work: rubies, an item, an evolution or a costume. Only a good reply changes the girl, the rubies or the
/// stacks; an evolution or a costume ends in the new form's presentation, then her status.
/// </summary>
public sealed class ActionExecute : SmithyActionTask
{
    protected override string DefaultLabel => "Execute";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        var index = State.BannerIndex;
        var content = index >= 0 && index < Data.WorkContents.Count ? Data.WorkContents[index] : default;
        var girl = UserData.FindUserWeaponByBaseId(State.WeaponBaseId);
        var work = girl is null ? null : content switch
        {
            { type: WorkType.Costume } => ExecuteCostume(girl, content),
            { type: WorkType.Recipe } => ExecuteRecipe(girl, content),
            { type: WorkType.Item, id: Model.Item.Ruby } => ExecuteReinforce(girl, content),
            { type: WorkType.Item } => ExecuteItem(girl, content),
            _ => null,
        };
        Run(Work(work));
    }

    private static IEnumerator Work(IEnumerator? work)
    {
        if (work is not null) yield return work;
        // A work that gave up on a failed request leaves no indicator behind.
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        State.Quantity = 0;
    }

    /// <summary>The cut-in's label: what was done to her.</summary>
    public static string EffectLabel(WorkContent content) => content.type switch
    {
        WorkType.Recipe => Smithy.UI.Remodel.IsRemodel(MasterData.GetWeapon(content.id)?.evolve_count ?? 0) ? "改造" : "転生",
        WorkType.Costume => "衣装開放",
        _ => MasterData.GetItem(content.id) switch
        {
            { IsLimitBreak: true } => "限界突破",
            { IsArtsLevelUp: true } => "秘技強化",
            { IsLevelUp: true } => "レベルアップ",
            _ => "強化",
        },
    };

    /// <summary>What one work carries from its reply to its finish.</summary>
    private sealed class Course(Model.UserWeapon girl, WorkContent content, UI.WorkEffect effect, Vorel.Sound.Voice.WeaponGirl voice)
    {
        public Model.UserWeapon Girl { get; } = girl;
        public WorkContent Content { get; } = content;
        public UI.WorkEffect Effect { get; } = effect;
        public Vorel.Sound.Voice.WeaponGirl Voice { get; } = voice;

        /// <summary>Her form before the request: the presentation shows her from it.</summary>
        public Model.Weapon? Form { get; } = girl.TryGetWeapon();

        public Model.UserWeaponParameterChangeList? Table { get; set; }
        public int TextureId { get; set; }
    }

    /// <summary>Her voices are stopped before the request, so none talks over the cut-in.</summary>
    private static Course Begin(Model.UserWeapon girl, WorkContent content, UI.WorkEffect effect, Vorel.Sound.Voice.WeaponGirl voice)
    {
        var course = new Course(girl, content, effect, voice);
        if (course.Form is not null) WeaponVoice.StopVoice(course.Form.voice_id, -1, 0);
        return course;
    }

    /// <summary>
    /// After a good reply: her table fetched again (the old one stays when it does not come), then the cut-in's pictures,
    /// her stand, the sounds and the work's own wait, and the cut-in played under no indicator until its animation ends
    /// (paused at its affection event while the affection effect plays).
    /// </summary>
    private IEnumerator Play(Course course, IEnumerator pictures, IEnumerator? extra, Model.AffectionGrowth? growth)
    {
        var table = Replies.Wait<Model.UserWeaponParameterChangeList>(h => ApiCall.GetUserWeaponParameterChanges(course.Girl.id, h));
        while (!table.IsDone) yield return null;
        if (table.Arrived) course.Table = table.Value;
        yield return pictures;
        course.TextureId = Canvas.Workbench.Character.TextureId;
        var stand = Manager.Parts.Asset.LoadChoiceGirlStand(course.TextureId);
        // A picture that failed stops loading without content: the cut-in plays without it.
        while (stand is HandleBase { loading: true } && !stand.complete) yield return null;
        var sound = course.Effect.LoadSound(course.Form?.voice_id ?? 0, (int)course.Voice);
        yield return sound;
        if (extra is not null) yield return extra;
        SceneFront.TryShowLoading(false, true);
        course.Effect.SetActive(true);
        course.Effect.Setup(stand?.texture, EffectLabel(course.Content), growth);
        course.Effect.SetPictures(Manager.Parts.Asset.Effect);
        while (course.Effect.IsPlaying) yield return null;
    }

    private void StoreTable(Course course)
    {
        if (course.Table is not null) Data.SetUserWeaponParameterChangeList(course.Table);
        Canvas.Workbench.Banners.Refresh();
    }

    /// <summary>A reinforcement or an item: the cut-in goes, the workbench shows her new values.</summary>
    private void FinishOnWorkbench(Course course)
    {
        course.Effect.SetActive(false);
        Manager.Parts.Asset.Effect.Clear();
        StoreTable(course);
    }

    /// <summary>The new form (or costume) presented with her remodel line over the cut-in, then her status over the workbench.</summary>
    private IEnumerator PresentNewForm(Course course)
    {
        StoreTable(course);
        if (course.Form is not null)
        {
            var closed = false;
            NewGirl.NewGirlManager.Show(course.Form, course.TextureId, (int)Vorel.Sound.Voice.WeaponGirl.Remodel, null, () => closed = true);
            while (!closed) yield return null;
        }
        course.Effect.SetActive(false);
        Manager.Parts.Asset.Effect.Clear();
        if (course.Form is not null) WeaponStatus.StatusManager.ShowUserWeapon(course.Girl.id, null);
    }

    private IEnumerator ExecuteReinforce(Model.UserWeapon girl, WorkContent content)
    {
        var course = Begin(girl, content, Front.EffectReinforce, Vorel.Sound.Voice.WeaponGirl.PowerUp);
        var wait = Replies.Wait<Model.ReinforceResult>(h => ApiCall.ReinforceUserWeapon(girl.id, State.Quantity, h));
        while (!wait.IsDone) yield return null;
        if (!wait.Arrived) yield break;
        SmithyData.SetReinforceResult(wait.Value!);
        UserManager.SetReinforceResult(wait.Value!);
        yield return Play(course, Manager.Parts.Asset.Effect.LoadItem(MasterData.GetItem(content.id)), null, wait.Value!.affection_growth);
        FinishOnWorkbench(course);
    }

    private IEnumerator ExecuteItem(Model.UserWeapon girl, WorkContent content)
    {
        var course = Begin(girl, content, Front.EffectReinforce, Vorel.Sound.Voice.WeaponGirl.PowerUp);
        var quantity = State.Quantity;
        // The stack's own record names the item; the master table stands in for a stack sent without it.
        var item = Data.GetUserItem(content.id)?.item ?? MasterData.GetItem(content.id);
        var wait = Replies.Wait<Model.UseItemResult>(h => ApiCall.UseItem(content.id, girl.id, quantity, h));
        while (!wait.IsDone) yield return null;
        if (!wait.Arrived) yield break;
        SmithyData.SetUseItemResult(wait.Value!);
        Data.UseItemQuantity(content.id, quantity);
        yield return Play(course, Manager.Parts.Asset.Effect.LoadItem(item), PowerUpLine(course.Form), wait.Value!.affection_growth);
        FinishOnWorkbench(course);
    }

    /// <summary>Her power-up line is ready before the cut-in starts, so it is not cut short by a late load.</summary>
    private static IEnumerator PowerUpLine(Model.Weapon? form)
    {
        if (form is null) yield break;
        var done = false;
        WeaponVoice.LoadVoice(() => done = true, form.voice_id, (int)Vorel.Sound.Voice.WeaponGirl.PowerUp);
        while (!done) yield return null;
    }

    private IEnumerator ExecuteRecipe(Model.UserWeapon girl, WorkContent content)
    {
        var course = Begin(girl, content, Front.EffectRemodel, Vorel.Sound.Voice.WeaponGirl.Remodel);
        if (MasterData.GetEvolutionAfterRecipe(content.id) is not { } recipe) yield break;
        var wait = Replies.Wait<Model.EvolutionResult>(h => ApiCall.EvolveUserWeapon(girl.id, h));
        while (!wait.IsDone) yield return null;
        if (!wait.Arrived) yield break;
        Data.SetEvolutionResult(wait.Value!, recipe);
        UserData.ClearUserSkillCategoriesUpdateCache();
        yield return Play(course, Manager.Parts.Asset.Effect.LoadRecipe(recipe), NewGirl.NewGirlManager.LoadScene(false), wait.Value!.affection_growth);
        yield return PresentNewForm(course);
    }

    private IEnumerator ExecuteCostume(Model.UserWeapon girl, WorkContent content)
    {
        var course = Begin(girl, content, Front.EffectRemodel, Vorel.Sound.Voice.WeaponGirl.Remodel);
        if (MasterData.GetCostume(content.id) is not { } costume) yield break;
        var wait = Replies.Wait<Model.OpenUserWeaponCostumeResult>(h => ApiCall.OpenUserWeaponCostume(girl.id, costume.id, h));
        while (!wait.IsDone) yield return null;
        if (!wait.Arrived) yield break;
        Data.SetOpenUserWeaponCostumeResult(wait.Value!, costume);
        UserData.ClearUserSkillCategoriesUpdateCache();
        yield return Play(course, Manager.Parts.Asset.Effect.LoadCostume(), null, wait.Value!.affection_growth);
        yield return PresentNewForm(course);
    }
}
