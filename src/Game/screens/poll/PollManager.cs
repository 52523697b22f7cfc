using Platform;
using Platform.Graphs;
using Vorel;

namespace Poll;

/// <summary>The popularity poll: the ballot, the candidates by rank, the ranking, and the vote; reached by the vote key.</summary>
public sealed class PollManager : ScreenManager<PollManager, PollFSM, PollData, PollAsset, UI.UICanvas, PollScene>
{
    public const string SceneName = "Poll";

    [SerializeField, Required] private UI.FrontCanvas _uiFront = null!;
    [SerializeField, Required] private UI.ScrollCanvas _uiScroll = null!;

    /// <summary>The popups' canvas, drawn above the chat overlay; null while the screen is not loaded.</summary>
    public static UI.FrontCanvas? Front => Instance?._uiFront;

    /// <summary>The ranking's canvas, scrolled by its own camera; null while the screen is not loaded.</summary>
    public static UI.ScrollCanvas? Scroll => Instance?._uiScroll;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Poll, Global.NavigationKey.Poll);
    protected override Behaviour SortMenu => Parts.UI.GirlList.Sort;

    protected override void OnStandby()
    {
        Global.Manager.RemoveHideKey(Global.HideKey.Poll);
        Parts.UI.Candidate.StopVoice();
        Parts.UI.HideAll();
        Parts.UI.SetActive(false);
        _uiFront.HideAll();
        _uiFront.SetActive(false);
        _uiScroll.Popular.Clear();
        _uiScroll.Popular.SetActive(false);
        _uiScroll.Girl.SetActive(false);
        _uiScroll.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }
}

public sealed class PollScene : GraphScreenRoot;

/// <summary>The screen's graph: the candidate being viewed and the tickets of the vote to send.</summary>
public sealed class PollFSM : ScreenGraphState
{
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<int> Ticket1Var = new("ticket1");
    private static readonly GraphVar<int> Ticket2Var = new("ticket2");

    /// <summary>The candidate's master weapon id; 0 while no candidate is viewed.</summary>
    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }
    public int Ticket1 { get => Get(Ticket1Var); set => Set(Ticket1Var, value); }
    public int Ticket2 { get => Get(Ticket2Var); set => Set(Ticket2Var, value); }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);

    public void Clear() => (WeaponId, Ticket1, Ticket2) = (0, 0, 0);
}
