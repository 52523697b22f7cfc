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

/// <summary>Numbers that rise and fade over their target; an idle label is one whose object is hidden.</summary>
public sealed class DamageSpawner(RectTransform layer)
{
    private sealed class Label
    {
        public required Text Text;
        public required Text Mark;
        public required DamageText Motion;
    }
    private readonly List<Label> _labels = [];

    public int Count => _labels.Count;

    /// <summary>Fades the numbers' layer out (the defeat's close); the layer's group is made on first use.</summary>
    public Tween FadeOut(float time)
    {
        var group = layer.GameObject.GetComponent<CanvasGroup>() ?? layer.GameObject.AddComponent<CanvasGroup>();
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, time).SetTarget(group);
    }

    public void SetActive(bool value) => layer.GameObject.SetActive(value);
    public IEnumerable<string> Shown => _labels.Where(l => l.Text.GameObject.ActiveSelf).Select(l => l.Text.Value);

    /// <summary>An attack number's look by its marks: on a broken guard warmer, strong against the element red and larger, weak grey and smaller.</summary>
    public static (Color Color, float Size) AttackLook(DamageMarks marks)
    {
        var broken = marks.HasFlag(DamageMarks.Break);
        if (marks.HasFlag(DamageMarks.Strong)) return (broken ? Ui.Rgba(255, 120, 40) : Ui.Rgba(255, 80, 70), 50);
        if (marks.HasFlag(DamageMarks.Weak)) return (broken ? Ui.Rgba(225, 200, 140) : Ui.Rgba(170, 190, 215), 34);
        return (broken ? Ui.Rgba(255, 215, 70) : Ui.Rgba(255, 245, 200), 42);
    }

    public void Spawn(string raw, Vector2 at, NumberKind kind, DamageMarks marks = DamageMarks.None)
    {
        var (text, limit) = HudRules.DamageLabel(raw, kind is NumberKind.Attack);
        var label = _labels.Find(l => !l.Text.GameObject.ActiveSelf);
        if (label is null)
        {
            var t = Ui.Label(layer, "Number" + _labels.Count, at, new Vector2(300, 56), "", 40, Color.White);
            var mark = Ui.Label(t.Transform, "Limit", new Vector2(0, 36), new Vector2(280, 24), "LIMIT BREAK", 18, Ui.Rgba(255, 80, 200));
            label = new Label { Text = t, Mark = mark, Motion = DamageText.Attach(t.RectTransform) };
            _labels.Add(label);
        }
        label.Text.GameObject.SetActive(true);
        var critical = kind is NumberKind.Attack && marks.HasFlag(DamageMarks.Critical);
        label.Mark.GameObject.SetActive(limit || critical);
        if (limit || critical) label.Mark.Value = limit && critical ? "CRITICAL  LIMIT BREAK" : limit ? "LIMIT BREAK" : "CRITICAL";
        label.Mark.Color = limit ? Ui.Rgba(255, 80, 200) : Ui.Rgba(255, 230, 80);
        label.Text.Value = kind == NumberKind.Heal ? "+" + text : text;
        var (color, size) = kind switch
        {
            NumberKind.Damage => (Ui.Rgba(255, 90, 90), 34f),
            NumberKind.Heal => (Ui.Rgba(120, 255, 150), 34f),
            NumberKind.Support => (Ui.Rgba(120, 220, 255), 34f),
            NumberKind.Miss => (Ui.Rgba(200, 200, 200), 34f),
            _ => AttackLook(marks),
        };
        label.Text.FontSize = size;
        label.Text.Color = color;
        // A label keeps inside the screen's width.
        var half = label.Text.PreferredWidth / 2 + (limit ? 20 : 0);
        var x = Math.Clamp(at.X + (_labels.IndexOf(label) % 3 - 1) * 14, -320 + half, 320 - half);
        label.Motion.PlayTween(new Vector2(x, at.Y), 1);
    }

    /// <summary>The labels rise and free themselves (<see cref="DamageText"/>).</summary>
    public void Step(float delta) => _ = delta;
}

/// <summary>The combo counter: hits of the running chain with a pop, and its damage total.</summary>
public sealed class HitDamage
{
    private readonly RectTransform _root;
    private readonly Text _hits, _damage;
    private readonly ComboMotion _motion;
    private int _count;
    private long _total;

    public HitDamage(RectTransform root)
    {
        _root = root;
        _hits = Ui.Label(root, "Hits", new Vector2(0, 20), new Vector2(220, 60), "", 48, Ui.Rgba(255, 230, 90), TextAnchor.MiddleRight);
        _damage = Ui.Label(root, "Damage", new Vector2(0, -28), new Vector2(220, 36), "", 26, Color.White, TextAnchor.MiddleRight);
        _motion = ComboMotion.Attach(root, _hits, _damage);
        root.GameObject.SetActive(false);
    }

    public int Count => _count;
    public ComboMotion Motion => _motion;
    public long Total => _total;

    public void Hit(long damage)
    {
        _count++;
        // The total never wraps: it stops at the largest value.
        damage = Math.Max(0, damage);
        _total = damage > long.MaxValue - _total ? long.MaxValue : _total + damage;
        _root.GameObject.SetActive(true);
        _motion.Hit(_count.ToString(CultureInfo.InvariantCulture) + " HIT", _total);
    }

    /// <summary>A new chain: the counts start again; a counter still fading out finishes its fade.</summary>
    public void Reset()
    {
        _count = 0;
        _total = 0;
        _motion.Reset();
    }

    public void FadeOut()
    {
        if (_root.GameObject.ActiveSelf) _motion.FadeOut();
    }

    public void SetActive(bool value) => _root.GameObject.SetActive(value && _count > 0);

    /// <summary>The counter moves by its own tweens (<see cref="ComboMotion"/>).</summary>
    public void Step(float delta) => _ = delta;
}

/// <summary>
/// The targeted enemy's panel: name, the bar gauge (reserve bars counted beside it), guard-level icons and the
/// attack wait. The gauge runs min(3, |Δ| × 3) seconds toward the enemy's value.
/// </summary>
public sealed class EnemyHitPoint
{
    public const int GuardIcons = 5;

    /// <summary>Reserve bars shown as marks; more are counted beside the gauge.</summary>
    public const int LifeMarks = 8;

    private readonly RectTransform _root;
    private readonly Text _name, _reserve;
    private readonly Image _bar, _wait;
    private readonly Image[] _guards = new Image[GuardIcons];
    private readonly Lifestock[] _lifestocks = new Lifestock[LifeMarks];
    private int _lifeCount = -1;
    private Enemy? _enemy;
    private double _shown, _from, _to;
    private float _time, _length;

    public EnemyHitPoint(RectTransform root)
    {
        _root = root;
        _name = Ui.PanelLabel(root, "Name", new Vector2(-150, 22), new Vector2(300, 28), "", 22, Color.White, TextAnchor.MiddleLeft);
        // A long name shrinks to its room instead of running under the marks.
        _name.RectTransform.Pivot = new Vector2(0, 0.5f);
        _name.RectTransform.AnchoredPosition = new Vector2(-300, 22);
        var scaler = _name.GameObject.AddComponent<TextScaler>();
        scaler.MinScale = new Vector2(0.6f, 0.6f);
        _reserve = Ui.PanelLabel(root, "Reserve", new Vector2(280, 0), new Vector2(60, 30), "", 22, Ui.Rgba(255, 200, 120));
        _bar = Ui.Bar(root, "Gauge", new Vector2(-20, -4), new Vector2(540, 20), Ui.Rgba(40, 20, 20), Ui.Rgba(230, 60, 60));
        _wait = Ui.Bar(root, "Wait", new Vector2(-20, -22), new Vector2(540, 6), Ui.Rgba(30, 30, 40), Ui.Rgba(255, 200, 80));
        for (var i = 0; i < GuardIcons; i++)
            _guards[i] = Ui.Box(root, "Guard" + i, new Vector2(130 + i * 26, 22), new Vector2(20, 20), Ui.Rgba(120, 200, 255));
        Frame = GuardFrame.Create(root, new Vector2(-20, -8), new Vector2(556, 44));
        Status = EnemyStatus.Create(root, new Vector2(120, 48));
        var controller = AnimatorController.Load(Engine.Current.Content, Lifestock.ControllerName);
        for (var i = 0; i < LifeMarks; i++)
        {
            var mark = Ui.Box(root, "Lifestock" + i, new Vector2(14 + i * 14, 22), new Vector2(10, 10), Ui.Rgba(255, 110, 110));
            mark.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            var animator = mark.GameObject.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            var stock = mark.GameObject.AddComponent<Lifestock>();
            stock.Animator = animator;
            stock.SetActive(false);
            _lifestocks[i] = stock;
        }
        Show(null);
    }

    public Enemy? Enemy => _enemy;
    public GuardFrame Frame { get; }
    public EnemyStatus Status { get; }
    public double ShownGauge => _shown;
    public int GuardShown { get; private set; }

    /// <summary>Reserve-bar marks shown now (those playing their hide animation not counted); −1 before any target.</summary>
    public int LifeShown => _lifeCount;

    internal IReadOnlyList<Lifestock> Lifestocks => _lifestocks;

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    private void Show(Enemy? enemy)
    {
        _enemy = enemy;
        _name.Value = enemy is null ? "" : HudRules.Literal(enemy.Data.Name) + (enemy.Data.Boss ? "  BOSS" : "");
        if (enemy is null)
        {
            Run(0);
            SetGuard(1);
            return;
        }
        // A new target shows its own values at once.
        _shown = _from = _to = enemy.Data.HpGauge;
        _time = _length = 0;
        _lifeCount = -1;
        Paint();
    }

    private void Run(double to)
    {
        if (to == _to) return;
        _from = _shown;
        _to = to;
        _time = 0;
        _length = HudRules.EnemyGaugeSeconds(_from, to);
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
        // The enemy the party strikes now (a tapped one once the troop has turned to it), else the first it could.
        var troop = data.Wave.StrikeTroop;
        var target = troop is null ? null : ShownTarget(troop);
        if (!ReferenceEquals(target, _enemy) && target is not null) Show(target);
        Frame.Step(_enemy);
        Status.Step(_enemy);
        if (_enemy is null) return;
        Run(_enemy.Data.HpGauge);
        if (_time < _length)
        {
            _time += delta;
            _shown = _from + (_to - _from) * Math.Clamp(_time / _length, 0, 1);
        }
        else _shown = _to;
        Paint();
        SetGuard(_enemy.Data.Guard.GuardRate);
        if (_enemy.State is { } s) _wait.FillAmount = s.WaitCountRate;
    }

    private void Paint()
    {
        _bar.FillAmount = HudRules.BarFill(_shown);
        var reserve = HudRules.ReserveBars(_shown);
        SetLife(reserve);
        _reserve.Value = reserve > LifeMarks ? "×" + reserve.ToString(CultureInfo.InvariantCulture) : "";
    }

    // A new target shows its marks at once; a falling count lets the marks beyond it play their hide animation.
    private void SetLife(int reserve)
    {
        var count = Math.Min(reserve, LifeMarks);
        if (count == _lifeCount) return;
        for (var i = 0; i < LifeMarks; i++)
        {
            var mark = _lifestocks[i];
            if (i < count)
            {
                if (!mark.GameObject.ActiveSelf || mark.IsHide) mark.SetActive(true);
            }
            else if (_lifeCount < 0) mark.SetActive(false);
            else if (i < _lifeCount) mark.SetHide(true);
        }
        _lifeCount = count;
    }

    private void SetGuard(double rate)
    {
        var level = HudRules.GuardLevel(rate, GuardIcons);
        if (level == GuardShown) return;
        GuardShown = level;
        for (var i = 0; i < GuardIcons; i++) _guards[i].GameObject.SetActive(i < level);
    }
}

/// <summary>One slot per party member: picture, name, HP gauge and number, LP, the wait gauge and her marks.</summary>
public sealed class PartyPanel
{
    private sealed class Slot
    {
        public required RectTransform Root;
        public required RawImage Picture;
        public required Text Name, Hp, Lp, Mark;
        public required Image Bar, Wait, Frame;
        public Player? Player;
        public RVorelTexture? Handle;
        public float Shown = -1, From, To, Time, Length;
        // The numbers last written, so an unchanged label builds no new text.
        public long ShownHp = -1, ShownHpMax = -1, ShownLp = -1;
    }

    private readonly RectTransform _root;
    private readonly GirlsTexture _girls;
    private readonly Slot[] _slots = new Slot[3];

    public PartyPanel(RectTransform root, GirlsTexture girls)
    {
        _root = root;
        _girls = girls;
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Node(root, "Slot" + i, new Vector2(-206 + i * 206, 0), new Vector2(200, 160));
            var frame = Ui.Box(slot, "Frame", Vector2.Zero, new Vector2(200, 160), Ui.Rgba(40, 44, 70, 230));
            var picture = Ui.Picture(slot, "Picture", new Vector2(0, 22), new Vector2(110, 110));
            _slots[i] = new Slot
            {
                Root = slot, Picture = picture, Frame = frame,
                Name = Ui.Label(slot, "Name", new Vector2(0, 64), new Vector2(196, 26), "", 18, Color.White),
                Hp = Ui.PanelLabel(slot, "Hp", new Vector2(0, -52), new Vector2(196, 24), "", 18, Color.White),
                Lp = Ui.PanelLabel(slot, "Lp", new Vector2(70, 40), new Vector2(60, 24), "", 18, Ui.Rgba(255, 200, 120)),
                Mark = Ui.Label(slot, "Mark", new Vector2(0, 22), new Vector2(196, 40), "", 28, Ui.Rgba(255, 90, 90)),
                Bar = Ui.Bar(slot, "HpBar", new Vector2(0, -34), new Vector2(186, 12), Ui.Rgba(30, 30, 30), Ui.Rgba(90, 220, 120)),
                Wait = Ui.Bar(slot, "WaitBar", new Vector2(0, -72), new Vector2(186, 6), Ui.Rgba(30, 30, 30), Ui.Rgba(255, 255, 255)),
            };
            slot.GameObject.SetActive(false);
        }
    }

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public string? HpText(int index) => _slots[index].Player is null ? null : _slots[index].Hp.Value;

    public void Bind(Player player, int index)
    {
        if (index < 0 || index >= _slots.Length) return;
        var s = _slots[index];
        s.Player = player;
        var w = player.Data.Weapon.Data;
        s.Name.Value = HudRules.Literal(w.Name);
        s.Handle = _girls.LoadBattle(w.TextureId, w.IsBreak, true, false);
        s.Shown = 0;
        s.Root.GameObject.SetActive(true);
    }

    public void Flag(Player player, BattleCueKind kind, int id)
    {
        Slot? s = null;
        foreach (var x in _slots)
            if (ReferenceEquals(x.Player, player)) { s = x; break; }
        if (s is null) return;
        if (kind == BattleCueKind.CardDown) s.Mark.Value = id == 2 ? "LOST" : "DOWN";
        else if (kind == BattleCueKind.CardMez) s.Mark.Value = id == 1 ? "スタン" : "";
    }

    public void Step(BattleData data, float delta)
    {
        foreach (var s in _slots)
        {
            if (s.Player is not { } p) continue;
            if (!s.Picture.Enabled && s.Handle?.texture is { } t)
            {
                s.Picture.Texture = t;
                s.Picture.Enabled = true;
            }
            var w = p.Data.Weapon.Data;
            var target = w.HpMax < 1 ? 0 : (float)w.Hp / w.HpMax;
            if (MathF.Abs(target - s.To) > 1e-6f)
            {
                s.From = s.Shown;
                s.To = target;
                s.Time = 0;
                s.Length = HudRules.PartyGaugeSeconds(s.Shown, target);
            }
            if (s.Time < s.Length)
            {
                s.Time += delta;
                s.Shown = s.From + (s.To - s.From) * Math.Clamp(s.Time / s.Length, 0, 1);
            }
            else s.Shown = s.To;
            s.Bar.FillAmount = s.Shown;
            s.Bar.Color = s.Shown <= 0.25f ? Ui.Rgba(240, 70, 70) : s.Shown <= 0.5f ? Ui.Rgba(240, 190, 60) : Ui.Rgba(90, 220, 120);
            var hp = (int)MathF.Round(s.Shown * w.HpMax);
            if (hp != s.ShownHp || w.HpMax != s.ShownHpMax)
            {
                (s.ShownHp, s.ShownHpMax) = (hp, w.HpMax);
                s.Hp.Value = string.Create(CultureInfo.InvariantCulture, $"{hp}/{w.HpMax}");
            }
            if (w.Lp != s.ShownLp)
            {
                s.ShownLp = w.Lp;
                s.Lp.Value = "LP" + w.Lp.ToString(CultureInfo.InvariantCulture);
            }
            s.Wait.FillAmount = p.Data.Wait.IsMez ? 0 : Math.Clamp(1 - p.Data.Wait.Progress / 100f, 0, 1);
            var main = p.Data.Roll.IsMain();
            s.Frame.Color = main ? Ui.Rgba(70, 60, 120, 240) : Ui.Rgba(40, 44, 70, 230);
            s.Root.AnchoredPosition = new Vector2(s.Root.AnchoredPosition.X, main ? 14 : 0);
            if (w.IsDown && s.Mark.Value.Length == 0) s.Mark.Value = w.LpEmpty ? "LOST" : "DOWN";
            if (!w.IsDown && s.Mark.Value is "DOWN") s.Mark.Value = "";
        }
    }
}

/// <summary>The shared drive gauge: levels filled and the part toward the next.</summary>
public sealed class PyrelGauge
{
    private readonly Image _bar;
    private readonly Text _level;
    private int _shownLevel = -1;

    public PyrelGauge(RectTransform root)
    {
        Ui.PanelLabel(root, "Caption", new Vector2(-170, 0), new Vector2(80, 30), "ドライブ", 18, Ui.Rgba(255, 170, 220));
        _bar = Ui.Bar(root, "Bar", new Vector2(20, 0), new Vector2(280, 18), Ui.Rgba(40, 20, 40), Ui.Rgba(255, 90, 180));
        _level = Ui.PanelLabel(root, "Level", new Vector2(190, 0), new Vector2(60, 34), "0", 28, Color.White);
    }

    public void Step(BattleData data)
    {
        var p = data.Pyrel;
        var max = Math.Max(1f, p.MaxRate);
        _bar.FillAmount = Math.Clamp(p.Rate / max, 0, 1);
        if (p.Count == _shownLevel) return;
        _shownLevel = p.Count;
        _level.Value = "Lv" + p.Count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The drive button: a round hit area of radius 70. In tap mode a release within 30 units of the press asks for a
/// drive and sliding out of the circle cancels; in flick mode a release more than 60 units away does. While it is
/// touched the member waits. Enter on the keyboard asks as a tap does.
/// </summary>
public sealed class PyrelButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private Text _label = null!;
    private Vector2 _press;

    /// <summary>Logged each time the gauge comes to pay for a drive.</summary>
    public const string ReadyLine = "Drive button: a drive can go";

    public bool IsTouch { get; private set; }
    public int Requests { get; private set; }
    public int StateNum { get; private set; }

    private bool TapMode => BattleManager.HasBattle && BattleManager.Data.Basic.PyrelDriveTap;

    private Vector2 Local(PointerEventData e) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_image.RectTransform, e.Position, e.PressEventCamera, out var local) ? local : Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData)
    {
        var local = Local(eventData);
        if (!HudRules.InsideDriveButton(local) || BattleManager.IsTouchForbid()) return;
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
        BattleScreen.RequestDrive();
    }

    internal void Step(BattleData data)
    {
        if (Input.GetKeyDown(KeyCode.Return)) Request();
        BattleManager.Input.IsPyrelButtonTouch = IsTouch;
        var main = data.Players.MainPlayer;
        var state = main is null ? 0 : main.IsStrokePyrelPoint() ? 2 : 1;
        // Only the label shows that a drive can go; a scripted run cannot wait for a text, so it waits for this line.
        if (state == 2 && StateNum != 2) Log.Debug(ReadyLine);
        StateNum = state;
        var locked = data.Pyrel.IsLock;
        _image.Color = locked ? Ui.Rgba(70, 70, 70) : StateNum == 2 ? Ui.Rgba(230, 60, 130) : Ui.Rgba(110, 60, 90);
        _label.Value = locked ? "ロック" : StateNum == 2 ? (TapMode ? "ドライブ!" : "フリック!") : "チャージ";
    }
}
