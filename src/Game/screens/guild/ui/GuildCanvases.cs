using Platform;
using Platform.UI;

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

    public Portal Portal => _portal;
    public GuildMenu GuildMenu => _guildMenu;

    private IEnumerable<IBaseUI> Screens => [_portal, _guildMenu, .. EmblemScreens];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Shows <paramref name="screen"/> and hides every other full screen.</summary>
    public void SetActiveUI(IBaseUI screen)
    {
        foreach (var s in Screens) s.GameObject.SetActive(ReferenceEquals(s, screen));
    }

    public void HideAll()
    {
        foreach (var s in Screens) s.GameObject.SetActive(false);
    }
}

/// <summary>The canvas of the guild's dialogs and effects; the dialogs join it as their screens come.</summary>
public sealed partial class FrontCanvas : Behaviour
{
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The portal of a player without a guild: for now its frame and title only; the search, founding and invitation roads are not there yet.</summary>
public sealed class Portal : Behaviour, IBaseUI
{
    [SerializeField, Required] private Text _message = null!;

    public const string NoGuildText = "ギルドに所属していません";

    public string Message => _message.Value;

    public void Setup() => _message.Value = NoGuildText;
}

/// <summary>The guild menu of a member: for now the guild's name and comment; its buttons come with their screens.</summary>
public sealed class GuildMenu : Behaviour, IBaseUI
{
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _description = null!;

    public string GuildName => _guildName.Value;
    public string Description => _description.Value;

    public void Setup(Model.MyGuild? myGuild)
    {
        var guild = myGuild?.guild_detail?.guild;
        // Names and comments are other players' words: shown as written, never read as markup.
        _guildName.SupportRichText = false;
        _description.SupportRichText = false;
        _guildName.Value = guild?.name ?? "";
        _description.Value = guild?.description ?? "";
    }
}
