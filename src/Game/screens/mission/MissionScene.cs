using Platform;
using Vorel;

namespace MissionEngine;

/// <summary>The typed events of the hunt screen's graph.</summary>
public enum MissionSendKey
{
    End = 0,
    List = 1,
    Confirm = 2,
    Select = 3,
    Start = 4,
    Finish = 5,
    Cancel = 6,
    Reset = 7,
}

/// <summary>The hunt screen: the hunt list, a hunt's confirm page, the deck choice, the start and return sequences and the results.</summary>
public sealed class MissionScene : ScreenManager<MissionScene, MissionState, MissionData, MissionAsset, MissionGUI>
{
    public const string SceneName = "Mission";

    [SerializeField, Required] private MissionRoot _scene = null!;
    [SerializeField, Required] private UI.MissionEffect _missionEffect = null!;
    [SerializeField, Required] private UI.MissionResult _missionResult = null!;

    public MissionRoot Root => _scene;
    public UI.MissionEffect Effect => _missionEffect;
    public UI.MissionResult Result => _missionResult;

    public static UI.MissionEffect? UIEffect => Instance?._missionEffect;
    public static UI.MissionResult? UIResult => Instance?._missionResult;

    protected override void Awake()
    {
        base.Awake();
        Parts.State.Agent = this;
    }
}

/// <summary>The screen root: also enabled by home to show finished hunts; home waits for a result to begin.</summary>
public sealed class MissionRoot : SceneRoot
{
    public bool IsLoad => Loading;
    public bool IsEnable => IsShown;
    public bool IsHome { get; private set; }
    public bool IsFinishEffect { get; set; }

    public override void SetEnable(bool value)
    {
        IsHome = false;
        base.SetEnable(value);
    }

    public void SetEnable(bool value, bool home)
    {
        base.SetEnable(value);
        IsHome = home;
        if (value && home) MissionScene.State?.SendEvent(MissionSendKey.Reset);
    }

    protected override void OnEnableChanged(bool value) { }
}

/// <summary>The graph's variables and the plain flags the flow and the result pages share.</summary>
public sealed class MissionState : ScreenGraphState
{
    public const string StateNameWait = "Wait";

    internal MissionScene? Agent { get; set; }

    public int MissionId { get; set; }
    public int DeckSeq { get; set; }
    public bool IsResultPress { get; set; }
    public bool IsResultTapWait { get; set; }
    public bool IsMissionResult { get; set; }
    public bool IsRestart { get; set; }

    public bool EffectSkip { get => Get<bool>("effect_skip"); set => Set("effect_skip", value); }
    public bool ResultSkip { get => Get<bool>("result_skip"); set => Set("result_skip", value); }

    public bool IsWait => Owner?.CurrentRootState?.Name == StateNameWait;

    public void SendEvent(MissionSendKey key) => Owner?.SendEvent(string.Empty, key);

    public void Clear()
    {
        ResultSkip = false;
        IsRestart = false;
        EffectSkip = false;
        IsMissionResult = false;
    }
}

/// <summary>The server's hunts joined to their running sessions, the hunt decks and the result being shown.</summary>
public sealed class MissionData : ScreenData
{
    private readonly List<Mission> _missions = [];

    public IReadOnlyList<Mission> Missions => _missions;
    public float loadTime { get; private set; }
    public Mission? Confirm { get; private set; }
    public int[]? DeckSequences { get; private set; }
    public ResultMission? ResultMission { get; set; }

    public void SetMissions(Model.UserHuntQuest[]? quests, Model.HuntSession[]? sessions)
    {
        _missions.Clear();
        foreach (var q in quests ?? [])
        {
            if (q is null) continue;
            var session = (sessions ?? []).FirstOrDefault(s => s is not null && s.hunt_quest_id == q.hunt_quest_id);
            _missions.Add(new Mission(q, session));
        }
        loadTime = Platform.Time.RealtimeSinceStartup;
    }

    public void SetUserDecks(Model.UserDeckData data)
    {
        UserData.SetUserDeckData(data);
        // Deck 1 never goes hunting.
        DeckSequences = [.. (data.user_decks ?? []).Where(d => d is not null && d.sequence > 1).Select(d => d.sequence)];
    }

    public bool CheckConfirm()
    {
        Confirm = _missions.FirstOrDefault(m => m.SessionID >= 1 && m.Finished && !m.Confirmed);
        return Confirm is not null;
    }

    public Mission? FindMission(int missionId) => _missions.FirstOrDefault(m => m.ID == missionId);

    public static Model.UserDeck? GetUserDeck(int seq) => UserData.FindUserDeckBySequence(seq);

    public int DeltaLoadTime() => (int)MathF.Floor(Platform.Time.RealtimeSinceStartup - loadTime);

    public int SecondsLeft(Mission m) => MissionTime.SecondsLeft(m.TimeLeft, DeltaLoadTime());

    public void Clear()
    {
        _missions.Clear();
        Confirm = null;
        DeckSequences = null;
        ResultMission = null;
    }
}

/// <summary>What the hunt screen loaded; the widgets show names and numbers, so it holds nothing a load must give back.</summary>
public sealed class MissionAsset : ScreenAsset
{
    public bool Loaded { get; private set; }

    public System.Collections.IEnumerator LoadResultAsset(Model.UserDeck? deck)
    {
        Loaded = deck is not null;
        yield break;
    }

    public System.Collections.IEnumerator Unload()
    {
        Loaded = false;
        yield break;
    }

    public override void Clear() => Loaded = false;
}
