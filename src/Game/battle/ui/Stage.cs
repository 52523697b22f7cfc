using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The battle stage: the background, the party's fighters on the right, the troop on the left, the effect pool and
/// the shake. Positions are in the HUD's units (640 × 1136, origin at the centre), which the figures share.
/// </summary>
public sealed class Stage
{
    public static readonly Vector2 FighterHome = new(190, 40);

    // Up to five enemies stand in two ranks facing the party.
    private static readonly Vector2[] EnemySlots =
    [
        new(-150, 70), new(-20, 170), new(-270, 170), new(-40, -10), new(-260, -10),
    ];

    private readonly RectTransform _root;
    private readonly RectTransform _figures;
    private readonly Dictionary<Player, Fighter> _fighters = [];
    private readonly List<Adversarial> _enemies = [];
    private readonly Text _backdropLabel;
    // The look's own chance: the battle's seeded source is the rules' alone.
    private readonly RandomSource _look = new(17);
    private float _shake;
    private int _lastWave = -1;

    public Stage(RectTransform root, SoulsTexture souls, GirlsTexture girls)
    {
        _root = root;
        Ui.Box(root, "Sky", new Vector2(0, 300), new Vector2(640, 560), Ui.Rgba(38, 52, 96));
        Ui.Box(root, "Horizon", new Vector2(0, 110), new Vector2(640, 180), Ui.Rgba(58, 92, 86));
        Ui.Box(root, "Ground", new Vector2(0, -40), new Vector2(640, 160), Ui.Rgba(86, 70, 52));
        _backdropLabel = Ui.Label(root, "Place", new Vector2(0, 470), new Vector2(600, 40), "", 22, Ui.Rgba(220, 230, 255, 160));
        _figures = Ui.Node(root, "Figures", Vector2.Zero, new Vector2(640, 1136));
        Effects = EffectSpawner.Create(Ui.Node(root, "Effects", Vector2.Zero, new Vector2(640, 1136)), this);
        Marker = TargetMarker.Create(root, this);
        _ = souls;
        _ = girls;
    }

    public EffectSpawner Effects { get; }
    public TargetMarker Marker { get; }
    public IReadOnlyList<Adversarial> Enemies => _enemies;
    public IEnumerable<Fighter> Fighters => _fighters.Values;
    public RectTransform Root => _root;

    public Fighter MakeFighter(Player player)
    {
        var spot = Ui.Node(_figures, "Fighter" + _fighters.Count, FighterHome, new Vector2(160, 240));
        var fighter = new Fighter(player, spot);
        FighterDefeat.Attach(fighter);
        _fighters[player] = fighter;
        return fighter;
    }

    public Adversarial MakeEnemy(Enemy enemy)
    {
        _enemies.RemoveAll(e => e.Gone);
        var used = _enemies.Count;
        var slot = EnemySlots[used % EnemySlots.Length];
        var spot = Ui.Node(_figures, "Enemy" + used, slot, new Vector2(170, 230));
        spot.Pivot = new Vector2(0.5f, 0);
        var tap = spot.GameObject.AddComponent<Image>();
        tap.Color = new Color(1, 1, 1, 0);
        tap.RaycastTarget = true;
        var figure = new Adversarial(enemy, spot, tap);
        spot.GameObject.AddComponent<EnemyTapArea>().Sink = figure;
        _enemies.Add(figure);
        return figure;
    }

    public Vector2 EnemyCenter(Enemy enemy) =>
        _enemies.Find(e => ReferenceEquals(e.Enemy, enemy)) is { } f ? f.CenterPosition : new Vector2(-150, 150);

    public Vector2 FighterCenter(Player player) =>
        _fighters.TryGetValue(player, out var f) ? f.Spot.AnchoredPosition + new Vector2(0, 120) : FighterHome + new Vector2(0, 120);

    /// <summary>The party's present target, or the troop's middle.</summary>
    public Vector2 TargetCenter()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { } troop)
            foreach (var e in troop.Enemies)
                if (e.IsTargetAttack()) return EnemyCenter(e);
        return new Vector2(-150, 150);
    }

    public void Hit(Enemy enemy) => _enemies.Find(e => ReferenceEquals(e.Enemy, enemy))?.Hit();

    public void Shake() => _shake = 0.4f;

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public void ShowFigures(bool party, bool value)
    {
        if (party) foreach (var f in _fighters.Values) f.Spot.GameObject.SetActive(value && f.Player.Data.Roll.IsMain());
        else foreach (var e in _enemies) if (!e.Gone) e.Spot.GameObject.SetActive(value);
    }

    public void Step(BattleData data, float delta)
    {
        var wave = data.Wave.Data.WaveCount;
        if (wave != _lastWave)
        {
            _lastWave = wave;
            _backdropLabel.Value = $"{data.Basic.DungeonName}  {data.Basic.QuestName}";
        }
        foreach (var f in _fighters.Values) f.Step(delta);
        foreach (var e in _enemies) e.Step(delta);
        _enemies.RemoveAll(e => e.Gone);
        Marker.Step();
        if (_shake > 0)
        {
            _shake -= Time.DeltaTime;
            var strength = 8 * Math.Clamp(_shake / 0.4f, 0, 1);
            var r = _look;
            _root.AnchoredPosition = new Vector2((r.Value - 0.5f) * 2 * strength, (r.Value - 0.5f) * 2 * strength);
        }
        else if (_root.AnchoredPosition != Vector2.Zero) _root.AnchoredPosition = Vector2.Zero;
    }
}
