using Platform;
using Platform.Graphs;
using Platform.Rendering;

namespace Guild.UI;

/// <summary>
/// The guild's members one after another on one card, driven by its own behaviour tree (content/trees/GuildLobbyMember.json);
/// the lobby shows it outside the battle, the achievement always.
/// </summary>
public sealed class LobbyMember : Behaviour
{
    public static readonly GraphVar<GuildMemberSwitch> GuildMemberVar = new("guild_member");
    public static readonly GraphVar<int> MemberIndexVar = new("member_index");

    [SerializeField, Required] private BehaviourTreeOwner _behavior = null!;
    [SerializeField, Required] private GuildMemberSwitch _member = null!;

    public GuildMemberSwitch Card => _member;
    public BehaviourTreeOwner Behavior => _behavior;
    public int MemberIndex => _behavior.Blackboard?.Get(MemberIndexVar) ?? 0;
    public bool IsActive => GameObject.ActiveInHierarchy;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) _behavior.StopTree();
    }

    /// <summary>The card on the given base, with or without the weekly score; the turns start over from the first member.</summary>
    public void Setup(Texture? jobBase, bool score)
    {
        _member.SetActive(true);
        _member.SetJobBase(jobBase);
        _member.ShowScoreObject(score);
        _behavior.Load();
        _behavior.Blackboard?.Set(GuildMemberVar, _member);
        _behavior.Blackboard?.Set(MemberIndexVar, 0);
        _behavior.RestartTree();
    }

    protected override void OnDisable() => _behavior.StopTree();
}
