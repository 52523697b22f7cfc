using Platform;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// Start-up helper of the "FixtureWalk" start scene (the program's --battle-walk): once home has stood a moment after
/// login, starts the quest the fixture names with the first deck, so the server opens a session for it, and the
/// battle plays the fixture's own record under that session; its finish is settled as the quest's and the result
/// pages follow. Without a pending fixture it does nothing.
/// </summary>
public sealed class WakeToFixtureBattle : Behaviour
{
    public const string SceneName = "FixtureWalk";
    private const int SettleFrames = 30;

    private sealed class Waiting
    {
        public int QuestId;
        public Model.BattleSession? Session;
    }

    private static readonly EngineLocal<Waiting> Next = new();

    private int _homeFrames;

    /// <summary>The fixture this run's walk enters once home stands.</summary>
    public static void Pending(int questId, Model.BattleSession session)
    {
        Next.Value.QuestId = questId;
        Next.Value.Session = session;
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (HomeEngine.HomeManager.Instance is null) return;
        if (++_homeFrames < SettleFrames) return;
        Enabled = false;
        var waiting = Next.Value;
        if (waiting.Session is not { } session) return;
        waiting.Session = null;
        Enter(waiting.QuestId, session);
    }

    /// <summary>Records the quest's start with the first deck, keeps the record for that start, and loads the battle scene.</summary>
    public static void Enter(int questId, Model.BattleSession session)
    {
        BattleData.GuildBattle = false;
        BattleManager.PendingRecord = session;
        GameData.EntryBattle(1, questId, 0, 0, 0, "", 0, "");
        Log.Info($"Fixture walk: entering quest {questId} with the fixture's record");
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(BattleScreen.SceneName));
    }
}
