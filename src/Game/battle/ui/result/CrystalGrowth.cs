using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// The memory crystal page's panel: per party member her large picture, rarity, name and the crystal experience
/// gained, and per crystal slot its icon, level, cap and bar. The count raises them all together over half a second;
/// a tap on the result jumps it to the end.
/// </summary>
public sealed class MateriaGrowth : Behaviour
{
    public const int Members = 3;
    public const float CountSeconds = 0.5f;

    private readonly WeaponMateria[] _weapons = new WeaponMateria[Members];
    private ISoundPlayer? _countSound;
    private List<ResultCounter>? _counting;

    public WeaponMateria this[int i] => _weapons[i];

    public static MateriaGrowth Build(RectTransform page)
    {
        var growth = page.GameObject.AddComponent<MateriaGrowth>();
        for (var i = 0; i < Members; i++)
            growth._weapons[i] = WeaponMateria.Build(page, "Member" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, 115 - i * 130));
        return growth;
    }

    /// <summary>A member widget per result player (the rest hidden), each showing "+0" and her crystals as they were.</summary>
    public void Setup(IReadOnlyList<ResultPlayer> players)
    {
        for (var i = 0; i < Members; i++)
        {
            var member = _weapons[i];
            member.SetActive(i < players.Count);
            if (i < players.Count) member.Setup(players[i]);
        }
    }

    /// <summary>Starts every shown member's count into <paramref name="counters"/>; the counting sound plays when something is gained.</summary>
    public void CountGrowth(List<ResultCounter> counters)
    {
        counters.Clear();
        var sum = 0;
        foreach (var member in _weapons)
        {
            if (!member.IsActive) continue;
            member.Play(counters);
            sum += member.Exp;
        }
        // Nothing gained still takes the count's time, silently; a tap ends it as any count.
        if (sum == 0) counters.Add(new ResultCounter(1000, _ => { }));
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
    public const int Slots = 3;

    private RawImage _girlImage = null!;
    private Image _rarityIcon = null!;
    private Text _rarityText = null!;
    private Text _weaponName = null!;
    private Text _addition = null!;
    private readonly MateriaLevel[] _materias = new MateriaLevel[Slots];
    private MemoryUpFx? _memoryUpFx;

    /// <summary>The affection hearts drawn over her, made from the shared effect prefab.</summary>
    public const string MemoryUpFxPrefab = "MemoryUpFx";

    public ResultPlayer? ResultPlayer { get; private set; }

    /// <summary>Her affection hearts are on screen (started by the count, not waited for).</summary>
    public bool MemoryPlaying => _memoryUpFx is { } fx && fx.GameObject.ActiveSelf && fx.IsPlaying;

    /// <summary>Crystal experience she gained, the same for each of her crystals.</summary>
    public int Exp { get; private set; }

    public bool IsActive => GameObject.ActiveSelf;
    public string AdditionText => _addition.Value;
    public MateriaLevel this[int i] => _materias[i];
    public Texture? Girl => _girlImage.Enabled ? _girlImage.Texture : null;

    internal static WeaponMateria Build(RectTransform parent, string name, Vector2 at)
    {
        var root = Ui.Node(parent, name, at, new Vector2(580, 124));
        var member = root.GameObject.AddComponent<WeaponMateria>();
        Ui.Box(root, "Back", Vector2.Zero, new Vector2(580, 124), Ui.Rgba(34, 44, 86, 235));
        member._girlImage = Ui.Picture(root, "Girl", new Vector2(-242, 0), new Vector2(80, 120));
        member._rarityIcon = Ui.Box(root, "Rarity", new Vector2(-162, 38), new Vector2(56, 28), Color.White);
        member._rarityText = Ui.PanelLabel(root, "RarityText", new Vector2(-162, 38), new Vector2(56, 28), "", 18, Ui.Rgba(255, 214, 90));
        member._weaponName = Ui.PanelLabel(root, "Name", new Vector2(-10, 38), new Vector2(240, 30), "", 22, Color.White, TextAnchor.MiddleLeft);
        member._addition = Ui.PanelLabel(root, "Addition", new Vector2(210, 38), new Vector2(140, 30), "+0", 24, Ui.Rgba(120, 230, 255), TextAnchor.MiddleRight);
        for (var i = 0; i < Slots; i++)
            member._materias[i] = MateriaLevel.Build(root, "Slot" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-60 + i * 140, -22));
        member._memoryUpFx = BuildMemoryUpFx(root);
        return member;
    }

    // Over her picture, so the hearts rise from the girl whose affection grew.
    private static MemoryUpFx? BuildMemoryUpFx(RectTransform root)
    {
        var template = Engine.Current.Content.LoadPrefab(MemoryUpFxPrefab);
        if (template is null)
        {
            Log.Warning($"The affection effect prefab '{MemoryUpFxPrefab}' is missing; the crystal page shows no hearts.");
            return null;
        }
        var copy = Instantiate(template);
        copy.Name = "MemoryUp";
        copy.Transform.SetParent(root, worldPositionStays: false);
        copy.Transform.LocalPosition = new Vector3(-242, 0, 0);
        // The result runs while the battle's clock is stopped, so the hearts go by the real clock.
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(true)) particles.UseUnscaledTime = true;
        copy.SetActive(false);
        return copy.GetComponent<MemoryUpFx>();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(ResultPlayer player)
    {
        ResultPlayer = player;
        Exp = Math.Max(0, player.MateriaExpAddition);
        _addition.Value = "+0";
        var weapon = player.Battle?.Data.Weapon.Data;
        _weaponName.Value = weapon?.Name ?? "";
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
        for (var i = 0; i < Slots; i++)
        {
            _materias[i].SetActive(i < slots.Length);
            if (i < slots.Length) _materias[i].Setup(slots[i], Exp);
        }
    }

    /// <summary>Her count: the gain from 0 and every shown slot's count, together.</summary>
    public void Play(List<ResultCounter> counters)
    {
        // Runs beside the count by itself; nobody waits for it.
        if (ResultPlayer?.Affection is { affection_up: true } growth && _memoryUpFx is { } fx)
        {
            fx.GameObject.SetActive(true);
            fx.Play(growth, 0);
        }
        var exp = Exp;
        counters.Add(new ResultCounter(exp, v => _addition.Value = "+" + v.ToString(CultureInfo.InvariantCulture)));
        foreach (var slot in _materias)
            if (slot.IsActive && slot.Play() is { } counter) counters.Add(counter);
    }
}

/// <summary>One crystal slot: the frame (empty or holding), the crystal's icon, "Lv." level, "/" cap and the level bar.</summary>
public sealed class MateriaLevel : Behaviour
{
    public static readonly Color EmptyFrame = Ui.Rgba(60, 64, 90);
    public static readonly Color HeldFrame = Ui.Rgba(120, 200, 255);

    private Image _materiaFlame = null!;
    private RawImage _materiaIcon = null!;
    private Image _levelBar = null!;
    private Text _current = null!, _maximum = null!;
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

    internal static MateriaLevel Build(RectTransform parent, string name, Vector2 at)
    {
        var root = Ui.Node(parent, name, at, new Vector2(132, 64));
        var slot = root.GameObject.AddComponent<MateriaLevel>();
        slot._materiaFlame = Ui.Box(root, "Frame", new Vector2(-36, 0), new Vector2(58, 58), EmptyFrame);
        Ui.Box(root, "Hole", new Vector2(-36, 0), new Vector2(52, 52), Ui.Rgba(20, 24, 44));
        slot._materiaIcon = Ui.Picture(root, "Icon", new Vector2(-36, 0), new Vector2(50, 50));
        slot._current = Ui.PanelLabel(root, "Current", new Vector2(12, 12), new Vector2(50, 24), "", 17, Color.White, TextAnchor.MiddleRight);
        slot._maximum = Ui.PanelLabel(root, "Maximum", new Vector2(58, 12), new Vector2(36, 24), "", 15, Ui.Rgba(190, 200, 230), TextAnchor.MiddleLeft);
        slot._levelBar = Ui.Bar(root, "LevelBar", new Vector2(30, -14), new Vector2(70, 10), Ui.Rgba(40, 50, 80), Ui.Rgba(120, 230, 255));
        return slot;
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

    /// <summary>The slot's count from 0 to the gain; none for an empty slot.</summary>
    public ResultCounter? Play() => _data is null ? null : new ResultCounter(_exp, AddExp);
}
