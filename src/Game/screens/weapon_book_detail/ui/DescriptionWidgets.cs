/*
 * Fills the panels beside the detail's picture from the weapon held in WeaponBookDetailData.
 * DescriptionUI.Setup writes the name plate, restores the page kept in the graph state and sets up
 * the profile and information pages, which pass the work on to their own widgets. Skill rows and
 * form cells are cloned by Rows and wait for their icons through LoadingPicture. Setup leaves the
 * parameter gauges at their least width; WeaponStatus.StartTween grows them and has to come after
 * it. Tapping a form cell writes to the graph state, and ActionReload then fetches that form and
 * sets the canvas up again.
 */
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;
using Vorel.Widgets.WeaponDisplay;

namespace WeaponBookDetail.UI;

/// <summary>The name plate and the two pages beside her picture, switched by two tabs; the chosen page outlives a reload.</summary>
public sealed class DescriptionUI : WeaponBookDetailWidget
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private SetNameFlame _nameFlame = null!;
    [SerializeField, Required] private ChangePageButton _page = null!;
    [SerializeField, Required] private WeaponProfile _weaponProfile = null!;
    [SerializeField, Required] private WeaponInfo _weaponInfo = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private CanvasGroup _canvas = null!;

    public WeaponProfile Profile => _weaponProfile;
    public WeaponInfo Info => _weaponInfo;
    public SetNameFlame NameFlame => _nameFlame;

    protected override void Awake()
    {
        // Added in Awake, which runs once per component, so repeated Setup calls do not stack
        // listeners and a click is handled once.
        _page.ProfileButton.OnClick.AddListener(OnProfileButton);
        _page.InfoButton.OnClick.AddListener(OnInfoButton);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // The receiver is a separate object and has to be switched along with the panel;
        // FadeActive leaves it as it is.
        _receiver.SetActive(value);
    }

    public void FadeActive(bool value)
    {
        // Switched on even for a fade out, since the panel has to be active to be seen fading; the
        // completion callback then sets the final state. FadeActive(false) thus runs the alpha to
        // 0 over 0.3 seconds and only then deactivates the object.
        GameObject.SetActive(true);
        _canvas.DOFade(value ? 1 : 0, FadeSeconds).OnComplete(() => GameObject.SetActive(value));
    }

    public void Setup()
    {
        if (Data?.Weapon is null) return;
        _nameFlame.SetWeaponName();
        // The page is read back from the graph state, so a reload on the Info page stays there.
        // WeaponBookDetailFSM.Clear, run in standby, puts it back to Profile for the next opening;
        // without a state, Profile is used.
        SetPageType(State?.PageType ?? ChangePageButton.PageType.Profile);
        _weaponProfile.SetUp();
        _weaponInfo.Setup();
    }

    /// <summary>
    /// Changes only what is displayed. Choose is the path that also records the page, so a direct
    /// call here lasts until the next Setup reads the state again.
    /// </summary>
    public void SetPageType(ChangePageButton.PageType pageType)
    {
        _page.SetButton(pageType);
        if (pageType == ChangePageButton.PageType.Profile)
        {
            _weaponProfile.SetActive(true);
            _weaponInfo.SetActive(false);
        }
        else if (pageType == ChangePageButton.PageType.Info)
        {
            _weaponProfile.SetActive(false);
            _weaponInfo.SetActive(true);
        }
    }

    public void OnProfileButton() => Choose(ChangePageButton.PageType.Profile);

    public void OnInfoButton() => Choose(ChangePageButton.PageType.Info);

    private void Choose(ChangePageButton.PageType type)
    {
        // Recorded so that the next Setup comes back to this page; with no state the tabs still
        // switch, but the choice is not remembered.
        if (State is { } state) state.PageType = type;
        SetPageType(type);
    }
}

/// <summary>The two page tabs: the chosen one lit.</summary>
public sealed class ChangePageButton : Behaviour
{
    public enum PageType
    {
        Profile = 0,
        Info = 1,
    }

    [SerializeField, Required] private Image _profile = null!;
    [SerializeField, Required] private Image _info = null!;
    [SerializeField, Required] private Button _profileButton = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    // Atlas names: off, on.
    [SerializeField] private string[] _profileOnOff = [];
    [SerializeField] private string[] _infoOnOff = [];

    public Button ProfileButton => _profileButton;
    public Button InfoButton => _infoButton;
    public Sprite? ProfileSprite => _profile.Sprite;
    public Sprite? InfoSprite => _info.Sprite;

    public void SetButton(PageType type)
    {
        // Info is given the negation of this flag, so one tab is lit and the other is not.
        var profile = type == PageType.Profile;
        SetProfileButton(profile);
        SetInfoButton(!profile);
    }

    public void SetProfileButton(bool isAvailable) => Set(_profile, _profileOnOff, isAvailable);

    public void SetInfoButton(bool isAvailable) => Set(_info, _infoOnOff, isAvailable);

    private static void Set(Image image, string[] sprites, bool on)
    {
        var index = on ? 1 : 0;
        // A name array that is too short gives no sprite instead of an index error: with one name,
        // the lit state asks for index 1, 1 < 1 fails and the image is emptied.
        image.Sprite = index < sprites.Length ? IconAtlas.Find(sprites[index]) : null;
    }
}

/// <summary>Her name, reading, rarity, type and element.</summary>
public sealed class SetNameFlame : WeaponBookDetailWidget
{
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _weaponKana = null!;
    [SerializeField, Required] private Image _rarity = null!;
    // "type" names the component in content, so the type picture goes by another key.
    [SerializeField, Required] private Image _typeImage = null!;
    [SerializeField, Required] private Image _element = null!;

    public string WeaponName => _weaponName.Value;

    public void SetWeaponName()
    {
        if (Data?.Weapon is not { } w) return;
        _weaponName.Value = w.base_name ?? "";
        _weaponKana.Value = w.kana ?? "";
        Show(_rarity, IconAtlas.RarityIcon(w.rarity_code ?? ""));
        Show(_typeImage, IconAtlas.WeaponTypeLargeIcon(w.weapon_type_id));
        Show(_element, IconAtlas.ElementIcon(w.element_id));
    }

    /// <summary>
    /// A null sprite disables the image, so the slot stays empty instead of keeping the previous
    /// weapon's icon. With a sprite, the image takes that sprite's own size, so the authored size
    /// does not last. WeaponStatus uses this for its rank icons too.
    /// </summary>
    internal static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }
}

/// <summary>Her level and maturity limits and the name of her evolution.</summary>
public sealed class WeaponCondition : WeaponBookDetailWidget
{
    [SerializeField, Required, DistanceField] private Text _evolveText = null!;
    [SerializeField, Required, DistanceField] private Text _levelText = null!;
    [SerializeField, Required, DistanceField] private Text _karmaText = null!;

    /// <summary>
    /// The limits come from the master weapon and not from the player's girl, so they read the same
    /// whether or not she is owned.
    /// </summary>
    public void Setup()
    {
        if (Data?.Weapon is not { } w) return;
        _levelText.Value = w.max_max_level.ToString(CultureInfo.InvariantCulture);
        _karmaText.Value = w.max_mature.ToString(CultureInfo.InvariantCulture);
        _evolveText.Value = w.evolve_name ?? "";
    }
}

/// <summary>Her finishing attack: its cost, name and description.</summary>
public sealed class PyrelSetting : WeaponBookDetailWidget
{
    [SerializeField, Required] private TickerText _pyrelName = null!;
    [SerializeField, Required] private TickerText _pyrelDescription = null!;
    [SerializeField, Required] private PyrelDriveCost _pyrelCost = null!;

    public void Setup()
    {
        if (Data?.Weapon is not { } w) return;
        // The name is a field of the weapon itself, while the description sits in weapon_arts,
        // which may be null; the cost widget is then handed null and the description text receives
        // null.
        _pyrelCost.Setup(w.weapon_arts);
        _pyrelName.SetText(w.weapon_arts_suffix);
        _pyrelDescription.SetText(w.weapon_arts?.description);
    }
}

/// <summary>The profile page: limits, power, the four parameters, traits, finishing attack and one row per skill.</summary>
public sealed class WeaponProfile : WeaponBookDetailWidget
{
    [SerializeField, Required] private WeaponCondition _condition = null!;
    [SerializeField, Required] private WeaponPower _power = null!;
    [SerializeField, Required] private WeaponStatus _status = null!;
    [SerializeField, Required] private WeaponTrait _trait = null!;
    [SerializeField, Required] private PyrelSetting _pyrel = null!;
    [SerializeField, Required] private ScrollRect _scrollRect = null!;
    [SerializeField] private List<WeaponSkill> _skills = [];

    public WeaponStatus Status => _status;
    public WeaponPower Power => _power;
    public IReadOnlyList<WeaponSkill> Skills => _skills;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetUp()
    {
        // Movement is stopped before the jump to the top (1 is the top), or leftover scroll
        // inertia could carry the list away again.
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _condition.Setup();
        _power.Setup();
        _status.Setup();
        _trait.Setup();
        _pyrel.Setup();
        // A weapon without skills counts as an empty list, so the loop below hides every row.
        var skills = Data?.Weapon?.weapon_skills ?? [];
        // Fill only adds rows. With one row and three skills it makes two copies; with three rows
        // and two skills it makes none, and the loop below hides the third.
        Rows.Fill(_skills, skills.Length, row =>
        {
            BindRow(row);
        });
        for (var i = 0; i < _skills.Count; i++)
        {
            _skills[i].SetActive(i < skills.Length);
            // The skill caption is shown on the first row only; the others pass false and hide it.
            if (i < skills.Length) _skills[i].Setup(skills[i], i == 0);
        }
    }
}

/// <summary>
/// Cloned rows: the first row of a list is the template, copies go last under its parent and are never destroyed; each
/// copy is handed the list's parts by <paramref name="bind"/>.
/// </summary>
internal static class Rows
{
    public static void Fill<T>(List<T> rows, int count, Action<GameObject> bind) where T : Behaviour
    {
        // The list must already hold its template row; an empty list stays empty and nothing is
        // cloned, whatever count asks for.
        if (rows.Count == 0) return;
        var template = rows[0];
        while (rows.Count < count)
        {
            var copy = EngineObject.Instantiate(template, template.Transform.Parent);
            // The number is the list's length before the copy is added: a template named "Row" is
            // followed by "Row1", then "Row2".
            copy.GameObject.Name = template.GameObject.Name + rows.Count.ToString(CultureInfo.InvariantCulture);
            // Keeps the order on screen equal to the order in the list, which callers index by
            // position.
            copy.Transform.SetAsLastSibling();
            // Bound before the caller runs the copy's Setup, which reads Data and Asset.
            bind(copy.GameObject);
            rows.Add(copy);
        }
    }
}

/// <summary>Her power at her best, with thousands separators.</summary>
public sealed class WeaponPower : WeaponBookDetailWidget
{
    [SerializeField, Required] private Text _powerText = null!;

    public string Text => _powerText.Value;

    /// <summary>
    /// Without a weapon this shows 0; a power of 12345 shows as "12,345" in any system language,
    /// because the culture is fixed.
    /// </summary>
    public void Setup() => _powerText.Value = (Data?.Weapon?.MaxPower ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
}

/// <summary>
/// Her four parameters at their maxima: numbers that count up and gauges that grow over one ceiling for all four, the
/// largest maximum of the master data.
/// </summary>
public sealed class WeaponStatus : WeaponBookDetailWidget
{
    public const float MaxGaugeSize = 210f;
    public const float MinGaugeSIze = 20f;

    [SerializeField, Required] private Text _maxHpValue = null!;
    [SerializeField, Required] private Text _attackValue = null!;
    [SerializeField, Required] private Text _defenseValue = null!;
    [SerializeField, Required] private Text _breakValue = null!;
    [SerializeField, Required] private RectTransform _maxHpBaseBar = null!;
    [SerializeField, Required] private RectTransform _attackBaseBar = null!;
    [SerializeField, Required] private RectTransform _defenseBaseBar = null!;
    [SerializeField, Required] private RectTransform _breakBaseBar = null!;
    [SerializeField, Required] private Image _attackRankIcon = null!;
    [SerializeField, Required] private Image _defenseRankIcon = null!;

    /// <summary>
    /// The targets of the count-up, written by Setup and read by StartTween. Until the first Setup
    /// they are all 0, so a tween started earlier would run to 0.
    /// </summary>
    private readonly int[] _values = new int[4];
    private Sequence? _tween;

    public Sequence? Tween => _tween;
    public IReadOnlyList<string> Texts => [_maxHpValue.Value, _attackValue.Value, _defenseValue.Value, _breakValue.Value];
    public IReadOnlyList<float> Widths => [.. Bars.Select(b => b.SizeDelta.X)];

    /// <summary>
    /// The order is life, attack, defence, break, and must be the same here, in Bars and in
    /// _values, because StartTween pairs the three by index.
    /// </summary>
    private Text[] ValueTexts => [_maxHpValue, _attackValue, _defenseValue, _breakValue];
    private RectTransform[] Bars => [_maxHpBaseBar, _attackBaseBar, _defenseBaseBar, _breakBaseBar];

    public void Setup()
    {
        if (Data?.Weapon is not { } w) return;
        (_values[0], _values[1], _values[2], _values[3]) = (w.max_hp, w.max_attack, w.max_defense, w.max_break);
        foreach (var t in ValueTexts) t.Value = "";
        // A rate of 0 is still MinGaugeSIze wide (20), so the bars stay visible before the tween
        // starts.
        foreach (var b in Bars) SetGauge(b, 0);
        SetNameFlame.Show(_attackRankIcon, IconAtlas.ParameterRank(w.max_attack_rank ?? ""));
        SetNameFlame.Show(_defenseRankIcon, IconAtlas.ParameterRank(w.max_defense_rank ?? ""));
    }

    /// <summary>The one ceiling of all four gauges: the largest master maximum, never below -1.</summary>
    public static float Ceiling() =>
        new[] { -1f, MasterData.MaxWeaponHP, MasterData.MaxWeaponAttack, MasterData.MaxWeaponDefense, MasterData.MaxWeaponBreak }.Max();

    /// <summary>
    /// Spreads the rate over the 190 units between the two sizes: 0 gives 20, 0.5 gives 0.5 * 190 +
    /// 20 = 115 and 1 gives 210. Rates outside 0 to 1 are clamped, so 1.2 also gives 210.
    /// </summary>
    public static float Width(float rate) => Math.Clamp(rate, 0f, 1f) * (MaxGaugeSize - MinGaugeSIze) + MinGaugeSIze;

    /// <summary>
    /// Only the width changes; the gauge keeps its authored height.
    /// </summary>
    public static void SetGauge(RectTransform gauge, float rate) => gauge.SizeDelta = new Vector2(Width(rate), gauge.SizeDelta.Y);

    /// <summary>
    /// Rounds down before formatting, so 1234.9 reads "1,234".
    /// </summary>
    public static void SetValue(Text text, float value) => text.Value = ((int)MathF.Floor(value)).ToString("#,0", CultureInfo.InvariantCulture);

    public void StartTween(float time)
    {
        // The earlier sequence writes to the same texts and bars, so it has to stop before a new
        // one starts; it is not completed, which would flash its end values.
        _tween?.Kill(complete: false);
        var ceiling = Ceiling();
        var texts = ValueTexts;
        var bars = Bars;
        var seq = Tweens.Sequence();
        for (var i = 0; i < 4; i++)
        {
            var text = texts[i];
            // Declared inside the loop so that each pair of lambdas keeps its own counter and
            // text; capturing i instead would leave them all with its final value, 4.
            var shown = 0;
            // Joined rather than appended, so the four numbers and the four gauges run side by
            // side over the same time.
            seq.Join(Tweens.To(() => shown, v => { shown = v; text.Value = v.ToString(CultureInfo.InvariantCulture); }, _values[i], time));
        }
        for (var i = 0; i < 4; i++)
        {
            var bar = bars[i];
            // A ceiling of 0 or less leaves the gauges at their least width rather than dividing by it.
            var rate = ceiling > 0 ? _values[i] / ceiling : 0f;
            // With a ceiling of 6000, a value of 3000 gives the rate 0.5 and the gauge ends 115
            // wide. The shared ceiling makes bar lengths comparable between parameters and between
            // weapons.
            seq.Join(Tweens.Value(0, rate, time, r => SetGauge(bar, r)));
        }
        seq.SetEase(Ease.OutSine);
        seq.OnComplete(() =>
        {
            // Writes the exact values once more, so the final numbers do not depend on how the
            // last tween step was rounded.
            for (var i = 0; i < 4; i++) texts[i].Value = _values[i].ToString(CultureInfo.InvariantCulture);
        });
        _tween = seq;
        // With a time of 0 or less the end state is wanted at once: completing the sequence sets
        // the final numbers and widths before this method returns.
        if (time <= 0) seq.Complete();
    }

    /// <summary>
    /// A sequence still running would go on writing to texts and bars that are being destroyed.
    /// </summary>
    protected override void OnDestroy() => _tween?.Kill(complete: false);
}

/// <summary>Her life, stamina, crystal slots, the hits of her three attacks, her attack motion and flavour text.</summary>
public sealed class WeaponTrait : WeaponBookDetailWidget
{
    [SerializeField, Required] private Text _lp = null!;
    [SerializeField, Required] private Text _mp = null!;
    [SerializeField, Required] private Text _materia = null!;
    [SerializeField, Required] private Text _hit1 = null!;
    [SerializeField, Required] private Text _hit2 = null!;
    [SerializeField, Required] private Text _hit3 = null!;
    [SerializeField, Required] private Text _explanation = null!;
    [SerializeField, Required] private Text _motionName = null!;

    public string MotionName => _motionName.Value;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Setup()
    {
        if (Data?.Weapon is not { } w) return;
        _lp.Value = N(w.max_lp);
        _mp.Value = N(w.mp);
        _materia.Value = N(w.initial_slot);
        _explanation.Value = w.flavor_text ?? "";
        // A motion id that the master data does not know leaves the name blank.
        _motionName.Value = MasterData.GetAttackMotion(w.attack_motion_id)?.name ?? "";
        var hits = w.hit_counts ?? [];
        // Each slot checks the length for itself, so fewer than three counts leave the rest blank:
        // [2, 3] shows "2", "3" and an empty third. Further counts are not shown.
        _hit1.Value = hits.Length > 0 ? N(hits[0]) : "";
        _hit2.Value = hits.Length > 1 ? N(hits[1]) : "";
        _hit3.Value = hits.Length > 2 ? N(hits[2]) : "";
    }
}

/// <summary>A picture that shows once its handle has loaded, with its loading mark until then.</summary>
public abstract class LoadingPicture : WeaponBookDetailWidget
{
    [SerializeField, Required] private RawImage _weaponStand = null!;
    [SerializeField, Required] private GameObject _loading = null!;

    /// <summary>
    /// Holds only the latest request. When a row is reused for another weapon, an older handle that
    /// completes late is no longer looked at and cannot show the wrong picture.
    /// </summary>
    private RVorelTexture? _faceTexture;

    public bool Loaded => _weaponStand.GameObject.ActiveSelf;

    protected void Request(RVorelTexture? handle)
    {
        _faceTexture = handle;
        // The picture's active state doubles as the finished flag, so hiding it here is what makes
        // Update start polling again. A null handle is allowed and leaves the loading mark up.
        _weaponStand.GameObject.SetActive(false);
        _loading.SetActive(true);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update()
    {
        // Leaves early once the picture is shown, while the handle is missing or incomplete, and
        // also when it completed without a texture; in that last case the loading mark stays.
        if (_weaponStand.GameObject.ActiveSelf || _faceTexture is not { complete: true } handle || handle.texture is null) return;
        // Drawn in its authored box: icons come in several sizes and the rows are laid out for the box.
        _weaponStand.Texture = handle.texture;
        _weaponStand.GameObject.SetActive(true);
        _loading.SetActive(false);
    }
}

/// <summary>One skill row; every row shows the icon of the weapon shown.</summary>
public sealed class WeaponSkill : LoadingPicture
{
    [SerializeField, Required] private GameObject _skillLabel = null!;
    [SerializeField, Required] private TickerText _skillName = null!;
    [SerializeField, Required] private TickerText _skillDiscription = null!;

    public bool Caption => _skillLabel.ActiveSelf;
    public string SkillName => _skillName.Text;

    public void Setup(Model.WeaponSkill skill, bool first)
    {
        _skillLabel.SetActive(first);
        _skillName.SetText(skill.name);
        _skillDiscription.SetText(skill.description);
        // The id is the weapon's and not the skill's, and the handle is requested again on each
        // Setup because a reload may have changed the form.
        if (Data?.Weapon is { } w) Request(Asset?.LoadWeaponIcon(w.id, false, false));
    }
}

/// <summary>The information page: her personal data and one cell per form of her line.</summary>
public sealed class WeaponInfo : WeaponBookDetailWidget
{
    public const int VoiceClip = 3;

    [SerializeField, Required] private WeaponSpec _spec = null!;
    [SerializeField, Required] private ScrollRect _scrollRect = null!;
    [SerializeField] private List<WeaponVisual> _visuals = [];
    [SerializeField, Required] private Button _voiceButton = null!;

    public IReadOnlyList<WeaponVisual> Visuals => _visuals;

    protected override void Awake() => _voiceButton.OnClick.AddListener(PlayVoice);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _spec.Setup();
        // ActionLoad fills this list before the first Setup. A reload does not rebuild it, since
        // the forms offered share one base_id, so the cells stay the same when another form is
        // chosen.
        var forms = Data?.ShowList ?? [];
        Rows.Fill(_visuals, forms.Count, row =>
        {
            BindRow(row);
        });
        for (var i = 0; i < _visuals.Count; i++)
        {
            // Cells beyond the forms of this line are hidden and kept for later: after a line of
            // four, a line of two hides the cells at index 2 and 3.
            _visuals[i].SetActive(i < forms.Count);
            if (i < forms.Count) _visuals[i].Setup(forms[i]);
        }
    }

    public void PlayVoice()
    {
        // The voice is looked up from the weapon at the moment of the tap, so after a reload the
        // button plays that of the form now shown.
        if (Data?.Weapon is not { } w) return;
        Log.Info($"Book voice: voice {w.voice_id}/{VoiceClip}");
        Vorel.WeaponVoice.PlayVoice(w.voice_id, VoiceClip, true, 0);
    }
}

/// <summary>Her personal data.</summary>
public sealed class WeaponSpec : WeaponBookDetailWidget
{
    [SerializeField, Required] private TickerText _age = null!;
    [SerializeField, Required] private TickerText _tall = null!;
    [SerializeField, Required] private TickerText _weight = null!;
    [SerializeField, Required] private TickerText _threeSize = null!;
    [SerializeField, Required] private TickerText _like = null!;
    [SerializeField, Required] private TickerText _dislike = null!;
    [SerializeField, Required] private TickerText _voice = null!;

    public void Setup()
    {
        // Without a weapon the texts keep what they last showed; nothing is blanked.
        if (Data?.Weapon is not { } w) return;
        _age.SetText(w.age);
        _tall.SetText(w.height);
        _weight.SetText(w.weight);
        _threeSize.SetText(w.three_size);
        _like.SetText(w.like);
        _dislike.SetText(w.dislike);
        _voice.SetText(w.cv);
    }
}

/// <summary>One form of her line: its costume name and picture; a tap shows the overlay in that form.</summary>
public sealed class WeaponVisual : LoadingPicture
{
    [SerializeField, Required] private Text _weaponTypeText = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// Written by Setup and read by OnClick, so the one listener added in Awake serves whichever
    /// form the reused cell stands for.
    /// </summary>
    public int CurrentWeaponId { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void Setup(int weaponId)
    {
        var form = MasterData.GetWeapon(weaponId);
        _weaponTypeText.Value = form?.costume_name ?? "";
        CurrentWeaponId = weaponId;
        // An id missing from the master data gives an empty name and a null handle, so the cell
        // stays on its loading mark.
        Request(form is null ? null : Asset?.LoadWeaponIcon(form.id, false, false));
    }

    public void OnClick()
    {
        if (State is { } state) Switch(state, CurrentWeaponId);
    }

    /// <summary>Another form asked for: ignored for the form shown or while an earlier switch waits for its picture.</summary>
    public static bool Switch(WeaponBookDetailFSM state, int weaponId)
    {
        // Ids start at 1. A non-zero UnloadWeaponId marks a switch still in progress, and a second
        // one would overwrite the id of the picture waiting to be released.
        if (weaponId < 1 || state.WeaponId == weaponId || state.UnloadWeaponId != 0) return false;
        // The old id must be saved before WeaponId is overwritten. With 101 shown and 102 tapped,
        // UnloadWeaponId becomes 101, WeaponId 102 and DetailKey Reload. If the detail does not
        // arrive, ActionReload sets WeaponId back to the form shown and UnloadWeaponId to 0, which
        // lets taps through again.
        state.UnloadWeaponId = state.WeaponId;
        state.WeaponId = weaponId;
        // Set after both ids, because ActionReload, which this key asks for, reads WeaponId to
        // know what to fetch.
        state.DetailKey = DetailKey.Reload;
        return true;
    }
}
