using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>One short animated label over the party or the enemies; it hides itself when its animation has played.</summary>
public sealed class Attention : Behaviour
{
    public enum Type
    {
        PyrelLvUp = 0,
        JustGuard = 1,
        WeaponBreak = 2,
        SkillResist = 3,
        SkillAntiResist = 4,
        ValtorPyrel = 5,
        LoopChance = 6,
        LoopOnce = 7,
        Raise = 8,
        MezCancel = 10000,
        TheWorldCancel = 10001,
        ComboGuard = 10002,
        NormalDamageOver = 10003,
        PyrelDamageOver = 10004,
    }

    public const string ControllerName = "Attention";

    [SerializeField] private Type _type;
    [SerializeField] private float _height = 44;
    [SerializeField] private Animator? _animator = null;
    private AnimatorStateInfo _info;

    public Type Kind => _type;
    public float Height => _height;

    /// <summary>The point it was shown at, in its layer; labels shown at one point stack there.</summary>
    public Vector2 Spot { get; internal set; }

    /// <summary>The text a label of this kind shows.</summary>
    public static string Caption(Type type) => type switch
    {
        Type.PyrelLvUp => "ドライブLvアップ",
        Type.JustGuard => "ジャストガード！",
        Type.WeaponBreak => "魔剣破損",
        Type.SkillResist => "レジスト",
        Type.SkillAntiResist => "アンチレジスト",
        Type.ValtorPyrel => "ヴァルトルドライブ",
        Type.LoopChance => "ループチャンス",
        Type.LoopOnce => "ループ",
        Type.Raise => "復活",
        Type.MezCancel => "スタン無効",
        Type.TheWorldCancel => "時間停止無効",
        Type.ComboGuard => "コンボガード",
        Type.NormalDamageOver or Type.PyrelDamageOver => "ダメージ上限",
        _ => type.ToString(),
    };

    /// <summary>The kind a battle cue names, if it is one of the label kinds.</summary>
    public static Type? FromCue(string name) => name switch
    {
        "InSkillResist" => Type.SkillResist,
        "InSkillAntiResist" => Type.SkillAntiResist,
        "InLoopChance" => Type.LoopChance,
        "InLoopOnce" => Type.LoopOnce,
        { Length: > 0 } when !char.IsDigit(name[0]) && Enum.TryParse<Type>(name, ignoreCase: false, out var t) && Enum.IsDefined(t) => t,
        _ => null,
    };

    public const string PrefabName = "BattleAttention";

    /// <summary>
    /// A template label of one kind, copied from prefab BattleAttention: a plate sized to the text, the text in the
    /// side's colour, and the pop-and-fade animation. Null (logged) when the prefab is missing.
    /// </summary>
    public static Attention? Make(RectTransform parent, Type type, Color color, string? caption = null)
    {
        if (Engine.Current.Content.LoadPrefab(PrefabName) is not { } prefab)
        {
            Log.Error($"attention labels: prefab {PrefabName} is missing");
            return null;
        }
        var copy = EngineObject.Instantiate(prefab, parent, false);
        copy.Name = "Attention" + type;
        var attention = copy.GetComponent<Attention>()!;
        attention._type = type;
        if (attention.Label is { } label)
        {
            label.Value = caption ?? Caption(type);
            label.Color = color;
        }
        copy.SetActive(false);
        return attention;
    }

    public Text? Label => Transform.Find("Label")?.GetComponent<Text>();

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetParent(Transform parent) => Transform.SetParent(parent, true);

    public void InitPosition()
    {
        RectTransform.AnchoredPosition = Vector2.Zero;
        RectTransform.LocalScale = Vector3.One;
    }

    public void PositionUP(float value)
    {
        if (GameObject.ActiveSelf) RectTransform.AnchoredPosition += new Vector2(0, value);
    }

    protected override void Update()
    {
        if (_animator is null) return;
        _info = _animator.GetCurrentAnimatorStateInfo(0);
        if (_info.NormalizedTime >= 1) SetActive(false);
    }

    private RectTransform RectTransform => (RectTransform)Transform;
}

/// <summary>
/// The labels of one side (the party's or the enemies'): one template per kind, copies added as more are shown at once,
/// never removed. A new label shows over the figure it is about and pushes the labels shown there before it up by its
/// height; labels over other figures stay where they are.
/// </summary>
public sealed class AttentionSpawner
{
    private readonly RectTransform _selfRect;
    private readonly List<Attention> _pool = [];
    private readonly Attention? _other;
    private readonly List<Attention> _others = [];
    private readonly Vector2 _home;

    private const float SameSpot = 40;

    public AttentionSpawner(RectTransform selfRect, IEnumerable<Attention.Type> kinds, Color color)
    {
        _selfRect = selfRect;
        _home = selfRect.AnchoredPosition;
        foreach (var k in kinds)
            if (Attention.Make(selfRect, k, color) is { } template) _pool.Add(template);
        // Skill names and other free texts have a pool of their own.
        _other = Attention.Make(selfRect, Attention.Type.PyrelLvUp, color, "");
        if (_other is not null) _others.Add(_other);
    }

    public int PoolSize => _pool.Count + _others.Count;

    public bool Has(Attention.Type type) => _pool.Exists(a => a.Kind == type);
    /// <summary>The labels shown now, each with its text and where it stands in the layer.</summary>
    public IEnumerable<(string Text, Vector2 At)> ShownAt => _pool.Concat(_others).Where(a => a.GameObject.ActiveSelf)
        .Select(a => (a.Label?.Value ?? "", _home + ((RectTransform)a.Transform).AnchoredPosition));

    public IEnumerable<string> Shown => _pool.Concat(_others).Where(a => a.GameObject.ActiveSelf).Select(a => a.Label?.Value ?? "");

    public void SetActive(bool value) => _selfRect.GameObject.SetActive(value);

    /// <summary>Shows a label of that kind at a point of the layer; a kind without a template is ignored.</summary>
    public void Spawn(Attention.Type type, Vector2 at)
    {
        Attention? template = null, free = null;
        foreach (var a in _pool)
        {
            if (a.Kind != type) continue;
            template ??= a;
            if (!a.GameObject.ActiveSelf) { free = a; break; }
        }
        if (template is null) return;
        if (free is null)
        {
            free = EngineObject.Instantiate(template, _selfRect, worldPositionStays: true);
            _pool.Add(free);
        }
        Show(free, at);
    }

    /// <summary>Shows a free text (a skill's name) as a label.</summary>
    public void SpawnText(string text, Vector2 at)
    {
        if (_other is null) return;
        var free = _others.Find(a => !a.GameObject.ActiveSelf);
        if (free is null)
        {
            free = EngineObject.Instantiate(_other, _selfRect, worldPositionStays: true);
            _others.Add(free);
        }
        if (free.Label is { } label) label.Value = text;
        Show(free, at);
    }

    private void Show(Attention label, Vector2 at)
    {
        label.SetActive(true);
        label.InitPosition();
        ((RectTransform)label.Transform).AnchoredPosition = at - _home;
        label.Spot = at;
        Push(_pool, label);
        Push(_others, label);
    }

    private static void Push(List<Attention> labels, Attention shown)
    {
        foreach (var other in labels)
            if (!ReferenceEquals(other, shown) && Vector2.Distance(other.Spot, shown.Spot) < SameSpot) other.PositionUP(shown.Height);
    }
}
