/*
 * Fills and drives the parts of the duel match view and of the defence plan editor. BattleMatch
 * holds the two BattleStatus panels, counts up the fame and turns its buttons into events for the
 * screen's state graph. DeckPlan hands each DeckPartner its job and weapon. DeckPartner.ChangePlan
 * records the position being edited in the shared AreaBattleData, and DefensePolicy then lists the
 * plans for it through DefenseParts. DefenseParts.OnSelect writes the choice back to that data.
 * That position must therefore be set before DefensePolicy.Setup runs, and RoleLook draws its mark
 * in both places.
 */
using System.Globalization;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace AreaBattle.UI;

/// <summary>The match: both sides, the fame a win brings, and the battle, reload, item and deck buttons.</summary>
public sealed class BattleMatch : AreaBattleWidget
{
    [SerializeField, Required] private Text _fameValue = null!;
    [SerializeField, Required] private BattleStatus _userStatus = null!;
    [SerializeField, Required] private BattleStatus _otherStatus = null!;
    [SerializeField, Required] private ButtonEvent _battleButton = null!;
    [SerializeField, Required] private GameObject _mpBox = null!;
    [SerializeField, Required] private Text _usingMp = null!;
    [SerializeField, Required] private GameObject _reloadButton = null!;
    [SerializeField, Required] private GameObject _emptyMpIcon = null!;
    [SerializeField, Required] private GameObject _itemButton = null!;

    /// <summary>
    /// State of the fame count, moved on by Update. A duration above zero means a count is running,
    /// and zero means the text is left alone. The elapsed time never passes the duration.
    /// </summary>
    private float _fameFrom;
    private float _fameTo;
    private float _fameTime;
    private float _fameDuration;

    public BattleStatus UserStatus => _userStatus;
    public BattleStatus OtherStatus => _otherStatus;
    public string Fame => _fameValue.Value;
    /// <summary>
    /// ItemSelect reads this when it refreshes its own battle button, so the dialog refuses a duel
    /// that the match refuses, even with items chosen.
    /// </summary>
    public bool CanBattle => !_battleButton.IsTaboo;
    public bool MpBoxShown => _mpBox.ActiveSelf;
    public bool ReloadShown => _reloadButton.ActiveSelf;
    public bool ItemShown => _itemButton.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);
    public void ActiveReloadButton(bool value) => _reloadButton.SetActive(value);
    public void ItemButtonEnable(bool value) => _itemButton.SetActive(value);
    public void EmptyMP(bool value) => _emptyMpIcon.SetActive(value);

    public void ResetFame()
    {
        // Stops a running count first; otherwise the next Update would write over the "0".
        _fameDuration = 0;
        _fameValue.Value = "0";
    }

    /// <summary>Counts the fame from what shows to <paramref name="value"/> over <paramref name="time"/> seconds, easing in.</summary>
    public void SetFame(long value, float time)
    {
        // Starts from the text on screen, not from the last target, so a count begun in the middle
        // of another goes on from the number the player sees. Text that does not parse counts as
        // 0.
        _fameFrom = int.TryParse(_fameValue.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        _fameTo = value;
        _fameTime = 0;
        // Zero would mean no count at all and would divide by zero in Update, so a time of 0
        // becomes a tiny duration. The new value then still arrives through Update, practically at
        // once.
        _fameDuration = Math.Max(time, 0.0001f);
    }

    protected override void Update()
    {
        if (_fameDuration <= 0) return;
        // Clamped so that the last step has k at exactly 1 and a long frame cannot overshoot the
        // target.
        _fameTime = Math.Min(_fameDuration, _fameTime + Time.DeltaTime);
        var k = _fameTime / _fameDuration;
        // Squaring k makes the count start slowly and speed up. From 0 to 1000 over 2 seconds, 1
        // second in gives k = 0.5 and shows 0 + 1000 * 0.25 = 250. The cast drops any fraction.
        _fameValue.Value = ((long)(_fameFrom + (_fameTo - _fameFrom) * k * k)).ToString(CultureInfo.InvariantCulture);
        if (_fameTime >= _fameDuration) _fameDuration = 0;
    }

    public void BattleEnable(bool value)
    {
        Look.Allow(_battleButton, value, Look.Battle);
    }

    public void UsingMp(int value)
    {
        // The cost box appears only while automatic supply is on; the number is written either
        // way. The setting is read at this call, so a later change shows only when this runs
        // again.
        _mpBox.SetActive(GameData.AutoQuestSupply);
        _usingMp.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>With automatic supply on and too little MP, the shortage popup first.</summary>
    public void OnEntry()
    {
        // Without the player's standing the MP cost is unknown, so the press does nothing.
        // Otherwise EntryAction is handed over as the step that starts the duel.
        if (Data?.MyRanking is not { } ranking) return;
        FrontCanvas.Entry(ranking.using_mp, EntryAction, Asset);
    }

    /// <summary>
    /// Raises the loading cover before the event goes out, so the cover is asked for ahead of
    /// whatever the state graph does on entry.
    /// </summary>
    public void EntryAction()
    {
        SceneFront.TryShowLoading(true, true);
        State?.SendEvent(Task.EventKey.Entry);
    }

    public void OnTaboo()
    {
        // The reason for the refusal comes with the player's standing. With no standing or an
        // empty message the press stays silent.
        var message = Data?.MyRanking?.condition_error_message;
        if (!string.IsNullOrEmpty(message)) SceneFront.TryShowConfirm(message, null);
    }

    public void OnBattleItem() => State?.SendEvent(Task.EventKey.ItemSelect);
    public void OnReload() => State?.SendEvent(Task.EventKey.MatchReload);

    /// <summary>The duel deck in the party screen, which comes back here to the match with a fresh standing.</summary>
    public void OnSelectDeck()
    {
        // The party screen takes its set-up from this shared parameter object, so it is filled in
        // before the scene event at the end. Clearing the standing and setting the open state also
        // come first, because they prepare the return to this screen.
        var p = SceneParameter.data.party;
        p.keepBgm = true;
        p.state = Party.PartyState.Formation;
        p.sequence = Party.Constants.AreaBattleDeckSequence;
        p.invisibleDeckScroll = true;
        p.previous = SceneSendKey.AreaBattle;
        Data?.ClearMyRanking();
        AreaBattleManager.SetOpenState(OpenState.BattleMatch);
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }
}

/// <summary>One side of the match.</summary>
public sealed class BattleStatus : AreaBattleWidget
{
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _npcImage = null!;
    // The intruder's marks: the sheet's plate and word ("emerged_base", "emerged_label"), the plain plate and text without it.
    [SerializeField, Required] private GameObject _emerged = null!;
    [SerializeField, Required] private Image _emergedLabel = null!;
    [SerializeField, Required] private Text _emergedText = null!;
    [SerializeField, Required] private Text _titleName = null!;
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _rankNumber = null!;
    [SerializeField, Required] private Text _nobilityText = null!;
    [SerializeField, Required] private Text _resultsText = null!;
    [SerializeField, Required] private Text _commentText = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private GameObject _balloon = null!;
    [SerializeField, Required] private StarRow _stars = null!;
    [SerializeField, Required] private ValtorPyrel _valtorPyrel = null!;
    [SerializeField, Required] private Animator _animator = null!;

    public const string ShowParameter = "IsShow";

    /// <summary>
    /// SetupData does not touch the gauge; a caller fills it through this property.
    /// </summary>
    public ValtorPyrel Valtor => _valtorPyrel;
    public int UserId { get; private set; }
    public string PlayerName => _userName.Value;
    public string Results => _resultsText.Value;
    public bool Emerged => _emerged.ActiveSelf;
    public (string? Base, string? Label) EmergedSprites =>
        (_emerged.GetComponent<Image>()?.Sprite?.Name, _emergedLabel.GameObject.ActiveSelf ? _emergedLabel.Sprite?.Name : null);
    public bool BalloonShown => _balloon.ActiveSelf;
    public StarRow Stars => _stars;

    /// <summary>Hidden and at rest: the panel's "Setup" has played to its end.</summary>
    public bool IsSetup => StateEnded("Setup");

    /// <summary>In and at rest: "Show" has played and the panel idles.</summary>
    public bool IsShown => StateEnded("Idle");

    private bool StateEnded(string state)
    {
        // While a transition runs, the current state is still the one being left, so the
        // transition check keeps a panel on its way out from counting as at rest. A normalized
        // time of 1 is one full pass, which means IsShown turns true only after "Idle" itself has
        // played through once.
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        return !_animator.IsInTransition(0) && info.IsName(state) && info.NormalizedTime >= 1;
    }

    /// <summary>
    /// A null user is accepted and gives an empty panel: id 0, which OpenProfile ignores, blank
    /// comment with the balloon hidden, and zero counts and stars. Pictures, the intruder's marks
    /// and the gauge are set by other calls.
    /// </summary>
    public void SetupData(PvpUser? user, bool isOther)
    {
        UserId = user?.user_id ?? 0;
        _titleName.Value = "【" + AreaBattleRules.Plain(user?.title_name) + "】";
        _userName.Value = AreaBattleRules.Plain(user?.name);
        _rankNumber.Value = AreaBattleRules.Rank(user?.area_rank ?? 0);
        _nobilityText.Value = AreaBattleRules.Plain(user?.pvp_class);
        var weapon = MasterData.GetWeapon(user?.weapon_id ?? 0);
        _weaponName.Value = AreaBattleRules.Plain(weapon?.name);
        Look.Icon(_elementIcon, weapon is null ? null : IconAtlas.ElementIcon(weapon.element_id));
        _balloon.SetActive(!string.IsNullOrEmpty(user?.comment));
        _commentText.Value = AreaBattleRules.Plain(user?.comment);
        // The opponent's side shows the day's successful defences, the player's own side the day's
        // attack wins and losses. A defence count of 3 reads "返り討ち 3回".
        _resultsText.Value = isOther
            ? "返り討ち " + (user?.daily_defense_win_count ?? 0).ToString(CultureInfo.InvariantCulture) + "回"
            : AreaBattleRules.Wins(user?.daily_attack_win_count ?? 0, user?.daily_attack_lose_count ?? 0);
        _stars.Setup(user?.star_count ?? 0, user?.max_star_count ?? 0);
    }

    public void SetupTexture(Texture2D? girl, Texture2D? npc)
    {
        _girlImage.Texture = girl;
        // An enabled image without a texture would draw a blank box, so each image is on only
        // while it has one.
        _girlImage.Enabled = girl is not null;
        _npcImage.Texture = npc;
        _npcImage.Enabled = npc is not null;
    }

    public const string EmergedBase = "emerged_base";
    public const string EmergedLabel = "emerged_label";

    public void EnableEmerged(bool value)
    {
        _emerged.SetActive(value);
        // Hiding the parent object is enough. The plate and word keep their last look, and the
        // next call with true chooses the word or the text afresh.
        if (!value) return;
        var plate = Asset?.ExternalSprite(EmergedBase);
        // Without the sheet's plate the image keeps the sprite and colour it has. White is set
        // along with the plate so that the plain plate's tint does not colour the picture.
        if (_emerged.GetComponent<Image>() is { } image && plate is not null)
        {
            image.Sprite = plate;
            image.Color = Color.White;
        }
        var word = Asset?.ExternalSprite(EmergedLabel);
        _emergedLabel.Sprite = word;
        // The word picture and the text exclude each other: exactly one is active after this. The
        // sheet is looked up only at this call, so a picture that arrives later shows at the next
        // one.
        _emergedLabel.GameObject.SetActive(word is not null);
        if (word is not null) _emergedLabel.SetNativeSize();
        _emergedText.GameObject.SetActive(word is null);
    }

    public void SetShow(bool value) => _animator.SetBool(ShowParameter, value);

    /// <summary>Called by the panel's "Show" as it lands: an intruder breaks in with the guard-break sound.</summary>
    public void PlayEmergedSE()
    {
        // The panel's animation calls this for an ordinary opponent too, so the sound depends on
        // the marks. EnableEmerged has to run before the panel is shown.
        if (_emerged.ActiveSelf && (_emergedLabel.GameObject.ActiveSelf || _emergedText.GameObject.ActiveSelf))
            SoundController.PlaySE(Vorel.Sound.SE.GuardBreak);
    }

    public void OpenProfile()
    {
        // Id 0 stands for a side without a user and opens nothing.
        if (UserId > 0) PlayerStatus.Manager.Show(UserId, null);
    }
}

/// <summary>The boost gauge: a step shown per filled step, and the max mark when all are.</summary>
public sealed class ValtorPyrel : Behaviour
{
    [SerializeField, Required] private GameObject _maxIcon = null!;
    [SerializeField, Required] private GameObject[] _gauges = [];

    public int Shown => _gauges.Count(g => g.ActiveSelf);
    public bool Max => _maxIcon.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int count)
    {
        // Steps fill from the first one up. With five gauges wired, a count of 3 shows indexes 0
        // to 2 without the max mark, a count of 5 shows all of them with it, and 0 shows none.
        for (var i = 0; i < _gauges.Length; i++) _gauges[i].SetActive(i < count);
        _maxIcon.SetActive(count == _gauges.Length);
    }
}

/// <summary>The duel deck's three positions and the plan each holds.</summary>
public sealed class DeckPlan : Behaviour
{
    [SerializeField, Required] private DeckPartner[] _partners = [];

    public IReadOnlyList<DeckPartner> Partners => _partners;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(AreaBattleData data)
    {
        for (var i = 0; i < _partners.Length; i++)
        {
            var jobs = data.UserDeck?.user_jobs;
            var weapons = data.UserDeck?.user_weapons;
            // Jobs and weapons are checked separately, since either array may be missing or
            // shorter than the positions. With three positions and two jobs, the third gets a null
            // job and may still have a weapon.
            _partners[i].Setup(i, jobs is not null && i < jobs.Length ? jobs[i] : null, weapons is not null && i < weapons.Length ? weapons[i] : null);
        }
    }
}

/// <summary>One deck position: its girl and job, and the name of its plan.</summary>
public sealed class DeckPartner : AreaBattleWidget
{
    [SerializeField, Required] private RawImage _jobIcon = null!;
    [SerializeField, Required] private RawImage _weaponIcon = null!;
    [SerializeField, Required] private Text _jobName = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _planName = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private Image _roleIcon = null!;
    [SerializeField, Required] private Text _roleText = null!;

    /// <summary>
    /// Picture handles that UpdateIcon polls until they have loaded; null when there is nothing to
    /// show. The tweens are kept so that a refill can stop a fade still running on the old picture.
    /// </summary>
    private RVorelTexture? _jobTexture;
    private RVorelTexture? _weaponTexture;
    private Tween? _jobTween;
    private Tween? _weaponTween;

    public int PartnerIndex { get; private set; }
    public string? RoleShown => RoleLook.Shown(_roleIcon, _roleText);
    public float WeaponAlpha => _weaponIcon.Enabled && _weaponIcon.Texture is not null ? _weaponIcon.Color.A : 0;
    public string PlanName => _planName.Value;
    public string JobName => _jobName.Value;

    /// <summary>
    /// Each old picture is hidden and its fade killed before its handle is replaced, so a refilled
    /// position does not show the former girl or weapon while the new picture loads. The last call
    /// shows pictures that are already in without a fade; Update fades in the rest.
    /// </summary>
    public void Setup(int index, UserJob? userJob, UserWeapon? userWeapon)
    {
        PartnerIndex = index;
        var asset = Asset;
        RoleLook.Apply(_roleIcon, _roleText, index, asset);
        _planName.Value = AreaBattleRules.Plain(Data?.PartnerIndexPlan(index)?.name ?? AreaBattleRules.Unassigned);
        var job = userJob?.TryGetJob();
        _jobName.Value = AreaBattleRules.Plain(job?.name);
        Hide(_jobIcon, ref _jobTween);
        _jobTexture = job is null ? null : asset?.LoadNPCThumbnail(job.texture_id);
        Hide(_weaponIcon, ref _weaponTween);
        var weapon = userWeapon.TryGetWeapon();
        if (weapon is not null && userWeapon is not null)
        {
            // The picture follows the player's own weapon record, while the name, type and element
            // come from the master data.
            _weaponTexture = asset?.LoadWeaponStandS(userWeapon.weapon_texture_id);
            _weaponName.Value = AreaBattleRules.Plain(weapon.name);
            Look.Icon(_weaponTypeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
            Look.Icon(_weaponElementIcon, IconAtlas.ElementSmallIcon(weapon.element_id));
        }
        // Without a weapon only the picture goes; the texts and icons keep what they showed.
        else _weaponTexture = null;
        UpdateIcon(false);
    }

    private static void Hide(RawImage image, ref Tween? tween)
    {
        tween.TryPlayingKill();
        tween = null;
        image.Texture = null;
        image.Enabled = false;
        image.GameObject.SetActive(false);
    }

    /// <summary>Each picture shows once loaded: at once when it already was, else fading in.</summary>
    public void UpdateIcon(bool fade)
    {
        // Hide switched the image's object off, so it is switched on again here, and only once
        // EnableTexture reports true.
        if (_jobIcon.EnableTexture(_jobTexture, ref _jobTween, fade, Vorel.ImageExtensions.DefaultFadeDuration)) _jobIcon.GameObject.SetActive(true);
        if (_weaponIcon.EnableTexture(_weaponTexture, ref _weaponTween, fade, Vorel.ImageExtensions.DefaultFadeDuration)) _weaponIcon.GameObject.SetActive(true);
    }

    protected override void Update() => UpdateIcon(true);

    public void ChangePlan()
    {
        if (Data is not { } data || State is not { } state) return;
        // Stored before the event, because DefensePolicy.Setup reads this index to pick the head
        // plan and DefenseParts reads it to lock a row. Without data or a state graph neither step
        // is taken.
        data.DeckPartnerIndex = PartnerIndex;
        state.SendEvent(Task.EventKey.DefenseList);
    }
}

/// <summary>A deck position's mark: the sheet's picture of its role, or its name while the sheet is not in; none for no position.</summary>
public static class RoleLook
{
    /// <summary>
    /// Indexed by position, 0 being the leader. The length also sets which roles Apply accepts.
    /// </summary>
    private static readonly string[] Names = ["リーダー", "2番手", "3番手"];

    public static string Sprite(int role) => "role_" + role.ToString(CultureInfo.InvariantCulture);

    public static void Apply(Image icon, Text fallback, int role, AreaBattleAsset? asset)
    {
        // Any role outside the names, such as the -1 of a plan no position holds, hides both
        // picture and text. Role 1 asks the sheet for "role_1" and shows "2番手" if that is missing.
        var known = role >= 0 && role < Names.Length;
        var sprite = known ? asset?.ExternalSprite(Sprite(role)) : null;
        icon.Sprite = sprite;
        icon.Enabled = sprite is not null;
        icon.GameObject.SetActive(sprite is not null);
        if (sprite is not null) icon.SetNativeSize();
        fallback.GameObject.SetActive(known && sprite is null);
        fallback.Value = known ? Names[role] : "";
    }

    /// <summary>The picture's name or the name shown; null when the mark is hidden.</summary>
    public static string? Shown(Image icon, Text fallback) =>
        icon.GameObject.ActiveSelf && icon.Sprite is { } s ? s.Name : fallback.GameObject.ActiveSelf ? fallback.Value : null;
}

/// <summary>The plans on offer for the position being edited, its own plan at the head.</summary>
public sealed class DefensePolicy : RowList<DefenseParts>
{
    [SerializeField, Required] private DefenseParts _currentDefense = null!;

    public DefenseParts Current => _currentDefense;

    protected override int Count => Data?.DefensePlans?.Length ?? 0;

    protected override void Fill(DefenseParts row, int index) => row.UpdateItem(index);

    public void Setup()
    {
        var data = Data!;
        // The head is filled with Setup rather than UpdateItem, so its button and label are left
        // as they are. If the position has no plan, its texts are blank.
        _currentDefense.Setup(data.PartnerIndexPlan(data.DeckPartnerIndex), data.DeckPartnerIndex);
        Rebuild();
    }
}

/// <summary>A plan list on the widget kit's recycling scroll, kept beside the one the view uses; no view shows it.</summary>
public sealed class DefenseScroll : Behaviour
{
    public const int Rows = 10;

    [SerializeField, Required] private Platform.Widgets.UIPanel _panel = null!;
    [SerializeField, Required] private Platform.Widgets.UIScrollView _scrollView = null!;
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;

    public Platform.Widgets.UIPanel Panel => _panel;
    public ReuseScroll Scroll => _reuseScroll;

    /// <summary>From the start, the list stretched over its panel and set up for ten rows.</summary>
    public void Setup()
    {
        _scrollView.SetDragAmount(0, 0);
        _reuseScroll.InitPanel();
        _reuseScroll.Setup(Rows, 0);
    }
}

/// <summary>One plan: its number, name and text, and set (free) or swap (another position's) or locked (this one's).</summary>
public sealed class DefenseParts : AreaBattleWidget
{
    public const string SetLabel = "設定";
    public const string SwapLabel = "入れ替え";

    /// <summary>
    /// Both are optional, as a row may only display a plan. Without them Label is empty, Locked is
    /// false and SetButton does nothing.
    /// </summary>
    [SerializeField] private ButtonEvent? _buttonEvent = null;
    [SerializeField] private Text? _buttonLabel = null;
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _defenseName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _roleText = null!;
    [SerializeField, Required] private Image _roleIcon = null!;

    public int PlanId { get; private set; }
    public string? RoleShown => RoleLook.Shown(_roleIcon, _roleText);
    public string Label => _buttonLabel?.Value ?? "";
    public bool Locked => _buttonEvent?.IsTaboo == true;

    /// <summary>
    /// Needs data with a plan list and an index below DefensePolicy's Count. A null entry in the
    /// list is allowed and gives a blank row with PlanId 0, which OnSelect ignores.
    /// </summary>
    public void UpdateItem(int index)
    {
        var data = Data!;
        var plan = data.DefensePlans![index];
        var role = plan is null ? -1 : data.PlanPartnerIndex(plan.id);
        Setup(plan, role);
        // While position 0 is edited, a plan no position holds reads "設定", one held by position 2
        // reads "入れ替え" and can be chosen, and one held by position 0 is locked.
        if (_buttonLabel is not null) _buttonLabel.Value = role == -1 ? SetLabel : SwapLabel;
        // The test against -1 keeps a free plan open even if the edited index were -1 as well.
        SetButton(role != -1 && role == data.DeckPartnerIndex);
    }

    public void Setup(DefensePlan? plan, int role)
    {
        PlanId = plan?.id ?? 0;
        _numberText.Value = plan is null ? "" : plan.id.ToString(CultureInfo.InvariantCulture);
        _defenseName.Value = AreaBattleRules.Plain(plan?.name);
        _description.Value = AreaBattleRules.Plain(plan?.description);
        RoleLook.Apply(_roleIcon, _roleText, role, Asset);
    }

    public void SetButton(bool locked)
    {
        if (_buttonEvent is null) return;
        Look.Allow(_buttonEvent, !locked, Look.Battle);
    }

    public void OnSelect()
    {
        // A blank or locked row does nothing. Otherwise the deck is changed before the event, so
        // the state graph's next step already finds the new plan.
        if (PlanId <= 0 || Locked || Data is not { } data || State is not { } state) return;
        data.SetDeckPlan(PlanId, -1);
        state.SendEvent(Task.EventKey.DefenseSetup);
    }
}
