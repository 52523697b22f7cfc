using System.Collections;
using System.Globalization;
using System.Text;
using Global;
using Model;
using Platform;
using Platform.Tweening;
using Vorel;

namespace PlayerStatus;

/// <summary>The profile's texts that follow fixed rules: the user code in groups of three and the stamp wait.</summary>
public static class ProfileText
{
    public const int NameLimit = 12;
    public const int CommentLimit = 42;
    public const string RefusedText = "不適切と思われる内容を\n検知しました";
    public const string NoGuild = "(未加入)";
    public const string NotSortied = "(未出撃)";

    /// <summary>"abcdefgh" reads "abc,def,gh".</summary>
    public static string GroupedCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return "";
        var parts = new List<string>();
        for (var i = 0; i < code.Length; i += 3) parts.Add(code.Substring(i, Math.Min(3, code.Length - i)));
        return string.Join(",", parts);
    }

    /// <summary>The wait before the next stamp: hours only from one hour, minutes only from a minute (3,725 s → 01時間02分05秒).</summary>
    public static string StampWait(long remaining)
    {
        var b = new StringBuilder();
        if (remaining / 3600 >= 1) b.Append((remaining / 3600).ToString("D2", CultureInfo.InvariantCulture)).Append("時間");
        if (remaining >= 60) b.Append((remaining / 60 % 60).ToString("D2", CultureInfo.InvariantCulture)).Append('分');
        if (remaining >= 1) b.Append((remaining % 60).ToString("D2", CultureInfo.InvariantCulture)).Append('秒');
        return b.ToString();
    }

    /// <summary>What the player typed, without line breaks, cut to the field's limit.</summary>
    public static string Clean(string? text, int limit)
    {
        var t = (text ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        // The same whole characters the field counts: a pair of UTF-16 units is never cut in half.
        return Platform.Widgets.UIInput.CutToCharacters(t, limit);
    }

    public static string OrNotSortied(string? text) => string.IsNullOrEmpty(text) ? NotSortied : text;
}

/// <summary>The viewed users (the top is shown; back returns through them) and the reply of the one shown.</summary>
public sealed class StatusData : ScreenData
{
    private readonly Stack<int> _userIds = new();

    public IReadOnlyCollection<int> UserIds => _userIds;
    public int Top => _userIds.Count > 0 ? _userIds.Peek() : 0;
    private readonly Dictionary<int, UserTitle> _userTitles = [];

    public bool Myself { get; private set; }
    public UserDetail? UserDetail { get; private set; }
    public Model.Title? CurrentTitle { get; private set; }

    /// <summary>The title list's order; kept while the scene stays loaded, so a sort chosen holds for the next opening.</summary>
    public Vorel.Sort.TitleSort TitleSort { get; set; } = new();

    /// <summary>The own titles' ids in list order.</summary>
    public int[] SortUserTitleIds { get; private set; } = [];

    public int UserTitleCount => _userTitles.Count;

    /// <summary>The transfer account last issued; forgotten when its panel closes.</summary>
    public UserAccount? Account { get; private set; }

    public void SetAccount(UserAccount? account) => Account = account;

    /// <summary>The guild role list's data: its arrays while open, its tab and sort until the profile closes.</summary>
    public GuildRoleData Guild { get; } = new();

    /// <summary>Pushes the id unless the stack holds it already.</summary>
    public void AddUserId(int userId)
    {
        if (!_userIds.Contains(userId)) _userIds.Push(userId);
    }

    public int Pop() => _userIds.Count > 0 ? _userIds.Pop() : 0;

    public void ClearUserIds() => _userIds.Clear();

    public void SetDetail(UserDetail detail)
    {
        UserDetail = detail;
        Myself = detail.user?.id == UserManager.UserId;
        CurrentTitle = detail.user?.title;
    }

    /// <summary>The own titles by title id; a row without its title record is left out.</summary>
    public void SetUserTitles(UserTitleList list)
    {
        _userTitles.Clear();
        foreach (var t in list.user_titles ?? [])
            if (t?.title is not null) _userTitles[t.title_id] = t;
    }

    public UserTitle? GetUserTitle(int id) => _userTitles.GetValueOrDefault(id);

    public int[] CreateSortUserTitle() => SortUserTitleIds = _userTitles.Values.SortIds(TitleSort);

    public void UpdateCurrentTitle(Model.Title title)
    {
        CurrentTitle = title;
        if (UserDetail?.user is not { } user) return;
        user.title_id = title.id;
        user.title = title;
    }

    public void UpdateUser(User? user)
    {
        if (UserDetail is not null && user is not null) UserDetail.user = user;
    }

    public void Clear()
    {
        _userTitles.Clear();
        UserDetail = null;
        CurrentTitle = null;
        Account = null;
        Myself = false;
    }
}

/// <summary>The profile graph's root states, blackboard and events.</summary>
public sealed class State : ScreenGraphState
{
    private static readonly Platform.Graphs.GraphVar<int> OpenGuildIdVar = new("open_guild_id");
    private static readonly Platform.Graphs.GraphVar<int> TitleIdVar = new("title_id");
    private static readonly Platform.Graphs.GraphVar<int> SelectStampIdVar = new("select_stamp_id");
    private static readonly Platform.Graphs.GraphVar<string> InputUserNameVar = new("input_user_name");
    private static readonly Platform.Graphs.GraphVar<string> InputUserCommentVar = new("input_user_comment");

    private string Name => Owner?.CurrentRootStateName ?? "";

    public bool IsStandby => Name == "Standby";
    public bool IsStatus => Name == "Status";
    public bool IsClose => Name == "Close";
    public bool IsTitleSelect => Name == "TitleSelect";
    public bool IsBackgroundSelect => Name == "BackgroundSelect";
    public bool IsRecord => Name == "RecordView";
    public bool IsRegister => Name == "Register";
    public bool IsPassword => Name == "Password";
    public bool IsUserName => Name == "UserName";
    public bool IsComment => Name == "Comment";
    public bool IsRoleList => Name == "GuildRole";

    /// <summary>The guild whose detail opens once the profile is shown; 0: none.</summary>
    public int OpenGuildId { get => Get(OpenGuildIdVar); set => Set(OpenGuildIdVar, value); }

    /// <summary>The title picked in the title list; 0: none. The graph changes the title while it is not 0.</summary>
    public int TitleId { get => Get(TitleIdVar); set => Set(TitleIdVar, value); }

    /// <summary>The stamp chosen in the list; 0: none. Kept through a cancel until the next choice or the sending.</summary>
    public int SelectStampID { get => Get(SelectStampIdVar); set => Set(SelectStampIdVar, value); }

    /// <summary>The name typed in the input, until the request takes it.</summary>
    public string? InputUserName { get => Get(InputUserNameVar); set => Set(InputUserNameVar, value); }

    /// <summary>The comment typed in the input, until the request takes it.</summary>
    public string? InputUserComment { get => Get(InputUserCommentVar); set => Set(InputUserCommentVar, value); }

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);
}

/// <summary>
/// The player profile popup over any screen, run by its graph "Status": <see cref="Show(int, Action?)"/> pushes a user
/// and the graph sets the profile up; a Show while it is open pushes its user, sends Reload and takes the place of the
/// earlier close action, which never runs. Back returns through the viewed users and closes at the first.
/// </summary>
public sealed class Manager : OverlayManager<Manager, State, StatusData, StatusAsset, UI.DetailControl>
{
    public const string SceneName = "Status";

    public UI.DetailControl Panel => Parts.UI;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    public static State? Status => Instance?.Parts.State;

    public static UI.StatusCanvas? StatusCanvas => Instance?.Panel.Canvas;

    public static UI.FrontCanvas? Front => Instance?.Panel.Front;

    /// <summary>The opacity of the whole popup.</summary>
    public Platform.UI.CanvasGroup? RootGroup => GetComponent<Platform.UI.CanvasGroup>();

    /// <summary>The chat-stamp pictures, all given back when the popup closes.</summary>
    public ChatStampTexture ChatStamp { get; } = new();

    public static void Show() => Show(UserManager.UserId, null);

    /// <summary>Opens the profile of <paramref name="userId"/>.</summary>
    public static void Show(int userId, Action? onClose) => ShowOpenGuild(userId, 0, onClose);

    /// <summary>Opens the profile of <paramref name="userId"/> and, once shown, the detail of their guild when it is <paramref name="guildId"/>.</summary>
    public static void ShowOpenGuild(int userId, int guildId, Action? onClose) => Open(SceneName, m =>
    {
        m.Parts.Data.AddUserId(userId);
        m.Parts.State.OpenGuildId = guildId;
    }, onClose);

    private bool _reloadPending;

    // An opening during the set-up or a reload would send an event that nothing waits for: the profile takes it up
    // once it waits again.
    protected override void OnShownAgain()
    {
        if (Parts.State.IsStatus || Parts.State.IsBackgroundSelect || Parts.State.IsTitleSelect) Parts.State.SendEvent(Task.EventKey.Reload);
        else _reloadPending = true;
    }

    /// <summary>True once after an opening came while the profile was not waiting for one.</summary>
    public bool TakeReload()
    {
        var pending = _reloadPending;
        _reloadPending = false;
        return pending;
    }

    protected override void OnCloseRequested() => Panel.ReleaseStamps();

    /// <summary>Runs the last opening's close action once, as the closing starts.</summary>
    public void OnClose() => RunCloseActionsNow();

    /// <summary>The whole popup's opacity: at once when <paramref name="time"/> is 0 or less, else faded.</summary>
    public static Platform.Tweening.Tween? SetAlpha(float alpha, float time)
    {
        if (Instance?.RootGroup is not { } group) return null;
        Platform.Tweening.Tweens.Kill(group);
        if (time <= 0)
        {
            group.Alpha = alpha;
            return null;
        }
        return Platform.Tweening.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, time).SetTarget(group);
    }

    /// <summary>Back: an edit closes to the profile; in the profile, to the previous viewed user, or closed at the first.</summary>
    public void OnBack()
    {
        var state = Parts.State;
        if (state.IsStatus)
        {
            if (Panel.CloseSubPanel()) return;
            if (Parts.Data.UserIds.Count < 2) Close();
            else state.SendEvent(Task.EventKey.Previous);
            return;
        }
        // A sort sheet over the title list goes first, as a cancel.
        if (state.IsTitleSelect && Panel.TitleSortMenu.IsOpen)
        {
            Panel.TitleSortMenu.Menu.OnCancel();
            return;
        }
        if (state.IsTitleSelect || state.IsBackgroundSelect || state.IsRecord || state.IsRegister || state.IsPassword
            || state.IsUserName || state.IsComment || state.IsRoleList)
            state.SendEvent(Task.EventKey.Status);
    }
}
