using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Reward;

/// <summary>
/// The reward lists of one event (key 47): its score rewards, the present event's random rewards, the ranking rewards and
/// the ranking itself, one tab each. Reached by a "Scene,Reward,n[,tab]" link; back returns to the screen that sent it.
/// </summary>
public sealed class RewardManager : ScreenManager<RewardManager, RewardFSM, RewardData, RewardAsset, UI.UICanvas, RewardScene>
{
    public const string SceneName = "Reward";

    [SerializeField, Required] private InjectorManager _injectorManager = null!;

    public InjectorManager InjectorManager => _injectorManager;

    public static InjectorManager? Injector => Instance?._injectorManager;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Reward, Hide: Global.HideKey.Reward);

    protected override void Awake()
    {
        base.Awake();
        // Every label in the scene draws its named picture from the shown event's set.
        _injectorManager.spriteInject = FindSpriteAsset;
    }

    public Sprite? FindSpriteAsset(string name) => Parts.Asset.GetEventSprite(Parts.State.AssetId, name);

    protected override void OnStandby()
    {
        Parts.UI.AllDisable();
        Parts.UI.Menu.SetActive(false);
        Parts.UI.BG.SetActive(false);
        Parts.Data.Clear();
        Parts.State.LoadScene = SceneType.None;
    }

    protected override bool OnPrepare()
    {
        var p = SceneParameter.data.reward;
        Parts.State.EventId = p.eventId;
        // A tab the link did not name in a way we know opens the first tab.
        if (p.sceneType is < SceneType.ScoreReward or > SceneType.RankingUser)
        {
            Log.Info($"Reward: tab {(int)p.sceneType} is not a tab of this screen; the score rewards open");
            Parts.State.LoadScene = SceneType.ScoreReward;
        }
        else Parts.State.LoadScene = p.sceneType;
        if (p.previous != SceneSendKey.None)
        {
            Parts.Data.PreviousKey = p.previous;
            p.previous = SceneSendKey.None;
        }
        Parts.UI.SetActive(true);
        Global.Manager.SetHideKey(Global.HideKey.Reward, Global.HideType.Header);
        return true;
    }
}

public sealed class RewardScene : GraphScreenRoot
{
    public RewardScene() => Key = SceneSendKey.Reward;
}

/// <summary>The graph's blackboard: the tab asked for, the event and the picture set of the last list.</summary>
public sealed class RewardFSM : ScreenGraphState
{
    private static readonly GraphVar<int> LoadSceneVar = new("load_scene");
    private static readonly GraphVar<int> EventIdVar = new("event_id");
    private static readonly GraphVar<int> AssetIdVar = new("asset_id");

    /// <summary>The tab to load next; <see cref="SceneType.None"/> while none is asked for.</summary>
    public SceneType LoadScene { get => (SceneType)Get(LoadSceneVar); set => Set(LoadSceneVar, (int)value); }
    public int EventId { get => Get(EventIdVar); set => Set(EventIdVar, value); }
    public int AssetId { get => Get(AssetIdVar); set => Set(AssetIdVar, value); }

    public bool IsStandby => (Owner?.CurrentRootStateName ?? "Standby") == "Standby";
}

/// <summary>The replies of this visit, one per tab, and where back leads.</summary>
public sealed class RewardData : ScreenData
{
    public Model.EventScoreRewardList? ScoreRewardList { get; private set; }
    public Model.RiderRewardContentList? RandomRewardList { get; private set; }
    public Model.EventRankingRewardList? RankingRewardList { get; private set; }
    public Model.EventRankingUserList? RankingUserList { get; private set; }
    public SceneSendKey PreviousKey { get; set; } = SceneSendKey.Home;

    /// <summary>The tab shown last, which a tab whose list did not come back returns to.</summary>
    public SceneType Shown { get; set; }

    /// <summary>The tab a failed load hands the screen back to: it shows the list it holds rather than asking again.</summary>
    public SceneType Restore { get; set; }

    public void SetEventScoreRewardList(Model.EventScoreRewardList list) => ScoreRewardList = list;
    public void SetRiderRewardContentList(Model.RiderRewardContentList list) => RandomRewardList = list;
    public void SetEventRankingRewardList(Model.EventRankingRewardList list) => RankingRewardList = list;
    public void SetEventRankingUserList(Model.EventRankingUserList list) => RankingUserList = list;

    /// <summary>Every list goes, so a visit to another event never shows the last event's tab.</summary>
    public void Clear()
    {
        PreviousKey = SceneSendKey.Home;
        Shown = SceneType.None;
        Restore = SceneType.None;
        ScoreRewardList = null;
        RandomRewardList = null;
        RankingRewardList = null;
        RankingUserList = null;
    }
}
