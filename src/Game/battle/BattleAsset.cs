using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Bundles;
using Platform.Rendering;
using Vorel;

namespace BattleEngine;

/// <summary>
/// The bundles the battle's asset cache opens, reads and closes. The cache talks only to this, so the loaders
/// behind it can change without touching the cache.
/// </summary>
public interface IBattleBundles
{
    void Open(string bundle, Action onOpen);
    string[]? FileNames(string bundle);
    T? Load<T>(string bundle, string file) where T : class;
    void LoadAsync<T>(string bundle, string file, Action<T?> onLoad) where T : class;
    void LoadAllAsync<T>(string bundle, Action<T[]?> onLoad) where T : class;

    /// <summary>Closes the bundle and destroys what was loaded from it.</summary>
    void Close(string bundle, Action onClosed);

    /// <summary>Closes the bundle and keeps what was loaded from it.</summary>
    void Detach(string bundle, Action onClosed);

    /// <summary>
    /// Whether the game's keyed loaders stand behind these bundles: the battle's counted pictures (weapon girls, jobs,
    /// motions, drive effects) then load through them; otherwise those loads finish at once with nothing.
    /// </summary>
    bool KeyedPictures => false;
}

/// <summary>No bundles: every open and load answers at once with nothing (a battle without a screen draws nothing).</summary>
public sealed class NoBattleBundles : IBattleBundles
{
    public static readonly NoBattleBundles Instance = new();

    public void Open(string bundle, Action onOpen) => onOpen();
    public string[]? FileNames(string bundle) => null;
    public T? Load<T>(string bundle, string file) where T : class => null;
    public void LoadAsync<T>(string bundle, string file, Action<T?> onLoad) where T : class => onLoad(null);
    public void LoadAllAsync<T>(string bundle, Action<T[]?> onLoad) where T : class => onLoad(null);
    public void Close(string bundle, Action onClosed) => onClosed();
    public void Detach(string bundle, Action onClosed) => onClosed();
}

/// <summary>The game's bundle manager.</summary>
public sealed class AssetControllerBundles : IBattleBundles
{
    public static readonly AssetControllerBundles Instance = new();

    public void Open(string bundle, Action onOpen) => AssetController.Open(bundle, onOpen);
    public string[]? FileNames(string bundle) => AssetController.FileNames(bundle);
    public T? Load<T>(string bundle, string file) where T : class => AssetController.Load<T>(bundle, file);
    public void LoadAsync<T>(string bundle, string file, Action<T?> onLoad) where T : class => AssetController.LoadAsync(bundle, file, onLoad);
    public void LoadAllAsync<T>(string bundle, Action<T[]?> onLoad) where T : class => AssetController.LoadAsync(bundle, onLoad);
    public void Close(string bundle, Action onClosed) => AssetController.Close(bundle, onClosed);
    public void Detach(string bundle, Action onClosed) => AssetController.Detach(bundle, onClosed);
    public bool KeyedPictures => true;
}

/// <summary>
/// The battle scene's store of bundle-backed assets: enemy models, effects, backgrounds, the shared battle parts,
/// drops, the wave label and the area tag labels. Each bundle is opened once per battle (a key is entered as its
/// load begins, so a second load of it finishes at once) and kept open until <see cref="Unload"/>. Loads are
/// stepped routines their caller runs; getters answer at once, null when the thing is not loaded.
/// </summary>
public sealed partial class BattleAsset
{
    public const string BattleBundle = "battle";
    public const string EnemyEffectsBundle = "enemy-effects";
    public const string AreaTagLabelBundle = "area-tag-label";

    public sealed record TextureData(Texture2D Texture, bool Player = false, bool Friend = false, bool Enemy = false, bool Reward = false);

    /// <summary>An effect's animation under the name the battle gives it, and the frames its animation steps through.</summary>
    public sealed record EffectAsset(string Name, AnimatorController Controller, IReadOnlyList<Sprite>? Frames = null);

    /// <summary>The atlas of an effect bundle's frames, in playing order.</summary>
    public const string EffectFramesName = "effect_frames";

    private readonly IBattleBundles _bundles;
    private readonly Dictionary<int, string> _enemyAssets = [];
    private readonly Dictionary<int, string> _effectAssets = [];
    private readonly Dictionary<int, string> _bgAssets = [];
    private readonly Dictionary<int, GameObject> _enemyObject = [];
    private readonly Dictionary<int, EffectAsset> _battleEffects = [];
    private readonly Dictionary<int, TextureData> _bgTextures = [];
    private readonly Dictionary<int, GameObject> _bgObjects = [];
    private readonly HashSet<GameObject> _bgBuilt = [];
    private readonly List<Sprite> _battleSprites = [];
    private string? _battleParts;
    private string? _battleDropParts;
    private Sprite[]? _battleDropAtlas;
    private AnimatorController? _battleDropAnimator;
    private Sprite? _waveLabel;
    private Texture2D? _waveMask;
    private AtlasData? _speedLine;
    private AtlasData? _gradients;
    private Texture2D[]? _areaTagLabels;
    private bool _tagLabelsLoading;

    public BattleAsset(IBattleBundles? bundles = null) => _bundles = bundles ?? AssetControllerBundles.Instance;

    public static string BackgroundBundle(int id) => "background-" + id.ToString("D4", CultureInfo.InvariantCulture);

    public static string WaveLabelName(int num) =>
        num < 1 ? "battle_wave_final" : "battle_wave_" + num.ToString("D2", CultureInfo.InvariantCulture);

    // ---- backgrounds ----

    public IEnumerator LoadBackground(int id)
    {
        if (_bgAssets.ContainsKey(id)) yield break;
        var bundle = BackgroundBundle(id);
        _bgAssets[id] = bundle;
        var opened = false;
        _bundles.Open(bundle, () => opened = true);
        while (!opened) yield return null;
        var names = _bundles.FileNames(bundle) ?? [];
        if (names.Any(n => n.Contains("battle_animation", StringComparison.Ordinal)))
        {
            var done = false;
            AnimatorController? clips = null;
            _bundles.LoadAsync<AnimatorController>(bundle, "battle_animation", c =>
            {
                clips = c;
                done = true;
            });
            while (!done) yield return null;
            if (clips is not null)
            {
                // Our bundles carry the clips and the pictures they move; the object is put together here.
                var pictures = new List<Texture2D>();
                foreach (var n in names.Where(n => n == "battle" || n.StartsWith(UI.BackgroundMotion.LayerPrefix, StringComparison.Ordinal)).Distinct())
                {
                    done = false;
                    _bundles.LoadAsync<Texture2D>(bundle, n, t =>
                    {
                        if (t is not null) pictures.Add(t);
                        done = true;
                    });
                    while (!done) yield return null;
                }
                if (!_bgAssets.ContainsKey(id)) yield break;
                var built = UI.BackgroundMotion.Build("BgAnimation" + id.ToString(CultureInfo.InvariantCulture), clips,
                    pictures.Find(p => p.Name == "battle"), pictures);
                _bgObjects[id] = built;
                _bgBuilt.Add(built);
                yield break;
            }
            done = false;
            _bundles.LoadAsync<GameObject>(bundle, "battle_animation", o =>
            {
                if (o is not null) _bgObjects[id] = o;
                done = true;
            });
            while (!done) yield return null;
        }
        else if (names.Any(n => n.Contains("battle", StringComparison.Ordinal)))
        {
            var done = false;
            _bundles.LoadAsync<Texture2D>(bundle, "battle", t =>
            {
                if (t is not null) _bgTextures[id] = new TextureData(t);
                done = true;
            });
            while (!done) yield return null;
        }
    }

    public Texture2D? BgTexture(int id) => _bgTextures.GetValueOrDefault(id)?.Texture;

    public GameObject? BgAnimation(int id) => _bgObjects.GetValueOrDefault(id);

    public IEnumerator UnloadBackground(int id)
    {
        _bgTextures.Remove(id);
        if (_bgObjects.Remove(id, out var made) && _bgBuilt.Remove(made)) GameObject.Destroy(made);
        if (!_bgAssets.Remove(id, out var bundle)) yield break;
        var closed = false;
        _bundles.Close(bundle, () => closed = true);
        while (!closed) yield return null;
    }

    // ---- effects and enemies ----

    public IEnumerator LoadEffect(int id)
    {
        if (_effectAssets.ContainsKey(id)) yield break;
        var bundle = "effect-" + id.ToString(CultureInfo.InvariantCulture);
        _effectAssets[id] = bundle;
        var opened = false;
        _bundles.Open(bundle, () => opened = true);
        while (!opened) yield return null;
        var done = false;
        AnimatorController? controller = null;
        _bundles.LoadAsync<AnimatorController>(bundle, id == 26 ? "controller_m" : "controller_s", c =>
        {
            controller = c;
            done = true;
        });
        while (!done) yield return null;
        if (controller is null) yield break;
        done = false;
        Sprite[]? frames = null;
        _bundles.LoadAsync<SpriteAtlas>(bundle, EffectFramesName, a =>
        {
            frames = a?.Sprites;
            done = true;
        });
        while (!done) yield return null;
        _battleEffects[id] = new EffectAsset(bundle, controller, frames);
    }

    public bool ContainsEffectAsset(int id) => _effectAssets.ContainsKey(id);

    public EffectAsset? BattleEffect(int id) => _battleEffects.GetValueOrDefault(id);

    public IEnumerator LoadEnemy(int id)
    {
        if (_enemyAssets.ContainsKey(id)) yield break;
        var bundle = "enemy-" + id.ToString(CultureInfo.InvariantCulture);
        _enemyAssets[id] = bundle;
        // The enemies' shared effects come first; the bundle manager opens a bundle once however often it is asked.
        var shared = false;
        _bundles.Open(EnemyEffectsBundle, () => shared = true);
        while (!shared) yield return null;
        var opened = false;
        _bundles.Open(bundle, () => opened = true);
        while (!opened) yield return null;
        var done = false;
        _bundles.LoadAsync<GameObject>(bundle, "enemy_" + id.ToString(CultureInfo.InvariantCulture), o =>
        {
            if (o is not null) _enemyObject[id] = o;
            done = true;
        });
        while (!done) yield return null;
    }

    public GameObject? EnemyObject(int id) => _enemyObject.GetValueOrDefault(id);

    public IEnumerator UnloadEnemy(int id)
    {
        _enemyObject.Remove(id);
        if (!_enemyAssets.Remove(id, out var bundle)) yield break;
        var closed = false;
        _bundles.Close(bundle, () => closed = true);
        while (!closed) yield return null;
    }

    // ---- shared battle parts, drops, labels ----

    public IEnumerator LoadBattleParts()
    {
        if (_battleParts is not null) yield break;
        _battleParts = BattleBundle;
        var opened = false;
        _bundles.Open(BattleBundle, () => opened = true);
        while (!opened) yield return null;
        var pending = 3;
        _bundles.LoadAsync<Texture2D>(BattleBundle, "fillter_wave_ex", t =>
        {
            _waveMask = t;
            pending--;
        });
        foreach (var name in (string[])["image_elements_2", SpeedOn, SpeedOff])
            if (_bundles.Load<Sprite>(BattleBundle, name) is { } sprite) _battleSprites.Add(sprite);
        _bundles.LoadAsync<AtlasData>(BattleBundle, "SpeedLine", a =>
        {
            _speedLine = a is null ? null : new AtlasData(a.Name, [.. a.sprites.OrderBy(SpeedLineNumber)]);
            pending--;
        });
        _bundles.LoadAsync<AtlasData>(BattleBundle, "Gradients", a =>
        {
            _gradients = a;
            pending--;
        });
        while (pending > 0) yield return null;
    }

    // Speed-line sprites are named prefix_number; a name without a number sorts first.
    private static int SpeedLineNumber(Sprite s)
    {
        var i = s.Name.IndexOf('_', StringComparison.Ordinal);
        return i >= 0 && int.TryParse(s.Name.AsSpan(i + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue;
    }

    public Texture2D? WaveMaskTexture() => _waveMask;

    public Sprite? ElementGraph() => _battleSprites.Find(s => s.Name == "image_elements_2");

    private const string SpeedOn = "button_speed_on", SpeedOff = "button_speed_off";

    /// <summary>The speed button's looks with double speed on and off, once both are loaded.</summary>
    public (Sprite On, Sprite Off)? SpeedSprites()
    {
        Sprite? on = null, off = null;
        foreach (var s in _battleSprites)
        {
            if (s.Name == SpeedOn) on = s;
            else if (s.Name == SpeedOff) off = s;
        }
        return on is not null && off is not null ? (on, off) : null;
    }

    public Sprite[]? LineSprites() => _speedLine?.sprites;

    public Sprite? LineColor(string name) => _gradients?.FindSprite(name);

    /// <summary>Loads the label of a wave (0 or less: the final wave) from the cut-in bundle, releasing the previous one.</summary>
    public Sprite? LoadWaveLabel(int num)
    {
        UnloadWaveLabel();
        if (_cutinParts is null) return null;
        if (_bundles.Load<Texture2D>(CutinBundle, WaveLabelName(num)) is not { } texture) return null;
        _waveLabel = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        _waveLabel.Name = texture.Name;
        return _waveLabel;
    }

    public void UnloadWaveLabel()
    {
        if (_waveLabel is null) return;
        AssetLoad.Unloader.Sprite(_waveLabel);
        _waveLabel = null;
    }

    public Sprite? WaveLabel => _waveLabel;

    public IEnumerator LoadBattleDrop(int id)
    {
        if (_battleDropParts is not null) yield break;
        var bundle = "battle-drop-" + id.ToString(CultureInfo.InvariantCulture);
        _battleDropParts = bundle;
        var opened = false;
        _bundles.Open(bundle, () => opened = true);
        while (!opened) yield return null;
        var done = false;
        _bundles.LoadAsync<AtlasData>(bundle, "DropAtlas", a =>
        {
            _battleDropAtlas = a?.sprites;
            done = true;
        });
        while (!done) yield return null;
        _battleDropAnimator = _bundles.Load<AnimatorController>(bundle, "DropAnim");
    }

    /// <summary>Closes the drop pictures kept past <see cref="Unload"/> (nothing when none are open).</summary>
    public IEnumerator UnloadBattleDrop()
    {
        if (_battleDropParts is not { } bundle) yield break;
        ForgetBattleDrop();
        var closed = false;
        _bundles.Close(bundle, () => closed = true);
        while (!closed) yield return null;
    }

    private void ForgetBattleDrop()
    {
        _battleDropAtlas = null;
        _battleDropAnimator = null;
        _battleDropParts = null;
    }

    public Sprite? GetBattleDropSprite(string name) => _battleDropAtlas is null ? null : Array.Find(_battleDropAtlas, s => s.Name == name);

    public AnimatorController? GetBattleDropAnimator() => _battleDropAnimator;

    public IEnumerator LoadTagLabel()
    {
        if (_tagLabelsLoading) yield break;
        _tagLabelsLoading = true;
        var opened = false;
        _bundles.Open(AreaTagLabelBundle, () => opened = true);
        while (!opened) yield return null;
        var done = false;
        _bundles.LoadAllAsync<Texture2D>(AreaTagLabelBundle, t =>
        {
            _areaTagLabels = t ?? [];
            done = true;
        });
        while (!done) yield return null;
        _bundles.Detach(AreaTagLabelBundle, static () => { });
    }

    public Texture2D? GetTagLabel(int id, bool active)
    {
        var name = "tag_" + id.ToString(CultureInfo.InvariantCulture) + (active ? "_on" : "_off");
        return _areaTagLabels is null ? null : Array.Find(_areaTagLabels, t => t.Name == name);
    }

    // ---- motion sounds ----

    /// <summary>The sound effects a motion's trigger tags name ("SM_SE,12" in any letter case), each once.</summary>
    public static SortedSet<int> MotionSoundIds(IEnumerable<string?> tags)
    {
        var ids = new SortedSet<int>();
        foreach (var tag in tags)
        {
            if (string.IsNullOrEmpty(tag)) continue;
            var fields = tag.Split(',');
            if (fields.Length >= 2 && fields[0].Equals("SM_SE", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                ids.Add(id);
        }
        return ids;
    }

    // ---- the end of the battle ----

    /// <summary>
    /// Closes every bundle the battle opened, waits for all the closes, and forgets everything but the tag labels. With
    /// <paramref name="keepDrops"/> the drop pictures stay (the result that follows the battle's end labels its rubies
    /// with them) until <see cref="UnloadBattleDrop"/>.
    /// </summary>
    public IEnumerator Unload(bool keepDrops = false)
    {
        UnloadWaveLabel();
        ForgetCutinParts();
        _waveMask = null;
        _battleSprites.Clear();
        _speedLine = null;
        _gradients = null;
        var drops = keepDrops ? null : _battleDropParts;
        if (!keepDrops) ForgetBattleDrop();
        var closed = 0;
        var expected = 0;
        foreach (var bundle in _enemyAssets.Values.Concat(_effectAssets.Values).Concat(_bgAssets.Values)
            .Concat(new[] { _battleParts, drops, _sceneryParts, _cutinParts, TakeFriendParts() }.OfType<string>()))
        {
            expected++;
            _bundles.Close(bundle, () => closed++);
        }
        while (closed < expected) yield return null;
        _battleParts = null;
        _sceneryParts = null;
        _scrollPicture = null;
        _cutinParts = null;
        _enemyObject.Clear();
        _battleEffects.Clear();
        _bgTextures.Clear();
        _bgObjects.Clear();
        foreach (var made in _bgBuilt) GameObject.Destroy(made);
        _bgBuilt.Clear();
        _enemyAssets.Clear();
        _effectAssets.Clear();
        _bgAssets.Clear();
        ReleasePictures();
    }
}
