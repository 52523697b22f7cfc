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
        GlobalManager.SetBackAction(BackButtonKey.Smithy, OnBack);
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
        GlobalManager.SetBackButton(BackButtonKey.Smithy, true);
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
            SceneFront.TryShowLoading(false, true);
            Manager.Root.SetEnable(false);
            ShellEvents.TrySendEvent(SceneSendKey.Home);
            EndAction(false);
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
        GlobalManager.SetNavigation(NavigationKey.Smithy, Global.UI.Navigation.Width.Short210, Title, Navi);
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
        if (type == Type.Load) Run(Load());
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
        if (UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl) { ActionChange.Back(State); yield break; }
        SceneFront.TryShowLoading(true, true);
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
        if (girl is not null) bench.Setup(girl);
        else bench.HidePanels();
        var contents = Data.WorkContents;
        bench.Banners.Setup(contents, WorkContent.StartIndex(contents, State.TargetContentType, State.TargetContentId, State.BannerIndex));
        // The workbench names her itself; the list's title goes.
        GlobalManager.SetNavigation(NavigationKey.Smithy, null, null, -1, true);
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

    protected override void OnStart() => Run(Execute());

    private IEnumerator Execute()
    {
        var amount = State.Quantity;
        var index = State.BannerIndex;
        if (amount <= 0 || index < 0 || index >= Data.WorkContents.Count || UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl)
            yield break;
        var content = Data.WorkContents[index];
        var before = girl.TryGetWeapon();
        if (before is not null) WeaponVoice.StopVoice(before.voice_id, -1, 0);
        SceneFront.TryShowLoading(true, true);
        IEnumerator work = content switch
        {
            { type: WorkType.Item, id: Model.Item.Ruby } => ExecuteReinforce(girl, before, amount),
            { type: WorkType.Item } => ExecuteItem(girl, before, content.id, amount),
            { type: WorkType.Recipe } => ExecuteRecipe(girl, before, content.id),
            { type: WorkType.Costume } => ExecuteCostume(girl, before, content.id),
            _ => Nothing(),
        };
        yield return work;
        SceneFront.TryShowLoading(false, true);
    }

    private static IEnumerator Nothing() { yield break; }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        State.Quantity = 0;
    }

    /// <summary>Her table of values after the work; the old one stays when it does not come.</summary>
    private static ReplyWait<Model.UserWeaponParameterChangeList> Refetch(Model.UserWeapon girl) =>
        Replies.Wait<Model.UserWeaponParameterChangeList>(h => ApiCall.GetUserWeaponParameterChanges(girl.id, h));

    private void StoreTable(ReplyWait<Model.UserWeaponParameterChangeList> table)
    {
        if (table.Arrived && table.Value is not null) Data.SetUserWeaponParameterChangeList(table.Value);
        Canvas.Workbench.Banners.Refresh();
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

    /// <summary>
    /// Her stand picture and sounds loaded, the cut-in plays under no indicator until its animation ends (paused at its
    /// affection event while the affection effect plays). The evolution's stays shown for the presentation after it.
    /// </summary>
    private IEnumerator Cutin(UI.WorkEffect effect, WorkContent content, Model.Weapon? form, int textureId, Vorel.Sound.Voice.WeaponGirl voice, Model.AffectionGrowth? growth)
    {
        var stand = Manager.Parts.Asset.LoadChoiceGirlStand(textureId);
        // A picture that failed stops loading without content: the cut-in plays without it.
        while (stand is HandleBase { loading: true } && !stand.complete) yield return null;
        yield return effect.LoadSound(form?.voice_id ?? 0, (int)voice);
        yield return Manager.Parts.Asset.Effect.Load(content);
        SceneFront.TryShowLoading(false, true);
        effect.SetActive(true);
        effect.Setup(stand?.texture, EffectLabel(content), growth);
        effect.SetPictures(Manager.Parts.Asset.Effect);
        while (effect.IsPlaying) yield return null;
    }

    private IEnumerator ExecuteReinforce(Model.UserWeapon girl, Model.Weapon? form, int levels)
    {
        var wait = Replies.Wait<Model.ReinforceResult>(h => ApiCall.ReinforceUserWeapon(girl.id, levels, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        SmithyData.SetReinforceResult(wait.Value!);
        UserManager.SetReinforceResult(wait.Value!);
        var table = Refetch(girl);
        yield return table;
        yield return ItemCutin(new(WorkType.Item, Model.Item.Ruby), form, girl.weapon_texture_id, wait.Value!.affection_growth, table);
    }

    private IEnumerator ExecuteItem(Model.UserWeapon girl, Model.Weapon? form, int itemId, int quantity)
    {
        var wait = Replies.Wait<Model.UseItemResult>(h => ApiCall.UseItem(itemId, girl.id, quantity, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        SmithyData.SetUseItemResult(wait.Value!);
        Data.UseItemQuantity(itemId, quantity);
        var table = Refetch(girl);
        yield return table;
        // Her power-up line is ready before the cut-in starts, so it is not cut short by a late load.
        if (form is not null) yield return SoundController.LoadVoice(form.voice_id, (int)Vorel.Sound.Voice.WeaponGirl.PowerUp);
        yield return ItemCutin(new(WorkType.Item, itemId), form, girl.weapon_texture_id, wait.Value!.affection_growth, table);
    }

    private IEnumerator ItemCutin(WorkContent content, Model.Weapon? form, int textureId, Model.AffectionGrowth? growth, ReplyWait<Model.UserWeaponParameterChangeList> table)
    {
        var effect = Front.EffectReinforce;
        yield return Cutin(effect, content, form, textureId, Vorel.Sound.Voice.WeaponGirl.PowerUp, growth);
        effect.SetActive(false);
        Manager.Parts.Asset.Effect.Clear();
        StoreTable(table);
    }

    private IEnumerator ExecuteRecipe(Model.UserWeapon girl, Model.Weapon? before, int afterWeaponId)
    {
        if (MasterData.GetEvolutionAfterRecipe(afterWeaponId) is not { } recipe) yield break;
        var wait = Replies.Wait<Model.EvolutionResult>(h => ApiCall.EvolveUserWeapon(girl.id, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        Data.SetEvolutionResult(wait.Value!, recipe);
        UserData.ClearUserSkillCategoriesUpdateCache();
        var table = Refetch(girl);
        yield return table;
        yield return NewGirl.NewGirlManager.LoadScene(false);
        yield return Cutin(Front.EffectRemodel, new(WorkType.Recipe, afterWeaponId), before, afterWeaponId, Vorel.Sound.Voice.WeaponGirl.Remodel, wait.Value!.affection_growth);
        yield return Present(girl.id, before, afterWeaponId, table);
    }

    private IEnumerator ExecuteCostume(Model.UserWeapon girl, Model.Weapon? before, int costumeId)
    {
        if (MasterData.GetCostume(costumeId) is not { } costume) yield break;
        var wait = Replies.Wait<Model.OpenUserWeaponCostumeResult>(h => ApiCall.OpenUserWeaponCostume(girl.id, costume.id, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        Data.SetOpenUserWeaponCostumeResult(wait.Value!, costume);
        UserData.ClearUserSkillCategoriesUpdateCache();
        var table = Refetch(girl);
        yield return table;
        yield return Cutin(Front.EffectRemodel, new(WorkType.Costume, costume.id), before, costume.weapon_texture_id, Vorel.Sound.Voice.WeaponGirl.Remodel, wait.Value!.affection_growth);
        yield return Present(girl.id, before, costume.weapon_texture_id, table);
    }

    /// <summary>The new form (or costume) presented with her remodel line over the cut-in, then her status over the workbench.</summary>
    private IEnumerator Present(int userWeaponId, Model.Weapon? before, int textureId, ReplyWait<Model.UserWeaponParameterChangeList> table)
    {
        SceneFront.TryShowLoading(false, true);
        StoreTable(table);
        if (before is not null)
        {
            var closed = false;
            NewGirl.NewGirlManager.Show(before, textureId, (int)Vorel.Sound.Voice.WeaponGirl.Remodel, null, () => closed = true);
            while (!closed) yield return null;
        }
        Front.EffectRemodel.SetActive(false);
        Manager.Parts.Asset.Effect.Clear();
        if (before is not null) WeaponStatus.StatusManager.ShowUserWeapon(userWeaponId, null);
    }
}
