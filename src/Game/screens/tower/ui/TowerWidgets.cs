/*
 * Draws the tower screen: a header, a list of stages, and the dialogs and skill sheet laid over
 * them. Setup methods copy the replies held by TowerManager into texts, images and buttons, and
 * list rows are filled when the scroll list calls GetListItem. A tap on an open stage writes its
 * id to TowerManager.State, while a locked one opens its missions on TowerManager.Front. The
 * header compares live values each frame; stage rows keep what their last Setup wrote. Dialogs
 * close in two steps: an animator flag is raised, then Update switches the object off once the
 * hiding animation has ended.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using ButtonEvent = Global.UI.ButtonEvent;
using Material = Platform.Rendering.Material;

namespace Tower.UI;

/// <summary>The tower's canvas: the header strip, the stage list and the preparation.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private QuestEngine.UI.WorldMap _worldMap = null!;
    [SerializeField, Required] private TowerMenu _towerMenu = null!;
    [SerializeField, Required] private TowerStage _towerStage = null!;
    [SerializeField, Required] private Preparation _preparation = null!;
    [SerializeField, Required] private Supply _supply = null!;

    /// <summary>The world map, blurred behind a stage's preparation and its supply.</summary>
    public QuestEngine.UI.WorldMap WorldMap => _worldMap;
    public TowerMenu TowerMenu => _towerMenu;
    public TowerStage TowerStage => _towerStage;
    public Preparation Preparation => _preparation;
    public Supply Supply => _supply;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Each page is switched off as well as the canvas, so switching the canvas on again brings up
    /// no old page: the caller has to show the one it wants.
    /// </summary>
    public void Hide()
    {
        _worldMap.SetActive(false);
        _towerMenu.SetActive(false);
        _towerStage.SetActive(false);
        _preparation.SetActive(false);
        _supply.SetActive(false);
        SetActive(false);
    }
}

/// <summary>The dialogs above the tower: the entry, the missions of a locked stage and the enemy reset.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private EntryConfirm _entryConfirm = null!;
    [SerializeField, Required] private StageMission _stageMission = null!;
    [SerializeField, Required] private ResetConfirm _resetConfirm = null!;
    [SerializeField, Required] private PartySkill _partySkill = null!;

    public EntryConfirm EntryConfirm => _entryConfirm;
    public PartySkill PartySkill => _partySkill;
    public StageMission StageMission => _stageMission;
    public ResetConfirm ResetConfirm => _resetConfirm;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// As on the tower's canvas, the dialogs go off one by one, at once and without their closing
    /// animation. Open switches on the dialog's own object and not this canvas.
    /// </summary>
    public void Hide()
    {
        _entryConfirm.SetActive(false);
        _stageMission.SetActive(false);
        _resetConfirm.SetActive(false);
        _partySkill.SetActive(false);
        SetActive(false);
    }
}

/// <summary>Texts of the tower, written once.</summary>
public static class TowerText
{
    public const string DiamondShort = "魔宝石ダイヤが不足しています";

    /// <summary>"リセットまであと HH:MM": the hours are not cut at a day and take more digits past 99.</summary>
    public static string ResetCountdown(int seconds)
    {
        // A time already past counts as zero. Seconds are dropped, not rounded: 93784 s gives
        // 93784 / 3600 = 26 and 1563 % 60 = 3, so "26:03", and the last 59 s read "00:00".
        var t = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "リセットまであと {0:D2}:{1:D2}", t / 3600, t / 60 % 60);
    }

    /// <summary>The battle's strength for a cost: 3 TP five times, 2 TP three times, anything else once.</summary>
    public static int Multiplier(int cost) => cost switch { 3 => 5, 2 => 3, _ => 1 };

    /// <summary>
    /// Groups by thousands whatever the device's language: 1234567 gives "1,234,567", and the 0 in
    /// the format keeps zero from coming out empty.
    /// </summary>
    public static string N(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}

/// <summary>An item icon that shows once its handle is complete, fading in over 0.3 s (at once when it was already loaded).</summary>
public sealed class FadingIcon
{
    public const float FadeSeconds = 0.3f;

    private RawImage? _image;
    private RVorelTexture? _handle;

    /// <summary>
    /// The image is switched off first, and that is also the mark Update looks for while it waits.
    /// A second call replaces the pair, so the earlier handle is no longer watched.
    /// </summary>
    public void Show(RawImage image, RVorelTexture handle)
    {
        _image = image;
        _handle = handle;
        image.Enabled = false;
        if (handle.complete) Apply(false);
    }

    /// <summary>
    /// This is a plain class, so its owner has to call this every frame or a late texture is not
    /// shown.
    /// </summary>
    public void Update()
    {
        // Once Apply has enabled the image this no longer matches, so the fade starts once. If the
        // complete handle yields no texture, the image stays off and the next frame tries again.
        if (_image is { Enabled: false } && _handle is { complete: true }) Apply(true);
    }

    /// <summary>No icon to wait for (a recycled row showing nothing).</summary>
    public void Clear()
    {
        _image = null;
        _handle = null;
    }

    private void Apply(bool fade)
    {
        if (_image is null || _handle?.TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        if (!fade) return;
        // Only the alpha goes to zero, keeping the tint, so that the tween has something to rise
        // from.
        _image.Color = _image.Color with { A = 0 };
        _image.DOFade(1, FadeSeconds);
    }
}

/// <summary>The header strip: title picture and event title, the reset countdown and the tower points with their refill.</summary>
public sealed class TowerMenu : Behaviour
{
    [SerializeField, Required] private Image _towerLogo = null!;
    [SerializeField, Required] private Text _leafletTitle = null!;
    [SerializeField, Required] private Text _resetTime = null!;
    [SerializeField, Required] private Text _battlePtValue = null!;
    [SerializeField, Required] private ButtonEvent _battlePtButton = null!;

    private int _leafletId;
    /// <summary>
    /// The last values drawn, kept so that texts are rewritten only on a change; -1 stands for
    /// nothing drawn yet.
    /// </summary>
    private int _timeLeft = -1;
    private int _currentTp = -1;
    private int _maximumTp = -1;

    public string ResetText => _resetTime.Value;
    public string PointText => _battlePtValue.Value;
    public bool RecoveryShown => _battlePtButton.GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Without a top the title is empty and the leaflet id 0; the two are kept for BtnLeaflet.
    /// </summary>
    public void Setup(TowerTop? top)
    {
        _leafletId = top?.leaflet_id ?? 0;
        _leafletTitle.Value = top?.leaflet_title ?? "";
        var logo = TowerManager.Asset?.TowerLogo;
        _towerLogo.Sprite = logo;
        _towerLogo.Enabled = logo is not null;
        if (logo is not null) _towerLogo.SetNativeSize();
        // Forgetting the drawn values makes the Redraw below write the texts again even if the
        // numbers are the same as on the last visit.
        _timeLeft = -1;
        _currentTp = _maximumTp = -1;
        Redraw();
    }

    protected override void Update() => Redraw();

    private void Redraw()
    {
        // The countdown is handled before the points because the check below leaves the method.
        // Without a top the old countdown text stays.
        if (TowerManager.Data is { TowerTop: not null } && TowerData.ResetTimeLeft is var t && t != _timeLeft)
        {
            _timeLeft = t;
            _resetTime.Value = TowerText.ResetCountdown(t);
        }
        if (UserManager.Tp == _currentTp && UserManager.MaxTp == _maximumTp) return;
        (_currentTp, _maximumTp) = (UserManager.Tp, UserManager.MaxTp);
        _battlePtValue.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentTp, _maximumTp);
        // The refill button shows only below the maximum: 3/10 offers it, while 10/10 and 12/10 do
        // not.
        _battlePtButton.SetActive(_currentTp < _maximumTp);
    }

    public void BtnLeaflet()
    {
        if (SceneFront.Instance is { } front) front.Leaflet.Show(_leafletId, _leafletTitle.Value, 0, false, null);
    }

    public void BtnTpRecovery()
    {
        if (SceneFront.Instance is { } front) front.ShowTpRecoveryConfirm();
    }
}

/// <summary>The stage list: one banner row per stage, then the enemy reset row.</summary>
public sealed class TowerStage : Behaviour, IContentFiller
{
    /// <summary>
    /// The list's row types. GetListItem takes the type's own component from a row handed back to
    /// it, so a recycled row must have been made for the same type.
    /// </summary>
    public const int StageRow = 0;
    public const int ResetRow = 1;

    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private StageItem _stageItem = null!;
    [SerializeField, Required] private StageReset _stageReset = null!;
    [SerializeField, Required] private GameObject _premium = null!;
    [SerializeField, Required] private Text _premiumRateLabel = null!;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The monthly-pack badge's words, or null while it is hidden.</summary>
    public string? PremiumShown => _premium.ActiveSelf ? _premiumRateLabel.Value : null;

    /// <summary>The rows on screen, in list order.</summary>
    public IReadOnlyList<GameObject> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null && v.obj.ActiveSelf).OrderBy(v => v.index).Select(v => v.obj!)];

    /// <summary>
    /// The two rows in the scene serve as templates. They stay hidden, and for that reason
    /// GetListItem switches each row on.
    /// </summary>
    protected override void Awake()
    {
        _stageItem.GameObject.SetActive(false);
        _stageReset.GameObject.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// TowerManager must hold the top and the asset before this is called, since the rebuilt list
    /// reads its count and rows from there.
    /// </summary>
    public void Setup()
    {
        var material = TowerManager.Asset?.Background;
        _background.Material = material;
        _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _background.Enabled = material is not null;
        if (material is not null) _background.SetNativeSize();
        var rate = TowerManager.Data?.TowerTop?.monthly_diamond_tower_battle_point_rate;
        // The badge needs both a premium player and a rate text from the server; either one
        // missing hides it.
        _premium.SetActive(UserManager.isPremium && !string.IsNullOrEmpty(rate));
        _premiumRateLabel.Value = rate ?? "";
        // Any leftover scrolling is stopped before the rebuild, and the position is set last so
        // that the list opens at its top (1 is the top, 0 the bottom).
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// One row more than there are stages, for the reset: 5 stages give 6 rows, 0 to 4 for stages
    /// and 5 for the reset. Without a top there are no rows, not even the reset.
    /// </summary>
    public int GetItemCount() => TowerManager.Data is { TowerTop: not null } d ? d.StageCount + 1 : 0;

    public int GetItemType(int index) => index == (TowerManager.Data?.StageCount ?? 0) ? ResetRow : StageRow;

    /// <summary>
    /// Fills one row: a recycled object is used again when the list passes one, otherwise the
    /// type's template is cloned. All the content comes from Setup, so nothing of the row's earlier
    /// use may be relied on.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var stages = TowerManager.Data?.TowerTop?.user_tower_stages ?? [];
        if (itemType == ResetRow)
        {
            obj ??= _scrollRect.InstantiateContent(_stageReset.GameObject);
            obj.Name = "Reset";
            obj.SetActive(true);
            obj.GetComponent<StageReset>()!.Setup();
            return obj;
        }
        // An index past the stages or an empty entry leaves the row as it was handed in, which is
        // null when there was none to recycle.
        if (index < 0 || index >= stages.Length || stages[index] is not { } stage) return obj;
        obj ??= _scrollRect.InstantiateContent(_stageItem.GameObject);
        obj.Name = "Stage" + (stage.tower_stage?.id ?? 0).ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        var row = obj.GetComponent<StageItem>()!;
        row.Setup(stage, true);
        // The row's drag area has to know this list; a banner without a drag area ignores the
        // call.
        row.SetScroll(_scrollRect);
        return obj;
    }
}

/// <summary>A stage's banner with its enemy and its marks; also the preparation's header, without its button.</summary>
public sealed class StageItem : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private ButtonEvent _button = null!;
    /// <summary>
    /// Optional, unlike the other references: SetScroll checks it for null.
    /// </summary>
    [SerializeField] private Vorel.UI.UIDragRect? _dragRect = null;
    [SerializeField, Required] private RawImage _bannerImage = null!;
    [SerializeField, Required] private Text _stageName = null!;
    [SerializeField, Required] private Text _enemyName = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _enemyHpBar = null!;
    [SerializeField, Required] private GameObject _enemyStatus = null!;
    [SerializeField, Required] private GameObject _complete = null!;
    [SerializeField, Required] private GameObject _locked = null!;
    [SerializeField, Required] private GameObject _cleared = null!;

    /// <summary>
    /// Kept for BtnTowerStage, which needs the conditions of a locked stage.
    /// </summary>
    private UserTowerStage? _stage;

    public int TowerStageId { get; private set; }
    public bool ButtonTaboo => _button.Taboo;
    public bool LockedShown => _locked.ActiveSelf;
    public bool CompleteShown => _complete.ActiveSelf;
    public bool EnemyShown => _enemyStatus.ActiveSelf;
    public float HpFill => _enemyHpBar.FillAmount;

    /// <summary>
    /// Writes every mark both on and off, since a recycled row still carries another stage's. The
    /// list passes true for buttonActive; a banner that only serves as a header passes false.
    /// </summary>
    public void Setup(UserTowerStage stage, bool buttonActive)
    {
        _stage = stage;
        TowerStageId = stage.tower_stage?.id ?? 0;
        _button.Enabled = buttonActive;
        _stageName.Value = stage.tower_stage?.name ?? "";
        _complete.SetActive(stage.completed);
        _locked.SetActive(stage.locked);
        _cleared.SetActive(stage.cleared_today);
        // Without an enemy the whole status block is hidden, so its old name, icon and bar need no
        // clearing.
        if (stage.tower_enemy is { } enemy)
        {
            _enemyStatus.SetActive(true);
            _enemyName.Value = enemy.name ?? "";
            _elementIcon.Sprite = Vorel.UI.IconAtlas.ElementNoFlameIcon(enemy.element_id);
            _elementIcon.Enabled = _elementIcon.Sprite is not null;
            if (_elementIcon.Sprite is not null) _elementIcon.SetNativeSize();
            _enemyHpBar.FillAmount = HpRate(enemy);
        }
        else _enemyStatus.SetActive(false);
        // A stage cleared today is both refused on its button and greyed on its banner; the two
        // follow the same flag and should change together.
        _button.Taboo = stage.cleared_today;
        _bannerImage.Color = stage.cleared_today ? Grey : Color.White;
        // A missing stage asks for banner 0, and when no banner is found the image is switched off
        // instead of drawn empty.
        var banner = TowerManager.Asset?.GetBanner(stage.tower_stage?.texture_id ?? 0);
        _bannerImage.Texture = banner;
        _bannerImage.Enabled = banner is not null;
    }

    /// <summary>The enemy's hit points left, 0 to 1, in double precision (hit points run past an int).</summary>
    public static float HpRate(TowerEnemy enemy) => enemy.max_hp <= 0 ? 0 : (float)Math.Clamp((double)enemy.hp / enemy.max_hp, 0, 1);

    public void SetScroll(Vorel.UI.UIScrollRect scroll)
    {
        if (_dragRect is not null) _dragRect.UiScrollRect = scroll;
    }

    /// <summary>
    /// The lock is read from the mark Setup switched, so the tap agrees with what the player sees.
    /// A locked stage shows its missions and returns before any stage is chosen.
    /// </summary>
    public void BtnTowerStage()
    {
        if (_locked.ActiveSelf)
        {
            TowerManager.Front?.StageMission.Show(_stage?.user_tower_stage_conditions ?? []);
            return;
        }
        // Choosing a stage only writes its id to the tower's state; nothing is opened from here.
        if (TowerManager.State is { } state) state.TowerStageId = TowerStageId;
    }
}

/// <summary>The last row: the resets left today, refused with the reason when a reset cannot be bought now.</summary>
public sealed class StageReset : Behaviour
{
    public const string LimitMessage = "リセット可能限界数です";

    [SerializeField, Required] private Text _resetText = null!;
    [SerializeField, Required] private ButtonEvent _button = null!;
    [SerializeField, Required] private Image _plate = null!;

    /// <summary>
    /// Set by Setup together with the button's refusal, and empty while a reset is allowed.
    /// </summary>
    public string TabooMessage { get; private set; } = "";
    public string Text => _resetText.Value;
    public bool Refused => _button.Taboo;

    /// <summary>The last failing rule gives the message: diamonds, then the day's count, then the server's switch.</summary>
    public static (bool Refused, string Message) Rule(int diamonds, TowerTop? top)
    {
        var (refused, message) = (false, "");
        // Each check below overwrites the one before it. With too few diamonds, no resets left and
        // the switch on, the message starts as the diamond one and ends as LimitMessage.
        if (diamonds < ResetConfirm.DiamondQuantity) (refused, message) = (true, TowerText.DiamondShort);
        // A missing top counts as no resets left.
        if ((top?.rest_reset_count ?? 0) < 1) (refused, message) = (true, LimitMessage);
        // Anything but an explicit true refuses, a missing top included; the message is then the
        // server's, or empty when it sent none. This check comes last so that it wins over the
        // other two.
        if (top?.enable_reset != true) (refused, message) = (true, top?.disable_reset_message ?? "");
        return (refused, message);
    }

    /// <summary>
    /// The number turns red once none are left: 0 is written in #FF0000FF, 1 and more in #EB5CA0FF.
    /// </summary>
    public static string CountText(int left) =>
        string.Format(CultureInfo.InvariantCulture, "本日のリセット可能回数残り<color={0}>{1}</color>回", left < 1 ? "#FF0000FF" : "#EB5CA0FF", left);

    /// <summary>
    /// The refusal, its message and the grey plate come from one call to Rule, so they cannot
    /// disagree. Diamonds and resets are read only here, so a change shows when the row is set up
    /// again.
    /// </summary>
    public void Setup()
    {
        var top = TowerManager.Data?.TowerTop;
        var (refused, message) = Rule(UserManager.Diamond, top);
        TabooMessage = message;
        _button.Taboo = refused;
        _plate.Color = refused ? StageItem.Grey : Color.White;
        _resetText.Value = CountText(top?.rest_reset_count ?? 0);
    }

    /// <summary>
    /// Only opens the confirming dialog; the count shown is not touched here.
    /// </summary>
    public void BtnReset() => TowerManager.Front?.ResetConfirm.Show();

    public void BtnTaboo() => SceneFront.TryShowWarn(TabooMessage);
}

/// <summary>A dialog that closes through its animator: "IsClose" once, then it hides when "Hide" has played out.</summary>
public abstract class TowerDialog : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>A close was asked: the dialog is playing itself out.</summary>
    public bool IsClosing => _animator.GetBool("IsClose");

    /// <summary>
    /// Rebind returns the animator to its starting state. Without it a dialog that had ended in
    /// "Hide" could still be there, and Update would switch it off again at once.
    /// </summary>
    protected void Open()
    {
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.SetBool("IsClose", false);
    }

    /// <summary>False when a close was asked already: a second tap does nothing.</summary>
    public bool SetClose()
    {
        // The animator's flag is the only record that a close was asked, so IsClosing and this
        // check read the same thing and Open has to clear it.
        if (_animator.GetBool("IsClose")) return false;
        _animator.SetBool("IsClose", true);
        return true;
    }

    /// <summary>
    /// This is what ends a close, so a dialog that overrides Update must call this one or it stays
    /// active after its animation.
    /// </summary>
    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // Both tests are needed: the name alone would cut the dialog off as "Hide" begins. At a
        // normalized time of 0.4 it is still playing; at 1 it has run through once.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>The missions that open a locked stage; a row with a link goes where its mission is done.</summary>
public sealed class StageMission : TowerDialog, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private MissionItem _missionItem = null!;

    private UserTowerStageCondition[] _conditions = [];

    public int Count => _conditions.Length;

    protected override void Awake() => _missionItem.GameObject.SetActive(false);

    public void Show(UserTowerStageCondition?[] conditions)
    {
        Open();
        // Empty entries are dropped here, so the count and the rows agree: three entries with one
        // null give two rows. It has to come before the rebuild, which reads this array.
        _conditions = [.. conditions.OfType<UserTowerStageCondition>()];
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void BtnClose() => SetClose();

    public int GetItemCount() => _conditions.Length;

    /// <summary>
    /// There is one template, so all rows can be recycled for one another.
    /// </summary>
    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the missions gives the row back unchanged, or null when none was
        // passed.
        if (index < 0 || index >= _conditions.Length) return obj;
        obj ??= _scrollRect.InstantiateContent(_missionItem.GameObject);
        obj.Name = "Mission" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        obj.GetComponent<MissionItem>()!.Setup(_conditions[index]);
        return obj;
    }
}

/// <summary>One mission of a locked stage: its words, its progress and, with a link, an arrow to go and do it.</summary>
public sealed class MissionItem : Behaviour
{
    public static readonly Color AchievedColor = new(241 / 255f, 55 / 255f, 210 / 255f, 1f);

    [SerializeField, Required] private GameObject _arrowIcon = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Image _missionLabel = null!;
    [SerializeField, Required] private Text _progress = null!;
    [SerializeField, Required] private ButtonEvent _button = null!;

    private string _linkTo = "";

    public string Progress => _progress.Value;

    /// <summary>The progress as it reads: achieved, a yes/no, a percentage or a count; with its size.</summary>
    public static (string Text, int Size, bool Achieved) ProgressOf(UserTowerStageCondition c) =>
        c.achieved ? ("達成", 21, true)
        : c.value_type == "boolean" ? ("未達成", 21, false)
        : c.value_type == "percentage" ? (c.progress_value.ToString(CultureInfo.InvariantCulture) + "<size=70%>%</size>", 25, false)
        : (c.progress_value.ToString(CultureInfo.InvariantCulture), 25, false);

    /// <summary>
    /// Rows are recycled, so each mark is set in both directions: an achieved mission's mask and
    /// colour must not stay on the next one.
    /// </summary>
    public void Setup(UserTowerStageCondition condition)
    {
        _description.Value = condition.description ?? "";
        var label = TowerManager.Asset?.GetMissionLabel(condition.progress_label);
        _missionLabel.Sprite = label;
        _missionLabel.Enabled = label is not null;
        if (label is not null) _missionLabel.SetNativeSize();
        // Achieved wins over the value type. An open "percentage" mission at 40 reads 40 with a
        // smaller percent sign, at size 25 and in white.
        var (text, size, achieved) = ProgressOf(condition);
        _progress.Value = text;
        _progress.FontSize = size;
        _progress.Color = achieved ? AchievedColor : Color.White;
        _blackMask.SetActive(achieved);
        // A missing link is kept as an empty text, which hides both the button and the arrow, so
        // BtnAction is not offered without somewhere to go.
        _linkTo = condition.link_to ?? "";
        var linked = _linkTo.Length > 0;
        _button.SetActive(linked);
        _arrowIcon.SetActive(linked);
    }

    public void BtnAction() => HomeEngine.UI.ZovoBanner.LinkEvent(_linkTo, null);
}

/// <summary>The centred deck's party skills over the preparation; closing hands the preparation back.</summary>
public sealed class PartySkill : Behaviour
{
    /// <summary>
    /// Closes in the same two steps as TowerDialog, but on its own flag, "IsHide".
    /// </summary>
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Party.UI.PartySkillContent _content = null!;

    public Party.UI.PartySkillContent Content => _content;
    public bool IsClosing => _animator.GetBool("IsHide");

    /// <summary>
    /// Opening rewinds the animator and clears the close flag, or the sheet would resume its last
    /// closing. Switching off returns before the animator is touched.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) return;
        _animator.Rebind();
        _animator.SetBool("IsHide", false);
    }

    /// <summary>
    /// CloseAction is handed to the content, so that a close asked from inside it takes the same
    /// path as one from outside.
    /// </summary>
    public void Setup(UserDeckSkillList list, IReadOnlyList<RVorelTexture> icons) => _content.Setup(list, icons, CloseAction);

    /// <summary>A second close while the first plays does nothing more.</summary>
    public void CloseAction()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
        // The deck number is cleared as soon as the close is asked, not when the animation ends,
        // and again on a repeated call.
        if (TowerManager.State is { } state) state.SkillDeckSequence = 0;
    }

    protected override void Update()
    {
        // Until a close has been asked, the state named "Hide" is not even looked at, so the sheet
        // cannot switch itself off while open.
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}
