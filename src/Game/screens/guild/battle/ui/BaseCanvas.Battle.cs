/*
 * Holds the scene-assigned references to the guild battle's screens and exposes each one
 * read-only, while BattleScreens gathers the same fields as IBaseUI so that they can be handled
 * alike.
 */
using Platform;

namespace Guild.UI;

/// <summary>The guild battle's full screens on the base canvas.</summary>
public sealed partial class BaseCanvas
{
    [SerializeField, Required] private Lobby _lobby = null!;
    [SerializeField, Required] private GuildBattle _guildBattle = null!;
    [SerializeField, Required] private Preparation _preparation = null!;
    [SerializeField, Required] private Ranking _ranking = null!;
    [SerializeField, Required] private RankingReward _rankingReward = null!;
    [SerializeField, Required] private Achievement _achievement = null!;
    [SerializeField, Required] private HistoryList _historyList = null!;

    public Lobby Lobby => _lobby;
    public GuildBattle GuildBattle => _guildBattle;
    public Preparation Preparation => _preparation;
    public Ranking Ranking => _ranking;
    public RankingReward RankingReward => _rankingReward;
    public Achievement Achievement => _achievement;
    public HistoryList HistoryList => _historyList;

    /// <summary>
    /// A screen added above must be entered here as well, or a walk over this sequence passes it
    /// by.
    /// </summary>
    private IEnumerable<IBaseUI> BattleScreens => [_lobby, _guildBattle, _preparation, _ranking, _rankingReward, _achievement, _historyList];
}
