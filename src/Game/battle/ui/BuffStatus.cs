using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>The pictures of the buff row, from the battle's "battle-buffs" bundle; any still missing draws a plain square.</summary>
public sealed class BuffPictures
{
    public const string Bundle = "battle-buffs";

    /// <summary>The parameters that have a picture, in the order of <see cref="Parameters"/>' files (buff_param_0 …).</summary>
    public static readonly Skill.Parameter[] Table =
    [
        Skill.Parameter.Attack, Skill.Parameter.Defense, Skill.Parameter.GuardBreak, Skill.Parameter.Speed, Skill.Parameter.TimeHeal,
        Skill.Parameter.TimeHeal_Main, Skill.Parameter.RubyDrop, Skill.Parameter.SapphireDrop, Skill.Parameter.AttackCount,
        Skill.Parameter.AllTarget, Skill.Parameter.DamageHeal, Skill.Parameter.MotionSpeed, Skill.Parameter.SuicideAttack,
        Skill.Parameter.JustGuard_Sapphire, Skill.Parameter.JustGuard_Heal, Skill.Parameter.JustGuard_MinDamage,
        Skill.Parameter.JustGuardTime, Skill.Parameter.DamageLimitBreak,
    ];

    public const int HealMarks = 5;

    public Sprite?[] Parameters { get; } = new Sprite?[Table.Length];
    public Sprite? Buff { get; set; }
    public Sprite? Debuff { get; set; }
    public Sprite?[] Heals { get; } = new Sprite?[HealMarks];
    public Sprite? Seconds { get; set; }
    public Sprite? Waves { get; set; }

    /// <summary>The bundle's file names, in the order <see cref="Set"/> takes them.</summary>
    public static IReadOnlyList<string> Files { get; } =
    [
        .. Enumerable.Range(0, Table.Length).Select(i => "buff_param_" + i.ToString(CultureInfo.InvariantCulture)),
        "buff_up", "buff_down",
        .. Enumerable.Range(0, HealMarks).Select(i => "buff_heal_" + i.ToString(CultureInfo.InvariantCulture)),
        "buff_sec", "buff_wave",
    ];

    public void Set(int file, Sprite? sprite)
    {
        var n = Table.Length;
        if (file < n) Parameters[file] = sprite;
        else if (file == n) Buff = sprite;
        else if (file == n + 1) Debuff = sprite;
        else if (file < n + 2 + HealMarks) Heals[file - n - 2] = sprite;
        else if (file == n + 2 + HealMarks) Seconds = sprite;
        else if (file == n + 3 + HealMarks) Waves = sprite;
    }
}

/// <summary>
/// The party side's buff icons in the control field: one per wave- or time-limited buff in effect, party-wide or on one
/// member. The first icon is the template; more are cloned from it when all are shown, and a freed one is reused first.
/// </summary>
public sealed class BuffStatus : Behaviour
{
    public const float Spacing = 60;

    [SerializeField] private RectTransform? _selfRect;
    private readonly List<BuffSkillState> _pool = [];

    public BuffPictures Pictures { get; } = new();
    public IReadOnlyList<BuffSkillState> Pool => _pool;
    public int Shown => _pool.Count(i => i.GameObject.ActiveSelf);

    /// <summary>
    /// The row over the scene's buff panel, its template icon copied from the prefab "BuffIcon", asking the battle's bundle
    /// for the pictures. Without the prefab (logged) the row shows no icon.
    /// </summary>
    public static BuffStatus Attach(RectTransform panel, bool loadPictures = true)
    {
        var row = panel.GameObject.AddComponent<BuffStatus>();
        row._selfRect = panel;
        if (Engine.Current.Content.LoadPrefab(BuffSkillState.PrefabName) is not { } prefab)
        {
            Log.Error($"The buff icon's prefab '{BuffSkillState.PrefabName}' is missing; the buff row stays empty.");
            return row;
        }
        var template = EngineObject.Instantiate(prefab, panel);
        template.Name = "Buff0";
        var icon = template.GetComponent<BuffSkillState>()!;
        icon.Bind(row);
        row._pool.Add(icon);
        template.SetActive(false);
        if (loadPictures)
            EffectPool.LoadPictures(BuffPictures.Bundle, BuffPictures.Files, (i, s) =>
            {
                row.Pictures.Set(i, s);
                foreach (var shown in row._pool)
                    if (shown.GameObject.ActiveSelf) shown.ApplyPictures();
            });
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The icon now showing <paramref name="buff"/>, or null when the row shows no icon for it.</summary>
    public BuffSkillState? Spawn(IBuffSkillData buff, Player? player)
    {
        if (buff.Target != Skill.Target.Player) return null;
        if (BuffSkillState.GetParameterIndex(buff.Parameter) < 0 || _pool.Count == 0) return null;
        var icon = _pool.Find(i => !i.GameObject.ActiveSelf);
        if (icon is null)
        {
            icon = Instantiate(_pool[0], _selfRect);
            icon.GameObject.Name = "Buff" + _pool.Count.ToString(CultureInfo.InvariantCulture);
            icon.Bind(this);
            icon.RectTransform.LocalScale = Vector3.One;
            _pool.Add(icon);
        }
        icon.GameObject.SetActive(true);
        icon.Setup(buff, player);
        Arrange();
        return icon;
    }

    public void Despawn(BuffSkillState icon)
    {
        icon.GameObject.SetActive(false);
        Arrange();
    }

    // The shown icons side by side from the left, in pool order.
    private void Arrange()
    {
        var n = 0;
        var left = -(_selfRect?.SizeDelta.X ?? 620) / 2 + Spacing / 2;
        foreach (var icon in _pool)
            if (icon.GameObject.ActiveSelf) icon.RectTransform.AnchoredPosition = new Vector2(left + n++ * Spacing, 0);
    }
}

/// <summary>
/// One buff icon: the changed parameter's picture, a buff, debuff or heal mark, a seconds or waves mark and the count
/// left. It follows its buff each frame and, when the buff runs out or is cancelled, plays "BuffEnd" and frees itself.
/// </summary>
public sealed class BuffSkillState : Behaviour
{
    public const string PrefabName = "BuffIcon";
    public const string EndState = "BuffEnd";

    public enum Mark { None, Buff, Debuff }

    /// <summary>What an icon shows for a buff: the picture's index, the mark, the heal mark (-1 none) and the unit counted.</summary>
    public readonly record struct Look(int Parameter, Mark Mark, int Heal, Skill.Duration Counted);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required, DistanceField] private Text _count = null!;
    [SerializeField, Required] private Image _secIcon = null!;
    [SerializeField, Required] private Image _waveIcon = null!;
    [SerializeField, Required] private Image _bufIcon = null!;
    [SerializeField, Required] private Image _debufIcon = null!;
    [SerializeField, Required] private Image _paramIcon = null!;
    [SerializeField] private Image[] _healTypes = [];
    // The parameter picture changes with each buff: a parameter without one falls back to this plate.
    [SerializeField] private Color _paramStandIn = Color.Gray;
    private BuffStatus? _row;
    private IBuffSkillData? _buffSkill;
    private IEnumerator? _buffCounter;
    private Look _look;

    public IBuffSkillData? BuffSkill => _buffSkill;
    public Look Shows => _look;
    public string Count => _count.Value;
    public bool IsEnding => _animator.GetBool("IsEnd");
    public Image ParamIcon => _paramIcon;
    public Image BuffIcon => _bufIcon;
    public Image DebuffIcon => _debufIcon;
    public Image SecIcon => _secIcon;
    public Image WaveIcon => _waveIcon;
    public IReadOnlyList<Image> HealTypes => _healTypes;
    internal RectTransform RectTransform => (RectTransform)Transform;

    public static int GetParameterIndex(Skill.Parameter parameter) => Array.IndexOf(BuffPictures.Table, parameter);

    /// <summary>
    /// The look of a buff: a timed heal shows whom it heals (0 the party, 1 to 3 a party position, 4 the main member);
    /// any other buff is a buff when it raises its parameter (added 0 or more, multiplied by 1 or more), else a debuff.
    /// </summary>
    public static Look LookOf(IBuffSkillData buff, int position)
    {
        var heal = -1;
        var mark = Mark.None;
        if (buff.Parameter == Skill.Parameter.TimeHeal_Main) heal = 4;
        else if (buff.Parameter == Skill.Parameter.TimeHeal) heal = position switch { 0 => 0, >= 1 and <= 3 => position, _ => -1 };
        else
        {
            var v = buff.ParameterAdditionalValue;
            var raises = buff.MathType switch
            {
                Skill.MathType.Addition => v >= 0,
                Skill.MathType.Multiply => v >= 1,
                _ => false,
            };
            mark = raises ? Mark.Buff : Mark.Debuff;
        }
        return new Look(GetParameterIndex(buff.Parameter), mark, heal, buff.Duration);
    }

    internal void Bind(BuffStatus row) => _row = row;

    public void Setup(IBuffSkillData buff, Player? player)
    {
        _buffSkill = buff;
        // A member no longer in the party shows no heal mark (position -1).
        var position = player is null ? 0 : BattleManager.Data.Players.GetNumber(player) is var n and > 0 ? n : -1;
        _look = LookOf(buff, position);
        foreach (var h in _healTypes) h.GameObject.SetActive(false);
        if (_look.Heal >= 0 && _look.Heal < _healTypes.Length) _healTypes[_look.Heal].GameObject.SetActive(true);
        _bufIcon.GameObject.SetActive(_look.Mark == Mark.Buff);
        _debufIcon.GameObject.SetActive(_look.Mark == Mark.Debuff);
        _secIcon.GameObject.SetActive(buff.Duration == Skill.Duration.Timer);
        _waveIcon.GameObject.SetActive(buff.Duration == Skill.Duration.Wave);
        ApplyPictures();
        _animator.SetBool("IsEnd", false);
        // A reused icon pops in again from the start.
        _animator.Play("BuffIn", 0, 0);
        _buffCounter = RoutineSteps.Flat(CountDown(buff));
        _buffCounter.MoveNext();
    }

    /// <summary>The row's pictures on this icon's parts; a picture not there yet leaves the part's authored plate.</summary>
    internal void ApplyPictures()
    {
        var p = _row?.Pictures;
        var index = _look.Parameter;
        var param = p is not null && index >= 0 && index < p.Parameters.Length ? p.Parameters[index] : null;
        _paramIcon.Sprite = param;
        _paramIcon.Color = param is null ? _paramStandIn : Color.White;
        if (param is not null) _paramIcon.SetNativeSize();
        Paint(_bufIcon, p?.Buff);
        Paint(_debufIcon, p?.Debuff);
        for (var i = 0; i < _healTypes.Length; i++) Paint(_healTypes[i], p?.Heals.ElementAtOrDefault(i));
        Paint(_secIcon, p?.Seconds);
        Paint(_waveIcon, p?.Waves);
    }

    // A mark keeps one picture for good once it has come.
    private static void Paint(Image image, Sprite? sprite)
    {
        if (sprite is null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    protected override void Update()
    {
        if (_buffCounter is null) return;
        if (_buffCounter.MoveNext()) return;
        _buffCounter = null;
        _buffSkill = null;
        _row?.Despawn(this);
    }

    private IEnumerator CountDown(IBuffSkillData buff)
    {
        var left = buff.TimeLeft;
        _count.Value = left.ToString(CultureInfo.InvariantCulture);
        yield return null;
        while (left > 0)
        {
            if (buff.IsCancelDebuff) break;
            if (buff.TimeLeft != left)
            {
                left = buff.TimeLeft;
                _count.Value = left.ToString(CultureInfo.InvariantCulture);
            }
            if (left <= 0) break;
            yield return null;
        }
        _animator.SetBool("IsEnd", true);
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(EndState) && info.NormalizedTime > 1) yield break;
            yield return null;
        }
    }
}
