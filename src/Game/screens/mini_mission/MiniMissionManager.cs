using System.Collections;
using Platform.Graphs;
using Platform;
using Vorel;
using Vorel.Sort;

namespace MiniMission;

/// <summary>The tab groups of the mini-mission list.</summary>
public enum MiniMissionListType
{
    All = 0,
    Daily = 1,
    OneTime = 2,
    LongDay = 3,
    Event = 4,
}

/// <summary>The mini-mission screen: the player's missions by group, collected one at a time or all of a group.</summary>
public sealed class MiniMissionManager : ScreenManager<MiniMissionManager, MiniMissionFSM, MiniMissionData, MiniMissionAsset, UI.UICanvas, MiniMissionScene>
{
    public const string SceneName = "MiniMission";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public UI.FrontCanvas FrontCanvas => _frontCanvas;
    public static UI.FrontCanvas? Front => Instance?._frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.MiniMission, Global.NavigationKey.MiniMission);

    protected override void OnStandby()
    {
        Parts.UI.Scroll.SetActive(false);
        _frontCanvas.SetActive(false);
        _frontCanvas.RewardPopup.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        var p = SceneParameter.data.miniMission;
        // A list type the screen does not have (a link can carry any number) opens the default group.
        if (p.ListType >= 0) Parts.Data.FirstListType = Enum.IsDefined((MiniMissionListType)p.ListType) ? (MiniMissionListType)p.ListType : MiniMissionListType.All;
        Parts.State.PreviousKey = p.Previous;
        p.Reset();
        return true;
    }

    private bool _noChoiceTab;

    /// <summary>When set, the next set-up of the tab row keeps the highlighted tab (after a collection); kept by the screen.</summary>
    public static bool NoChoiceTabTrriger
    {
        get => Instance?._noChoiceTab ?? false;
        set
        {
            if (Instance is { } m) m._noChoiceTab = value;
        }
    }
}

public sealed class MiniMissionScene : SceneRoot
{
    public bool IsLoad => Loading;
    public bool IsEnable => IsShown;

    protected override void OnEnableChanged(bool value) { }
}

public sealed class MiniMissionFSM : ScreenGraphState
{
    private static readonly GraphVar<MiniMissionListType> ListTypeVar = new("list_type");
    public MiniMissionListType ListType { get => Get(ListTypeVar); set => Set(ListTypeVar, value); }
    private static readonly GraphVar<int> UserMiniMissionIdVar = new("user_mini_mission_id");
    public int UserMiniMissionId { get => Get(UserMiniMissionIdVar); set => Set(UserMiniMissionIdVar, value); }
    private static readonly GraphVar<bool> OnReceiveAllVar = new("on_all_receive");
    public bool OnReceiveAll { get => Get(OnReceiveAllVar); set => Set(OnReceiveAllVar, value); }
    private static readonly GraphVar<SceneSendKey> PreviousKeyVar = new("previous_key");
    public SceneSendKey PreviousKey { get => Get(PreviousKeyVar); set => Set(PreviousKeyVar, value); }

    public bool IsStandby => Owner?.CurrentRootState?.Name == "Standby";
    public bool IsShow => Owner?.CurrentRootState?.Name == "Show";

    public void Clear()
    {
        ListType = MiniMissionListType.OneTime;
        OnReceiveAll = false;
    }
}

/// <summary>Every mission the screen knows, its groups, the order shown and the open descriptions.</summary>
public sealed class MiniMissionData : ScreenData
{
    public Dictionary<int, Model.UserMiniMission> missions { get; } = [];
    public Dictionary<int, Model.UserMiniMission> oneTimeMissions { get; } = [];
    public Dictionary<int, Model.UserMiniMission> dailyMissions { get; } = [];
    public Dictionary<int, Model.UserMiniMission> longDayMissions { get; } = [];
    public Dictionary<int, Model.UserMiniMission> eventMissions { get; } = [];
    public MiniMissionSort sort { get; } = new();
    public Dictionary<int, bool> openFlags { get; } = [];
    public bool DisplayEventTab { get; set; }
    public int[] SortMiniMissionIds { get; private set; } = [];
    public MiniMissionListType FirstListType { get; set; } = MiniMissionListType.All;

    public bool IsLoaded => missions.Count > 0;

    public void Clear()
    {
        missions.Clear();
        oneTimeMissions.Clear();
        dailyMissions.Clear();
        longDayMissions.Clear();
        eventMissions.Clear();
        openFlags.Clear();
        DisplayEventTab = false;
        SortMiniMissionIds = [];
        FirstListType = MiniMissionListType.All;
    }

    public Model.UserMiniMission? Find(int id) => missions.GetValueOrDefault(id);

    public bool IsOpen(int id) => openFlags.GetValueOrDefault(id);

    public void FlipOpen(int id) => openFlags[id] = !IsOpen(id);

    /// <summary>The group of a list type; <c>All</c> is every mission.</summary>
    public Dictionary<int, Model.UserMiniMission> Group(MiniMissionListType type) => type switch
    {
        MiniMissionListType.Daily => dailyMissions,
        MiniMissionListType.OneTime => oneTimeMissions,
        MiniMissionListType.LongDay => longDayMissions,
        MiniMissionListType.Event => eventMissions,
        _ => missions,
    };

    /// <summary>Adds the reply's four group arrays to their groups and to every mission known.</summary>
    public void AddGroups(Model.UserMiniMissionList? list)
    {
        if (list is null) return;
        Add(oneTimeMissions, list.onetime_mini_missions);
        Add(dailyMissions, list.daily_mini_missions);
        Add(longDayMissions, list.long_days_mini_missions);
        Add(eventMissions, list.event_mini_missions);
    }

    public void AddAll(Model.UserMiniMission[]? list)
    {
        foreach (var m in list ?? [])
            if (m is not null) missions[m.id] = m;
    }

    private void Add(Dictionary<int, Model.UserMiniMission> group, Model.UserMiniMission[]? list)
    {
        foreach (var m in list ?? [])
        {
            if (m is null) continue;
            group[m.id] = m;
            missions[m.id] = m;
        }
    }

    /// <summary>
    /// The group order: <c>All</c> is daily, one-time, long-day and event, each by <c>sort_order</c>, each mission once,
    /// then cleared ones first (stable); a group alone is cleared first, then by <c>sort_order</c>.
    /// </summary>
    public void CreateSortData(MiniMissionListType type)
    {
        if (type != MiniMissionListType.All)
        {
            SortMiniMissionIds = Group(type).Values.SortIds();
            return;
        }
        static IEnumerable<Model.UserMiniMission> Ordered(Dictionary<int, Model.UserMiniMission> g) => g.Values.OrderBy(m => m.mini_mission?.sort_order ?? 0);
        var joined = Ordered(dailyMissions).Concat(Ordered(oneTimeMissions)).Concat(Ordered(longDayMissions)).Concat(Ordered(eventMissions))
            .DistinctBy(m => m.id);
        SortMiniMissionIds = [.. joined.OrderBy(m => m.cleared ? 0 : 1).Select(m => m.id)];
    }

    /// <summary>The filtered order over every mission, whatever tab is shown.</summary>
    public void CreateSortData() => SortMiniMissionIds = missions.Values.SortIds(sort);

    /// <summary>Whether the group holds a cleared mission (its tab's badge; the receive-all button's state).</summary>
    public bool GetTabAttention(MiniMissionListType type) => Group(type).Values.Any(m => m.cleared);

    public int[] GetCleardIds(MiniMissionListType type) => Group(type).Values.CleardIds();

    /// <summary>Removes ids: from one group and the whole list, or from every group on the <c>All</c> tab.</summary>
    public void RemoveIdsByListType(MiniMissionListType type, IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            missions.Remove(id);
            if (type == MiniMissionListType.All)
                foreach (var g in new[] { oneTimeMissions, dailyMissions, longDayMissions, eventMissions }) g.Remove(id);
            else Group(type).Remove(id);
        }
    }

    /// <summary>Merges a collection's reply: closed ids out, newly opened groups in, currencies into the record.</summary>
    public bool Merge(Model.ReceiveMiniMissionRewardResult result, MiniMissionListType type)
    {
        var closed = (result.closed_user_mini_missions ?? []).Where(m => m is not null).Select(m => m.id).ToArray();
        RemoveIdsByListType(type, closed);
        AddGroups(result.new_open_user_mini_missions);
        UserManager.SetReceiveMiniMissionRewardResult(result);
        return closed.Length > 0;
    }
}

/// <summary>The reward pictures of the list and the popup, shared by content type and picture id.</summary>
public sealed class MiniMissionAsset : ScreenAsset
{
    public const string Bundle = "mini-mission";

    /// <summary>The screen's pictures in its bundle: frames, marks, tabs, filter labels, category and type icons.</summary>
    public static readonly string[] AtlasSprites =
    [
        "bg_minimission_list", "bg_minimission_detail", "icon_detail_open", "icon_detail_close", "label_miimission_progress", "effect_flare",
        "minimission_label_battle", "minimission_label_gacha", "minimission_label_hunt", "minimission_label_key", "minimission_label_matter",
        "minimission_label_plate", "minimission_label_ticket",
        "icon_minimission_once", "icon_minimission_daily", "icon_minimission_weekly", "icon_minimission_montyly", "icon_minimission_limited",
        "icon_minimission_once_event", "icon_minimission_daily_event", "icon_minimission_weekly_event", "icon_minimission_monthly_event",
        "icon_minimission_limited_event",
        "tab_minimission_0", "tab_minimission_1",
        .. Enumerable.Range(0, 7).Select(i => "label_minimission_filter_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>The pictures by name once loaded; null before.</summary>
    public Dictionary<string, Platform.Rendering.Sprite>? sprites { get; private set; }

    /// <summary>Loads the screen's pictures once; a missing one is logged and left out.</summary>
    public IEnumerator LoadAtlasParts()
    {
        if (sprites is not null) yield break;
        var found = new Dictionary<string, Platform.Rendering.Sprite>(StringComparer.Ordinal);
        var left = AtlasSprites.Length;
        BattleEngine.UI.EffectPool.LoadPictures(Bundle, AtlasSprites, (i, sprite) =>
        {
            if (sprite is not null) found[AtlasSprites[i]] = sprite;
            left--;
        });
        while (left > 0) yield return null;
        sprites = found;
    }

    public Platform.Rendering.Sprite? FindSprite(string name) => sprites?.GetValueOrDefault(name);

    public Platform.Rendering.Sprite? GetCategoryIcon(string? category) => FindSprite("minimission_label_" + (category ?? "").ToLowerInvariant());

    public Platform.Rendering.Sprite? GetTypeIcon(string? type) => FindSprite(type switch
    {
        "Limited" => "icon_minimission_limited",
        "Daily" => "icon_minimission_daily",
        "Weekly" => "icon_minimission_weekly",
        "Monthly" => "icon_minimission_montyly",
        _ => "icon_minimission_" + (type ?? "").ToLowerInvariant(),
    });

    public HashSet<string> rewards { get; } = new(StringComparer.Ordinal);
    /// <summary>The reward popup's picture: her large stand, a partner's stand, a medium picture or the item's icon.</summary>
    public AssetLoad.ContentSprite? result { get; private set; }

    /// <summary>Loads the popup's picture of a reward, letting the one before go; ends once it has loaded (or failed).</summary>
    public IEnumerator LoadResultReward(Model.MiniMission_Reward? reward)
    {
        UnloadResultReward();
        if (reward is null) yield break;
        var sprite = new AssetLoad.ContentSprite(reward.content_type ?? "", reward.content_texture_id)
        {
            WeaponParts = Asset.WeaponLoader.Type.StandLL,
            PartnerParts = Asset.JobLoader.Type.Stand,
            PictureParts = Asset.PictureLoader.Type.Medium,
        };
        result = sprite;
        var handle = sprite.LoadStart(true);
        // A load that failed is not loading and never completes: the popup shows without it.
        while (!handle.complete && handle is HandleBase { loading: true }) yield return null;
    }

    public Platform.Rendering.Texture2D? GetResultReward() => result?.Texture;

    public void UnloadResultReward()
    {
        result?.Unload();
        result = null;
    }
    public Vorel.ItemTexture Items { get; } = new();

    public static string RewardKey(Model.MiniMission_Reward? reward) =>
        reward is null ? "" : (reward.content_type ?? "") + "-" + reward.content_texture_id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Clear()
    {
        sprites = null;
        rewards.Clear();
        UnloadResultReward();
        Items.AllRelease();
    }
}
