using Platform;
using Vorel;

namespace BattleEngine.UI.Guild;

/// <summary>
/// Start-up helper of the "GuildBattleWalk" start scene: once home has stood a moment after login, enters a guild
/// battle with the first deck, as the guild battle screen will once it is built.
/// </summary>
public sealed class WakeToGuildBattle : Behaviour
{
    private const int SettleFrames = 30;

    [SerializeField] private int _deck = 1;

    private int _homeFrames;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (HomeEngine.HomeManager.Instance is null) return;
        if (++_homeFrames < SettleFrames) return;
        Enabled = false;
        Enter(_deck);
    }

    /// <summary>Records a guild battle with the given deck and loads the battle scene.</summary>
    public static void Enter(int deck)
    {
        BattleData.GuildBattle = true;
        BattleData.IsTraining = false;
        GameData.EntryBattle(deck, 0, 0, 0, 0, "", 0, "");
        Log.Info("Guild battle walk: entering a guild battle");
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(BattleScreen.SceneName));
    }
}
