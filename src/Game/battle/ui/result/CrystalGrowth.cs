using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// The memory crystal page's frame (prefab "ResultMateria"): it comes in on "IsShow" ("In") with its growth panel and
/// goes back to "Idle".
/// </summary>
public sealed class RewardMateria : ResultFrame
{
    public const string PrefabName = "ResultMateria";

    [SerializeField, Required] private MateriaGrowth _growth = null!;

    public MateriaGrowth Growth => _growth;
}

/// <summary>
/// The memory crystal page's panel: per party member her large picture, rarity, name and the crystal experience
/// gained, and per crystal slot its icon, level, cap and bar. The count raises them all together over half a second;
/// a tap on the result jumps it to the end.
/// </summary>
public sealed class MateriaGrowth : ResultPage
{
    public const float CountSeconds = 0.5f;

    [SerializeField] private WeaponMateria[] _weapons = [];
    private ISoundPlayer? _countSound;
    private List<ResultCounter>? _counting;

    public WeaponMateria this[int i] => _weapons[i];

    public int Members => _weapons.Length;

    public IEnumerator ShowGrowth() => Raise("IsShow", "In");

    public IEnumerator HideGrowth() => Lower("IsShow");

    /// <summary>A slot frame's picture arrived (0 empty, 1 holding a crystal): every slot takes it.</summary>
    public void SetFlame(int index, Sprite? sprite)
    {
        foreach (var member in _weapons)
            for (var i = 0; i < member.Slots; i++) member[i].SetFlame(index, sprite);
    }

    /// <summary>A member widget per result player (the rest hidden), each showing "+0" and her crystals as they were.</summary>
    public void Setup(IReadOnlyList<ResultPlayer> players)
    {
        for (var i = 0; i < _weapons.Length; i++)
        {
            var member = _weapons[i];
            member.SetActive(i < players.Count);
            if (i < players.Count) member.Setup(players[i]);
        }
    }

    /// <summary>
    /// Every shown member's count joined into one sequence of half a second, followed in <paramref name="counters"/>
    /// (a tap completes it); the counting sound plays when something is gained.
    /// </summary>
    public void CountGrowth(List<ResultCounter> counters)
    {
        counters.Clear();
        var sequence = Tweens.Sequence().SetUpdate(true);
        var sum = 0;
        foreach (var member in _weapons)
        {
            if (!member.IsActive) continue;
            sequence.Join(member.Play(CountSeconds));
            sum += member.Exp;
        }
        counters.Add(new ResultCounter(sequence));
        _counting = counters;
        _countSound = sum > 0 ? SoundController.PlaySE(Vorel.Sound.SE.CountUp) : null;
    }

    protected override void Update()
    {
        // The counting sound ends with the count, also when a tap has jumped it.
        if (_counting is null || _counting.Exists(c => !c.IsDone)) return;
        _countSound?.Stop();
        _countSound = null;
        _counting = null;
    }
}

/// <summary>One party member on the crystal page.</summary>
public sealed class WeaponMateria : Behaviour
{
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    // The rarity's code where the atlas has no icon for it.
    [SerializeField, Required] private Text _rarityText = null!;
    [SerializeField, Required] private TickerText _weaponName = null!;
    [SerializeField, Required] private Text _addition = null!;
    [SerializeField] private MateriaLevel[] _materias = [];
    // The affection hearts over her picture (the shared effect prefab).
    [SerializeField] private MemoryUpFx? _memoryUpFx = null;

    public int Slots => _materias.Length;

    protected override void Awake()
    {
        // The result runs while the battle's clock is stopped, so the hearts go by the real clock.
        if (_memoryUpFx is not null)
            foreach (var particles in _memoryUpFx.GetComponentsInChildren<ParticleSystem>(true)) particles.UseUnscaledTime = true;
    }

    public ResultPlayer? ResultPlayer { get; private set; }

    /// <summary>Her affection hearts are on screen (started by the count, not waited for).</summary>
    public bool MemoryPlaying => _memoryUpFx is { } fx && fx.GameObject.ActiveSelf && fx.IsPlaying;

    /// <summary>Crystal experience she gained, the same for each of her crystals.</summary>
    public int Exp { get; private set; }

    public bool IsActive => GameObject.ActiveSelf;
    public string AdditionText => _addition.Value;
    public MateriaLevel this[int i] => _materias[i];
    public Texture? Girl => _girlImage.Enabled ? _girlImage.Texture : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(ResultPlayer player)
    {
        ResultPlayer = player;
        Exp = Math.Max(0, player.MateriaExpAddition);
        _addition.Value = "+0";
        var weapon = player.Battle?.Data.Weapon.Data;
        _weaponName.SetText(weapon?.Name ?? "");
        var rarity = weapon is null ? null : IconAtlas.RarityIcon(weapon.RarityCode);
        ResultIcons.Show(_rarityIcon, rarity);
        _rarityText.Value = rarity is null ? weapon?.RarityCode ?? "" : "";
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var picture = weapon is null ? null
            : WeaponHealth.HpWarning(weapon.HpMax > 0 ? weapon.HpRate : 0) ? asset?.WeaponDamageLL(weapon.TextureId) : asset?.WeaponStandLL(weapon.TextureId);
        _girlImage.Texture = picture?.texture;
        _girlImage.Enabled = _girlImage.Texture is not null;
        _memoryUpFx?.GameObject.SetActive(false);
        var slots = player.Materias ?? [];
        for (var i = 0; i < _materias.Length; i++)
        {
            _materias[i].SetActive(i < slots.Length);
            if (i < slots.Length) _materias[i].Setup(slots[i], Exp);
        }
    }

    /// <summary>Her count as a sequence, not yet played: the gain from 0 and every shown slot's count, together.</summary>
    public Sequence Play(float time)
    {
        // Runs beside the count by itself; nobody waits for it.
        if (ResultPlayer?.Affection is { affection_up: true } growth && _memoryUpFx is { } fx)
        {
            fx.GameObject.SetActive(true);
            fx.Play(growth, 0);
        }
        var exp = Exp;
        var shown = 0;
        var sequence = Tweens.Sequence().SetUpdate(true);
        var gain = Tweens.To(() => shown, v => _addition.Value = "+" + (shown = v).ToString(CultureInfo.InvariantCulture), exp, time).SetEase(Ease.InOutQuart);
        gain.OnComplete(() => _addition.Value = "+" + exp.ToString(CultureInfo.InvariantCulture));
        sequence.Append(gain);
        foreach (var slot in _materias)
            if (slot.IsActive && slot.Play(time) is { } count) sequence.Join(count);
        return sequence;
    }
}

/// <summary>One crystal slot: the frame (empty or holding), the crystal's icon, "Lv." level, "/" cap and the level bar.</summary>
public sealed class MateriaLevel : Behaviour
{
    public static readonly Color EmptyFrame = Ui.Rgba(60, 64, 90);
    public static readonly Color HeldFrame = Ui.Rgba(120, 200, 255);

    [SerializeField, Required] private RawImage _materiaIcon = null!;
    [SerializeField, Required] private Image _materiaFlame = null!;
    [SerializeField, Required] private Image _levelBar = null!;
    [SerializeField, Required] private Text _current = null!;
    [SerializeField, Required] private Text _maximum = null!;
    // Empty, holding a crystal; authored empty, filled once the battle's bundle loads.
    [SerializeField] private Sprite?[] _flames = new Sprite?[2];
    private ResultMateria? _data;
    private int _exp;

    /// <summary>The level shown; -1 until the first one, so the first display plays no sound.</summary>
    public int Level { get; private set; } = -1;

    public bool IsActive => GameObject.ActiveSelf;
    public bool IsEmpty => _data is null;
    public float Fill => _levelBar.FillAmount;
    public string? CurrentText => _current.GameObject.ActiveSelf ? _current.Value : null;
    public string? MaximumText => _maximum.GameObject.ActiveSelf ? _maximum.Value : null;
    public Color FrameColor => _materiaFlame.Color;

    /// <summary>Level-up sounds played by this slot's count.</summary>
    public int LevelUps { get; private set; }

    public Sprite? FlameShown => _materiaFlame.Sprite;

    /// <summary>A frame picture arrived; the slot shows it at once when it is its own.</summary>
    public void SetFlame(int index, Sprite? sprite)
    {
        if (index is < 0 or > 1) return;
        if (_flames.Length < 2) Array.Resize(ref _flames, 2);
        _flames[index] = sprite;
        ShowFlame();
    }

    private void ShowFlame()
    {
        var sprite = _flames.Length < 2 ? null : _flames[_data is null ? 0 : 1];
        _materiaFlame.Sprite = sprite;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(ResultMateria data, int addition)
    {
        if (data.MateriaId < 1)
        {
            _data = null;
            _current.GameObject.SetActive(false);
            _maximum.GameObject.SetActive(false);
            _materiaIcon.GameObject.SetActive(false);
            _materiaFlame.Color = EmptyFrame;
            ShowFlame();
            _levelBar.FillAmount = 0;
            return;
        }
        _data = data;
        Level = -1;
        LevelUps = 0;
        _exp = Math.Max(0, addition);
        _current.GameObject.SetActive(true);
        _maximum.GameObject.SetActive(true);
        _maximum.Value = "/" + data.MaxLevel.ToString(CultureInfo.InvariantCulture);
        var texture = BattleManager.HasBattle ? BattleManager.Asset.MateriaIcon(data.MateriaId)?.texture : null;
        _materiaIcon.GameObject.SetActive(true);
        _materiaIcon.Texture = texture;
        _materiaIcon.Enabled = texture is not null;
        _materiaFlame.Color = HeldFrame;
        ShowFlame();
        AddExp(0);
    }

    /// <summary>Shows the crystal with <paramref name="value"/> gained: a new level plays its sound (not the first shown).</summary>
    public void AddExp(int value)
    {
        if (_data is not { } data) return;
        var (level, fill) = ExpManager.Progress(new ResultRank { Level = data.Level, Current = data.Exp, NextExp = data.NextExp }, value);
        var capped = data.MaxLevel > 0 && level >= data.MaxLevel;
        if (capped) level = data.MaxLevel;
        if (level != Level)
        {
            if (Level != -1)
            {
                LevelUps++;
                SoundController.PlaySE(Vorel.Sound.SE.LankUp);
            }
            Level = level;
            _current.Value = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        }
        _levelBar.FillAmount = capped ? 1 : fill;
    }

    /// <summary>The slot's count from 0 to the gain, not yet played; none for an empty slot.</summary>
    public Tween? Play(float time)
    {
        if (_data is null) return null;
        var (exp, shown) = (_exp, 0);
        var tween = Tweens.To(() => shown, v => AddExp(shown = v), exp, time).SetEase(Ease.InOutQuart);
        tween.OnComplete(() => AddExp(exp));
        return tween;
    }
}
