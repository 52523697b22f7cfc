using Platform;

namespace Guild.UI;

/// <summary>A full screen of the guild's base canvas.</summary>
public interface IBaseUI
{
    GameObject GameObject { get; }
}

/// <summary>The canvas of the guild's full screens: exactly one of them shows at a time.</summary>
public sealed partial class BaseCanvas : Behaviour
{
    [SerializeField, Required] private Portal _portal = null!;
    [SerializeField, Required] private GuildMenu _guildMenu = null!;
    [SerializeField, Required] private GuildList _guildList = null!;
    [SerializeField, Required] private ApplicantList _applicantList = null!;
    [SerializeField, Required] private MemberList _memberList = null!;

    public Portal Portal => _portal;
    public GuildMenu GuildMenu => _guildMenu;
    public GuildList GuildList => _guildList;
    public ApplicantList ApplicantList => _applicantList;
    public MemberList MemberList => _memberList;

    private IEnumerable<IBaseUI> Screens => [_portal, _guildMenu, _guildList, _applicantList, _memberList, .. EmblemScreens, .. BattleScreens, .. InviteScreens, .. RoleScreens];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Shows <paramref name="screen"/> and hides every other full screen.</summary>
    public void SetActiveUI(IBaseUI screen)
    {
        foreach (var s in Screens) s.GameObject.SetActive(ReferenceEquals(s, screen));
        // A screen that wants the header asks for its parts after this.
        _guildHeader.SetParts(GuildHeader.Parts.None);
    }

    public bool IsActiveUI(IBaseUI screen) => screen.GameObject.ActiveSelf;

    public void HideAll()
    {
        foreach (var s in Screens) s.GameObject.SetActive(false);
        _guildHeader.SetParts(GuildHeader.Parts.None);
    }
}
