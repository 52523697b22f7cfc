using System.Collections;
using System.Globalization;
using System.Text;
using Global;
using Model;
using Platform;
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
        return t.Length > limit ? t[..limit] : t;
    }

    public static string OrNotSortied(string? text) => string.IsNullOrEmpty(text) ? NotSortied : text;
}

/// <summary>The viewed users (the top is shown; back returns through them) and the reply of the one shown.</summary>
public sealed class StatusData : ScreenData
{
    private readonly Stack<int> _userIds = new();

    public IReadOnlyCollection<int> UserIds => _userIds;
    public int Top => _userIds.Count > 0 ? _userIds.Peek() : 0;
    public bool Myself { get; private set; }
    public UserDetail? UserDetail { get; private set; }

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
    }

    public void UpdateUser(User? user)
    {
        if (UserDetail is not null && user is not null) UserDetail.user = user;
    }

    public void Clear()
    {
        UserDetail = null;
        Myself = false;
    }
}

/// <summary>
/// The player profile popup over any screen: <see cref="Show(int, Action?)"/> pushes a user and shows the profile; a Show
/// while it is open pushes its user, reloads and takes the place of the earlier close action, which never runs. Back
/// returns through the viewed users and closes at the first.
/// </summary>
public sealed class PlayerStatusManager : OverlayManager<PlayerStatusManager, ScreenGraphState, StatusData, StatusAsset, UI.StatusPanel>
{
    public const string SceneName = "Status";

    private bool _loading;

    public UI.StatusPanel Panel => Parts.UI;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    private static readonly EngineSlot<Action> OpenTransferSlot = new(() =>
    {
        SceneParameter.data.takeover.sceneType = Takeover.TakeoverSceneType.Register;
        Takeover.TakeoverManager.Show();
    });

    /// <summary>The profile's account transfer is the transfer overlay's issuing road, laid over the popup.</summary>
    public static Action OpenTransfer { get => OpenTransferSlot.Value; set => OpenTransferSlot.Value = value; }

    public static void Show() => Show(UserManager.UserId, null);

    /// <summary>Opens the profile of <paramref name="userId"/>.</summary>
    public static void Show(int userId, Action? onClose) => Open(SceneName, m => m.Parts.Data.AddUserId(userId), onClose);

    protected override void Present()
    {
        Panel.GameObject.SetActive(true);
        Global.GlobalManager.SetHideKey(HideKey.Status, HideType.Header);
        Global.GlobalManager.SetBackButton(BackButtonKey.Status, ButtonPosition.Hide, true);
        // The title bar and the footer stand over the popup; its own front panels stand over them.
        if (GetComponent<Platform.UI.Canvas>() is { } canvas) Global.GlobalManager.SetMenuCameraDepth(MenuDepthKey.Status, canvas.SortingOrder + 0.2f);
        Vorel.Coroutine.Start(Reload());
    }

    protected override void OnShownAgain() => Vorel.Coroutine.Start(Reload());

    /// <summary>Asks for the user on top of the stack and shows them.</summary>
    public IEnumerator Reload()
    {
        if (_loading) yield break;
        _loading = true;
        var data = Parts.Data;
        SceneFront.TryShowLoading(true, true);
        var background = Parts.Asset.LoadBG(0);
        var wait = Replies.Wait<UserDetail>(cb => ApiCall.GetUser(data.Top, cb));
        while (background.MoveNext()) yield return null;
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        _loading = false;
        if (!wait.Arrived || wait.Value is null)
        {
            Close();
            yield break;
        }
        data.Clear();
        data.SetDetail(wait.Value);
        Panel.Setup(data);
        Panel.ShowBG(Parts.Asset.Background);
    }

    /// <summary>Back: to the previous viewed user, or closed at the first.</summary>
    public void OnBack()
    {
        if (Panel.CloseSubPanel()) return;
        var data = Parts.Data;
        if (data.UserIds.Count < 2)
        {
            Close();
            return;
        }
        data.Pop();
        Vorel.Coroutine.Start(Reload());
    }

    protected override void Dismiss()
    {
        Panel.ReleaseStamps();
        Panel.HideBG(0);
        Panel.GameObject.SetActive(false);
        Parts.Asset.Clear();
        var data = Parts.Data;
        data.Clear();
        data.ClearUserIds();
        data.Guild.Clear();
        Global.GlobalManager.RemoveHideKey(HideKey.Status);
        Global.GlobalManager.SetBackButton(BackButtonKey.Status, false);
        Global.GlobalManager.SetNavigation(NavigationKey.Status, null, null);
        Global.GlobalManager.ResetMenuCameraDepth(MenuDepthKey.Status);
    }
}
