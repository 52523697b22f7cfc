using Model;
using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.UI;

namespace PlayerStatus.UI;

/// <summary>
/// The profile's action row: the stamp button for another player and an officer's guild buttons (role, invitation,
/// admission, expulsion). Each membership request closes the profile when done, as the viewed user is no longer what
/// the profile shows. The background change stays hidden: there are no backgrounds to choose from.
/// </summary>
public sealed class StatusButtons : Behaviour
{
    [SerializeField, Required] private StatusTabButtonGroup _tabButton = null!;
    [SerializeField, Required] private SdfLabelButton _guildRole = null!;
    [SerializeField, Required] private SdfLabelButton _sendStamp = null!;
    [SerializeField, Required] private SdfLabelButton _inviteGuild = null!;
    [SerializeField, Required] private SdfLabelButton _permissionGuild = null!;
    [SerializeField, Required] private SdfLabelButton _expulsionGuild = null!;
    [SerializeField, Required] private SdfLabelButton _backgroundChange = null!;
    // Label looks: 0 forbidden, 1 allowed.
    [SerializeField, Required] private SdfLabelColorChanger _sendStampColorChanger = null!;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public StatusTabButtonGroup TabGroup => _tabButton;
    public SdfLabelButton StampButton => _sendStamp;
    public SdfLabelButton RoleButton => _guildRole;
    public SdfLabelButton ExpulsionButton => _expulsionGuild;
    public bool StampTaboo => _sendStamp.Ev!.Taboo;
    public bool StampGrey => _sendStamp.Img?.Color == Grey;
    public GuildButton Shown { get; private set; }
    public bool RoleTaboo => _guildRole.Ev!.Taboo;
    public bool RoleGrey => _guildRole.Img?.Color == Grey;
    public bool ExpulsionTaboo => _expulsionGuild.Ev!.Taboo;
    public bool ExpulsionMaskShown => _expulsionGuild.Ev!.MaskShown;
    public bool BackgroundChangeShown => _backgroundChange.GameObject.ActiveSelf;
    /// <summary>True while a membership request is on its way.</summary>
    public bool Sending { get; set; }

    private static readonly EngineSlot<Func<(int GuildId, string? RoleKey, bool LockedRole)>> StandingSlot = new(
        () => (GameData.GuildID, UserManager.GuildRole, UserManager.IsLockedRole));

    /// <summary>The player's standing in the guild; tests set it.</summary>
    public static Func<(int GuildId, string? RoleKey, bool LockedRole)> Standing { get => StandingSlot.Value; set => StandingSlot.Value = value; }

    private static UserDetail? Detail => PlayerStatus.Manager.Data?.UserDetail;

    public void Setup()
    {
        _backgroundChange.GameObject.SetActive(false);
        _sendStamp.GameObject.SetActive(Detail?.user is { } u && u.id != UserManager.UserId);
        _tabButton.Setup();
        Refresh();
    }

    public void Refresh()
    {
        ContentButtonSetup();
        if (_sendStamp.GameObject.ActiveSelf) SetStampTaboo(StampForbidden(Detail));
    }

    public void Show() { }

    public void Close() { }

    /// <summary>Which guild buttons an officer sees on this profile, and whether the role and expulsion take taps.</summary>
    public void ContentButtonSetup()
    {
        var d = Detail;
        _sendStamp.GameObject.SetActive(d?.user is { } u && u.id != UserManager.UserId);
        var standing = Standing();
        Shown = d is null ? GuildButton.None : GuildActionRules.Buttons(d, UserManager.UserId, standing.GuildId, standing.RoleKey);
        _inviteGuild.GameObject.SetActive(Shown.HasFlag(GuildButton.Invite));
        _permissionGuild.GameObject.SetActive(Shown.HasFlag(GuildButton.Permission));
        _guildRole.GameObject.SetActive(Shown.HasFlag(GuildButton.Role));
        _expulsionGuild.GameObject.SetActive(Shown.HasFlag(GuildButton.Expulsion));
        if (Shown.HasFlag(GuildButton.Role))
        {
            var locked = d is not null && GuildActionRules.RoleButtonLocked(d, standing.LockedRole);
            _guildRole.Ev!.SetTaboo(locked);
            if (_guildRole.Img is { } img) img.Color = locked ? Grey : Color.White;
        }
        if (Shown.HasFlag(GuildButton.Expulsion))
        {
            var forbidden = d?.user?.guild is { can_remove_member: false };
            _expulsionGuild.Ev!.SetTaboo(forbidden);
            _expulsionGuild.Ev.MaskActive(forbidden);
        }
    }

    /// <summary>A stamp waits out its interval, and none goes while stamps are off for the player or the server says why not.</summary>
    public static bool StampForbidden(UserDetail? d) =>
        d is not null && (d.next_chat_stamp_sendable_time > 0 || !UserManager.EnableChatStamp || !string.IsNullOrEmpty(d.chat_stamp_floating_message));

    private void SetStampTaboo(bool forbidden)
    {
        _sendStamp.Ev!.SetTaboo(forbidden);
        if (_sendStamp.Img is { } img) img.Color = forbidden ? Grey : Color.White;
        _sendStampColorChanger.Change(forbidden ? 0 : 1);
    }

    /// <summary>What a stamp tap does now: warn, offer the block release, tell the wait, or send.</summary>
    public void OnStampMessage()
    {
        var d = Detail;
        if (d?.user is null) return;
        if (!_sendStamp.Ev!.Taboo)
        {
            if (d.blocking) ProfileDialogs.OfferBlockRelease(d, null);
            else Send(Task.EventKey.StampComment);
            return;
        }
        if (!UserManager.EnableChatStamp || !string.IsNullOrEmpty(d.chat_stamp_floating_message))
        {
            SceneFront.TryShowWarn(d.chat_stamp_floating_message ?? "");
            return;
        }
        if (d.blocking)
        {
            ProfileDialogs.OfferBlockRelease(d, null);
            return;
        }
        var remaining = d.next_chat_stamp_sendable_time - ServerClock.UnixNow;
        if (remaining < 1)
        {
            // The wait is over: the button goes again and the tap is taken as an allowed one.
            _sendStamp.Ev.SetTaboo(false);
            _sendStampColorChanger.Change(1);
            OnStampMessage();
            return;
        }
        ProfileDialogs.ShowWait(remaining);
    }

    public void OnGuildRole() => Send(Task.EventKey.GuildRole);

    public void OnGuildRoleTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(GuildActionRules.LockedRoleKey));

    public void OnGuildExpulsionTaboo() => SceneFront.TryShowWarn(Detail?.user?.guild?.remove_member_error_message ?? "");

    public void OnGuildInvite() => ProfileDialogs.Invite(Detail);

    public void OnGuildPermission() => ProfileDialogs.Permission(Detail);

    public void OnGuildExpulsion() => ProfileDialogs.Expulsion(Detail);

    public void OnBackGroundChange() => Send(Task.EventKey.Background);

    private static void Send(Task.EventKey key) => PlayerStatus.Manager.Status?.SendEvent(key);
}

/// <summary>
/// The questions asked before a profile action is sent; "No" closes each and does nothing else unless said.
/// The boxes draw markup, so the other player's name goes in shown as typed.
/// </summary>
public static class ProfileDialogs
{
    private static void Send(Task.EventKey key) => PlayerStatus.Manager.Status?.SendEvent(key);

    /// <summary>The offer to release the block, then a second question before the release is sent; <paramref name="onNo"/> runs on the offer's "No".</summary>
    public static void OfferBlockRelease(UserDetail d, Action? onNo)
    {
        var name = RichText.Escape(d.user?.name ?? "");
        var title = Vorel.Message.Confirm("chat_block_release_title");
        SceneFront.TryShowSelect(Vorel.Message.Confirm("chat_block_release_text", name) + "\n" + Vorel.Message.Confirm("chat_block_release_annotation"), title, offer =>
        {
            if (!offer)
            {
                onNo?.Invoke();
                return;
            }
            SceneFront.TryShowSelect(Vorel.Message.Confirm("chat_block_release_confirm_text", name) + "\n" + Vorel.Message.Confirm("chat_block_release_confirm_text2"), title, yes =>
            {
                if (yes) Send(Task.EventKey.ReleaseBlock);
            });
        });
    }

    public static void ShowWait(long remaining) =>
        SceneFront.TryShowWarn(Vorel.Message.FloatingError("chat_stmap_send_wait", "<color=yellow>" + ProfileText.StampWait(remaining) + "</color>"));

    public static void Invite(UserDetail? d) => Ask(d, "status_guildinvite_title", "guild_invite_user_confirm", Task.EventKey.GuildMemberInvite);

    public static void Permission(UserDetail? d) => Ask(d, "status_guildpermission_title", "status_guildpermission_text", Task.EventKey.GuildMemberPermission);

    public static void Expulsion(UserDetail? d) => Ask(d, "status_guildexpulsion_title", "status_guildexpulsion_text", Task.EventKey.GuildMemberExplsion);

    private static void Ask(UserDetail? d, string title, string text, Task.EventKey onYes)
    {
        if (d?.user is not { } user) return;
        SceneFront.TryShowSelect(Vorel.Message.Confirm(text, RichText.Escape(user.name ?? "")), Vorel.Message.Confirm(title), yes =>
        {
            if (yes) Send(onYes);
        });
    }
}
