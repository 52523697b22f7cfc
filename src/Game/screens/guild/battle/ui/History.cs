/*
 * Shows a guild's achievements, the list of its past battles and the record of one battle, all
 * filled from data already held in the guild cache. Both lists implement IContentFiller: they keep
 * or read an array, ask the scroll to refresh, and supply a count and rows by index. Pictures
 * arrive as handles that may still be loading, so a set-up hides the image, tries it once, and
 * Update retries until it is complete. Guild buttons open nothing themselves; they write a
 * condition or a history id to GuildManager.State. For the record dialog, Setup has to come before
 * StartShow.
 */
using System.Globalization;
using System.Numerics;
using Common.UIParts;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

/// <summary>
/// The guild's achievement: its title plate, best place, members, wins and losses and days since founding, all from
/// the cached "/my/guild"; the button to the battle history.
/// </summary>
public sealed class Achievement : GuildWidget, IBaseUI
{
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private Text _rankingText = null!;
    [SerializeField, Required] private Text _memberText = null!;
    [SerializeField, Required] private Text _recordText = null!;
    [SerializeField, Required] private Text _daysText = null!;
    [SerializeField, Required] private LobbyMember _member = null!;

    public ArtTitle ArtTitle => _artTitle;
    public LobbyMember Member => _member;
    public bool IsActive => GameObject.ActiveSelf;
    public (string Ranking, string Members, string Record, string Days) Texts => (_rankingText.Value, _memberText.Value, _recordText.Value, _daysText.Value);

    /// <summary>
    /// Every step of the lookup tolerates null, so without a cached guild the four texts become
    /// empty and the title plate and member are set up with nulls.
    /// </summary>
    public void Setup()
    {
        var detail = Data?.MyGuild?.guild_detail;
        var guild = detail?.guild;
        // A best place below 1 counts as none and leaves the text empty, as does a missing detail.
        // Place 3 with rank "A" reads "3位(A)".
        _rankingText.Value = detail is { highest_ranking: >= 1 } ? string.Create(CultureInfo.InvariantCulture, $"{detail.highest_ranking}位({detail.highest_rank})") : "";
        _memberText.Value = guild is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{guild.member_count}/{guild.max_member_count}人");
        _recordText.Value = detail is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{detail.win_count}勝 {detail.lose_count}敗");
        _daysText.Value = detail is null ? "" : detail.elapsed_days_count.ToString(CultureInfo.InvariantCulture) + "日";
        _artTitle.Setup(guild, detail, detail?.guild_emblems);
        var titleId = guild?.guild_title?.texture_id ?? 0;
        // A title id of 0 or less stands for no title, so the asset lookup is skipped and the
        // member gets a null picture.
        var jobBase = titleId > 0 ? GuildManager.Instance?.Parts.Asset.Titles.GetJobBase(titleId)?.texture : null;
        // SetActive(false) below switches the member off with the screen, so each set-up has to
        // switch it on again.
        _member.SetActive(true);
        _member.Setup(jobBase, false);
    }

    /// <summary>The guild menu's way here.</summary>
    public void BtnOpen()
    {
        // Writing the condition is all the navigation done here; without a guild state the press
        // does nothing.
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.Achievement;
    }

    public void BtnHistory()
    {
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.History;
    }

    /// <summary>
    /// Showing the screen does not bring the member back; that waits for Setup. Hiding takes both
    /// away together.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) _member.SetActive(false);
    }
}

/// <summary>The guild's past battles, newest first, from the list the history's load kept.</summary>
public sealed class HistoryList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private GameObject _listEmpty = null!;
    [SerializeField, Required] private Text _listEmptyText = null!;

    public bool IsActive => GameObject.ActiveSelf;
    public bool EmptyShown => _listEmpty.ActiveSelf;
    public string EmptyText => _listEmptyText.Value;
    public IReadOnlyList<HistoryListIcon> Rows => _listScrollRect.VisibleItems<HistoryListIcon>();

    /// <summary>
    /// Looked up again at each access, so the list follows the cache without being told. A missing
    /// list reads as an empty array, which spares the callers null checks.
    /// </summary>
    private GuildBattleHistory[] Battles => Data?.GuildBattleHistoryList?.guild_battle_histories ?? [];

    /// <summary>
    /// The item is the template handed to RowFor, so it must not appear as a row of its own.
    /// </summary>
    protected override void Awake() => _listItem.SetActive(false);

    public void Setup() => Refresh(true);

    /// <summary>
    /// The flag goes straight to the scroll. The empty notice is worked out again on each refresh,
    /// and its text is written just when it is about to be seen.
    /// </summary>
    public void Refresh(bool reset)
    {
        _listScrollRect.RefreshRows(reset);
        var empty = GetItemCount() == 0;
        _listEmpty.SetActive(empty);
        if (empty) _listEmptyText.Value = Vorel.Message.ListEmpty("guild_battle_history");
    }

    public int GetItemCount() => Battles.Length;

    /// <summary>
    /// There is a single kind of row, so the type is the same for each index.
    /// </summary>
    public int GetItemType(int index) => 0;

    /// <summary>
    /// For an index out of range or a null entry, the object passed in goes back unchanged, and it
    /// may be null. With 5 battles, index 5 takes that way out.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // Held in a local so that the bounds check and the read use the same array, even if the
        // cache is replaced between them.
        var battles = Battles;
        if (index < 0 || index >= battles.Length || battles[index] is not { } battle) return obj;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        // The template must carry a HistoryListIcon; a row without one would throw here.
        row.GetComponent<HistoryListIcon>()!.Setup(battle);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// Links a list row to its content: it turns the guardian's texture id into a picture handle, so
/// HistoryContent needs no knowledge of the asset store.
/// </summary>
public sealed class HistoryListIcon : Behaviour
{
    [SerializeField, Required] private HistoryContent _content = null!;

    public HistoryContent Content => _content;

    public void Setup(GuildBattleHistory history)
    {
        // A missing guardian is treated like texture id 0: nothing is loaded and the thumbnail
        // stays hidden.
        var id = history.monster?.texture_id ?? 0;
        _content.Setup(history, id > 0 ? GuildManager.Asset?.LoadGuardianList(id) : null);
    }
}

/// <summary>One past battle: the guardian (element, name, level reached, list picture), the score and who fought.</summary>
public sealed class HistoryContent : Behaviour
{
    private const float FadeSeconds = 0.2f;

    [SerializeField, Required] private Image _monsterElementIcon = null!;
    [SerializeField, Required] private Text _monsterName = null!;
    [SerializeField, Required, DistanceField] private Text _monsterLevel = null!;
    [SerializeField, Required] private RawImage _thumbnailImage = null!;
    [SerializeField, Required, DistanceField] private Text _scoreLabel = null!;
    [SerializeField, Required, DistanceField] private Text _memberLabel = null!;

    /// <summary>
    /// Kept after Setup because the load may finish later; Update looks at it until the picture can
    /// be shown.
    /// </summary>
    private RVorelTexture? _thumbnailTexture;
    /// <summary>
    /// Held so that a new Setup or a disabled row can stop a fade under way.
    /// </summary>
    private Tween? _thumbnailFade;
    /// <summary>
    /// Stays 0 until the first Setup, and BtnDetail ignores 0.
    /// </summary>
    private int _historyId;

    public int HistoryId => _historyId;
    public (string Name, string Level, string Score, string Members) Texts => (_monsterName.Value, _monsterLevel.Value, _scoreLabel.Value, _memberLabel.Value);
    public bool ThumbnailShown => _thumbnailImage.Enabled;

    /// <summary>
    /// A row may be filled again for another battle, so order matters. The image is disabled first
    /// because SetThumbnail returns at once while it is enabled, and the old fade is killed before
    /// it could change the new picture's alpha.
    /// </summary>
    public void Setup(GuildBattleHistory history, RVorelTexture? thumbnailTexture)
    {
        _thumbnailTexture = thumbnailTexture;
        _historyId = history.id;
        _thumbnailImage.Enabled = false;
        KillThumbnailFade();
        // A picture already loaded appears at once without a fade; otherwise this does nothing and
        // Update brings it in later.
        SetThumbnail(false);
        var element = IconAtlas.ElementSmallIcon(history.monster?.element_id ?? 0);
        _monsterElementIcon.Sprite = element;
        // An element with no icon disables the image, so no blank box is drawn.
        _monsterElementIcon.Enabled = element is not null;
        _monsterName.Value = history.monster?.name ?? "";
        _monsterLevel.Value = "Lv" + history.monster_level.ToString(CultureInfo.InvariantCulture);
        _scoreLabel.Value = GuildBattleRules.Points(history.score);
        _memberLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{history.participant_count}/{history.member_count}人");
    }

    /// <summary>
    /// Runs each frame, but ends at the first test once the thumbnail is showing.
    /// </summary>
    protected override void Update() => SetThumbnail(true);

    protected override void OnDisable() => KillThumbnailFade();

    public void SetThumbnail(bool fade)
    {
        // Leaves early when the picture is already shown, still loading, or complete without a
        // texture. In the last two cases the image stays disabled, so the next Update tries again.
        if (_thumbnailImage.Enabled || _thumbnailTexture is not { complete: true } handle || handle.texture is null) return;
        _thumbnailImage.Texture = handle.texture;
        _thumbnailImage.Enabled = true;
        // The branch without a fade must set full white, since a fade killed earlier may have left
        // the image partly transparent, say at alpha 0.4.
        if (fade)
        {
            _thumbnailImage.Color = new Color(1, 1, 1, 0);
            _thumbnailFade = _thumbnailImage.DOFade(1, FadeSeconds);
        }
        else _thumbnailImage.Color = Color.White;
    }

    public void KillThumbnailFade()
    {
        // A finished tween needs no kill, but the reference is dropped either way so that it is
        // not touched again.
        if (_thumbnailFade is { IsPlaying: true }) _thumbnailFade.Kill();
        _thumbnailFade = null;
    }

    public void BtnDetail()
    {
        // Puts the chosen battle's id in the guild state and leaves the rest to it. Nothing
        // happens before a row has been set up or when no state exists.
        if (_historyId > 0 && GuildManager.State is { } state) state.HistoryId = _historyId;
    }
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private BattleRecord _battleRecord = null!;

    public BattleRecord BattleRecord => _battleRecord;
}

/// <summary>
/// One battle's record over the history: the guardian's large picture, score and level reached, four tagged facts and
/// the awards its members earned. It slides in from the right while growing to full size, and leaves the same way;
/// its close action runs as the dialog starts to leave.
/// </summary>
public sealed class BattleRecord : GuildWidget, IContentFiller, CommonTween.ITweenerObject
{
    /// <summary>
    /// The sideways distance between the resting place and the far end of the movement, used by
    /// both the entrance and the exit.
    /// </summary>
    private static readonly Vector2 Slide = new(720, 0);
    private const float Scaling = 0.9f;
    private const float MoveSeconds = 0.2f;
    private const float ScaleSeconds = 0.1f;
    private const float PictureFadeSeconds = 0.5f;

    [SerializeField, Required] private RectTransform _window = null!;
    [SerializeField, Required] private CanvasGroup _windowGroup = null!;
    [SerializeField, Required] private Image _monsterImg = null!;
    [SerializeField, Required] private Image _monsterElementIcon = null!;
    [SerializeField, Required] private Text _monsterName = null!;
    [SerializeField, Required] private Text _scoreLabel = null!;
    [SerializeField, Required] private Text _monsterLevelLabel = null!;
    [SerializeField, Required] private TagAndLabel _prayerInfo = null!;
    [SerializeField, Required] private TagAndLabel _activeMemberInfo = null!;
    [SerializeField, Required] private TagAndLabel _barrierInfo = null!;
    [SerializeField, Required] private TagAndLabel _dateInfo = null!;
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _awardItem = null!;

    /// <summary>
    /// Cleared as it is taken in OnSubmit, so one Setup leads to at most one call.
    /// </summary>
    private Action? _onClose;
    /// <summary>
    /// Fixed at Setup, so the count and the rows agree until the next Setup even if the cached
    /// detail changes.
    /// </summary>
    private GuildBattleAward[] _awards = [];
    private RVorelTexture? _monster;
    /// <summary>
    /// Holds the entrance or the exit, whichever was started last; it is killed before another
    /// starts, so two never pull at the window together.
    /// </summary>
    private Sequence? _sequence;
    private Vector2? _defaultAnchorPos;

    RectTransform CommonTween.ITweenerObject.RectTransform => _window;
    CanvasGroup CommonTween.ITweenerObject.CanvasGroup => _windowGroup;

    public bool IsShown => GameObject.ActiveSelf;
    public bool IsMoving => _sequence.TryIsPlaying();
    /// <summary>
    /// Where every entrance comes to rest: the window's place as the scene lays it out, taken at the first Setup (which
    /// runs before the dialog is first active, so before anything has moved it).
    /// </summary>
    private Vector2 DefaultAnchorPos => _defaultAnchorPos ??= _window.AnchoredPosition;
    public (Vector2 Position, float Scale, float Alpha) Placement => (_window.AnchoredPosition, _window.LocalScale.X, _windowGroup.Alpha);
    public (string Score, string Level, string Name) Texts => (_scoreLabel.Value, _monsterLevelLabel.Value, _monsterName.Value);
    public (string Prayers, string Members, string Barriers, string Date) Facts =>
        (_prayerInfo.Label?.Value ?? "", _activeMemberInfo.Label?.Value ?? "", _barrierInfo.Label?.Value ?? "", _dateInfo.Label?.Value ?? "");
    public IReadOnlyList<RecordMvpContent> Rows => _scroll.VisibleItems<RecordMvpContent>();
    public int AwardCount => _awards.Length;
    public bool MonsterShown => _monsterImg.Enabled;

    protected override void Awake() => _awardItem.SetActive(false);

    /// <summary>
    /// Fills the dialog but leaves it inactive or transparent; StartShow makes it visible. Most
    /// values come from the cached detail, while the history entry supplies the date and a
    /// substitute guardian.
    /// </summary>
    public void Setup(GuildBattleHistory history, Action? onClose)
    {
        // A reopen during the exit must not let the exit hide the new record, nor start from its shrunk, moved window.
        _sequence = _sequence.TryKill();
        // Keeps the window unseen while its contents change; StartShow sets the alpha back to 1.
        _windowGroup.Alpha = 0;
        _window.AnchoredPosition = DefaultAnchorPos;
        _window.LocalScale = Vector3.One;
        var detail = Data?.GuildBattleHistoryDetail;
        _onClose = onClose;
        // Only the guardian falls back to the list entry. Without a detail, the score, level and
        // counts below read 0.
        var monster = detail?.monster ?? history.monster;
        var textureId = monster?.texture_id ?? 0;
        _monster = textureId > 0 ? Asset?.Guardians.LoadLL(textureId, true, false) : null;
        // A picture already held shows at once; one still coming fades in.
        _monsterImg.Enabled = false;
        if (_monster is { complete: true }) ShowMonster(false);
        var element = IconAtlas.ElementListIcon(monster?.element_id ?? 0);
        _monsterElementIcon.Sprite = element;
        _monsterElementIcon.Enabled = element is not null;
        _monsterName.Value = monster?.name ?? "";
        // Groups thousands and still prints a zero: 1234567 gives "1,234,567" and 0 gives "0".
        _scoreLabel.Value = (detail?.score ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _monsterLevelLabel.Value = "最終到達Lv " + (detail?.monster_level ?? 0).ToString(CultureInfo.InvariantCulture);
        _prayerInfo.Setup("祈り回数", Rgb(167, 75, 240), string.Create(CultureInfo.InvariantCulture, $"{detail?.pray_count ?? 0}回"));
        _activeMemberInfo.Setup("参加人数", Rgb(255, 120, 50), string.Create(CultureInfo.InvariantCulture, $"{detail?.participant_count ?? 0}/{detail?.guild_member_count ?? 0}人"));
        _barrierInfo.Setup("魔剣結界", Rgb(24, 115, 238), string.Create(CultureInfo.InvariantCulture, $"{detail?.barrier_invoke_count ?? 0}回"));
        _dateInfo.Setup("対戦日", Rgb(97, 144, 67), history.date ?? "");
        // Null entries are dropped here, which lets GetListItem read an award's fields without a
        // check.
        _awards = detail?.guild_battle_awards?.Where(a => a is not null).ToArray() ?? [];
        // Comes after the awards are stored, because the refreshed rows are drawn from that array.
        _scroll.RefreshRows(true);
    }

    /// <summary>
    /// Brings channels of 0 to 255 into the 0 to 1 range that Color takes: 255 becomes 1 and 120
    /// about 0.47.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    protected override void Update()
    {
        // Picks up a picture that was still loading at Setup. The enabled image then stops further
        // attempts.
        if (!_monsterImg.Enabled && _monster is { complete: true }) ShowMonster(true);
    }

    private void ShowMonster(bool fade)
    {
        // Uses the handle's sprite or creates one if there is none. If neither yields a sprite,
        // the image stays disabled and Update asks again on the next frame.
        if (_monster is not { } handle || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _monsterImg.Sprite = sprite;
        _monsterImg.PreserveAspect = true;
        _monsterImg.Enabled = true;
        if (!fade) return;
        _monsterImg.Color = new Color(1, 1, 1, 0);
        _monsterImg.DOFade(1, PictureFadeSeconds);
    }

    public void StartShow()
    {
        GameObject.SetActive(true);
        _sequence = _sequence.TryKill();
        // The entrance comes to rest where it starts from, so it always starts from the window's own place.
        _window.AnchoredPosition = DefaultAnchorPos;
        _window.LocalScale = Vector3.One;
        // The entrance is given the bare offset, while the exit in OnSubmit is given the resting
        // place plus the offset.
        _sequence = CommonTween.DOMoveAndScaleFrom(null, this, Slide, Scaling, MoveSeconds, ScaleSeconds);
        // Undoes the alpha of 0 left by Setup; without this the dialog would slide in unseen.
        _windowGroup.Alpha = 1;
    }

    /// <summary>The close button: the dialog shrinks and slides out; the close action runs now, before the exit ends.</summary>
    public void OnSubmit()
    {
        // A press while hidden is ignored. A press during the exit restarts the movement, but the
        // close action is already cleared and does not run twice.
        if (!GameObject.ActiveSelf) return;
        _sequence = _sequence.TryKill();
        // With a resting x of 0 the window ends at 720, at 0.9 of its size. The object stays
        // active until the movement completes, so the exit can be seen.
        _sequence = CommonTween.DOScaleAndMoveTo(null, this, DefaultAnchorPos + Slide, Scaling, MoveSeconds, ScaleSeconds)
            .OnComplete(() => GameObject.SetActive(false));
        // The field is cleared before the call. If the action itself opens a new record, the close
        // action given to that Setup survives; clearing afterwards would erase it.
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    public int GetItemCount() => _awards.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the awards returns the object as it came, without touching a row.
        if (index < 0 || index >= _awards.Length) return obj;
        var row = _scroll.RowFor(obj, _awardItem, index);
        var award = _awards[index];
        // An award without a weapon texture passes null, and its row then shows no icon.
        var weapon = award.weapon_texture_id > 0 ? Asset?.Girls.LoadIcon(award.weapon_texture_id, false, true, false) : null;
        row.GetComponent<RecordMvpContent>()!.Setup(award, weapon);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One award: the member's weapon girl, "[title]name", the award and what it was for.</summary>
public sealed class RecordMvpContent : Behaviour
{
    private const float FadeSeconds = 0.2f;

    [SerializeField, Required] private RawImage _icon = null!;
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _achievement = null!;
    [SerializeField, Required] private Text _description = null!;

    private RVorelTexture? _weapon;

    public (string User, string Award, string Description) Texts => (_userName.Value, _achievement.Value, _description.Value);
    public bool IconShown => _icon.Enabled;

    public void Setup(GuildBattleAward award, RVorelTexture? weaponTexture)
    {
        // The handle is stored and the icon disabled before IconShow, which reads the first and
        // returns at once if the second is still enabled.
        _weapon = weaponTexture;
        _icon.Enabled = false;
        IconShow(false);
        // Turned off before the name is written, so markup typed into a user name appears as plain
        // characters.
        _userName.SupportRichText = false;
        _userName.Value = Model.Utility.FormatUserName(award);
        _achievement.Value = award.name ?? "";
        _description.Value = award.description ?? "";
    }

    protected override void Update() => IconShow(true);

    private void IconShow(bool fade)
    {
        // Waits for a complete handle with a texture. While either is lacking the icon stays
        // hidden and Update repeats the attempt; once it is shown, later calls end here.
        if (_icon.Enabled || _weapon is not { complete: true } handle || handle.texture is null) return;
        _icon.Texture = handle.texture;
        _icon.Enabled = true;
        if (!fade) return;
        // Starts from alpha 0 so that the tween has the whole way to go.
        _icon.Color = new Color(1, 1, 1, 0);
        _icon.DOFade(1, FadeSeconds);
    }
}
