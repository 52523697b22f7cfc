/*
 * Shows a scrolling list of the users in `prayers_today`, with one of three barrier marks and two
 * score rates above the base. `Setup` stores the users first and then refreshes the scroll list,
 * whose rows are built from that array through `GetItemCount` and `GetListItem`. Closing takes two
 * steps: `BtnClose` raises the animator's `IsClose` flag, and `Update` deactivates the object once
 * the "Hide" state has played through. A row's picture may finish loading after its text is set,
 * so `PrayerContent` checks for it every frame until it can be shown.
 */
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private GuildPrayInfo _prayInfo = null!;

    public GuildPrayInfo PrayInfo => _prayInfo;
}

/// <summary>
/// Today's prayers: the members who prayed today (a row opens the member's profile), the barrier's state and the
/// score's two bonus rates. It grows in when it opens and hides itself once its closing animation has played.
/// </summary>
public sealed class GuildPrayInfo : Behaviour, IFrontReceiver, IContentFiller
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _shieldOn = null!;
    [SerializeField, Required] private GameObject _shieldOff = null!;
    [SerializeField, Required] private GameObject _shieldOpen = null!;
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _listItemTemplate = null!;
    [SerializeField, Required] private ScoreFrame _basicScoreFrame = null!;
    [SerializeField, Required] private ScoreFrame _prayerScoreFrame = null!;

    private Action? _onClose;
    private User[] _prayUsers = [];

    public GameObject gameObject => GameObject;
    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<PrayerListItem> Rows => _scroll.VisibleItems<PrayerListItem>();
    public (bool On, bool Off, bool Open) Shield => (_shieldOn.ActiveSelf, _shieldOff.ActiveSelf, _shieldOpen.ActiveSelf);
    public (string Basic, string Prayer) Scores => (_basicScoreFrame.ScoreText?.Value ?? "", _prayerScoreFrame.ScoreText?.Value ?? "");

    protected override void Awake() => _listItemTemplate.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GuildBattleStatus? status, Action? close)
    {
        _onClose = close;
        // A missing status or list becomes an empty array and null entries are dropped, so the
        // count matches the rows and `GetListItem` can index without a null check.
        _prayUsers = [.. (status?.prayers_today ?? []).Where(u => u is not null)];
        // Exactly one mark is lit. An enabled barrier wins whatever the stock; otherwise a stock
        // of 2 lights `_shieldOn`, while 0 or no status lights `_shieldOff`.
        var open = status?.barrier_enabled == true;
        _shieldOpen.SetActive(open);
        _shieldOn.SetActive(!open && status?.barrier_stock > 0);
        _shieldOff.SetActive(!open && (status?.barrier_stock ?? 0) < 1);
        // With no status both scales are 0 and both rates clamp to 0. A base of 1.5 and an
        // activated scale of 2 give 0.5 for each frame.
        var baseScale = status?.barrier_bonus_score_base_scale ?? 0;
        _basicScoreFrame.Setup(BasicRate(baseScale));
        _prayerScoreFrame.Setup(PrayerRate(baseScale, status?.activated_barrier_bonus_score_scale ?? 0));
        // `Close` refuses while this flag is set, so it must be cleared for the reopened panel to
        // accept a close.
        _animator.SetBool("IsClose", false);
        _scroll.RefreshRows(true);
    }

    /// <summary>The score's own bonus over the base of 1 (never below nothing).</summary>
    public static double BasicRate(double baseScale) => Math.Max(0, baseScale - 1);

    /// <summary>What today's prayers add over the base while the barrier is up.</summary>
    public static double PrayerRate(double baseScale, double activatedScale) => Math.Max(0, activatedScale - baseScale);

    public void BtnClose()
    {
        // The callback runs as soon as the close is accepted, before the animation ends; further
        // presses while closing do not run it again.
        if (Close()) _onClose?.Invoke();
    }

    private bool Close()
    {
        if (_animator.GetBool("IsClose")) return false;
        _animator.SetBool("IsClose", true);
        return true;
    }

    protected override void Update()
    {
        if (_animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName("Hide") && s.NormalizedTime >= 1) SetActive(false);
    }

    public int GetItemCount() => _prayUsers.Length;

    public int GetItemType(int index) => 0;

    /// <summary>
    /// An index outside the current users hands `obj` back untouched.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _prayUsers.Length) return obj;
        var row = _scroll.RowFor(obj, _listItemTemplate, index);
        var item = row.GetComponent<PrayerListItem>()!;
        item.Setup(_prayUsers[index], id => PlayerStatus.Manager.Show(id, null));
        // The template was deactivated in `Awake`, so the row is switched on explicitly.
        item.SetActive(true);
        return row;
    }
}

/// <summary>One member who prayed today; a tap opens her profile.</summary>
public sealed class PrayerListItem : Behaviour
{
    [SerializeField, Required] private PrayerContent _content = null!;

    private int _userId;
    private Action<int>? _btnAction;

    public PrayerContent Content => _content;
    public int UserId => _userId;

    public void Setup(User user, Action<int>? action)
    {
        _userId = user.id;
        _btnAction = action;
        _content.Setup(user.title?.name, user.name, GuildManager.Asset?.LoadWeaponIcon(user.weapon_texture_id, false));
    }

    public void BtnAction()
    {
        // Ids below 1 open no profile.
        if (_userId >= 1) _btnAction?.Invoke(_userId);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A prayer row's weapon girl (shown once loaded) and "[title]name".</summary>
public sealed class PrayerContent : Behaviour
{
    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private Text _nameText = null!;

    private RVorelTexture? _weaponTexture;

    public string NameText => _nameText.Value;
    public bool WeaponShown => _weaponImage.Enabled;

    public void Setup(string? title, string? userName, RVorelTexture? weaponTexture)
    {
        _weaponTexture = weaponTexture;
        // A reused row may still show the previous member's picture, so it is hidden until the new
        // one is ready.
        _weaponImage.Enabled = false;
        // Trying at once spares an already loaded texture the wait for the next update.
        TryShow();
        // Markup inside a title or name is shown as plain characters.
        _nameText.SupportRichText = false;
        _nameText.Value = GuildListItem.NameWithTitle(title, userName);
    }

    protected override void Update() => TryShow();

    private void TryShow()
    {
        if (_weaponTexture is not { complete: true } handle || handle.texture is null) return;
        _weaponImage.Texture = handle.texture;
        _weaponImage.Enabled = true;
        // Dropping the handle ends the polling: later updates return at the first check.
        _weaponTexture = null;
    }
}
