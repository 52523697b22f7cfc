using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace WeaponStatus;

/// <summary>The girl the opener shows instead of the current one (+1 the next, -1 the previous), or none to stay.</summary>
public delegate Model.UserWeapon? ChangeDelegate(int step, Model.UserWeapon current);

/// <summary>Which view of the overlay the graph shows.</summary>
public enum StatusKey
{
    Status = 0,
    Davu = 1,
    Zoom = 2,
    Voice = 3,
    Motion = 4,
    Materia = 5,
    Costume = 6,
    Equip = 7,
    MarriageRefresh = 8,
}

/// <summary>
/// The weapon status overlay: one girl's numbers, pictures, costumes and the actions on her, over whatever screen opened
/// it. An open fetches her detail first and shows nothing of a request that ended without one; the opener's close
/// action runs once, as the close starts, while the data still holds her (the party card reads the reload ids there).
/// </summary>
public sealed class StatusManager : OverlayManager<StatusManager, StatusFSM, StatusData, StatusAsset, UI.UICanvas>
{
    public const string SceneName = "WeaponStatus";

    private static readonly EngineSlot<Action<Action>?> BackSlot = new(null);

    [SerializeField, Required] private UI.ExternalPartsSetter _exSetter = null!;

    private Action? _onClose;
    private ChangeDelegate? _onChange;

    /// <summary>The opener's back override: it gets a callback that closes and decides whether and when to call it.</summary>
    public static UI.ExternalPartsSetter? ExternalPartsSetter => Instance?._exSetter;

    public static Action<Action>? OnBackOverride { get => BackSlot.Value; private set => BackSlot.Value = value; }

    // The indicator stays up from the open's start until the detail is stored.
    protected override bool KeepsLoadingIndicator => true;

    public static void ShowUserWeapon(int userWeaponId, Action? onClose)
    {
        OnBackOverride = null;
        Coroutine.Start(Loading(0, userWeaponId, null, onClose));
    }

    public static void ShowUserWeapon(int userWeaponId, ChangeDelegate? onChange, Action? onClose, Action<Action>? onBack)
    {
        OnBackOverride = onBack;
        Coroutine.Start(Loading(0, userWeaponId, onChange, onClose));
    }

    public static void ShowUserWeaponNoOverrideBackAction(int userWeaponId, Action? onClose) =>
        Coroutine.Start(Loading(0, userWeaponId, null, onClose));

    public static void ShowWeapon(int weaponId, Action? onClose)
    {
        OnBackOverride = null;
        Coroutine.Start(Loading(weaponId, 0, null, onClose));
    }

    /// <summary>
    /// As the four-argument open, for an opener that awaits it: the task ends when the open does (her detail stored
    /// and the overlay active, or the open given up), not when the overlay closes. It completes on the main thread,
    /// inside the frame loop, so what follows the await runs there too.
    /// </summary>
    public static System.Threading.Tasks.Task ShowUserWeaponAsync(int userWeaponId, ChangeDelegate? onChange, Action? onClose, Action<Action>? onBack)
    {
        OnBackOverride = onBack;
        // No asynchronous continuations: they would leave the main thread.
        var done = new TaskCompletionSource();
        Coroutine.Start(Completing(RoutineSteps.Flat(Loading(0, userWeaponId, onChange, onClose)), done));
        return done.Task;
    }

    // Steps the routine as the runner would and ends the task with it; a routine dropped unfinished cancels it.
    private static IEnumerator Completing(IEnumerator routine, TaskCompletionSource done)
    {
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    more = routine.MoveNext();
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                    throw;
                }
                if (!more) break;
                yield return routine.Current;
            }
            done.TrySetResult();
        }
        finally
        {
            done.TrySetCanceled();
        }
    }

    /// <summary>The opener's override when one is set, else the close.</summary>
    public static void Back()
    {
        if (OnBackOverride is { } back) back(Close);
        else Close();
    }

    /// <summary>Loads the scene once; ends at once when it is there.</summary>
    public static IEnumerator LoadScene() => LoadOnce(SceneName, true);

    /// <summary>
    /// The open: indicator, scene, detail, then the hand-over. A detail that did not arrive (its dialog shown) or came
    /// without her ends the open with nothing stored; the opener's close action still runs, once.
    /// </summary>
    public static IEnumerator Loading(int weaponId, int userWeaponId, ChangeDelegate? onChange, Action? onClose)
    {
        SceneFront.TryShowLoading(true, true);
        yield return LoadScene();
        Model.WeaponDetail? weaponDetail = null;
        Model.UserWeaponDetail? userDetail = null;
        if (weaponId > 0)
        {
            var wait = Replies.Wait<Model.WeaponDetail>(h => ApiCall.GetWeaponDetail(weaponId, h));
            yield return wait;
            weaponDetail = wait.Value;
        }
        else if (userWeaponId >= 1)
        {
            var wait = Replies.Wait<Model.UserWeaponDetail>(h => ApiCall.GetUserWeaponDetail(userWeaponId, h));
            yield return wait;
            if (wait.Value is { user_weapon: not null } reply) userDetail = reply;
            else if (wait.Arrived) Log.Warning($"WeaponStatus: the detail of user weapon {userWeaponId} came without her; not shown");
        }
        if (weaponDetail is null && userDetail is null)
        {
            SceneFront.TryShowLoading(false, true);
            onClose?.Invoke();
            yield break;
        }
        var open = Opening(SceneName, m =>
        {
            if (userDetail is not null) m.Parts.Data.SetUserWeapon(userDetail);
            else m.Parts.Data.SetWeapon(weaponId, weaponDetail!);
            m._onClose = onClose;
            m._onChange = onChange;
        }, null);
        yield return open;
        SceneFront.TryShowLoading(false, true);
    }

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    public bool HasChange => _onChange is not null && Parts.Data.UserWeaponDetail is not null;

    /// <summary>The girl the opener pages to, or none.</summary>
    public Model.UserWeapon? OnChange(int step) =>
        HasChange && Parts.Data.UserWeapon is { } current ? _onChange!(step, current) : null;

    /// <summary>Runs the opener's close action once and drops it and the paging delegate.</summary>
    public void OnClose()
    {
        var close = _onClose;
        _onClose = null;
        _onChange = null;
        close?.Invoke();
    }

    public void OverrideCloseAction(Action? action) => _onClose = action;
    public void AddCloseAction(Action action) => _onClose += action;
    public void RemoveCloseAction(Action action) => _onClose -= action;

    protected override void OnDestroy()
    {
        // The scene went while open: the opener is told, once.
        if (IsOpen) OnClose();
        _onClose = null;
        _onChange = null;
        base.OnDestroy();
    }
}

/// <summary>The overlay graph's variables.</summary>
public sealed class StatusFSM : ScreenGraphState
{
    private static readonly GraphVar<int> StatusKeyVar = new("status_key");
    private static readonly GraphVar<int> ScrollIndexVar = new("scroll_index");
    private static readonly GraphVar<bool> ChangeIndexVar = new("change_index");
    private static readonly GraphVar<int> ChangeWeaponVar = new("change_weapon");
    private static readonly GraphVar<int> CostumeIndexVar = new("costume_index");
    private static readonly GraphVar<int> SlotNumberVar = new("slot_number");
    private static readonly GraphVar<bool> SlotRemoveAllVar = new("slot_remove_all");
    private static readonly GraphVar<int> LockUserMaterialIdVar = new("lock_user_material_id");

    public string name => Owner?.CurrentRootStateName ?? "";
    public StatusKey StatusKey { get => (StatusKey)Get(StatusKeyVar); set => Set(StatusKeyVar, (int)value); }
    public int ScrollIndex { get => Get(ScrollIndexVar); set => Set(ScrollIndexVar, value); }
    public bool ChangeIndex { get => Get(ChangeIndexVar); set => Set(ChangeIndexVar, value); }
    public int ChangeWeapon { get => Get(ChangeWeaponVar); set => Set(ChangeWeaponVar, value); }
    public int CostumeIndex { get => Get(CostumeIndexVar); set => Set(CostumeIndexVar, value); }
    public int SlotNumber { get => Get(SlotNumberVar); set => Set(SlotNumberVar, value); }
    public bool SlotRemoveAll { get => Get(SlotRemoveAllVar); set => Set(SlotRemoveAllVar, value); }
    public int LockUserMaterialId { get => Get(LockUserMaterialIdVar); set => Set(LockUserMaterialIdVar, value); }

    public void Clear() => StatusKey = StatusKey.Status;
}
