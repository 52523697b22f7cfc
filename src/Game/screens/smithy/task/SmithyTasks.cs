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
/// The chosen girl's table of values, her work contents and the carousel on the target content; then the panel of the
/// banner in front, set up again whenever another comes to the front. Back returns to the list.
/// </summary>
public sealed class ActionWorkbench : SmithyActionTask
{
    public const string Title = "強化";

    protected override string DefaultLabel => "Workbench";

    protected override void OnStart() => Run(Setup());

    private IEnumerator Setup()
    {
        State.Greeted = true;
        State.Quantity = 0;
        if (UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl) { Back(); yield break; }
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.UserWeaponParameterChangeList>(h => ApiCall.GetUserWeaponParameterChanges(girl.id, h));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) { Back(); yield break; }
        Data.Parameters = wait.Value;
        // The greeting cannot come back once the workbench has shown: its faces go.
        Front.CutinGreet.SetActive(false);
        Manager.Parts.Asset.UnloadCutinCharacter();
        var contents = Data.CreateWorkContents(State.WeaponBaseId);
        Manager.Parts.Asset.ChoiceGirl.AllRelease();
        foreach (var content in contents)
        {
            if (content.type == WorkType.Recipe && MasterData.GetWeapon(content.id) is { } after)
                yield return Manager.Parts.Asset.LoadEvolveBannerFrame(after.evolve_count);
            else if (content.type == WorkType.Costume && MasterData.GetCostume(content.id) is { } costume)
                yield return Manager.Parts.Asset.LoadCostumeBannerFrame(costume.weapon_costume_group_id);
        }
        Canvas.WeaponList.SetActive(false);
        var bench = Canvas.Workbench;
        bench.SetActive(true);
        bench.Reinforce.Submitted = levels => State.Quantity = levels;
        bench.Setup(girl);
        // After a work the same banner stays in front; a new visit to her opens on the target content.
        var start = Data.ResumeBanner >= 0
            ? Data.ResumeBanner
            : WorkContent.StartIndex(contents, State.TargetContentType, State.TargetContentId, State.BannerIndex);
        Data.ResumeBanner = -1;
        bench.Banners.Setup(contents, start);
        GlobalManager.SetNavigation(NavigationKey.Smithy, Global.UI.Navigation.Width.Short210, Title, girl.TryGetWeapon()?.name ?? "");
        var current = -1;
        // Stays until a submit or back moves the graph on.
        while (true)
        {
            var index = State.BannerIndex;
            if (index >= 0 && index != current && index < contents.Count)
            {
                current = index;
                bench.SetContent(contents[index]);
            }
            yield return null;
        }
    }

    private void Back()
    {
        State.BannerIndex = 0;
        State.WeaponBaseId = 0;
    }

    protected override void OnBack() => Back();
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
        State.Quantity = 0;
        Data.ResumeBanner = index;
        if (amount <= 0 || index < 0 || index >= Data.WorkContents.Count || UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl)
            yield break;
        var content = Data.WorkContents[index];
        var before = girl.TryGetWeapon();
        if (before is not null) WeaponVoice.StopVoice(before.voice_id, -1, 0);
        SceneFront.TryShowLoading(true, true);
        IEnumerator work = content switch
        {
            { type: WorkType.Item, id: Model.Item.Ruby } => Reinforce(girl, before, amount),
            { type: WorkType.Item } => UseItem(girl, before, content.id, amount),
            { type: WorkType.Recipe } => Evolve(girl, before, content.id),
            { type: WorkType.Costume } => OpenCostume(girl, before, content.id),
            _ => Nothing(),
        };
        yield return work;
        SceneFront.TryShowLoading(false, true);
    }

    private static IEnumerator Nothing() { yield break; }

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

    private IEnumerator Reinforce(Model.UserWeapon girl, Model.Weapon? form, int levels)
    {
        var wait = Replies.Wait<Model.ReinforceResult>(h => ApiCall.ReinforceUserWeapon(girl.id, levels, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
        UserManager.SetReinforceResult(wait.Value);
        yield return ItemCutin(new(WorkType.Item, Model.Item.Ruby), form, girl.weapon_texture_id, wait.Value.affection_growth);
    }

    private IEnumerator UseItem(Model.UserWeapon girl, Model.Weapon? form, int itemId, int quantity)
    {
        var wait = Replies.Wait<Model.UseItemResult>(h => ApiCall.UseItem(itemId, girl.id, quantity, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
        Data.UseItemQuantity(itemId, quantity);
        // Her power-up line is ready before the cut-in starts, so it is not cut short by a late load.
        if (form is not null) yield return SoundController.LoadVoice(form.voice_id, (int)Vorel.Sound.Voice.WeaponGirl.PowerUp);
        yield return ItemCutin(new(WorkType.Item, itemId), form, girl.weapon_texture_id, wait.Value.affection_growth);
    }

    private IEnumerator ItemCutin(WorkContent content, Model.Weapon? form, int textureId, Model.AffectionGrowth? growth)
    {
        var effect = Front.EffectReinforce;
        yield return Cutin(effect, content, form, textureId, Vorel.Sound.Voice.WeaponGirl.PowerUp, growth);
        effect.SetActive(false);
        Manager.Parts.Asset.Effect.Clear();
    }

    private IEnumerator Evolve(Model.UserWeapon girl, Model.Weapon? before, int afterWeaponId)
    {
        if (MasterData.GetEvolutionAfterRecipe(afterWeaponId) is not { } recipe) yield break;
        var wait = Replies.Wait<Model.EvolutionResult>(h => ApiCall.EvolveUserWeapon(girl.id, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
        Data.UseItems((recipe.item_quantities ?? []).Where(q => q is not null).Select(q => (q.item_id, q.quantity)));
        UserData.ClearUserSkillCategoriesUpdateCache();
        yield return NewGirl.NewGirlManager.LoadScene(false);
        yield return Cutin(Front.EffectRemodel, new(WorkType.Recipe, afterWeaponId), before, afterWeaponId, Vorel.Sound.Voice.WeaponGirl.Remodel, wait.Value.affection_growth);
        yield return Present(girl.id, before, afterWeaponId);
    }

    private IEnumerator OpenCostume(Model.UserWeapon girl, Model.Weapon? before, int costumeId)
    {
        if (MasterData.GetCostume(costumeId) is not { } costume) yield break;
        var wait = Replies.Wait<Model.OpenUserWeaponCostumeResult>(h => ApiCall.OpenUserWeaponCostume(girl.id, costume.id, h));
        yield return wait;
        if (!wait.Arrived) yield break;
        UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
        Data.UseItems((costume.weapon_costume_items ?? []).Where(q => q is not null).Select(q => (q.item_id, q.quantity)));
        UserData.ClearUserSkillCategoriesUpdateCache();
        yield return Cutin(Front.EffectRemodel, new(WorkType.Costume, costume.id), before, costume.weapon_texture_id, Vorel.Sound.Voice.WeaponGirl.Remodel, wait.Value.affection_growth);
        yield return Present(girl.id, before, costume.weapon_texture_id);
    }

    /// <summary>The new form (or costume) presented with her remodel line over the cut-in, then her status over the workbench.</summary>
    private IEnumerator Present(int userWeaponId, Model.Weapon? before, int textureId)
    {
        SceneFront.TryShowLoading(false, true);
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
