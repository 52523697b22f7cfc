using System.Collections;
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

    /// <summary>Where the stage zooms for a drive and for the end of a wave (the troop stands on the left).</summary>
    public const float DriveZoomX = 200, DriveZoomSize = 1.5f, WaveZoomX = 180, WaveZoomSize = 1.6f;

    /// <summary>
    /// The width the background is drawn to, wider than the screen: a zoom moves the field sideways by more than its
    /// scale widens it (the drive's by 200 at 1.5), and a shake moves it again, so a background only as wide as the
    /// screen bared a black band at the edge.
    /// </summary>
    public const float BackdropWidth = 720;

    /// <summary>The screen's half width the background must reach beyond at a zoom of <paramref name="size"/> moved by <paramref name="x"/>, shaken by <paramref name="shake"/>.</summary>
    public static float BackdropSpare(float x, float size, float shake) => BackdropWidth / 2 * size - Math.Abs(x) - shake * size - 320;

    private readonly BattleField _stage;
    private readonly RectTransform _root;
    private readonly RectTransform _figures;
    private readonly Dictionary<Player, Fighter> _fighters = [];
    private readonly List<Adversarial> _enemies = [];
    private readonly Text _backdropLabel;
    // The look's own chance: the battle's seeded source is the rules' alone.
    private readonly RandomSource _look = new(17);
    private int _lastWave = -1;
    private bool _driveZoom;
    private readonly HashSet<int> _asked = [];

    public Stage(BattleField stage, SoulsTexture souls, GirlsTexture girls)
    {
        _stage = stage;
        _root = stage.FieldRect;
        _backdropLabel = stage.Place;
        _figures = stage.Figures;
        Effects = EffectSpawner.Create(stage.Effects, this);
        Marker = stage.TargetMarker;
        Marker.Bind(this);
        stage.Curtain.SetColor(Color.Black);
        stage.Curtain.SetActive(false);
        stage.Mover.FadeBack(0);
        _ = souls;
        for (var i = 0; i < stage.WeaponGirls.Count; i++)
            stage.WeaponGirls.Item(i)!.Loader = (id, damaged) => girls.LoadStand(id, damaged, true, false);
    }

    /// <summary>Each member's large picture in her party slot, the rest cleared.</summary>
    public void SetupWeaponGirls(IReadOnlyList<Player> party)
    {
        var set = _stage.WeaponGirls;
        set.SetActive(true);
        set.Clear();
        for (var i = 0; i < party.Count; i++) set.Item(i)?.Setup(party[i]);
    }

    /// <summary>The member's large picture, or null when the field has no slot for her.</summary>
    public BattleWeaponGirl? WeaponGirl(Player player) =>
        BattleManager.HasBattle ? _stage.WeaponGirls.Item(IndexOf(BattleManager.Data.Players.List, player)) : null;

    private static int IndexOf(IReadOnlyList<Player> list, Player player)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], player)) return i;
        return -1;
    }

    public EffectSpawner Effects { get; }
    public TargetMarker Marker { get; }
    public IReadOnlyList<Adversarial> Enemies => _enemies;
    public IEnumerable<Fighter> Fighters => _fighters.Values;
    public RectTransform Root => _root;
    public BattleField Field => _stage;
    public BattleMover Mover => _stage.Mover;
    public BattleCurtain Curtain => _stage.Curtain;
    public PyrelEffect PyrelEffect => _stage.PyrelEffect;
    public CanvasBG Background => _stage.CanvasBG;

    /// <summary>A point of the figures' layer in the HUD's units, the zoom taken into account.</summary>
    public Vector2 ToHud(Vector2 local)
    {
        var t = _root.LocalPosition;
        var s = _root.LocalScale;
        var shaker = ((RectTransform)_stage.Shaker.Transform).AnchoredPosition;
        return new Vector2(t.X, t.Y) + (local + shaker) * new Vector2(s.X, s.Y);
    }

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

    public void BringToFront(Enemy enemy)
    {
        if (_enemies.Find(e => ReferenceEquals(e.Enemy, enemy) && !e.Gone) is { } figure) figure.Spot.SetAsLastSibling();
    }

    public Adversarial? Figure(Enemy enemy) => _enemies.Find(e => ReferenceEquals(e.Enemy, enemy) && !e.Gone);

    public Vector2 EnemyCenter(Enemy enemy) =>
        ToHud(_enemies.Find(e => ReferenceEquals(e.Enemy, enemy)) is { } f ? f.CenterPosition : new Vector2(-150, 150));

    /// <summary>
    /// An enemy's centre with the stage at rest (no zoom): its labels outlast a drive's zoom, so they are placed where
    /// the figure stands once the stage is back.
    /// </summary>
    public Vector2 EnemyRestCenter(Enemy enemy) =>
        _enemies.Find(e => ReferenceEquals(e.Enemy, enemy)) is { } f ? f.CenterPosition : new Vector2(-150, 150);

    public Vector2 FighterCenter(Player player) =>
        ToHud(_fighters.TryGetValue(player, out var f) ? f.Spot.AnchoredPosition + new Vector2(0, 120) : FighterHome + new Vector2(0, 120));

    /// <summary>A point somewhere on the member's figure, so heal numbers in a row do not stack on one spot.</summary>
    public Vector2 FighterRandomPoint(Player player) =>
        FighterCenter(player) + new Vector2(_look.Range(-FighterSpread.X, FighterSpread.X), _look.Range(-FighterSpread.Y, FighterSpread.Y));

    public static readonly Vector2 FighterSpread = new(40, 60);

    /// <summary>The party's present target, or the troop's middle.</summary>
    public Vector2 TargetCenter()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { } troop)
            foreach (var e in troop.Enemies)
                if (e.IsTargetAttack()) return EnemyCenter(e);
        return ToHud(new Vector2(-150, 150));
    }

    public void Hit(Enemy enemy) => _enemies.Find(e => ReferenceEquals(e.Enemy, enemy))?.Hit();

    public void Shake() => _stage.Shaker.Shake();

    public BattleShaker Shaker => _stage.Shaker;

    public void SetActive(bool value) => _stage.SetActive(value);

    /// <summary>The drive's camera: in toward the troop, back when the drive is over.</summary>
    public void DriveZoom()
    {
        _driveZoom = true;
        _stage.Mover.FadeAttention(0.8f, DriveZoomX, DriveZoomSize);
    }

    public void DriveZoomBack()
    {
        _driveZoom = false;
        _stage.Mover.FadeBack(0.2f);
    }

    /// <summary>A won wave's zoom toward the troop's side, over 1 s.</summary>
    public Platform.Tweening.Sequence WaveZoom()
    {
        _driveZoom = false;
        return _stage.Mover.FadeAttention(1, WaveZoomX, WaveZoomSize);
    }

    /// <summary>A wave closes behind its curtain: the stage is home again at once.</summary>
    public void ResetZoom()
    {
        _driveZoom = false;
        _stage.Mover.FadeBack(0);
    }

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
        StepBackground(data);
        foreach (var f in _fighters.Values) f.Step(delta);
        foreach (var e in _enemies) e.Step(delta);
        _enemies.RemoveAll(e => e.Gone);
        Marker.Step();
        if (_driveZoom && !data.Scene.IsPyrelDrive)
        {
            _driveZoom = false;
            _stage.Mover.FadeBack(0.2f);
        }
    }

    // The troop's background, once it has loaded: the first one as it is, a later one cross-faded. A wave on the secret
    // route draws the battle's pictures through the filter.
    /// <summary>Set once the set-up has cleared what an earlier battle left: no background shows before.</summary>
    public bool BackgroundCleared { get; private set; }

    /// <summary>Removes every background to its end, one step a frame; the troop's shows after it.</summary>
    public IEnumerator ClearBackground()
    {
        BackgroundCleared = false;
        yield return _stage.CanvasBG.ClearBG();
        _asked.Clear();
        BackgroundCleared = true;
    }

    private void StepBackground(BattleData data)
    {
        if (!BackgroundCleared || data.Wave.StrikeTroop is not { } troop) return;
        var id = troop.Data.Background;
        var bg = _stage.CanvasBG;
        if (data.Wave.Data.IsSecret != bg.IsSecret && bg.BackgroundId != 0) bg.SetSecretFilter(data.Wave.Data.IsSecret);
        if (id == bg.BackgroundId || id <= 0) return;
        var asset = BattleManager.Asset;
        if (asset.BgTexture(id) is null && asset.BgAnimation(id) is null)
        {
            // The first wave's background is asked for here; a wave change has loaded its own behind the curtain.
            if (_asked.Add(id)) _stage.StartCoroutine(asset.LoadBackground(id));
            return;
        }
        if (bg.BackgroundId == 0)
        {
            bg.SetBG(id);
            if (data.Wave.Data.IsSecret) bg.SetSecretFilter(true);
        }
        else
        {
            bg.ChangeBG(id);
            bg.PlayChange();
        }
    }
}
