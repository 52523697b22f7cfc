/*
 * Fills the numbers panel for one weapon in two steps: Setup writes the starting state, and a
 * later StartTween counts the stats up to their values. Parameter hands the weapon, the owned copy
 * and the loaded detail to the status, data and profile parts. ParameterNumbers links the two
 * steps of the status part: From computes it, Setup stores it, and SetView and StartTween read it,
 * so Setup has to come before StartTween. The data part has no count-up; it writes its texts at
 * once and then polls each frame until the face picture can be drawn.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponStatus.UI;

/// <summary>The figure the status part shows under its label.</summary>
public enum ParameterView
{
    /// <summary>
    /// Total hits times buffed attack; FullBreak is total hits times buffed break, and Power is the
    /// sum of the two. A tap steps through them in this order.
    /// </summary>
    FullAttack = 0,
    FullBreak = 1,
    Power = 2,
}

/// <summary>The numbers panel: the status part (stats, gauges, the switchable figure) and the data part.</summary>
public sealed class Parameter : Behaviour
{
    [SerializeField, Required] private ParameterStatus _paramStatus = null!;
    [SerializeField, Required] private ParameterData _paramData = null!;
    [SerializeField, Required] private ParameterProfile _paramProfile = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _profileTab = null!;
    [SerializeField, Required] private Text _profileTabLabel = null!;

    public ParameterStatus Status => _paramStatus;
    public ParameterData Data => _paramData;
    public ParameterProfile Profile => _paramProfile;

    protected override void Awake()
    {
        // The visible state is read at the moment of the click, so the tab still toggles correctly
        // after other code has called ShowProfile.
        _profileTab.OnClick.AddListener(() => ShowProfile(!_paramProfile.GameObject.ActiveSelf));
        ShowProfile(false);
    }

    /// <summary>The tab between the numbers and her profile, which covers them while shown.</summary>
    public void ShowProfile(bool value)
    {
        _paramProfile.SetActive(value);
        // The label names where the next tap leads, not what is on show: it offers the status
        // while the profile is open and the profile while it is closed.
        _profileTabLabel.Value = value ? "ステータス" : "プロフィール";
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Weapon weapon, Model.UserWeapon? userWeapon, Model.WeaponCostume? costume)
    {
        // The data may be missing, in which case both details go on as null and From falls back to
        // the master weapon's own values.
        var detail = StatusManager.Data;
        _paramStatus.Setup(ParameterNumbers.From(weapon, userWeapon, detail?.UserWeaponDetail, detail?.WeaponDetail));
        _paramData.Setup(weapon, userWeapon, detail?.UserWeaponDetail);
        _paramProfile.Setup(weapon, userWeapon, costume);
    }
}

/// <summary>The status part's numbers, worked out once per girl (32-bit, as the server counts).</summary>
public readonly record struct ParameterNumbers(
    int Level, int[] Buffed, int[] Delta, int[] Ceiling, string? AttackRank, string? DefenseRank,
    int TotalHitCount, int TotalHitAttack, int TotalHitBreak, int Power)
{
    /// <summary>An owned girl's from her detail; a master weapon's from its own detail and hit counts.</summary>
    public static ParameterNumbers From(Model.Weapon weapon, Model.UserWeapon? u, Model.UserWeaponDetail? ud, Model.WeaponDetail? wd)
    {
        int[] buffed, raw, ceiling;
        string? attackRank, defenseRank;
        int hits, level;
        // Both are needed for this branch. An owned girl whose detail is null takes the master
        // branch and is shown with the weapon's maximum level and stats.
        if (u is not null && ud is not null)
        {
            // Index order is HP, attack, defence, break. Every array here and every widget array
            // of ParameterStatus follows it, and the totals below pick attack as 1 and break as 3,
            // so a reorder has to touch them all.
            buffed = [ud.buffed_hp, ud.buffed_attack, ud.buffed_defense, ud.buffed_break];
            ceiling = [ud.hp_ceiling, ud.attack_ceiling, ud.defense_ceiling, ud.break_ceiling];
            raw = [u.max_hp, u.raw_attack, u.raw_defense, u.break_value];
            (attackRank, defenseRank) = (ud.buffed_attack_rank, ud.buffed_defense_rank);
            // Missing hit counts sum to 0, which makes all three totals 0 instead of failing.
            hits = (ud.buffed_hit_counts ?? []).Sum();
            level = u.level;
        }
        else
        {
            // Without a detail the buffed values equal the raw ones below, so every delta is 0 and
            // no delta text or bar appears.
            buffed = wd is null ? [weapon.max_hp, weapon.max_attack, weapon.max_defense, weapon.max_break]
                : [wd.buffed_hp, wd.buffed_attack, wd.buffed_defense, wd.buffed_break];
            // Without a detail each value serves as its own ceiling, which gives a rate of 1 and a
            // full gauge for any stat above 0. The spread makes a separate array, so the two
            // fields don't share one.
            ceiling = wd is null ? [.. buffed] : [wd.hp_ceiling, wd.attack_ceiling, wd.defense_ceiling, wd.break_ceiling];
            raw = [weapon.max_hp, weapon.max_attack, weapon.max_defense, weapon.max_break];
            (attackRank, defenseRank) = (wd?.buffed_attack_rank, wd?.buffed_defense_rank);
            hits = (weapon.hit_counts ?? []).Sum();
            level = weapon.max_max_level;
        }
        var delta = new int[4];
        // Delta is buffed minus raw, so it is negative when a stat has been lowered: buffed 90
        // against raw 100 gives -10. Top relies on that sign to get the raw value back.
        for (var i = 0; i < 4; i++) delta[i] = unchecked(buffed[i] - raw[i]);
        // With 12 hits, attack 1000 and break 200, the totals are 12000, 2400 and 14400. Unchecked
        // lets a product too large for 32 bits wrap around instead of throwing.
        return new(level, buffed, delta, ceiling, attackRank, defenseRank, hits,
            unchecked(buffed[1] * hits), unchecked(hits * buffed[3]), unchecked(hits * (buffed[1] + buffed[3])));
    }

    /// <summary>The larger of buffed and raw: the gauge's full length.</summary>
    public int Top(int i) => Delta[i] < 0 ? unchecked(Buffed[i] - Delta[i]) : Buffed[i];

    /// <summary>A rate over a ceiling; a ceiling of 0 is an empty bar, not a division fault.</summary>
    public static float Rate(float value, float ceiling) => ceiling > 0 ? value / ceiling : 0;
}

/// <summary>Level, the four stats with their gauges, deltas and ranks, and the figure that cycles on a tap.</summary>
public sealed class ParameterStatus : Behaviour
{
    public const float MaxGaugeSize = 480f;
    public const float MinGaugeSIze = 10f;
    /// <summary>
    /// The span is the part of the width that the rate scales; MinGaugeSIze is added on top. A full
    /// gauge is therefore 470 + 10 = 480, a full base bar 476 and a full delta bar 471.
    /// </summary>
    public const float GaugeSpan = 470f;
    public const float BaseBarSpan = 466f;
    public const float DeltaBarSpan = 461f;

    public const string FullAttackLabel = "フルヒット攻撃力";
    public const string FullBreakLabel = "フルヒットブレイク力";
    public const string PowerLabel = "戦力";

    [SerializeField, Required] private Text _levelValue = null!;
    [SerializeField, Required] private Text _fullhitValue = null!;
    [SerializeField, Required] private Text _fullhitLabel = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _viewButton = null!;
    /// <summary>
    /// The five arrays from here on run in parallel, one entry per stat in the order of
    /// ParameterNumbers, and the loops need at least four in each.
    /// </summary>
    [SerializeField, Required] private Text[] _values = [];
    [SerializeField, Required] private Text[] _deltas = [];
    [SerializeField, Required] private RectTransform[] _gauges = [];
    [SerializeField, Required] private RectTransform[] _baseBars = [];
    [SerializeField, Required] private RectTransform[] _deltaBars = [];
    [SerializeField, Required] private Image _attackRankIcon = null!;
    [SerializeField, Required] private Image _defenseRankIcon = null!;

    private ParameterNumbers _numbers;
    /// <summary>
    /// Kept so that the next StartTween or the destruction of the widget can stop a count-up still
    /// running.
    /// </summary>
    private Sequence? _tween;

    public ParameterView View { get; private set; }
    public ParameterNumbers Numbers => _numbers;
    public string FullhitText => _fullhitValue.Value;
    public string FullhitLabelText => _fullhitLabel.Value;
    public IReadOnlyList<Text> Values => _values;
    public IReadOnlyList<Text> Deltas => _deltas;
    public IReadOnlyList<RectTransform> Gauges => _gauges;
    /// <summary>The attack and defence rank icons drawn (null where none is).</summary>
    public (string? Attack, string? Defense) RanksShown =>
        (_attackRankIcon.Enabled ? _attackRankIcon.Sprite?.Name : null, _defenseRankIcon.Enabled ? _defenseRankIcon.Sprite?.Name : null);

    protected override void Awake() => _viewButton.OnClick.AddListener(BtnViewChange);

    public void Setup(ParameterNumbers numbers)
    {
        _numbers = numbers;
        _levelValue.Value = numbers.Level.ToString(CultureInfo.InvariantCulture);
        PutRank(_attackRankIcon, numbers.AttackRank);
        PutRank(_defenseRankIcon, numbers.DefenseRank);
        // Each setup returns to the first figure, whatever was chosen before. It has to follow the
        // assignment of _numbers, from which SetView reads. The figure is written at once and
        // takes no part in the count-up.
        SetView(ParameterView.FullAttack);
        for (var i = 0; i < 4; i++)
        {
            _values[i].Value = "";
            _deltas[i].Value = "";
            // A rate of 0 still leaves a bar 10 wide, because Width adds the minimum.
            SetGauge(_gauges[i], 0);
            SetBaseBar(_baseBars[i], 0);
            SetDeltaBar(_deltaBars[i], 0);
            // A lowered stat keeps its delta text but gets no delta bar: +30 shows both, -30 only
            // the text, 0 neither.
            _deltas[i].GameObject.SetActive(numbers.Delta[i] != 0);
            _deltaBars[i].GameObject.SetActive(numbers.Delta[i] > 0);
        }
    }

    private static void PutRank(Image image, string? rank)
    {
        var sprite = string.IsNullOrEmpty(rank) ? null : IconAtlas.ParameterRank(rank);
        image.Sprite = sprite;
        // An empty rank and a rank without an icon both end here with the image off. RanksShown
        // takes this flag as its sign that a rank is drawn.
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public void SetView(ParameterView view)
    {
        (string label, int value) = view switch
        {
            ParameterView.FullAttack => (FullAttackLabel, _numbers.TotalHitAttack),
            ParameterView.FullBreak => (FullBreakLabel, _numbers.TotalHitBreak),
            ParameterView.Power => (PowerLabel, _numbers.Power),
            _ => (null!, 0),
        };
        // A value outside the enum changes nothing, so View and the text on screen stay in step.
        if (label is null) return;
        View = view;
        _fullhitLabel.Value = label;
        _fullhitValue.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last arm catches Power and wraps round to the first figure.
    /// </summary>
    public void BtnViewChange() => SetView(View switch
    {
        ParameterView.FullAttack => ParameterView.FullBreak,
        ParameterView.FullBreak => ParameterView.Power,
        _ => ParameterView.FullAttack,
    });

    /// <summary>Counts every number and grows every bar from 0 over <paramref name="time"/>; a new count-up ends the last.</summary>
    public void StartTween(float time)
    {
        // The old count-up stops where it stands, without jumping to its end values, so it can't
        // go on writing to the same texts and bars as the new one.
        _tween?.Kill(complete: false);
        var n = _numbers;
        var seq = Tweens.Sequence();
        for (var i = 0; i < 4; i++)
        {
            var text = _values[i];
            // Declared inside the loop so that each stat has its own counter. The callbacks
            // capture this and the local text, never i, which the whole loop shares and which
            // would be 4 by the time they run.
            var shown = 0;
            seq.Join(Tweens.To(() => shown, v => { shown = v; SetValue(text, v); }, n.Buffed[i], time));
        }
        for (var i = 0; i < 4; i++)
        {
            var (bar, top) = (_gauges[i], n.Top(i));
            // The gauge runs to the larger of buffed and raw. With buffed 90, raw 100 and ceiling
            // 200 it grows to 0.5 while the base bar stops at 0.45, leaving the lost part visible
            // as the difference.
            seq.Join(Tweens.Value(0, ParameterNumbers.Rate(top, n.Ceiling[i]), time, r => SetGauge(bar, r)));
        }
        for (var i = 0; i < 4; i++)
        {
            var bar = _baseBars[i];
            seq.Join(Tweens.Value(0, ParameterNumbers.Rate(n.Buffed[i], n.Ceiling[i]), time, r => SetBaseBar(bar, r)));
        }
        for (var i = 0; i < 4; i++)
        {
            // Setup has already hidden the text and bar of an unchanged stat, so there is nothing
            // to animate.
            if (n.Delta[i] == 0) continue;
            var (text, bar) = (_deltas[i], _deltaBars[i]);
            var shown = 0;
            seq.Join(Tweens.To(() => shown, v => { shown = v; SetDelteValue(text, v); }, n.Delta[i], time));
            // A negative delta gives a negative rate, which Width clamps to 0; Setup has hidden
            // that bar anyway.
            seq.Join(Tweens.Value(0, ParameterNumbers.Rate(n.Delta[i], n.Ceiling[i]), time, r => SetDeltaBar(bar, r)));
        }
        seq.SetEase(Ease.OutSine);
        _tween = seq;
        // With no duration the end values are put in place within this call.
        if (time <= 0) seq.Complete();
    }

    /// <summary>
    /// The rate is clamped, so a stat above its ceiling fills the bar without running past it. On a
    /// span of 470, a rate of 0.5 gives 245 and a rate of 1.2 gives 480.
    /// </summary>
    public static float Width(float rate, float span) => Math.Clamp(rate, 0f, 1f) * span + MinGaugeSIze;

    public static void SetGauge(RectTransform rect, float rate) => SetWidth(rect, Width(rate, GaugeSpan));
    public static void SetBaseBar(RectTransform rect, float rate) => SetWidth(rect, Width(rate, BaseBarSpan));
    public static void SetDeltaBar(RectTransform rect, float rate) => SetWidth(rect, Width(rate, DeltaBarSpan));

    /// <summary>
    /// Only the width changes; the height stays as laid out.
    /// </summary>
    private static void SetWidth(RectTransform rect, float width) => rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);

    public static string ValueText(float value) => ((int)MathF.Floor(value)).ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The sign is written apart and the magnitude floored, so both directions round toward zero:
    /// -1234.5 becomes "(-1,234)", where flooring the signed value would give 1,235. Zero reads
    /// "(+0)".
    /// </summary>
    public static string DeltaText(float value) =>
        (value >= 0 ? "(+" : "(-") + ((int)MathF.Floor(MathF.Abs(value))).ToString("#,0", CultureInfo.InvariantCulture) + ")";

    public static void SetValue(Text text, float value) => text.Value = ValueText(value);
    public static void SetDelteValue(Text text, float value) => text.Value = DeltaText(value);

    /// <summary>
    /// Stops the callbacks from writing to texts and bars after the widget is gone, and skips the
    /// jump to the end values.
    /// </summary>
    protected override void OnDestroy() => _tween?.Kill(complete: false);
}

/// <summary>
/// The data part: attack motion, flavour, LP, the magic she holds and spends, the hits of each attack with their buff
/// arrows, her level and maturity ceilings, her memory with its heart, her crystal lines and her face.
/// </summary>
public sealed class ParameterData : Behaviour
{
    [SerializeField, Required] private Text _motionName = null!;
    [SerializeField, Required] private Text _flavorText = null!;
    [SerializeField, Required] private Text _lpValue = null!;
    [SerializeField, Required] private DetailParts.MagicValueFrame _holdMagic = null!;
    [SerializeField, Required] private DetailParts.MagicValueFrame _useMagic = null!;
    [SerializeField, Required] private Text _maxLevelValue = null!;
    [SerializeField, Required] private Text _maxMatureValue = null!;
    [SerializeField, Required] private Text _memoryValue = null!;
    [SerializeField, Required] private Vorel.UI.AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private DetailParts.MotionHitValueFrame[] _motionHits = [];
    [SerializeField, Required] private GameObject _faceLoading = null!;
    [SerializeField, Required] private RawImage _faceIcon = null!;
    [SerializeField, Required] private MateriaSimple[] _materias = [];

    // The handle is the overlay's asset holder's; it releases it.
    private RVorelTexture? _faceTexture;

    public IReadOnlyList<DetailParts.MotionHitValueFrame> MotionHits => _motionHits;
    public IReadOnlyList<MateriaSimple> Materias => _materias;
    public RawImage FaceIcon => _faceIcon;
    public (string Hold, string Use) Magic => (_holdMagic.Value, _useMagic.Value);
    public (string Level, string Mature) Ceilings => (_maxLevelValue.Value, _maxMatureValue.Value);
    public bool AffectionShown => _affectionIcon.GameObject.ActiveSelf;

    /// <summary>
    /// Compares an attack's hits with its unbuffed count: 3 against 5 is Up, 5 against 3 is Down,
    /// equal is Non.
    /// </summary>
    public static DetailParts.MotionHitValueFrame.Buff HitBuff(int baseHits, int current) =>
        baseHits == current ? DetailParts.MotionHitValueFrame.Buff.Non : baseHits < current ? DetailParts.MotionHitValueFrame.Buff.Up : DetailParts.MotionHitValueFrame.Buff.Down;

    public void Setup(Model.Weapon weapon, Model.UserWeapon? u, Model.UserWeaponDetail? detail)
    {
        _motionName.Value = MasterData.GetAttackMotion(weapon.attack_motion_id)?.name ?? "";
        _flavorText.Value = weapon.flavor_text ?? "";
        _lpValue.Value = (u?.max_lp ?? weapon.max_lp).ToString(CultureInfo.InvariantCulture);
        _holdMagic.SetActive(true);
        _holdMagic.Setup(weapon.mp);
        _useMagic.SetActive(true);
        _useMagic.Setup(weapon.mp_cost);
        // The higher ceiling wins, so an owned girl raised beyond the weapon's own limit shows
        // hers. Without an owned copy the 0 leaves the weapon's value.
        _maxLevelValue.Value = Math.Max(weapon.max_max_level, u?.max_level ?? 0).ToString(CultureInfo.InvariantCulture);
        _maxMatureValue.Value = Math.Max(weapon.max_mature, u?.max_mature ?? 0).ToString(CultureInfo.InvariantCulture);
        // A master weapon has no memory of her own: a dash and no heart.
        _memoryValue.Value = u is null ? "-" : u.affection.ToString("#,0", CultureInfo.InvariantCulture);
        _affectionIcon.GameObject.SetActive(u is not null);
        if (u is not null) _affectionIcon.Setup(u);
        var baseHits = weapon.hit_counts ?? [];
        // Without buffed counts the base is compared with itself, so no attack gets an arrow.
        var current = detail?.buffed_hit_counts ?? baseHits;
        for (var i = 0; i < _motionHits.Length; i++)
        {
            // Either list may be shorter than the row of frames; a missing entry counts as 0 hits.
            // An attack absent from both shows 0 with no arrow.
            var a = i < baseHits.Length ? baseHits[i] : 0;
            var b = i < current.Length ? current[i] : 0;
            _motionHits[i].SetActive(true);
            _motionHits[i].Setup(b, HitBuff(a, b));
        }
        // One line per crystal place she has (a master weapon: her first places, empty); the rest hidden.
        var places = u?.slot ?? weapon.initial_slot;
        var worn = u?.user_materials ?? [];
        for (var i = 0; i < _materias.Length; i++)
        {
            _materias[i].SetActive(i < places);
            // She may wear fewer crystals than she has places. With 3 places and 1 worn, the first
            // line gets the crystal, the next two are set up with null and the rest stay hidden.
            if (i < places) _materias[i].Setup(u is not null && i < worn.Length ? worn[i] : null);
        }
        _faceTexture = StatusManager.Asset?.LoadWeaponIcon(u?.weapon_texture_id ?? weapon.id, false, false);
        // The disabled image doubles as the sign that the face is still awaited. Without this
        // reset, UpdateFace would return early and keep the previous girl's face.
        _faceIcon.Enabled = false;
        _faceLoading.SetActive(true);
        // Tried at once, so a picture that has already loaded appears without waiting for the next
        // Update.
        UpdateFace();
    }

    protected override void Update() => UpdateFace();

    /// <summary>Her face once its picture has loaded; the loading mark until then.</summary>
    public void UpdateFace()
    {
        if (_faceIcon.Enabled || _faceTexture is not { complete: true } handle) return;
        _faceIcon.Texture = handle.texture;
        // A load that completed without a texture leaves the image off and the loading mark on,
        // and the check repeats on each Update.
        if (handle.texture is null) return;
        _faceIcon.Enabled = true;
        _faceIcon.SetNativeSize();
        _faceLoading.SetActive(false);
    }
}
