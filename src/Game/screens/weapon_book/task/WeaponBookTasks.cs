using System.Collections;
using Global;
using Vorel;

namespace WeaponBook.Task;

/// <summary>Every task binds the book's back key to its own back on entry; the base does nothing on back.</summary>
public abstract class WeaponBookActionTask : ScreenTask<WeaponBookManager>
{
    protected WeaponBookScene Root => Manager.Root;
    protected WeaponBookData Data => Manager.Parts.Data;
    protected WeaponBookAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.WeaponBook, OnBack);

    protected virtual void OnBack() { }
}

/// <summary>
/// The decks, then the player's girls and rooms, then the pictures; the screen is ready once all are in. A request that
/// ends without a reply gives the screen up for home, storing nothing.
/// </summary>
public sealed class ActionLoad : WeaponBookActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        var decks = Replies.Wait<Model.UserDeckList>(ApiCall.GetUserDecks);
        yield return decks;
        if (!decks.Arrived)
        {
            GiveUp();
            yield break;
        }
        var weapons = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeaponsWithDepotStored);
        yield return weapons;
        if (!weapons.Arrived)
        {
            GiveUp();
            yield break;
        }
        UserData.UpdateUserDeck(decks.Value!.user_decks);
        WeaponBookData.SetUserWeapon(weapons.Value!.user_weapons);
        WeaponBookData.SetWeaponRoom(weapons.Value.weapon_rooms);
        yield return Asset.LoadBackground();
        yield return Asset.LoadMarriageFrame();
        Data.CreateModifySecondList();
        Root.LoadFinish();
        while (!Root.IsEnable) yield return null;
    }

    private void GiveUp() => GiveWayToHome(Root);
}

/// <summary>The rows built and shown with the title and the back button.</summary>
public sealed class ActionSetup : WeaponBookActionTask
{
    public const string Title = "魔剣図鑑";
    public const string SubTitle = "魔剣を確認できます";

    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        base.OnExecute();
        Canvas.SetActive(true);
        Canvas.Setup();
        Global.Manager.SetNavigation(NavigationKey.WeaponBook, Global.UI.Navigation.Position.Top, Title, SubTitle);
        Global.Manager.SetHideKey(HideKey.WeaponBook, HideType.Header);
        Global.Manager.SetBackButton(BackButtonKey.WeaponBook, true);
        EndAction(true);
    }
}

/// <summary>On screen until the player leaves; back returns where the book was opened from.</summary>
public sealed class ActionShow : WeaponBookActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(BackKey(Manager.Parts.State.WeaponBookKey));

    public static SceneSendKey BackKey(SceneSendKey saved) => saved == SceneSendKey.None ? SceneSendKey.FormationMenu : saved;
}
