using System.Collections;
using Model;
using Platform;
using Platform.Graphs;
using Vorel;

namespace WeaponBookDetail;

/// <summary>Which view the detail's graph is asked to open.</summary>
public enum DetailKey
{
    Top = 0,
    Davu = 1,
    Motion = 2,
    Reload = 3,
}

/// <summary>
/// The book detail: one master weapon girl as the picture book describes her, over whatever screen opened it. An open
/// fetches her detail first; the caller's close action runs once, as the close starts.
/// </summary>
public sealed class WeaponBookDetailManager : OverlayManager<WeaponBookDetailManager, WeaponBookDetailFSM, WeaponBookDetailData, WeaponBookDetailAsset, UI.UICanvas>
{
    public const string SceneName = "WeaponBookDetail";

    [SerializeField, Required] private UI.FrontCanvas _front = null!;

    private Action? _onClose;

    public static UI.FrontCanvas? Front => Instance?._front;

    public static bool IsDebug => false;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    protected override bool KeepsLoadingIndicator => true;

    public static void ShowWeapon(int weaponId, Action? onClose) => Coroutine.Start(Opening(weaponId, onClose));

    /// <summary>As <see cref="ShowWeapon"/>, ending once the graph shows her (or the open was given up).</summary>
    public static System.Threading.Tasks.Task ShowWeaponAsync(int weaponId, Action? onClose)
    {
        var done = new System.Threading.Tasks.TaskCompletionSource();
        Coroutine.Start(Shown(RoutineSteps.Flat(Opening(weaponId, onClose)), done));
        return done.Task;
    }

    private static IEnumerator Shown(IEnumerator open, System.Threading.Tasks.TaskCompletionSource done)
    {
        try
        {
            var opened = false;
            while (true)
            {
                bool more;
                try
                {
                    more = open.MoveNext();
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                    throw;
                }
                if (!more) break;
                yield return open.Current;
            }
            opened = Instance is { IsOpen: true };
            while (opened && Instance is { IsOpen: true } m && m.Parts.State.name != "Show") yield return null;
            done.TrySetResult();
        }
        finally
        {
            done.TrySetCanceled();
        }
    }

    /// <summary>
    /// The scene (loaded once), her detail, then the hand-over. A detail that did not arrive (its dialog shown) opens
    /// nothing and stores nothing; the caller's close action still runs, once.
    /// </summary>
    public static IEnumerator Opening(int weaponId, Action? onClose)
    {
        yield return LoadOnce(SceneName, true);
        SceneFront.TryShowLoading(false, true);
        var wait = Replies.Wait<WeaponDetail>(h => ApiCall.GetWeaponDetail(weaponId, h));
        yield return wait;
        if (wait.Value is not { } detail || MasterData.GetWeapon(weaponId) is not { } weapon)
        {
            if (wait.Arrived) Log.Warning($"WeaponBookDetail: weapon {weaponId} is not in the master data; not shown");
            onClose?.Invoke();
            yield break;
        }
        var open = Opening(SceneName, m =>
        {
            m.Parts.Data.SetWeapon(weaponId, weapon, detail);
            m.Parts.Data.SetLikeCount(detail.like_count);
            m.Parts.State.WeaponId = weaponId;
            m._onClose = onClose;
        }, null);
        yield return open;
    }

    protected override void OnShownAgain() => Parts.State.DetailKey = DetailKey.Reload;

    /// <summary>Runs the caller's close action once and forgets it.</summary>
    public void OnClose()
    {
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (IsOpen) OnClose();
        _onClose = null;
        base.OnDestroy();
    }
}

/// <summary>The detail graph's variables.</summary>
public sealed class WeaponBookDetailFSM : ScreenGraphState
{
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<int> UnloadWeaponIdVar = new("unload_weapon_id");
    private static readonly GraphVar<int> DetailKeyVar = new("detail_key");
    private static readonly GraphVar<int> PageTypeVar = new("page_type");
    private static readonly GraphVar<bool> IsZoomVar = new("is_zoom");
    private static readonly GraphVar<int> UserWeaponIdVar = new("user_weapon_id");

    public string name => Owner?.CurrentRootStateName ?? "";
    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }
    public int UnloadWeaponId { get => Get(UnloadWeaponIdVar); set => Set(UnloadWeaponIdVar, value); }
    public DetailKey DetailKey { get => (DetailKey)Get(DetailKeyVar); set => Set(DetailKeyVar, (int)value); }
    public UI.ChangePageButton.PageType PageType { get => (UI.ChangePageButton.PageType)Get(PageTypeVar); set => Set(PageTypeVar, (int)value); }
    public bool IsZoom { get => Get(IsZoomVar); set => Set(IsZoomVar, value); }
    public int UserWeaponId { get => Get(UserWeaponIdVar); set => Set(UserWeaponIdVar, value); }

    public void Clear()
    {
        DetailKey = DetailKey.Top;
        PageType = UI.ChangePageButton.PageType.Profile;
        IsZoom = false;
        WeaponId = 0;
        UserWeaponId = 0;
        UnloadWeaponId = 0;
    }
}

/// <summary>The weapon shown, her detail, her likes, the player's girl of her line and the forms of her line.</summary>
public sealed class WeaponBookDetailData : ScreenData
{
    private readonly List<int> _showList = [];

    public int CurrentWeaponId { get; set; }
    public int WeaponLikeCount { get; set; }
    public Weapon? Weapon { get; set; }
    public WeaponDetail? WeaponDetail { get; set; }
    public UserWeapon? UserWeapon { get; private set; }
    public IReadOnlyList<int> ShowList => _showList;
    public bool PressdBackButton { get; set; }

    public void SetWeapon(int weaponId, Weapon weapon, WeaponDetail detail)
    {
        Weapon = weapon;
        WeaponDetail = detail;
        CurrentWeaponId = weaponId;
    }

    public void SetUserWeapon(UserWeapon? uw) => UserWeapon = uw;

    public void SetLikeCount(int like) => WeaponLikeCount = like;

    /// <summary>The displayable forms of her line by evolve count; equal counts keep their table order.</summary>
    public IReadOnlyList<int> CreateShowList() => CreateShowList(MasterData.Weapons ?? []);

    public IReadOnlyList<int> CreateShowList(IEnumerable<Weapon?> masterWeapons)
    {
        _showList.Clear();
        if (Weapon is not { } shown) return _showList;
        _showList.AddRange(masterWeapons.OfType<Weapon>().Where(w => w.displayable && w.base_id == shown.base_id)
            .OrderBy(w => w.evolve_count).Select(w => w.id));
        return _showList;
    }

    // The detail reply stays: the next opening replaces it.
    public void Clear()
    {
        UserWeapon = null;
        CurrentWeaponId = 0;
        WeaponLikeCount = 0;
        Weapon = null;
        PressdBackButton = false;
        _showList.Clear();
    }
}
