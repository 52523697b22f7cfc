using System.Collections;
using Platform;
using Vorel;

namespace BattleEngine.UI.Guild;

/// <summary>
/// Start-up helper of the "GuildBattleWalk" and "GuildTrainingWalk" start scenes: once home has stood a moment after
/// login, enters a guild battle (or a guild training battle) with the first deck. It fetches no deck data first: the
/// result's cards get the player's girls from the finish, which fetches them when the store lacks them.
/// </summary>
public sealed class WakeToGuildBattle : Behaviour
{
    private const int SettleFrames = 30;

    [SerializeField] private int _deck = 1;
    [SerializeField] private bool _training;

    /// <summary>Whether the walk enters a training battle (the scene says so).</summary>
    public bool Training { get => _training; set => _training = value; }

    private int _homeFrames;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (HomeEngine.HomeManager.Instance is null) return;
        if (++_homeFrames < SettleFrames) return;
        Enabled = false;
        StartCoroutine(Prepare(_deck, _training));
    }

    private static IEnumerator Prepare(int deck, bool training)
    {
        // The start spends the entry the prepare hands out.
        var entry = Replies.Wait<Model.GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(deck, training, cb));
        yield return entry;
        Enter(deck, training, entry.Value?.token ?? "");
    }

    /// <summary>Records a guild battle (a training one when asked) with the given deck, the first option and its entry token, and loads the battle scene.</summary>
    public static void Enter(int deck, bool training, string token)
    {
        BattleData.GuildBattle = true;
        BattleData.IsTraining = training;
        GameData.EntryBattle(deck, 0, 0, 0, 0, "", 1, token);
        Log.Info(training ? "Guild battle walk: entering a guild training battle" : "Guild battle walk: entering a guild battle");
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(BattleScreen.SceneName));
    }
}
