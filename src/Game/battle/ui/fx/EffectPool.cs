using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Vorel;

namespace BattleEngine.UI;

/// <summary>The effects the battle names; attacks and skills carry further ids of their own.</summary>
public enum BattleEffect
{
    PyrelCharge = 13,
    SingleHeal = 14,
    Heal = 15,
    MultiHeal = 15,
    Guard = 18,
    JustGuard = 19,
    Change = 20,
    GuardBreak = 21,
    WeaponBreak = 22,
    SkillCharge = 23,
    BossDown = 25,
    Twinkle = 26,
}

/// <summary>
/// Draws one frame of an effect's strip over the stage, in screen space with the figures (they are draw sources too),
/// sorted by <see cref="SortingOrder"/>; the effect's animation writes <see cref="Frame"/> and <see cref="Color"/>.
/// </summary>
public sealed class EffectSprite : Behaviour, IDrawSource
{
    [SerializeField] private int _frame;
    [SerializeField] private int _sortingOrder;

    public int Frame { get => _frame; set => _frame = value; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public IReadOnlyList<Sprite> Sprites { get; set; } = [];

    /// <summary>The frame drawn now, or none.</summary>
    public Sprite? Sprite => Sprites.Count == 0 ? null : Sprites[Math.Clamp(_frame, 0, Sprites.Count - 1)];

    public (int Layer, int Order) SortKey => (0, SortingOrder);

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) Engine.Current.Renderer.Remove(this);
    }

    /// <summary>
    /// An effect of the battle's own, played on a HUD part: made inactive under <paramref name="parent"/> at
    /// <paramref name="position"/>, on the parent's layer, drawn two orders over the HUD canvas it stands on.
    /// </summary>
    public static GameObject Attach(int id, BattleAsset.EffectAsset asset, Transform parent, Vector3 position, float scale)
    {
        var go = new GameObject("effect" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.Layer = parent.GameObject.Layer;
        var sprite = go.AddComponent<EffectSprite>();
        sprite.Sprites = asset.Frames ?? [];
        sprite.SortingOrder = (parent.GetComponentInParent<Platform.UI.Canvas>()?.SortingOrder ?? 0) + 2;
        go.AddComponent<Animator>().RuntimeAnimatorController = asset.Controller;
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.SetActive(false);
        return go;
    }

    public void Emit(DrawList list)
    {
        if (Sprite is not { } s || Color.A <= 0 || !IsActiveAndEnabled) return;
        var m = Transform.LocalToWorldMatrix;
        var size = s.Size;
        var lo = -s.Pivot * size;
        var hi = lo + size;
        Vector2 P(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(x, y, 0), m);
            return new Vector2(w.X, w.Y);
        }
        list.Quad(P(lo.X, lo.Y), P(lo.X, hi.Y), P(hi.X, hi.Y), P(hi.X, lo.Y), Color, s.Texture, s.Uv);
    }
}

/// <summary>
/// One effect instance: follows a target when it has one, and hands itself back to its pool (by going inactive) once its
/// animation has played through, when told to.
/// </summary>
public sealed class EffectController : Behaviour
{
    private Transform? _target;
    private Vector3 _position;
    private bool _autoDespawn;
    private float _defaultSpeed = 1;

    public int EffectId { get; set; }
    public Animator? Animator { get; set; }
    public EffectSprite? Renderer { get; set; }
    public bool AutoDespawn => _autoDespawn;
    public Transform? Target => _target;

    public void Init()
    {
        Animator = GetComponent<Animator>();
        Renderer = GetComponent<EffectSprite>();
        _defaultSpeed = Animator?.Speed ?? 1;
    }

    public void SetTarget(Transform? target, Vector3 position)
    {
        _target = target;
        _position = position;
        Follow();
    }

    public void EnableAutoDespawn(bool value) => _autoDespawn = value;

    public void SetPlaySpeed(float speed)
    {
        if (Animator is not null) Animator.Speed = speed;
    }

    public void Despawn()
    {
        _target = null;
        _autoDespawn = false;
        if (Animator is not null) Animator.Speed = _defaultSpeed;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        Follow();
        if (!_autoDespawn) return;
        if (Animator is { LayerCount: > 0 } a && (a.IsInTransition(0) || a.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1)) return;
        // Particles already on their way finish before the instance goes back to the pool.
        if (GetComponent<ParticleSystem>() is { } particles && particles.IsAlive()) return;
        Despawn();
    }

    private void Follow()
    {
        if (_target is null) return;
        if (_target.IsDestroyed)
        {
            _target = null;
            return;
        }
        Transform.Position = _target.Position;
        Transform.LocalPosition += _position;
    }
}

/// <summary>
/// Effect instances by id. An idle instance is one whose object is inactive; when all are busy a new one is made and
/// kept. Id 0 is the built-in hit spark made from the template; other ids come from the battle's loaded effects.
/// </summary>
public sealed class EffectPool : Behaviour
{
    public const int EffectSortOrder = 90;
    public const int InitialPool = 20;

    /// <summary>The bundle of the built-in hit spark (its frames and animation), opened with the battle's own.</summary>
    public const string HitBundle = "effect-hit";

    private readonly Dictionary<int, List<EffectController>> _pool = [];
    private Transform? _transform;

    /// <summary>Where asset effects come from; the battle's asset cache unless a test says otherwise.</summary>
    public Func<int, BattleAsset.EffectAsset?> Assets { get; set; } = id => BattleManager.HasBattle ? BattleManager.Asset.BattleEffect(id) : null;

    /// <summary>The built-in hit spark's animation and frames; nothing until <see cref="LoadDefault"/> found them.</summary>
    public BattleAsset.EffectAsset? Zen { get; set; }

    /// <summary>The battle's bundles, as its asset cache reads them.</summary>
    internal static IBattleBundles Bundles => BattleManager.Bundles ?? AssetControllerBundles.Instance;

    /// <summary>
    /// Loads pictures of one bundle: each arrives through <paramref name="onEach"/> (null when it is missing, which is
    /// logged), then the bundle is let go and the pictures kept.
    /// </summary>
    internal static void LoadPictures(string bundle, IReadOnlyList<string> files, Action<int, Sprite?> onEach)
    {
        var bundles = Bundles;
        bundles.Open(bundle, () =>
        {
            var left = files.Count;
            for (var i = 0; i < files.Count; i++)
            {
                var index = i;
                bundles.LoadAsync<Sprite>(bundle, files[i], s =>
                {
                    if (s is null) Log.Warning($"battle: the picture '{files[index]}' of '{bundle}' did not load; a plain stand-in shows");
                    onEach(index, s);
                    if (--left == 0) bundles.Detach(bundle, static () => { });
                });
            }
        });
    }

    public Transform PoolTransform => _transform ??= Transform;

    public int Count(int id) => _pool.TryGetValue(id, out var list) ? list.Count : 0;
    public int Running(int id) => _pool.TryGetValue(id, out var list) ? list.Count(c => c.GameObject.ActiveSelf) : 0;
    public int RunningAll => _pool.Values.Sum(l => l.Count(c => c.GameObject.ActiveSelf));

    public EffectController? Spawn(int id)
    {
        if (!_pool.TryGetValue(id, out var list)) _pool[id] = list = [];
        var found = list.Find(c => !c.GameObject.ActiveSelf);
        if (found is null)
        {
            var asset = id == 0 ? Zen : Assets(id);
            if (asset is null) return null;
            var go = new GameObject("effect" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            go.Transform.SetParent(PoolTransform, false);
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            go.AddComponent<EffectSprite>().Sprites = asset.Frames ?? [];
            go.AddComponent<Animator>().RuntimeAnimatorController = asset.Controller;
            found = go.AddComponent<EffectController>();
            found.Init();
            found.EffectId = id;
            if (found.Renderer is not null) found.Renderer.SortingOrder = id == 0 ? EffectSortOrder - 1 : EffectSortOrder;
            AddParticles(go, id);
            list.Add(found);
        }
        found.GameObject.SetActive(true);
        if (found.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Stop(clear: true);
            particles.Play();
        }
        return found;
    }

    /// <summary>The emitter of an effect id (content/particles/battle/effect-N.json, the spark's effect-hit.json), when one is authored.</summary>
    public static string ParticlesOf(int id) =>
        "particles/battle/" + (id == 0 ? "effect-hit" : "effect-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".json";

    // The particles draw at the strip's order, over it (made after it); an id without an emitter shows its strip alone.
    private static void AddParticles(GameObject go, int id)
    {
        var content = Engine.Current.Content;
        var path = ParticlesOf(id);
        if (!content.Exists(path) || ParticleEmitter.Load(content, path) is not { } emitter) return;
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Settings = emitter;
        particles.SortingOrder = id == 0 ? EffectSortOrder - 1 : EffectSortOrder;
    }

    /// <summary>Loads an effect's asset one step a frame, then plays <see cref="InitialPool"/> instances once, fast and off the stage.</summary>
    public IEnumerator Load(int id)
    {
        if (id < AssetLoad.EffectAnimation.MinEffectID || !BattleManager.HasBattle || BattleManager.Asset.ContainsEffectAsset(id)) yield break;
        yield return BattleManager.Asset.LoadEffect(id);
        Prewarm(id, 20, new Vector3(1000, 0, 0));
    }

    /// <summary>Opens the hit spark's bundle and makes its instances.</summary>
    public IEnumerator LoadDefault()
    {
        if (Zen is null && BattleManager.HasBattle)
        {
            var bundles = Bundles;
            var opened = false;
            bundles.Open(HitBundle, () => opened = true);
            while (!opened) yield return null;
            AnimatorController? controller = null;
            Platform.Bundles.SpriteAtlas? atlas = null;
            var done = 0;
            bundles.LoadAsync<AnimatorController>(HitBundle, AssetLoad.EffectAnimation.Small, c => { controller = c; done++; });
            bundles.LoadAsync<Platform.Bundles.SpriteAtlas>(HitBundle, BattleAsset.EffectFramesName, a => { atlas = a; done++; });
            while (done < 2) yield return null;
            if (controller is null) Log.Warning($"battle: the hit spark '{HitBundle}' did not load; hits show no spark");
            else Zen = new BattleAsset.EffectAsset(HitBundle, controller, atlas?.Sprites);
        }
        Prewarm(0, 1, new Vector3(1000, 0, 0));
    }

    private void Prewarm(int id, float speed, Vector3? at)
    {
        for (var i = 0; i < InitialPool; i++)
        {
            if (Spawn(id) is not { } c) return;
            c.EnableAutoDespawn(true);
            if (speed != 1) c.SetPlaySpeed(speed);
            if (at is { } p) c.Transform.LocalPosition = p;
        }
    }

    protected override void OnDestroy()
    {
        if (Zen is not null) Bundles.Detach(HitBundle, static () => { });
    }
}

/// <summary>
/// The stage's effect layer: takes instances from its pool and places, scales and turns them by fixed rules per id, on
/// a party member (following her figure) or on an enemy (left where it was placed).
/// </summary>
public sealed class EffectSpawner : Behaviour
{
    // The look's own chance: the battle's seeded source is the rules' alone.
    private static readonly EngineLocal<RandomSource> Look = new(() => new RandomSource(29));

    private EffectPool _pool = null!;
    private Stage? _stage;

    public EffectPool Pool => _pool;
    public RectTransform FieldRect => (RectTransform)Transform;

    /// <summary>The layer under the stage's root, with its pool, prewarming once the battle is set up.</summary>
    public static EffectSpawner Create(RectTransform layer, Stage stage)
    {
        var spawner = layer.GameObject.AddComponent<EffectSpawner>();
        spawner._pool = layer.GameObject.AddComponent<EffectPool>();
        spawner._stage = stage;
        return spawner;
    }

    // The pool's effects load in the battle's start (its load sequence), the standard ones and each member's.

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The effects a battle plays on its members (charges, heals, guards, changes, breaks) and on its enemies (sparks, guard breaks, the boss fall, twinkles).</summary>
    public static readonly int[] MemberEffects = [13, 14, 15, 18, 19, 20, 22, 23];
    public static readonly int[] EnemyEffects = [0, 21, 25, 26];

    /// <summary>
    /// Starts again each effect that has ended, so <paramref name="each"/> of every member and enemy effect play per
    /// fighter at once: the busiest a battle's effects get, for measuring (--all-effects and the bench).
    /// </summary>
    public void KeepEveryEffectPlaying(int each, IReadOnlyList<Player> members, IReadOnlyList<Enemy> enemies)
    {
        // Only what this battle loaded: the others it would never play.
        bool Loaded(int id) => id == 0 ? _pool.Zen is not null : _pool.Assets(id) is not null;
        if (members.Count > 0)
            foreach (var id in MemberEffects)
                for (var i = _pool.Running(id); i < members.Count * each && Loaded(id); i++) Spawn(id, members[i % members.Count], true);
        if (enemies.Count > 0)
            foreach (var id in EnemyEffects)
                for (var i = _pool.Running(id); i < enemies.Count * each && Loaded(id); i++) Spawn(id, enemies[i % enemies.Count], true);
    }

    /// <summary>An effect cue: on its member, else on its enemy, else on the party's present target.</summary>
    public void Cue(in BattleCue cue)
    {
        if (cue.Id < 0) return;
        var effect = cue.Player is { } p ? Spawn(cue.Id, p, true) : (cue.Enemy ?? Target()) is { } e ? Spawn(cue.Id, e, true) : null;
        if (cue.Text == Player.HitSparkTint && effect?.Renderer is { } sprite) Tint(sprite, Player.HitSparkColor((int)cue.Value));
    }

    // The animation writes only the alpha: the colour set here stays for this showing, and the next spawn whitens it again.
    private static void Tint(EffectSprite sprite, Color color) => sprite.Color = color with { A = sprite.Color.A };

    /// <summary>
    /// A blow on an enemy: the striker's own spark when it is loaded, else the built-in one, over the built-in one in
    /// her weapon's element colour, both at one random point of the enemy (see <see cref="HitPoint"/>). Returns that
    /// point in the layer's units (the figures' too), where the damage number goes; none when no spark plays.
    /// </summary>
    public Vector3? Hit(Enemy enemy, Player? striker = null)
    {
        if (!BattleManager.HasBattle || BattleManager.Data.Basic.SimpleEffect) return null;
        var weapon = (striker ?? BattleManager.Data.Players.MainPlayer)?.Data.Weapon.Data;
        var id = weapon?.AttackEffectId ?? 0;
        if (BattleManager.Asset.BattleEffect(id) is null) id = 0;
        var effect = Spawn(id, enemy, true);
        var c = effect?.Transform.LocalPosition ?? Vector3.Zero;
        var size = _stage?.Figure(enemy)?.GraphicRect.Size ?? Vector2.Zero;
        var at = HitPoint(new Vector2(c.X, c.Y), FieldRect.Rect, size * 0.5f, Look.Value);
        var point = new Vector3(at, c.Z);
        if (id != 0 && Spawn(0, enemy, true) is { } back)
        {
            back.Transform.LocalPosition = point;
            if (back.Renderer is { } sprite && Vorel.MasterData.GetElement(weapon!.ElementId) is { } element) Tint(sprite, element.attack_effect_color);
        }
        if (effect is not null) effect.Transform.LocalPosition = point;
        return point;
    }

    /// <summary>
    /// Where a blow lands on a figure: uniformly within a quarter of its size (<paramref name="half"/> is half of it)
    /// around <paramref name="center"/>, and at least 50 units across and 70 up and down inside <paramref name="field"/>.
    /// </summary>
    public static Vector2 HitPoint(Vector2 center, Rect field, Vector2 half, RandomSource random)
    {
        var x = Axis(center.X, field.XMin + 50, field.XMax - 50, half.X, random);
        var y = Axis(center.Y, field.YMin + 70, field.YMax - 70, half.Y, random);
        return new Vector2(x, y);
    }

    private static float Axis(float center, float min, float max, float half, RandomSource random)
    {
        var v = random.Range(MathF.Max(min, center - half * 0.5f), MathF.Min(max, center + half * 0.5f));
        // A layer narrower than its margins keeps the point at its middle rather than outside either edge.
        return min > max ? (min + max) * 0.5f : Math.Clamp(v, min, max);
    }

    private static Enemy? Target()
    {
        if (!BattleManager.HasBattle || BattleManager.Data.Wave.StrikeTroop is not { } troop) return null;
        return troop.Enemies.Find(e => e.IsTargetAttack());
    }

    public EffectController? Spawn(int id, Player player, bool autoDespawn)
    {
        if (_pool.Spawn(id) is not { } effect)
        {
            Missing(id);
            return null;
        }
        effect.EnableAutoDespawn(autoDespawn);
        if (effect.Renderer is { } own) Tint(own, Color.White);
        var fighter = _stage?.Fighters.FirstOrDefault(f => ReferenceEquals(f.Player, player));
        var bone = fighter?.Bone;
        var s = (bone is { BoneScale: > 0 } ? bone.BoneScale : 1.3f) * 2.85f;
        var target = (id is 20 or 23 ? bone?.ShadowParts : bone?.BodyParts) ?? fighter?.Spot;
        var r = Look.Value;
        var scale = new Vector3(s);
        Quaternion? rotation = null;
        var offset = Vector3.Zero;
        switch (id)
        {
            case 0 or 3: rotation = Mathf.Euler(0, 0, r.Range(0f, 180f)); break;
            case 4: rotation = Mathf.Euler(0, 180, r.Range(0f, -90f)); break;
            case 5 or 7: rotation = Mathf.Euler(0, 180, r.Range(-10f, 10f)); break;
            case 13: offset = new Vector3(0, -15 * s, 0); break;
            case 18 or 19: offset = new Vector3(-25 * s, 0, 0); break;
            case 20: offset = new Vector3(0, 25 * s, 0); break;
            case 22: scale = new Vector3(1.5f * s); break;
            case 23: offset = new Vector3(0, 3 * s, 0); break;
        }
        // Without her figure the effect stands where her figure would.
        if (bone is null && fighter is not null) offset += new Vector3(0, 120, 0);
        effect.SetTarget(target, offset);
        effect.Transform.LocalScale = scale;
        if (rotation is { } q) effect.Transform.Rotation = q;
        return effect;
    }

    public EffectController? Spawn(int id, Enemy enemy, bool autoDespawn)
    {
        if (_pool.Spawn(id) is not { } effect)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "NoEffectSpawn [{0}]", id));
            Missing(id);
            return null;
        }
        effect.EnableAutoDespawn(autoDespawn);
        if (effect.Renderer is { } own) Tint(own, Color.White);
        effect.SetTarget(null, Vector3.Zero);
        var figure = _stage?.Enemies.FirstOrDefault(e => ReferenceEquals(e.Enemy, enemy));
        var center = figure?.CenterPosition ?? new Vector2(-150, 150);
        var local = new Vector3(center, 0);
        var scale = effect.Transform.LocalScale;
        var rotation = effect.Transform.Rotation;
        EnemyEffect(id, ref scale, ref rotation, Look.Value);
        if (id == (int)BattleEffect.BossDown && figure is not null) local.Y = figure.Spot.AnchoredPosition.Y + 130;
        effect.Transform.LocalPosition = local;
        effect.Transform.LocalScale = scale;
        effect.Transform.Rotation = rotation;
        return effect;
    }

    /// <summary>The per-id turn and size of an effect placed on an enemy.</summary>
    public static void EnemyEffect(int id, ref Vector3 scale, ref Quaternion rotation, RandomSource random)
    {
        switch (id)
        {
            case 0 or 3: rotation = Mathf.Euler(0, 0, random.Range(0f, 180f)); break;
            case 4: rotation = Mathf.Euler(0, 0, random.Range(0f, -90f)); break;
            case 5 or 7: rotation = Mathf.Euler(0, 0, random.Range(-10f, 10f)); break;
            case >= 8 and <= 12 or 21: scale = new Vector3(3); break;
            case 25: scale = new Vector3(5); break;
        }
    }

    // An id met for the first time in the fight (an enemy's own action): loaded now, shown from its next use.
    private void Missing(int id)
    {
        if (id >= AssetLoad.EffectAnimation.MinEffectID && BattleManager.HasBattle && !BattleManager.Asset.ContainsEffectAsset(id))
            StartCoroutine(_pool.Load(id));
    }
}
