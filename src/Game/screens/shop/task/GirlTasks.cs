using System.Collections;
using Global;
using Platform;
using Vorel;

namespace ShopEngine.Task;

/// <summary>Which of the secret shop's girl lists a task serves.</summary>
public enum GirlList
{
    Photo = 1,
    Voice = 2,
}

/// <summary>
/// The photo or voice girl list: the player's girls (and for voices her locked voices) fetched when this visit has
/// none, the rows built in the default order, then the list shown. After a trade the list keeps its place.
/// </summary>
public sealed class ActionGirls : ShopActionTask
{
    public const string PhotoSub = "盗撮した魔剣の写真";
    public const string VoiceSub = "盗聴した魔剣の音声";

    public GirlList List { get; set; } = GirlList.Photo;

    protected override string DefaultLabel => "Show [" + List + "]";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var fresh = false;
        if (Data.UserWeapons.Count == 0 || (List == GirlList.Voice && Data.LockedVoices.Count == 0))
        {
            SceneFront.TryShowLoading(true, true);
            var loaded = true;
            if (Data.UserWeapons.Count == 0) yield return LoadWeapons(ok => loaded = ok);
            if (loaded && List == GirlList.Voice && Data.LockedVoices.Count == 0) yield return LoadVoices(Data, ok => loaded = ok);
            SceneFront.TryShowLoading(false, true);
            // The request layer said why; the player stands at the shop's sets again.
            if (!loaded)
            {
                OnBack();
                yield break;
            }
            fresh = true;
        }
        if (fresh || State.ResetPosition || Data.SliceWeapons.Count == 0)
        {
            Data.CreateSortWeaponBaseSet(false);
            State.ResetPosition = true;
        }
        var shop = Data.GetShop(State.ShopId);
        Global.Manager.SetNavigation(NavigationKey.Shop, Global.UI.Navigation.Width.Short, shop?.name ?? Title,
            List == GirlList.Photo ? PhotoSub : VoiceSub);
        View.ShowGirls(Data, State, List, State.ResetPosition);
        (State.ShopItemId, State.WeaponId, State.ResetPosition) = (0, 0, false);
        // The sort panel opens on the default order each time a list is shown.
        Data.ClearWeaponSearch();
        Global.Manager.SetBackButton(BackButtonKey.Shop, ButtonPosition.Top, false);
    }

    private IEnumerator LoadWeapons(Action<bool> done)
    {
        var decks = Replies.Wait<Model.UserDeckList>(ApiCall.GetUserDecks);
        yield return decks;
        if (!decks.Arrived)
        {
            done(false);
            yield break;
        }
        UserData.UpdateUserDeck(decks.Value!.user_decks);
        var weapons = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeaponsWithDepotStored);
        yield return weapons;
        if (weapons.Arrived) Data.SetUserWeapon(weapons.Value!.user_weapons);
        done(weapons.Arrived);
    }

    /// <summary>Her locked voices fetched again (after an unlock) or for the first time.</summary>
    public static IEnumerator LoadVoices(ShopData data, Action<bool> done)
    {
        var voices = Replies.Wait<Model.LockedVoiceCountList>(ApiCall.GetLockedVoiceCounts);
        yield return voices;
        if (voices.Arrived) data.SetLockedVoices(voices.Value!.locked_voice_counts);
        done(voices.Arrived);
    }

    /// <summary>Back closes the list: the shop's sets again.</summary>
    public override void OnBack()
    {
        if (List == GirlList.Photo) State.PhotoTrade = false;
        else State.VoiceTrade = false;
    }
}

/// <summary>
/// After a photo or voice trade: the player's girls (with their new photo flags) or her locked voices fetched again, so
/// the list shown next shows what was bought.
/// </summary>
public sealed class ActionRefresh : ShopActionTask
{
    public GirlList List { get; set; } = GirlList.Photo;

    protected override string DefaultLabel => "Refresh [" + List + "]";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        if (List == GirlList.Photo)
        {
            var decks = Replies.Wait<Model.UserDeckList>(ApiCall.GetUserDecks);
            yield return decks;
            if (decks.Arrived)
            {
                UserData.UpdateUserDeck(decks.Value!.user_decks);
                var weapons = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeaponsWithDepotStored);
                yield return weapons;
                if (weapons.Arrived) Data.SetUserWeapon(weapons.Value!.user_weapons);
            }
        }
        else
        {
            yield return ActionGirls.LoadVoices(Data, _ => { });
        }
        // Whatever arrived, the list shown next is laid out from what the data holds now.
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnStop(bool interrupted)
    {
        SceneFront.TryShowLoading(false, true);
        base.OnStop(interrupted);
    }
}

/// <summary>True while the photo girl list is open.</summary>
public sealed class ConditionPhotoList : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.PhotoTrade;
}

/// <summary>True while the voice girl list is open.</summary>
public sealed class ConditionVoiceList : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.VoiceTrade;
}

/// <summary>True once both girl lists are closed: the shop's sets are the level to show.</summary>
public sealed class ConditionItemList : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State is { PhotoTrade: false, VoiceTrade: false };
}

/// <summary>True once a girl's cell named the form to trade for.</summary>
public sealed class ConditionGirlTrade : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.WeaponId >= 1;
}
