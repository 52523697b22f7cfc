/*
 * Turns a request for a ruby or sapphire into an animated flight and runs the caller's callback
 * when it ends. DropSpawner picks an idle DropItem from the matching pool, converts the points
 * into the pool parent's space and starts the flight. The flight is an enumerator held by the drop
 * and stepped by the spawner's Update, so a drop moves only while the spawner is updated. A drop
 * is busy exactly as long as it holds that enumerator. When drop effects are off or the pool can't
 * serve, the callback still runs, at once or after a short delay.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The drop layer: rubies and sapphires pop out of a struck enemy, bounce onto the ground line, shine and fly spinning
/// to their counters, where the enemy's callback credits them. Two pools of drops; entry 0 of each is the scene's template.
/// </summary>
public sealed class DropSpawner : Behaviour, IBattleDrops
{
    public enum Type { Ruby = 0, Sapphire = 1 }

    /// <summary>One pool: its drops, the rectangle they live in (its y = 0 the ground line), the counter they fly to.</summary>
    public sealed class Item
    {
        /// <summary>
        /// Entry 0 is the source for copies, but it also flies like the others. A pool left empty
        /// can't grow, since there is nothing to clone.
        /// </summary>
        public List<DropItem> list = [];
        public RectTransform? parent;
        public RectTransform? absorber;
        /// <summary>
        /// In the parent's local units per second, as the flight measures its distance there.
        /// </summary>
        public float absorbSpeed = 900;
    }

    public const string Bundle = "battle-drops";
    public const int Prewarm = 15;

    private static readonly EngineLocal<RandomSource> Look = new(() => new RandomSource(41));

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField] private Item _rubyItem = new();
    [SerializeField] private Item _sapphireItem = new();
    private Stage? _field;
    private bool _picturesAsked;

    /// <summary>
    /// Drops in flight: recounted from zero by Update, and raised by Spawn in between so that a new
    /// drop shows up at once.
    /// </summary>
    public int Count { get; set; }
    public Item Rubies => _rubyItem;
    public Item Sapphires => _sapphireItem;

    /// <summary>Where enemies stand, for the drops' starting points; without one they start at the layer's middle.</summary>
    public Stage? Field { get => _field; set => _field = value; }

    internal static RandomSource Random => Look.Value;

    internal void Bind(CanvasGroup group, Item rubies, Item sapphires)
    {
        _canvasGroup = group;
        _rubyItem = rubies;
        _sapphireItem = sapphires;
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(true);
        _canvasGroup.Alpha = 1;
    }

    public Tween FadeOut(float time) => Tweens.To(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 0f, time).SetTarget(_canvasGroup);

    /// <summary>
    /// Without a battle there is no setting to ask, so the effect counts as on.
    /// </summary>
    public bool IsDispDropEffect() => !(BattleManager.HasBattle && BattleManager.Data.Basic.SimpleEffect);

    /// <summary>
    /// Gives 0.51 to 0.76 seconds, the wait before crediting when no drop is shown.
    /// </summary>
    public static float GetDropEffectSimulationTime() => Random.Range(0.25f, 0.5f) + 0.26f;

    /// <summary>The battle's drop pictures and animator, then the pools' prewarmed drops, one a frame.</summary>
    public IEnumerator LoadDefault()
    {
        LoadSapphirePicture();
        if (BattleManager.HasBattle)
        {
            var asset = BattleManager.Asset;
            yield return asset.LoadBattleDrop(BattleManager.Data.Basic.DropImageId);
            if (_rubyItem.list.Count > 0)
            {
                // The ruby template gets its animator and picture before the copies below are
                // cloned from it, so they carry both.
                _rubyItem.list[0].ChangeDropAnimator();
                if (asset.GetBattleDropSprite("drop_ruby") is { } ruby) _rubyItem.list[0].SetPicture(ruby);
            }
            if (BattleScreen.Current is { Started: true } screen) screen.View.Root.Header.ChangeDropIcon();
        }
        // Fifteen copies a pool on top of the template, spread over frames to avoid one long
        // hitch; an empty pool is passed over.
        foreach (var item in (Item[])[_rubyItem, _sapphireItem])
            for (var i = 0; i < Prewarm && item.list.Count > 0; i++)
            {
                Copy(item);
                yield return null;
            }
    }

    // The sapphire's gem and the twinkle are shared drop pictures; the ruby's comes with the battle's own drop pictures.
    private void LoadSapphirePicture()
    {
        if (_picturesAsked) return;
        // Set before the request goes out, so a second LoadDefault does not ask for the same
        // pictures again.
        _picturesAsked = true;
        EffectPool.LoadPictures(Bundle, ["drop_sapphire", "drop_shine"], (i, s) =>
        {
            // The picture can arrive after the spawner is destroyed, and a missing one leaves the
            // present sprite in place. Otherwise it goes to the drops existing by then, template
            // included, and later clones take it from the template.
            if (s is null || !this) return;
            if (i == 0)
                foreach (var d in _sapphireItem.list) d.SetPicture(s);
            else
                foreach (var d in _rubyItem.list.Concat(_sapphireItem.list)) d.SetShine(s);
        });
    }

    private static DropItem Copy(Item item)
    {
        // Callers check that the list is not empty first. The name takes the count before adding,
        // so the first copy of a lone template ends in "_1".
        var template = item.list[0];
        var copy = Instantiate(template, item.parent);
        copy.GameObject.Name = template.GameObject.Name + "_" + item.list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.SetActive(false);
        item.list.Add(copy);
        return copy;
    }

    private static DropItem CreateDropItem(Item item)
    {
        // Reuses the first idle drop and grows the pool only when all are flying; the new copy
        // stays in the list for later.
        foreach (var d in item.list)
            if (!d.IsActive) return d;
        return Copy(item);
    }

    public void SpawnRuby(Vector3 position, float scale, Action? onComplete) => Spawn(_rubyItem, Type.Ruby, position, scale, onComplete);

    public void SpawnSapphire(Vector3 position, float scale, Action? onComplete) => Spawn(_sapphireItem, Type.Sapphire, position, scale, onComplete);

    void IBattleDrops.SpawnRuby(Enemy enemy, Action credit) => SpawnRuby(DropPoint(enemy), 1, credit);

    void IBattleDrops.SpawnSapphire(Enemy enemy, Action credit) => SpawnSapphire(DropPoint(enemy), 1, credit);

    // The enemy's middle, from the stage's figures into the HUD and so into world space.
    private Vector3 DropPoint(Enemy enemy)
    {
        var hud = _field?.EnemyCenter(enemy) ?? Vector2.Zero;
        // World space is the common ground here: Spawn turns the point back into the local space
        // of whichever pool's parent the drop uses.
        return Transform.TransformPoint(new Vector3(hud, 0));
    }

    private void Spawn(Item item, Type type, Vector3 position, float scale, Action? onComplete)
    {
        if (IsDispDropEffect() && item.list.Count > 0 && item.parent is { } parent)
        {
            var drop = CreateDropItem(item);
            var start = parent.InverseTransformPoint(position);
            // Without a counter to fly to, the drop returns to the point it popped from.
            var target = item.absorber is { } a ? parent.InverseTransformPoint(a.Position) : start;
            if (drop.SetTween(start, scale, item.absorbSpeed, parent.Rect, target, onComplete)) Count++;
            return;
        }
        if (onComplete is null) return;
        // With no drop to wait for, a guild scene's sapphire is credited immediately; the rest
        // wait the simulated time, unaffected by time scale.
        if (type == Type.Sapphire && BattleManager.HasBattle && BattleManager.Data.Scene.IsGuild) onComplete();
        else Tweens.DelayedCall(GetDropEffectSimulationTime(), onComplete, ignoreTimeScale: true);
    }

    protected override void Update()
    {
        // Stepping a drop may run its completion callback from inside these loops.
        Count = 0;
        foreach (var d in _rubyItem.list)
            if (d.MoveDrop()) Count++;
        foreach (var d in _sapphireItem.list)
            if (d.MoveDrop()) Count++;
    }
}

/// <summary>One drop and its flight: pop and bounce, shine, home in on the counter, vanish, call back.</summary>
public sealed class DropItem : Behaviour
{
    public static readonly int WaitClipHash = Animator.StringToHash("Wait");
    public static readonly int ShineClipHash = Animator.StringToHash("Shine");
    public static readonly Color ShowColor = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color HideColor = new(0.5f, 0.5f, 0.5f, 0);
    public static readonly Color AbsorbColor = new(1, 1, 1, 0);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _image = null!;
    private IEnumerator? _enumerator;
    private Action? _onComplete;
    private Tweener<Color>? _dropFade, _absorbFade;
    private Tweener<float>? _dropMoveX, _dropMoveY;
    private Tweener<Vector3>? _absorbScale;

    public RectTransform rectTransform => (RectTransform)Transform;
    public Image Image => _image;
    public bool IsActive => _enumerator is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    internal void SetPicture(Sprite sprite) => _image.Sprite = sprite;

    // The twinkle the "Shine" state fades in; the drop's first child.
    internal void SetShine(Sprite sprite)
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<Image>() is { } shine) shine.Sprite = sprite;
    }

    internal void Bind(Animator animator, Image image)
    {
        _animator = animator;
        _image = image;
    }

    /// <summary>The battle's own drop animation in place of the authored one.</summary>
    public void ChangeDropAnimator()
    {
        if (BattleManager.HasBattle && BattleManager.Asset.GetBattleDropAnimator() is { } controller)
            _animator.RuntimeAnimatorController = controller;
    }

    public bool SetTween(Vector3 start, float scale, float speed, Rect rect, Vector3 target, Action? onComplete)
    {
        // A drop already flying refuses the new flight but still runs the new callback, so that
        // credit is not lost; the flight under way keeps its own.
        if (_enumerator is not null)
        {
            onComplete?.Invoke();
            return false;
        }
        _onComplete = onComplete;
        _enumerator = RoutineSteps.Flat(Flight(start, scale, speed, rect, target));
        // Runs the first step now, so the drop is placed and visible in the frame it was
        // requested.
        return MoveDrop();
    }

    public bool MoveDrop()
    {
        if (_enumerator is null) return false;
        if (_enumerator.MoveNext()) return true;
        // The drop is made idle before the callback runs, so the callback may already start it on
        // a new flight.
        _enumerator = null;
        SetActive(false);
        CompleteAction();
        return false;
    }

    public void CompleteAction()
    {
        var done = _onComplete;
        // Cleared before the call, so a callback set during it is not wiped and the old one can't
        // run twice.
        _onComplete = null;
        done?.Invoke();
    }

    /// <summary>Where a drop from <paramref name="start"/> lands: no farther sideways than its height, inside the layer.</summary>
    public static float LandingX(Vector3 start, Rect rect, float t)
    {
        // From (100, 150) in a layer from -400 to 400 the range is -50 to 250, and t = 0.5 lands
        // at 100. From (500, 50) low is 450 and high 400, so the start is clamped to the edge at
        // 400.
        var low = MathF.Max(rect.XMin, start.X - MathF.Abs(start.Y));
        var high = MathF.Min(rect.XMax, start.X + MathF.Abs(start.Y));
        return high < low ? Math.Clamp(start.X, rect.XMin, rect.XMax) : low + (high - low) * t;
    }

    private IEnumerator Flight(Vector3 start, float scale, float speed, Rect rect, Vector3 target)
    {
        SetActive(true);
        _image.Enabled = true;
        var t = Transform;
        t.LocalPosition = start;
        t.LocalScale = new Vector3(scale);
        t.LocalRotation = Quaternion.Identity;
        // With the pivot on the bottom edge, y = 0 sets the drop on the ground line rather than
        // halfway through it.
        rectTransform.Pivot = new Vector2(0.5f, 0);
        _animator.Play(WaitClipHash, 0, 0);
        var landX = LandingX(start, rect, DropSpawner.Random.Range(0f, 1f));
        _dropFade ??= _image.DOColor(ShowColor, 0.2f).SetAutoKill(false);
        _dropFade.ChangeValues(HideColor, ShowColor).Restart();
        // The tweens are kept and reused between flights. A new one starts from the position set
        // above; a reused one must be given this flight's start, while its end stays at 0.
        if (_dropMoveY is null) _dropMoveY = t.DOLocalMoveY(0, 1).SetEase(Vorel.Curve.DropBoundEase).SetAutoKill(false);
        else _dropMoveY.ChangeStartValue(start.Y).Restart();
        if (_dropMoveX is null) _dropMoveX = t.DOLocalMoveX(landX, 1).SetAutoKill(false);
        else _dropMoveX.ChangeEndValue(landX, -1, snapStartValue: true).Restart();
        yield return null;
        while (_dropMoveY.IsPlaying || _dropMoveX.IsPlaying || _dropFade.IsPlaying) yield return null;
        _animator.Play(ShineClipHash, 0, 0);
        // The animator gets a frame to enter "Shine"; tested at once, it could still report "Wait"
        // and end the loop below early. That loop lasts until the controller leaves the state.
        yield return null;
        while (_animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == ShineClipHash) yield return null;
        rectTransform.Pivot = new Vector2(0.5f, 0.5f);
        while (true)
        {
            var at = t.LocalPosition;
            var d = Vector3.Distance(at, target);
            // Stopping within 20 units also keeps the division by d away from zero. At speed 900
            // and 60 frames a second a step is 15 units, so a target 300 away takes 19 steps.
            if (d < 20) break;
            var step = MathF.Min(d, speed * Time.DeltaTime);
            t.LocalPosition = at + (target - at) / d * step;
            Spin();
            yield return null;
        }
        _absorbFade ??= _image.DOColor(AbsorbColor, 0.1f).SetAutoKill(false);
        _absorbFade.ChangeValues(_image.Color, AbsorbColor).Restart();
        _absorbScale ??= t.DOScale(t.LocalScale * 1.5f, 0.1f).SetAutoKill(false);
        // Both ends are set anew, because the kept tween still holds the scale of an earlier
        // flight.
        _absorbScale.ChangeValues(t.LocalScale, t.LocalScale * 1.5f).Restart();
        while (_absorbFade.IsPlaying || _absorbScale.IsPlaying)
        {
            Spin();
            yield return null;
        }
    }

    // One clockwise turn a second of frame time.
    private void Spin()
    {
        if (!_image.Enabled) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Tau * Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        // Tweens with auto-kill off outlive their end, so they are killed here. A flight cut short
        // this way does not call back.
        _dropFade?.Kill();
        _dropMoveX?.Kill();
        _dropMoveY?.Kill();
        _absorbFade?.Kill();
        _absorbScale?.Kill();
        _enumerator = null;
        _onComplete = null;
    }
}
