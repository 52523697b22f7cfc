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
        State.Greeted = true;
        SceneFront.TryShowLoading(false, true);
        GlobalManager.SetNavigation(NavigationKey.Smithy, Global.UI.Navigation.Width.Short210, Title, Navi);
    }

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(State.ScenePrevious);
}

/// <summary>The chosen girl's table of values by level, then her workbench; back returns to the list.</summary>
public sealed class ActionWorkbench : SmithyActionTask
{
    public const string Title = "強化";

    protected override string DefaultLabel => "Workbench";

    protected override void OnStart() => Run(Setup());

    /// <summary>The item the panel pays with: a level-up item the visit was entered for, else rubies.</summary>
    public static int PanelItem(WorkType type, int id) => type == WorkType.Item && id is >= 1008 and <= 1011 ? id : Model.Item.Ruby;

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
        Canvas.WeaponList.SetActive(false);
        Canvas.Workbench.SetActive(true);
        Canvas.Workbench.Reinforce.Submitted = levels => State.Quantity = levels;
        Canvas.Workbench.Setup(girl, PanelItem(State.TargetContentType, State.TargetContentId));
        GlobalManager.SetNavigation(NavigationKey.Smithy, Global.UI.Navigation.Width.Short210, Title, girl.TryGetWeapon()?.name ?? "");
        State.BannerIndex = 0;
        // Stays until a submit or back moves the graph on.
        while (true) yield return null;
    }

    private void Back()
    {
        State.BannerIndex = 0;
        State.WeaponBaseId = 0;
    }

    protected override void OnBack() => Back();
}

/// <summary>The submitted reinforcement: rubies or items; only a good reply changes the girl, the rubies or the stack.</summary>
public sealed class ActionExecute : SmithyActionTask
{
    protected override string DefaultLabel => "Execute";

    protected override void OnStart() => Run(Execute());

    private IEnumerator Execute()
    {
        var levels = State.Quantity;
        State.Quantity = 0;
        var itemId = Canvas.Workbench.Reinforce.ItemId;
        if (levels <= 0 || UserData.FindUserWeaponByBaseId(State.WeaponBaseId) is not { } girl) yield break;
        SceneFront.TryShowLoading(true, true);
        if (itemId == Model.Item.Ruby)
        {
            var wait = Replies.Wait<Model.ReinforceResult>(h => ApiCall.ReinforceUserWeapon(girl.id, levels, h));
            yield return wait;
            if (wait.Arrived)
            {
                UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
                UserManager.SetReinforceResult(wait.Value);
            }
        }
        else
        {
            var wait = Replies.Wait<Model.UseItemResult>(h => ApiCall.UseItem(itemId, girl.id, levels, h));
            yield return wait;
            if (wait.Arrived)
            {
                UserData.UpdateUserWeapons([wait.Value!.user_weapon]);
                Data.UseItemQuantity(itemId, levels);
            }
        }
        SceneFront.TryShowLoading(false, true);
    }
}
