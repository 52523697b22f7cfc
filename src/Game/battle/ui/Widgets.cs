using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

public enum NumberKind { Attack, Damage, Heal, Support, Miss }

/// <summary>
/// The damage-number layer (prefab "DamageNumbers" in the battle scene): one list per look, whose entry 0 is the look's
/// authored template (colour, size, outline and badges are content) and the rest its copies; an idle label is one whose
/// object is hidden. Numbers are kept inside the layer's rectangle.
/// </summary>
public sealed class DamageSpawner : Behaviour
{
    public const string PrefabName = "DamageNumbers";

    /// <summary>The looks, in the order of the lists.</summary>
    public enum Look { Miss, AttackNormal, AttackStrong, AttackStrongRed, AttackWeak, BreakNormal, BreakStrong, BreakWeak, Guard, Heal, Support }

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private List<DamageText> _missLabels = [];
    [SerializeField, Required] private List<DamageText> _attackNormalLabels = [];
    [SerializeField, Required] private List<DamageText> _attackStrongLabels = [];
    [SerializeField, Required] private List<DamageText> _attackStrongRedLabels = [];
    [SerializeField, Required] private List<DamageText> _attackWeakLabels = [];
    [SerializeField, Required] private List<DamageText> _breakNormalLabels = [];
    [SerializeField, Required] private List<DamageText> _breakStrongLabels = [];
    [SerializeField, Required] private List<DamageText> _breakWeakLabels = [];
    [SerializeField, Required] private List<DamageText> _guardLabels = [];
    [SerializeField, Required] private List<DamageText> _healLabels = [];
    [SerializeField, Required] private List<DamageText> _supportLabels = [];
    private RectTransform? _rectTrans;
    private List<DamageText>[]? _lists;

    public RectTransform RectTransform => _rectTrans ??= GameObject.RectTransform!;

    private List<DamageText>[] Lists => _lists ??=
    [
        _missLabels, _attackNormalLabels, _attackStrongLabels, _attackStrongRedLabels, _attackWeakLabels,
        _breakNormalLabels, _breakStrongLabels, _breakWeakLabels, _guardLabels, _healLabels, _supportLabels,
    ];

    /// <summary>Every label of every look, the templates included.</summary>
    public int Count => Lists.Sum(l => l.Count);

    public IReadOnlyList<DamageText> Labels(Look look) => Lists[(int)look];

    /// <summary>Fades the numbers' layer out (the defeat's close).</summary>
    public Tween FadeOut(float time) => Tweens.To(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 0f, time).SetTarget(_canvasGroup);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public IEnumerable<string> Shown => Lists.SelectMany(l => l).Where(l => l.GameObject.ActiveSelf && l.Label is not null).Select(l => l.Label!.Value);

    /// <summary>The look of a number: an attack's by its marks (a broken guard, strong or weak against the element).</summary>
    public static Look LookOf(NumberKind kind, DamageMarks marks) => kind switch
    {
        NumberKind.Miss => Look.Miss,
        // A member's own damage: the guard look when she guarded, else by the enemy's element like an attack.
        NumberKind.Damage when marks.HasFlag(DamageMarks.Guard) => Look.Guard,
        NumberKind.Damage => marks.HasFlag(DamageMarks.Strong) ? Look.AttackStrongRed : marks.HasFlag(DamageMarks.Weak) ? Look.AttackWeak : Look.AttackNormal,
        NumberKind.Heal => Look.Heal,
        NumberKind.Support => Look.Support,
        _ when marks.HasFlag(DamageMarks.Break) => marks.HasFlag(DamageMarks.Strong) ? Look.BreakStrong : marks.HasFlag(DamageMarks.Weak) ? Look.BreakWeak : Look.BreakNormal,
        _ => marks.HasFlag(DamageMarks.Strong) ? Look.AttackStrongRed : marks.HasFlag(DamageMarks.Weak) ? Look.AttackWeak : Look.AttackNormal,
    };

    /// <summary>The first idle label of a list, else a new copy of its template (its activity as the template's).</summary>
    private DamageText? CreateDamageText(List<DamageText> labels)
    {
        foreach (var l in labels)
            if (!l.GameObject.ActiveSelf) return l;
        if (labels.Count == 0) return null;
        var template = labels[0];
        var copy = EngineObject.Instantiate(template.GameObject, RectTransform);
        copy.Name = template.GameObject.Name + (labels.Count - 1).ToString(CultureInfo.InvariantCulture);
        var rect = copy.RectTransform!;
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        var label = copy.GetComponent<DamageText>()!;
        labels.Add(label);
        return label;
    }

    /// <summary>Labels made per look while the battle loads (the strong look is only prewarmed, as the strong red one shows).</summary>
    public static int PrewarmCount(Look look) => look switch
    {
        Look.Miss => 4,
        Look.Heal or Look.Support => 2,
        _ => 15,
    };

    /// <summary>The prewarm: one routine per list, all advanced once a frame until none wants another step.</summary>
    public IEnumerator LoadDefault()
    {
        var routines = Enum.GetValues<Look>().Select(look => RoutineSteps.Flat(Prewarm(Lists[(int)look], PrewarmCount(look)))).ToList();
        // The templates stand shown while the copies are made: the layer is unseen meanwhile.
        var alpha = _canvasGroup.Alpha;
        _canvasGroup.Alpha = 0;
        while (true)
        {
            var any = false;
            foreach (var r in routines) any |= r.MoveNext();
            // Done in the frame after the last list ended.
            yield return null;
            if (any) continue;
            _canvasGroup.Alpha = alpha;
            yield break;
        }
    }

    // A new label a frame (the template is shown, so each request is a copy), then every label of the list hidden.
    private IEnumerator Prewarm(List<DamageText> labels, int count)
    {
        for (var i = 0; i < count; i++)
        {
            CreateDamageText(labels);
            yield return null;
        }
        foreach (var l in labels) l.SetActive(false);
    }

    /// <summary>A number of the battle by its kind and marks, sent to the kind's own spawn.</summary>
    public void Spawn(string raw, Vector2 at, NumberKind kind, DamageMarks marks = DamageMarks.None)
    {
        bool critical = marks.HasFlag(DamageMarks.Critical), deflect = marks.HasFlag(DamageMarks.Deflect), pyrel = marks.HasFlag(DamageMarks.Pyrel13);
        // A party member's own damage never carries the limit-break mark.
        var self = kind == NumberKind.Damage;
        switch (LookOf(kind, marks))
        {
            case Look.Miss: SpawnMiss(at, 1); break;
            case Look.Heal: SpawnHeal(raw, at); break;
            case Look.Support: SpawnSupport(raw, at); break;
            case Look.Guard: SpawnGuard(raw, at, critical, deflect, pyrel, self); break;
            case Look.AttackStrongRed: SpawnAttackStrongRed(raw, at, critical, deflect, pyrel, self); break;
            case Look.AttackWeak: SpawnAttackWeak(raw, at, critical, deflect, pyrel, self); break;
            case Look.BreakNormal: SpawnBreakNormal(raw, at, critical, deflect, pyrel, self); break;
            case Look.BreakStrong: SpawnBreakStrong(raw, at, critical, deflect, pyrel, self); break;
            case Look.BreakWeak: SpawnBreakWeak(raw, at, critical, deflect, pyrel, self); break;
            default: SpawnAttackNormal(raw, at, critical, deflect, pyrel, self); break;
        }
    }

    public void SpawnMiss(Vector2 pos, float scale) => Spawn(_missLabels, null, pos, false, false, false, scale, false);

    public void SpawnAttackNormal(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_attackNormalLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnAttackStrongRed(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_attackStrongRedLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnAttackWeak(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_attackWeakLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnBreakNormal(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_breakNormalLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnBreakStrong(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_breakStrongLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnBreakWeak(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_breakWeakLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    public void SpawnGuard(string text, Vector2 pos, bool critical, bool deflect, bool pyrel, bool selfDamage) =>
        Spawn(_guardLabels, text, pos, critical, deflect, pyrel, 1, !selfDamage);

    // Heal and support numbers never carry badges or the limit-break mark.
    public void SpawnHeal(string text, Vector2 pos) => Spawn(_healLabels, text, pos, false, false, false, 1, false);

    public void SpawnSupport(string text, Vector2 pos) => Spawn(_supportLabels, text, pos, false, false, false, 1, false);

    /// <summary>One label of a list: its number grouped by threes, its badges, kept inside the layer's own rectangle.</summary>
    public void Spawn(List<DamageText> labels, string? text, Vector2 pos, bool critical, bool deflect, bool pyrel, float scale, bool useLimitBreakMark)
    {
        if (CreateDamageText(labels) is not { } label) return;
        label.SetActive(true);
        var limit = false;
        if (text is not null) (text, limit) = HudRules.DamageLabel(text, useLimitBreakMark);
        label.SetText(text);
        label.EnableDamageLimitBreak(limit);
        label.EnableCritical(critical);
        label.EnableDeflect(deflect);
        label.EnablePyrel13(pyrel);
        var r = RectTransform.Rect;
        var h = label.Trans.SizeDelta.X / 2;
        if (pos.X - h < r.X) pos.X = r.X + h + (limit ? 20 : 0);
        else if (r.X + r.Width < pos.X + h) pos.X = r.X + r.Width - h;
        // The badges' sizes are current only once the label's layout is rebuilt.
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.Trans);
        if (pyrel && label.GetPyrel13Width() is var g && pos.X - h - g < r.X) pos.X = r.X + h + g;
        label.PlayTween(StackedClear(label, pos, scale), scale);
    }

    // A quick run of hits lands on one spot: a new number stands above those still rising there (above the whole way up
    // they have left, badges and all), up to a few high; past that it takes the place of those it would be printed over.
    // Its own way up counts too: one landing just under another would rise into it.
    private Vector2 StackedClear(DamageText label, Vector2 pos, float scale)
    {
        var (low, high) = label.Reach;
        low *= scale;
        high = high * scale + new Vector2(0, DamageText.WayUp);
        for (var level = 0; ; level++)
        {
            var covered = Covered(label, pos, low, high);
            if (covered.Count == 0) return pos;
            if (level == MaxStack)
            {
                foreach (var other in covered) other.Despawn();
                return pos;
            }
            pos.Y = covered.Max(o => o.Span.Max.Y) - low.Y + StackGap;
        }
    }

    private List<DamageText> Covered(DamageText label, Vector2 pos, Vector2 low, Vector2 high)
    {
        var covered = new List<DamageText>();
        foreach (var list in Lists)
            foreach (var other in list)
            {
                if (other == label || !other.GameObject.ActiveSelf || !other.IsPlaying) continue;
                var (min, max) = other.Span;
                if (pos.X + high.X > min.X && pos.X + low.X < max.X && pos.Y + high.Y > min.Y && pos.Y + low.Y < max.Y) covered.Add(other);
            }
        return covered;
    }

    /// <summary>Room between two numbers stacked on one spot.</summary>
    public const float StackGap = 2;

    /// <summary>How many numbers stand stacked on one spot above the first.</summary>
    public const int MaxStack = 2;
}

/// <summary>
/// The targeted enemy's panel (prefab EnemyHitPoint at <c>Hud/Panels/Control/EnemyHP</c>): name and element, the bar
/// gauge with its reserve-bar marks (more are counted beside it), guard-level icons, the guard frame and the attack wait.
/// The gauge runs min(3, |Δ| × 3) seconds toward the enemy's value on an out-sine tween; a target after none fills up
/// from empty, its marks coming in as the value passes each bar.
/// </summary>
public sealed class EnemyHitPoint : Behaviour
{
    [SerializeField, Required] private Text _enemyName = null!;
    [SerializeField, Required] private Image _element = null!;
    [SerializeField, Required] private Image _gauge = null!;
    [SerializeField, Required] private Image _waitProgress = null!;
    [SerializeField, Required] private Text _reserve = null!;
    [SerializeField, Required] private GuardFrame _guardFrame = null!;
    [SerializeField, Required] private EnemyStatus _enemyStatus = null!;
    [SerializeField] private Image[] _guardLevels = [];
    [SerializeField] private Lifestock[] _lifestocks = [];
    private Enemy? _enemy;
    private int _showLevel;
    private double _currentFill, _fillAmount;
    private int _lifeCount = -1;
    private double _gaugeRate = -1;
    private Tweener<float>? _gaugeTween;
    private Tweener<Vector2>? _targetTween;

    public Enemy? Enemy => _enemy;

    /// <summary>The stage's marker on the shown enemy; the stage makes it, the HUD hands it over.</summary>
    public TargetMarker? Marker { get; set; }

    /// <summary>Whether the marker is sliding to a new target.</summary>
    public bool IsMarkerSliding => _targetTween is { IsActive: true, IsPlaying: true, IsComplete: false };
    public GuardFrame Frame => _guardFrame;
    public EnemyStatus Status => _enemyStatus;
    public string EnemyName => _enemyName.Value;
    public Image Element => _element;
    public float GaugeFill => _gauge.FillAmount;
    public double ShownGauge => _fillAmount;
    public int GuardShown => _showLevel;
    public int GuardIcons => _guardLevels.Length;
    public int LifeMarks => _lifestocks.Length;

    /// <summary>Reserve-bar marks shown now (those playing their hide animation not counted); −1 before any target.</summary>
    public int LifeShown => _lifeCount;

    internal IReadOnlyList<Lifestock> Lifestocks => _lifestocks;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Awake()
    {
        foreach (var l in _lifestocks) l.SetActive(false);
        for (var i = 0; i < _guardLevels.Length; i++) _guardLevels[i].GameObject.SetActive(false);
    }

    /// <summary>The battle's set-up: nothing shown, the frame intact.</summary>
    public void Init()
    {
        _enemy = null;
        _currentFill = _fillAmount = 0;
        _lifeCount = -1;
        _gaugeTween?.Complete(false);
        _enemyName.Value = "";
        _waitProgress.FillAmount = 0;
        _enemyStatus.Reset();
        SetFill(0);
        SetLife(0);
        _element.Enabled = false;
        _guardFrame.Lock(false);
        Marker?.SetVisible(true);
    }

    /// <summary>Shows <paramref name="enemy"/>, or none; <paramref name="startup"/> fills the gauge up from where it is.</summary>
    public void Setup(Enemy? enemy, bool startup)
    {
        if (ReferenceEquals(enemy, _enemy)) return;
        // The one before can be tapped again: only the locked-on target refuses a tap.
        FigureOf(_enemy)?.SelectEnable(true);
        _enemy = enemy;
        if (IsMarkerSliding) _targetTween!.Complete(false);
        if (enemy is null)
        {
            _enemyName.Value = "";
            _waitProgress.FillAmount = 0;
            _enemyStatus.ResetEnemy();
            UpdateHP(0, false);
            _element.Enabled = false;
            _guardFrame.Lock(false);
            Marker?.SetVisible(true);
            return;
        }
        var d = enemy.Data;
        _enemyName.Value = HudRules.Literal(d.Name) + (d.Boss ? "  BOSS" : "");
        _enemyStatus.SetMez(d.IsMez);
        var icon = d.ElementId >= 1 ? Vorel.UI.IconAtlas.ElementIcon(d.ElementId) : null;
        _element.Sprite = icon;
        _element.Enabled = icon is not null;
        if (d.Guard.IsBreak) _guardFrame.Purge(true);
        else _guardFrame.Lock(true);
        if (startup) UpdateHP(d.HpGauge, true);
        else
        {
            _gaugeTween?.Complete(false);
            SetFill(d.HpGauge);
            SetLife(HudRules.ReserveBars(d.HpGauge));
            _currentFill = d.HpGauge;
        }
        var figure = FigureOf(enemy);
        figure?.SelectEnable(BattleManager.HasBattle && BattleManager.Data.Basic.RandomTarget);
        if (Marker is not { } marker || figure is null) return;
        var c = figure.CenterPosition;
        // A roaming marker jumps to the party's pick; a locked-on one slides to the enemy tapped.
        if (marker.IsVisible)
        {
            marker.SetVisible(BattleManager.HasBattle && BattleManager.Data.Basic.RandomTarget);
            marker.MyRect.AnchoredPosition = c;
            return;
        }
        if (_targetTween is null) _targetTween = marker.MyRect.DOAnchorPos(c, 0.1f).SetAutoKill(false);
        else _targetTween.ChangeValues(marker.MyRect.AnchoredPosition, c);
        _targetTween.Restart();
    }

    /// <summary>Random targeting on or off: the marker roams while it is on, and the locked-on target refuses a tap.</summary>
    public void EnableRandomTarget(bool value)
    {
        if (BattleManager.HasBattle) BattleManager.Data.Basic.RandomTarget = value;
        Marker?.SetVisible(value || _enemy is null);
        FigureOf(_enemy)?.SelectEnable(value);
    }

    // A plain loop: the panel asks every frame and must not allocate.
    private Adversarial? FigureOf(Enemy? enemy)
    {
        if (enemy is null || Marker?.Stage is not { } stage) return null;
        var enemies = stage.Enemies;
        for (var i = 0; i < enemies.Count; i++)
            if (ReferenceEquals(enemies[i].Enemy, enemy)) return enemies[i];
        return null;
    }

    // Every frame: plain loops, no enumerators.
    private static Enemy? ShownTarget(EnemyTroop troop)
    {
        var attacked = troop.DamageTargets;
        for (var i = 0; i < attacked.Count; i++)
            if (attacked[i].IsTargetAttack()) return attacked[i];
        Enemy? first = null;
        foreach (var e in troop.Enemies)
        {
            if (!e.IsTargetAttack()) continue;
            if (e.Data.Priority > 0) return e;
            first ??= e;
        }
        return first;
    }

    public void Step(BattleData data, float delta)
    {
        _ = delta;
        // The enemy the party strikes now (a tapped one once the troop has turned to it), else the first it could; a
        // target after none (a battle's or a wave's first) fills its gauge up.
        var troop = data.Wave.StrikeTroop;
        var target = troop is null ? null : ShownTarget(troop);
        if (target is not null) Setup(target, _enemy is null);
        else if (_enemy is { } shown && !shown.IsTargetAttack()) Setup(null, false);
        _enemyStatus.Step(_enemy);
        Follow();
        if (Marker is { } marker && !IsMarkerSliding && FigureOf(_enemy) is { } figure) marker.MyRect.AnchoredPosition = figure.CenterPosition;
    }

    /// <summary>One frame of the shown enemy's values: gauge, guard levels and frame, attack wait.</summary>
    internal void Follow()
    {
        if (_enemy is not { } enemy)
        {
            SetGuardRate(1);
            return;
        }
        var d = enemy.Data;
        UpdateHP(d.HpGauge, false);
        SetGuardRate(d.Guard.GuardRate);
        _guardFrame.Step(enemy);
        if (d.HpGauge > 0 && enemy.State is { } s && MathF.Abs(s.WaitCountRate - _waitProgress.FillAmount) > 1e-4f)
            _waitProgress.FillAmount = s.WaitCountRate;
    }

    private void UpdateHP(double value, bool startup)
    {
        if (value == _currentFill) return;
        _currentFill = value;
        _gaugeRate = startup ? HudRules.StartupRate(value) : -1;
        _gaugeTween ??= Tweens.Value(0, 0, 0, v => GaugeStep(v)).SetEase(Ease.OutSine).SetAutoKill(false)
            .OnComplete(() => SetFill(_currentFill));
        _gaugeTween.ChangeValues((float)_fillAmount, (float)_currentFill, HudRules.EnemyGaugeSeconds(_fillAmount, _currentFill));
        _gaugeTween.Restart();
    }

    private void GaugeStep(float v)
    {
        var fill = HudRules.GaugeStepFill(_gaugeRate, v, _currentFill);
        // The raw value the bar shows stays the tween's, so the next run starts where this one is.
        SetFill(fill);
        _fillAmount = v;
        UpdateLife(HudRules.ReserveBars(v));
    }

    private void SetFill(double value)
    {
        _fillAmount = value;
        var fill = HudRules.BarFill(value);
        if (MathF.Abs(fill - _gauge.FillAmount) > 1e-4f) _gauge.FillAmount = fill;
    }

    // More reserve bars than marks are counted beside the gauge.
    private void Reserve(int reserve)
    {
        var text = reserve > _lifestocks.Length ? StringCash.ToStringCash(reserve) : "";
        if (_reserve.Value != text) _reserve.Value = text.Length == 0 ? "" : "×" + text;
    }

    // A falling count lets the marks beyond it play their hide animation.
    private void UpdateLife(int n)
    {
        Reserve(n);
        var count = Math.Min(n, _lifestocks.Length);
        if (count == _lifeCount) return;
        _lifeCount = count;
        for (var i = 0; i < _lifestocks.Length; i++)
        {
            var mark = _lifestocks[i];
            if (i < count)
            {
                if (!mark.GameObject.ActiveSelf || mark.IsHide) mark.SetActive(true);
            }
            else mark.SetHide(true);
        }
    }

    // At once, without animation.
    private void SetLife(int n)
    {
        Reserve(n);
        var count = Math.Min(n, _lifestocks.Length);
        if (count == _lifeCount) return;
        _lifeCount = count;
        for (var i = 0; i < _lifestocks.Length; i++) _lifestocks[i].SetActive(i < count);
    }

    public void SetGuardRate(double rate)
    {
        var level = HudRules.GuardLevel(rate, _guardLevels.Length);
        if (level == _showLevel) return;
        _showLevel = level;
        for (var i = 0; i < _guardLevels.Length; i++) _guardLevels[i].GameObject.SetActive(i < level);
    }

    protected override void OnDestroy()
    {
        _gaugeTween?.Kill();
        _targetTween?.Kill();
    }
}

/// <summary>
/// The party panel: one <see cref="Partner"/> slot per party position, made from its prefab, bound to her member and
/// moved by the core's cues (wait gauge, stun, heal, next, down, burn-up and LP); its HP and pictures follow the member
/// each frame, the number counting along the gauge's tween.
/// </summary>
public sealed class PartyPanel
{
    public const string Bundle = "battle-party";

    public static readonly string[] Pictures =
        ["partner_frame", "hp_normal", "hp_damage", "hp_warning", "hp_danger", "wait_arrow", "burnup_frame", "mark_mez", "mark_heal",
         "mark_next", "label_down", "label_lost", "lp_minus"];

    private sealed class Slot
    {
        public required Partner Partner;
        public RVorelTexture? Character, Normal, Damage;
        public bool? Main;
    }

    private readonly RectTransform _root;
    private readonly SoulsTexture _souls;
    private readonly GirlsTexture _girls;
    private readonly List<Slot> _slots = [];
    private readonly BundlePictures _pictures = new(Bundle, Pictures);

    public PartyPanel(RectTransform root, SoulsTexture souls, GirlsTexture girls)
    {
        _root = root;
        _souls = souls;
        _girls = girls;
        var template = Engine.Current.Content.LoadPrefab(Partner.PrefabName);
        if (template is null) Log.Error($"The party slot's prefab '{Partner.PrefabName}' is missing; the party panel stays empty.");
        for (var i = 0; template is not null && i < 3; i++)
        {
            var copy = EngineObject.Instantiate(template, root);
            copy.Name = "Slot" + i.ToString(CultureInfo.InvariantCulture);
            copy.RectTransform!.AnchoredPosition = new Vector2(-206 + i * 206, 0);
            var partner = copy.GetComponent<Partner>()!;
            _slots.Add(new Slot { Partner = partner });
            partner.Reset();
            copy.SetActive(false);
        }
    }

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public Partner? Item(int index) => index >= 0 && index < _slots.Count ? _slots[index].Partner : null;

    public string? HpText(int index) => Item(index) is { Player: not null } p ? p.HP.CurrentText : null;

    public void Bind(Player player, int index)
    {
        if (index < 0 || index >= _slots.Count) return;
        var s = _slots[index];
        var w = player.Data.Weapon.Data;
        // Her companion's battle picture sits at the corner of her own.
        s.Character = _souls.LoadBattle(player.Data.TextureId, true, true);
        s.Normal = _girls.LoadBattle(w.TextureId, false, true, false);
        s.Damage = _girls.LoadBattle(w.TextureId, true, true, false);
        s.Partner.Setup(player);
        _pictures.Load(_root);
    }

    private Slot? Of(Player player)
    {
        foreach (var s in _slots)
            if (ReferenceEquals(s.Partner.Player, player)) return s;
        return null;
    }

    /// <summary>A cue of the core for one member's slot: her wait, stun, heal, next, down, burn-up or LP.</summary>
    public void Flag(Player player, in BattleCue cue)
    {
        if (Of(player)?.Partner is not { } p) return;
        var w = player.Data.Weapon.Data;
        switch (cue.Kind)
        {
            case BattleCueKind.CardWait: p.SetWait((float)cue.Value, cue.Id / 100f); break;
            case BattleCueKind.CardMez: p.SetMez(cue.Id == 1); break;
            case BattleCueKind.CardHeal: p.SetHeal(cue.Id == 1); break;
            case BattleCueKind.CardNext: p.SetNext(cue.Id == 1); break;
            // An explicit move (the victory pose's step back, a wave's hand-over); role changes move the cards in Step.
            case BattleCueKind.CardMove: p.MovePosition(cue.Id == 0, 0.1f); break;
            case BattleCueKind.CardDown: p.SetDown(cue.Id != 0, cue.Id == 2 || w.LpEmpty); break;
            case BattleCueKind.LpMinus:
                p.ShowLpMinus();
                p.Burnup.SetLp(w.Lp);
                break;
            case BattleCueKind.Burnup:
                p.Burnup.SetLp(w.Lp);
                var burning = w.IsBurnup && !w.PreventBurnup && !w.IsDown && cue.Value > 0;
                p.Burnup.SetActive(burning);
                if (burning) p.Burnup.SetTime((float)cue.Value);
                break;
        }
    }

    public void Step(BattleData data, float delta)
    {
        foreach (var s in _slots)
        {
            if (s.Partner.Player is not { } player) continue;
            var p = s.Partner;
            PartnerThumbnail.Put(p.Thumbnail.Character, s.Character?.texture);
            PartnerThumbnail.Put(p.Thumbnail.Normal, s.Normal?.texture);
            PartnerThumbnail.Put(p.Thumbnail.Damage, s.Damage?.texture);
            var w = player.Data.Weapon.Data;
            p.HP.SetCurrent(w.Hp);
            p.Thumbnail.Switch(WeaponHealth.HpWarning(w.HpMax < 1 ? 0 : (float)w.Hp / w.HpMax));
            var main = player.Data.Roll.IsMain();
            if (s.Main != main)
            {
                // Cards follow the roles: a switch or a wave's hand-over moves both over 0.1 s.
                p.MovePosition(main, s.Main is null ? 0 : 0.1f);
                s.Main = main;
            }
            if (w.IsDown != p.IsDownShown) p.SetDown(w.IsDown, w.LpEmpty);
        }
    }
}

/// <summary>
/// The drive gauge beside the party (<c>Hud/Panels/Control/Pyrel</c>): the filled levels as a count, the level being
/// charged as the bar. A change runs min(3, |Δ| × 3) s on an out-quad tween; the battle's first showing fills up from
/// empty, the count climbing level by level (each level up pops the count, flashes the main member and says so).
/// From ten levels the gauge wears its heavy look (its own icon and bar pictures, a golden count); a lock bar lies over
/// it while the gauge is locked. The pictures come from the party's bundle; until they arrive the authored colours show.
/// </summary>
public sealed class PyrelSoul : Behaviour
{
    public const int HeavyCount = 10;
    private const int LevelUpEffect = 23;
    private static readonly int DissolveHash = Animator.StringToHash("Dissolve");

    [SerializeField, Required] private Text _soulCount = null!;
    [SerializeField, Required] private Image _soulIcon = null!;
    [SerializeField, Required] private Image _soulGauge = null!;
    [SerializeField, Required] private Animator _atomization = null!;
    [SerializeField, Required] private GameObject _lockBar = null!;
    [SerializeField] private Color _matNormal = Color.White;
    [SerializeField] private Color _matHeavy = new(1, 0.86f, 0.3f, 1);
    private Sprite? _iconNormal, _barNormal, _iconHeavy, _barHeavy;
    private bool _heavy;
    private Tweener<float>? _tweenCount, _tweenGauge;
    private float _tweenRate, _currentRate, _gaugeRate = -1;
    private int _countValue;
    private bool _started;

    public int CountShown => _countValue;
    public float Fill => _soulGauge.FillAmount;
    public bool IsHeavy => _heavy;
    public Sprite? IconShown => _soulIcon.Sprite;
    public Sprite? BarShown => _soulGauge.Sprite;

    /// <summary>The gauge's pictures in the party bundle: icon and bar, normal and heavy.</summary>
    public static readonly string[] Pictures = ["soul_icon_normal", "soul_bar_normal", "soul_icon_heavy", "soul_bar_heavy"];
    public bool LockShown => _lockBar.ActiveSelf;
    public bool DissolveShown => _atomization.GameObject.ActiveSelf;

    /// <summary>Levels up told to the screen (the flash and the label), for the battle's own listeners.</summary>
    public event Action? LevelUp;

    public void Reset()
    {
        _countValue = 0;
        _soulCount.Value = "0";
        _currentRate = 0;
        _tweenGauge?.Complete(false);
        SetFill(0);
        Look(0, force: true);
        _lockBar.SetActive(false);
        Atomization(false);
        _started = false;
    }

    // The dissolve hides itself once played, whoever steps the gauge.
    protected override void LateUpdate()
    {
        if (_atomization.GameObject.ActiveSelf && _atomization.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1) Atomization(false);
    }

    /// <summary>Shows the gauge's dissolve from its start (an enemy drained it), or hides it.</summary>
    public void Atomization(bool value)
    {
        _atomization.GameObject.SetActive(value);
        if (value) _atomization.Play(DissolveHash, 0, 0);
    }

    public void TweenAmount(float rate, bool startup)
    {
        if (rate == _currentRate) return;
        _currentRate = rate;
        _gaugeRate = startup ? (float)HudRules.StartupRate(rate) : -1;
        _tweenGauge ??= Tweens.Value(0, 0, 0, GaugeSetter).SetEase(Ease.OutQuad).SetAutoKill(false).OnComplete(() => SetFill(_currentRate));
        _tweenGauge.ChangeValues(_tweenRate, _currentRate, HudRules.EnemyGaugeSeconds(_tweenRate, _currentRate));
        _tweenGauge.Restart();
    }

    private void GaugeSetter(float value)
    {
        SetFill((float)HudRules.GaugeStepFill(_gaugeRate, value, _currentRate));
        _tweenRate = value;
        SetCount((int)MathF.Floor(value));
    }

    private void SetFill(float value)
    {
        _tweenRate = value;
        var max = BattleManager.HasBattle ? BattleManager.Data.Pyrel.MaxRate : float.MaxValue;
        var fill = value < max ? value - MathF.Floor(value) : 1;
        if (MathF.Abs(fill - _soulGauge.FillAmount) > 1e-4f) _soulGauge.FillAmount = fill;
    }

    private void SetCount(int count)
    {
        if (count == _countValue) return;
        if (count > _countValue)
        {
            var t = _soulCount.Transform;
            _tweenCount ??= Tweens.To(() => t.LocalScale.X, x => t.LocalScale = new System.Numerics.Vector3(x, x, 1), 2f, 0.2f)
                .SetEase(Curve.BattleAttackCombo).SetAutoKill(false).OnComplete(() => t.LocalScale = System.Numerics.Vector3.One);
            _tweenCount.ChangeStartValue(t.LocalScale.X);
            _tweenCount.Restart();
            if (IsActiveAndEnabled) LevelUp?.Invoke();
        }
        _countValue = count;
        _soulCount.Value = StringCash.ToStringCash(count);
        Look(count);
    }

    /// <summary>Asks the party bundle for the gauge's pictures; each look takes them as they arrive.</summary>
    public void LoadPictures()
    {
        var found = new Sprite?[Pictures.Length];
        EffectPool.LoadPictures(PartyPanel.Bundle, Pictures, (i, sprite) =>
        {
            found[i] = sprite;
            if (!IsDestroyed) SetPictures(name => found[Array.IndexOf(Pictures, name)]);
        });
    }

    public void SetPictures(Func<string, Sprite?> find)
    {
        _iconNormal = find(Pictures[0]);
        _barNormal = find(Pictures[1]);
        _iconHeavy = find(Pictures[2]);
        _barHeavy = find(Pictures[3]);
        Look(_countValue, force: true);
    }

    private void Look(int count, bool force = false)
    {
        var heavy = count >= HeavyCount;
        if (heavy == _heavy && !force) return;
        _heavy = heavy;
        Put(_soulIcon, heavy ? _iconHeavy : _iconNormal);
        Put(_soulGauge, heavy ? _barHeavy : _barNormal);
        _soulCount.Color = heavy ? _matHeavy : _matNormal;
    }

    private static void Put(Image image, Sprite? sprite)
    {
        if (sprite is null || ReferenceEquals(image.Sprite, sprite)) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    internal void Step(BattleData data)
    {
        var p = data.Pyrel;
        // The first showing is the battle's start-up fill; every later change is an ordinary run.
        TweenAmount(p.Rate, !_started);
        _started = true;
        var locked = p.IsLock;
        if (_lockBar.ActiveSelf != locked) _lockBar.SetActive(locked);
    }

    protected override void OnDestroy()
    {
        _tweenCount?.Kill();
        _tweenGauge?.Kill();
    }
}

/// <summary>
/// The drive control round the button: its animator (int "StateNum": 0 no drive, 1 not yet paid for, 2 ready; bools
/// "IsLock", "IsTap", "IsFlick") shows the look, and while the gauge is locked the lock's waves or seconds are counted.
/// Each member in front gets her own check loop (<see cref="Setup"/>), stepped once a frame until the next member's
/// replaces it; the charge effect burns behind the button for the whole battle.
/// </summary>
public sealed class PyrelDriveBase : Behaviour
{
    public const int ChargeEffect = 13;

    /// <summary>Logged once the charge effect stands behind the button.</summary>
    public const string ChargeLine = "Drive button: the charge effect is set up";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private PyrelButton _pyrelButton = null!;
    [SerializeField, Required] private RectTransform _effectParent = null!;
    [SerializeField, Required] private GameObject _lockWave = null!;
    [SerializeField, Required] private GameObject _lockSec = null!;
    [SerializeField, Required] private Text _lockCounter = null!;
    [SerializeField, Required] private Text _readyLabel = null!;
    private IEnumerator? _checkAction;
    private bool _tapped;
    private int _stateNum = -1;
    private bool _locked;
    private int _lockLeft = -1;
    private GameObject? _effect;
    private bool _effectWanted;

    public PyrelButton Button => _pyrelButton;
    public bool IsButtonTouch => _pyrelButton.IsTouch;
    public int StateNum => _stateNum;
    public bool LockWaveShown => _lockWave.ActiveSelf;
    public bool LockSecShown => _lockSec.ActiveSelf;
    public string LockCount => _lockCounter.Value;

    /// <summary>The member whose check loop runs, or null before the first member stands in front.</summary>
    public Player? Player { get; private set; }

    /// <summary>The charge effect made by <see cref="SetupEffect"/>, or null when its effect was not loaded.</summary>
    public GameObject? Effect => _effect;

    public void Reset()
    {
        if (GameObject.ActiveInHierarchy)
        {
            SetState(0);
            SetLock(false, null);
        }
        _pyrelButton.SetEnabled(false);
    }

    /// <summary>The member now in front: a member with a drive checks the gauge each frame, one without only the lock.</summary>
    public void Setup(Player player)
    {
        if (!GameObject.ActiveInHierarchy) return;
        Player = player;
        _checkAction = null;
        if (player.Data.Pyrel.Cost != 0)
        {
            _pyrelButton.Cancel();
            SetState(1);
            _checkAction = RoutineSteps.Flat(CheckPointRoop(player));
        }
        else
        {
            _pyrelButton.SetEnabled(false);
            SetState(0);
            _checkAction = RoutineSteps.Flat(CheckLockRoop());
        }
    }

    /// <summary>The drive charge burning behind the button: made once, as soon as the battle's effect has loaded.</summary>
    public void SetupEffect()
    {
        _effectWanted = true;
        MakeEffect();
    }

    private void MakeEffect()
    {
        if (_effect is not null || !BattleManager.HasBattle || BattleManager.Asset.BattleEffect(ChargeEffect) is not { } asset) return;
        // Over the HUD canvas it stands on, just above the button.
        var go = EffectSprite.Attach(ChargeEffect, asset, _effectParent, System.Numerics.Vector3.Zero, 1);
        go.SetActive(true);
        _effect = go;
        Log.Debug(ChargeLine);
    }

    // The charge burns, pass after pass, while a drive can go and the fight runs; menus and the curtain stand over an empty button.
    private void StepEffect()
    {
        if (_effectWanted && _effect is null) MakeEffect();
        if (_effect is null) return;
        var show = _stateNum == 2 && !BattleManager.IsTouchForbid();
        if (_effect.ActiveSelf != show) _effect.SetActive(show);
        if (show && _effect.GetComponent<Animator>() is { LayerCount: > 0 } a && a.GetCurrentAnimatorStateInfo(0) is { NormalizedTime: >= 1 } played)
            a.Play(played.ShortNameHash, 0, 0);
    }

    private IEnumerator CheckPointRoop(Player player)
    {
        var lockLoop = RoutineSteps.Flat(CheckLockRoop());
        while (true)
        {
            var pyrel = BattleManager.Data.Pyrel;
            var affordable = player.IsStrokePyrelPoint();
            SetState(affordable ? 2 : 1);
            _pyrelButton.SetEnabled(affordable && !pyrel.IsLock);
            lockLoop.MoveNext();
            yield return null;
        }
    }

    private IEnumerator CheckLockRoop()
    {
        while (true)
        {
            var pyrel = BattleManager.Data.Pyrel;
            var locked = pyrel.IsLock;
            SetLock(locked, locked ? pyrel.LockSkill : null);
            yield return null;
        }
    }

    private void SetState(int state)
    {
        if (state == _stateNum) return;
        // Only the look shows that a drive can go; a scripted run cannot wait for a look, so it waits for this line.
        if (state == 2) Log.Debug(PyrelButton.ReadyLine);
        _stateNum = state;
        _animator.SetInteger("StateNum", state);
    }

    private void SetLock(bool locked, IBuffSkillData? skill)
    {
        if (locked != _locked || _stateNum < 0)
        {
            _locked = locked;
            _animator.SetBool("IsLock", locked);
        }
        var wave = locked && skill is { Duration: Skill.Duration.Wave };
        var sec = locked && skill is { Duration: Skill.Duration.Timer };
        if (_lockWave.ActiveSelf != wave) _lockWave.SetActive(wave);
        if (_lockSec.ActiveSelf != sec) _lockSec.SetActive(sec);
        var left = locked && skill is not null ? skill.TimeLeft : -1;
        if (left == _lockLeft) return;
        _lockLeft = left;
        _lockCounter.Value = left < 0 ? "" : StringCash.ToStringCash(left);
    }

    internal void Step(BattleData data)
    {
        var tapMode = data.Basic.PyrelDriveTap;
        var ready = tapMode ? "ドライブ!" : "フリック!";
        if (_readyLabel.Value != ready) _readyLabel.Value = ready;
        if (data.Players.MainPlayer is { } main && !ReferenceEquals(main, Player)) Setup(main);
        if (_checkAction is not null && !_checkAction.MoveNext()) _checkAction = null;
        // A held press ends with the fight or at the lock.
        if (_pyrelButton.IsTouch && (!data.Scene.IsFight || data.Pyrel.IsLock)) _pyrelButton.Cancel();
        _pyrelButton.Step(data);
        StepEffect();
        var touched = _pyrelButton.IsTouch;
        if (touched == _tapped) return;
        _tapped = touched;
        _animator.SetBool("IsFlick", !tapMode && touched);
        _animator.SetBool("IsTap", touched);
    }
}

/// <summary>
/// The drive button: a round hit area of radius 70. In tap mode a release within 30 units of the press asks for a
/// drive and sliding out of the circle cancels; in flick mode a release more than 60 units away does. While it is
/// touched the member waits. Enter on the keyboard asks as a tap does.
/// </summary>
public sealed class PyrelButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [SerializeField, Required] private Image _buttonSprite = null!;
    private Vector2 _press;
    private bool _enabled = true;

    /// <summary>Logged each time the gauge comes to pay for a drive.</summary>
    public const string ReadyLine = "Drive button: a drive can go";

    public bool IsTouch { get; private set; }
    public bool IsEnabled => _enabled;

    /// <summary>A valid tap or flick ended; the HUD root turns it into a drive request.</summary>
    public event Action? OnAction;
    public int Requests { get; private set; }

    private bool TapMode => BattleManager.HasBattle && BattleManager.Data.Basic.PyrelDriveTap;

    private Vector2 Local(PointerEventData e) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_buttonSprite.RectTransform, e.Position, e.PressEventCamera, out var local) ? local : Vector2.Zero;

    public void SetEnabled(bool value)
    {
        if (value == _enabled) return;
        _enabled = value;
        if (!value) IsTouch = false;
    }

    public void Cancel() => IsTouch = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_enabled) return;
        var local = Local(eventData);
        if (!HudRules.InsideDriveButton(local) || BattleManager.IsTouchForbid()) return;
        // No press while the gauge is locked or the main member is stunned.
        var data = BattleManager.Data;
        if (data.Pyrel.IsLock || data.Players.MainPlayer is { Data.Wait.IsMez: true }) return;
        IsTouch = true;
        _press = local;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (TapMode && IsTouch) IsTouch = HudRules.InsideDriveButton(Local(eventData));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsTouch) return;
        IsTouch = false;
        if (HudRules.DriveReleased(_press, Local(eventData), TapMode)) Request();
    }

    private void Request()
    {
        Requests++;
        OnAction?.Invoke();
    }

    internal void Step(BattleData data)
    {
        if (_enabled && Input.GetKeyDown(KeyCode.Return)) Request();
        BattleManager.Input.IsPyrelButtonTouch = IsTouch;
        _ = data;
    }
}
