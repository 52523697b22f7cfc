using System.Collections;
using Global;
using Platform;
using Vorel;

namespace CollectionEngine.Task;

/// <summary>The events the collection graph moves on.</summary>
public enum SendKey
{
    WeaponList = 0,
    JobList = 1,
    Storage = 2,
    Submit = 3,
    PictureList = 4,
}

/// <summary>Every task binds the book's back key to its own back on entry; the base does nothing on back.</summary>
public abstract class CollectionActionTask : ScreenTask<CollectionManager>
{
    protected CollectionScene Root => Manager.Root;
    protected CollectionData Data => Manager.Parts.Data;
    protected CollectionAsset Asset => Manager.Parts.Asset;
    protected CollectionState State => Manager.Parts.State;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Collection, OnBack);

    protected virtual void OnBack() { }

    /// <summary>Where back leaves the book for: the screen it was opened from, else home.</summary>
    public static SceneSendKey BackKey(SceneSendKey previous) => previous == SceneSendKey.None ? SceneSendKey.Home : previous;

    protected void Leave() => Vorel.SceneManager.TrySendEvent(BackKey(State.PreviousKey));
}

/// <summary>Holds once when the graph receives its key.</summary>
public sealed class EventCondition : Platform.Graphs.EventCondition<SendKey>
{
    public SendKey SendKey { get; set; }

    protected override SendKey Key => SendKey;
}

/// <summary>Once the screen is asked for (beside the stock standby and prepare): the canvases shown and the first view's event sent.</summary>
public sealed class StandbyAction : CollectionActionTask
{
    private bool _sent;

    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        base.OnExecute();
        _sent = false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The stock prepare beside this reads the parameter once the root asks for the screen.
        if (_sent || !Root.Loading || !State.Prepared) return;
        _sent = true;
        State.Prepared = false;
        Canvas.SetActive(true);
        CollectionManager.Front?.SetActive(true);
        switch (State.OpenType)
        {
            case CollectionType.Weapon: State.SendEvent(SendKey.WeaponList); break;
            case CollectionType.Job: State.SendEvent(SendKey.JobList); break;
            case CollectionType.Picture: State.SendEvent(SendKey.PictureList); break;
            default: Log.Warning($"Collection: no view {(int)State.OpenType}"); break;
        }
    }
}

/// <summary>
/// A view's decks and list, fetched once per visit behind the loading indicator. A request that ends without a reply
/// (an "Error" reply after its dialog, a failure) stores nothing and leaves the book.
/// </summary>
public sealed class LoadAction : CollectionActionTask
{
    /// <summary>The view ("type" is the task's own key in a graph).</summary>
    public CollectionType Kind { get; set; }

    protected override string DefaultLabel => $"Load [{Kind}]";

    protected override void OnExecute()
    {
        base.OnExecute();
        Setting.LowFPSMode();
        SceneFront.TryShowLoading(true, true);
        Global.Manager.SetHideKey(HideKey.Collection, HideType.Header);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        var loaded = Kind switch
        {
            CollectionType.Weapon => Data.UserWeapons is not null,
            CollectionType.Job => Data.UserJobs is not null,
            CollectionType.Picture => Data.UserPictures is not null,
            _ => true,
        };
        Run(Load(loaded));
    }

    private bool _failed;

    private IEnumerator Load(bool loaded)
    {
        _failed = false;
        if (!loaded)
        {
            yield return Kind switch
            {
                CollectionType.Weapon => Weapons(),
                CollectionType.Job => Jobs(),
                _ => Pictures(),
            };
            if (_failed)
            {
                GiveUp();
                yield break;
            }
        }
        Root.LoadFinish();
        while (!Root.IsEnable) yield return null;
    }

    // Every view loads the decks first, so deck marks and storage locks are current.
    private IEnumerator Decks()
    {
        var decks = Replies.Wait<Model.UserDeckList>(ApiCall.GetUserDecks);
        yield return decks;
        if (!decks.Arrived) _failed = true;
        else UserData.UpdateUserDeck(decks.Value!.user_decks);
    }

    private IEnumerator Weapons()
    {
        yield return Decks();
        if (_failed) yield break;
        yield return Asset.LoadMarriageFrame();
        var weapons = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeaponsWithDepotStored);
        yield return weapons;
        if (!weapons.Arrived)
        {
            _failed = true;
            yield break;
        }
        UserData.UpdateUserWeapons(weapons.Value!.user_weapons);
        Data.SetUserWeapon(weapons.Value.user_weapons);
        State.WeaponListUpdate = true;
        Data.SetWeaponRoom(weapons.Value.weapon_rooms);
    }

    private IEnumerator Jobs()
    {
        yield return Decks();
        if (_failed) yield break;
        var jobs = Replies.Wait<Model.UserJobList>(ApiCall.GetUserJobs);
        yield return jobs;
        if (!jobs.Arrived)
        {
            _failed = true;
            yield break;
        }
        UserData.UpdateUserJobs(jobs.Value!.user_jobs);
        Data.SetUserJobs(jobs.Value.user_jobs);
        State.JobListUpdate = true;
    }

    private IEnumerator Pictures()
    {
        yield return Decks();
        if (_failed) yield break;
        var pictures = Replies.Wait<Model.UserPictureList>(ApiCall.GetUserPictures);
        yield return pictures;
        if (!pictures.Arrived)
        {
            _failed = true;
            yield break;
        }
        UserData.UpdateUserPictures(pictures.Value!.user_pictures);
        Data.SetUserPictures(pictures.Value.user_pictures);
        State.PictureListUpdate = true;
    }

    private void GiveUp()
    {
        SceneFront.TryShowLoading(false, true);
        var back = BackKey(State.PreviousKey);
        Root.SetEnable(false);
        Vorel.SceneManager.TrySendEvent(back);
        EndAction(false);
    }
}

/// <summary>A view on screen: its header, menu buttons and list; rows rebuilt only when its update flag is set.</summary>
public sealed class ShowAction : CollectionActionTask
{
    public const string WeaponHeader = "武器庫";
    public const string JobHeader = "ソウル図鑑";
    public const string PictureHeader = "心象結晶《ブレイドグラフ》";

    /// <summary>The view ("type" is the task's own key in a graph).</summary>
    public CollectionType Kind { get; set; }

    private bool _shown;

    protected override string DefaultLabel => $"Show [{Kind}]";

    protected override void OnExecute()
    {
        base.OnExecute();
        _shown = false;
    }

    // The view's load runs beside this in the same state: the list is shown once it has arrived and the screen is on.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_shown || !Root.IsEnable) return;
        var loaded = Kind switch
        {
            CollectionType.Weapon => Data.UserWeapons is not null,
            CollectionType.Job => Data.UserJobs is not null,
            _ => Data.UserPictures is not null,
        };
        if (!loaded) return;
        _shown = true;
        Show();
    }

    private void Show()
    {
        Canvas.SetMessage(null);
        Canvas.EnableBackground(false);
        var menu = Canvas.Menu;
        menu.SetActive(true);
        menu.SetButtonType(Kind);
        Global.Manager.SetBackButton(BackButtonKey.Collection, true);
        menu.EnableStorageButton(Kind == CollectionType.Weapon);
        menu.SetHeader(Kind switch { CollectionType.Weapon => WeaponHeader, CollectionType.Job => JobHeader, _ => PictureHeader });
        Canvas.WeaponList.SetActive(Kind == CollectionType.Weapon);
        Canvas.JobList.SetActive(Kind == CollectionType.Job);
        Canvas.PictureList.SetActive(Kind == CollectionType.Picture);
        switch (Kind)
        {
            case CollectionType.Weapon:
                if (State.WeaponListUpdate) { State.WeaponListUpdate = false; Canvas.WeaponList.Setup(); }
                else Canvas.WeaponList.Refresh();
                break;
            case CollectionType.Job:
                if (State.JobListUpdate) { State.JobListUpdate = false; Canvas.JobList.Setup(); }
                else Canvas.JobList.Refresh();
                break;
            default:
                if (State.PictureListUpdate) { State.PictureListUpdate = false; Canvas.PictureList.Setup(); }
                else Canvas.PictureList.Refresh();
                break;
        }
    }

    protected override void OnBack() => Leave();
}

/// <summary>The storage view, its submit, and dropping its marks when another view is chosen.</summary>
public sealed class StorageAction : CollectionActionTask
{
    public enum Type
    {
        Storage = 0,
        Submit = 1,
        Reset = 2,
    }

    public const string CautionText = "秘書、装備中、魔核崩壊した魔剣は倉庫に入れることはできません";
    public const string StorageHeader = "武器庫(倉庫搬入出)";

    /// <summary>The step ("type" is the task's own key in a graph).</summary>
    public Type Kind { get; set; }

    protected override string DefaultLabel => "Storage" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Storage:
                Run(Storage());
                break;
            case Type.Submit:
                Run(Submit());
                break;
            default:
                State.WeaponListUpdate = Data.ClearStorage();
                EndAction(true);
                break;
        }
    }

    // Leaving the storage view by back drops its marks with the screen; submit and reset ignore back.
    protected override void OnBack()
    {
        if (Kind == Type.Storage) Leave();
    }

    private IEnumerator Storage()
    {
        SceneFront.TryShowLoading(true, true);
        yield return Asset.LoadStorageBG();
        Canvas.SetBackground(Asset.StorageBG());
        Canvas.EnableBackground(true);
        Canvas.SetMessage(CautionText);
        Canvas.Menu.EnableStorageButton(true);
        Canvas.Menu.SetHeader(StorageHeader);
        Canvas.WeaponList.Setup();
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Submit()
    {
        SceneFront.TryShowLoading(true, true);
        Data.GetApiData(out var ins, out var outs);
        if (ins.Length > 0 || outs.Length > 0)
        {
            // Whatever the answer, the armory is fetched again and shows the places the server kept.
            var move = Replies.Wait<Model.EmptyResponse>(h => ApiCall.TakeInAndOutFromDepot(ins, outs, h));
            yield return move;
            if (!move.Arrived) Log.Info("Collection: the depot move got no reply; the armory is fetched again");
        }
        Data.ClearWeapon();
        SceneFront.TryShowLoading(false, true);
    }
}
