/*
 * Plays the map between two waves through coroutines that set bools on authored animators and poll
 * until the matching state has run out. Init clones the road and fills the header, Setup shows the
 * wave just cleared, ChangeRoute or StraightRoute plays the attention node's outcome, and
 * PlayRoute moves on. The wave cursor is read afresh at each step, so it has to advance between
 * Setup and PlayRoute. Pictures arrive by callback in their own time; header and road keep them
 * for later redraws and clones. A part whose animator is inactive ignores its orders and counts as
 * finished, so waiting on it ends at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The route map between waves: a road of one step per wave joined by line pieces, the party's marker, the boss node
/// on the last step and the attention node where the route may turn, under a header counting the waves. Its looks are
/// the authored animators' states; the code sets their bools and polls their states.
/// </summary>
public sealed class BattleRoute : Behaviour
{
    public const string Bundle = "battle-route";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RouteHeader _routeHeader = null!;
    [SerializeField, Required] private RouteRoad _routeRoad = null!;
    [SerializeField, Required] private RouteCutin _routeCutin = null!;
    /// <summary>
    /// Raised at the first request, so building the map again does not load the pictures twice.
    /// </summary>
    private bool _picturesAsked;
    /// <summary>
    /// Null until Init; Setup takes that as the sign that the road is not built yet.
    /// </summary>
    private BattleWave? _wave;
    private Stage? _field;

    public RouteHeader Header => _routeHeader;
    public RouteRoad Road => _routeRoad;
    public RouteCutin Cutin => _routeCutin;
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The stage whose curtain, background and effects the turn uses; without one the turn only restyles the map.</summary>
    public Stage? Field { get => _field; set => _field = value; }

    /// <summary>The wave cursor the map reads; the battle's own unless a test gives one.</summary>
    public BattleWave Wave => _wave ?? BattleManager.Data.Wave;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Init() => Init(BattleManager.Data.Wave);

    /// <summary>Builds the road and the header for <paramref name="wave"/>, once per battle.</summary>
    public void Init(BattleWave wave)
    {
        _wave = wave;
        // The pictures may come before or after the road is built: the road hands each sprite to
        // the clones already standing and keeps it for those made later.
        LoadPictures();
        _routeRoad.Bind(this);
        _routeHeader.Init(wave.Data);
        _routeRoad.Init(wave.Data, wave.Divergence);
    }

    /// <summary>Before the cursor advances: the road up to the wave just cleared.</summary>
    public void Setup()
    {
        if (_wave is null) Init();
        var data = Wave.Data;
        _routeHeader.Setup(data);
        _routeRoad.Setup(data, Wave.Divergence);
    }

    /// <summary>The turn to the secret route: the attention node succeeds, then the map restyles behind a white curtain.</summary>
    public IEnumerator ChangeRoute()
    {
        // On a road without an attention node the node is inactive: Play does nothing, IsPlaying
        // is false at once, and the turn goes straight to the curtain.
        _routeRoad.Attention.Play(true);
        while (_routeRoad.Attention.IsPlaying()) yield return null;
        var curtain = _field?.Curtain;
        // Without a stage no callback will come, so the curtain counts as closed and the restyling
        // runs without a wait.
        var closed = curtain is null;
        if (curtain is not null)
        {
            curtain.SetColor(Color.White);
            curtain.Close(0.5f, () => closed = true);
        }
        while (!closed) yield return null;
        // The curtain must be fully closed by now: the header's pictures and the background's
        // filter switch in one go, with no fade of their own.
        _routeHeader.ChangeSecret();
        _routeRoad.ChangeSecret();
        _field?.Background.SetSecretFilter(true);
        Vorel.SoundController.PlaySE(Vorel.Sound.SE.Dark2);
        if (curtain is null) yield break;
        var opened = false;
        curtain.Open(2f, () => opened = true);
        while (!opened) yield return null;
    }

    /// <summary>The route goes straight on: the attention node's failure.</summary>
    public IEnumerator StraightRoute()
    {
        _routeRoad.Attention.Play(false);
        while (_routeRoad.Attention.IsPlaying()) yield return null;
    }

    /// <summary>The marker walks to the wave about to start, the counter counts up, the boss readies on the last, the map hides.</summary>
    public IEnumerator PlayRoute()
    {
        var data = Wave.Data;
        Vorel.SoundController.PlaySE(Vorel.Sound.SE.NextRound);
        var next = data.WaveCount;
        for (var j = 0; j < _routeRoad.Lines.Count; j++)
            if (j + 1 < next) _routeRoad.Lines[j].LinePass();
        for (var j = 0; j < _routeRoad.Steps.Count; j++)
            if (j + 1 < next) _routeRoad.Steps[j].StepPass();
        // The count-up and the background's change run alongside the walk; only the marker, the
        // boss and the hiding are waited for.
        _routeHeader.Counter.Countup();
        _field?.Background.PlayChange();
        _routeRoad.Player.StartMove();
        while (_routeRoad.Player.IsMove()) yield return null;
        if (data.IsLastWave)
        {
            _routeRoad.Boss.PlayBattle();
            while (_routeRoad.Boss.IsPlaying()) yield return null;
        }
        // The wait needs "Hide" to be the current state, so the frames before the animator enters
        // it are not taken for its end.
        _animator.SetBool("IsHide", true);
        while (!RouteParts.Past(_animator, "Hide", 1, strictly: true)) yield return null;
    }

    // The map's pictures, from the battle's bundle; until they arrive the parts draw as their tinted squares.
    private void LoadPictures()
    {
        if (_picturesAsked) return;
        _picturesAsked = true;
        var files = RoutePictures.Files;
        EffectPool.LoadPictures(Bundle, files, (i, s) =>
        {
            // The map may be destroyed before a picture arrives, and a missing picture leaves its
            // part as it was.
            if (s is null || !this) return;
            // Header, road and cut-in are each offered every file and pick their own by name,
            // ignoring the rest.
            _routeHeader.SetPicture(files[i], s);
            _routeRoad.SetPicture(files[i], s);
            _routeCutin.SetPicture(files[i], s);
        });
    }
}

/// <summary>The file names of the map's pictures in the "battle-route" bundle.</summary>
public static class RoutePictures
{
    public static readonly string[] Styles = ["normal", "secret"];

    /// <summary>
    /// The names are a contract with the SetPicture methods, which match them whole or split them
    /// at the underscores: "route_wave_secret" has three pieces, "route_normal_small_7" four. A
    /// renamed file has to be renamed there too. The list holds 6 single pictures, 4 per style and
    /// 10 digits for each style and size: 6 + 8 + 40 = 54.
    /// </summary>
    public static IReadOnlyList<string> Files { get; } =
    [
        "route_step", "route_line", "route_player", "route_boss", "route_attention", "route_cutin",
        .. Styles.SelectMany(s => (string[])[$"route_wave_{s}", $"route_border_{s}", $"route_under_{s}", $"route_slash_{s}"]),
        .. Styles.SelectMany(s => ((string[])["small", "large"]).SelectMany(size =>
            Enumerable.Range(0, 10).Select(d => $"route_{s}_{size}_{d.ToString(CultureInfo.InvariantCulture)}"))),
    ];
}

internal static class RouteParts
{
    /// <summary>Whether the animator's current state is <paramref name="state"/> and has played past <paramref name="time"/>.</summary>
    public static bool Past(Animator animator, string state, float time, bool strictly)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(state)) return false;
        // At a normalized time of exactly 1 the strict test still fails while the loose one
        // passes; 1.01 passes both.
        return strictly ? info.NormalizedTime > time : info.NormalizedTime >= time;
    }

    /// <summary>
    /// An inactive animator does not advance to the state a wait looks for, so the parts' polls ask
    /// this first and treat such a part as done.
    /// </summary>
    public static bool Running(Animator animator) => animator.IsActiveAndEnabled;

    /// <summary>A node on the step of wave <paramref name="count"/>.</summary>
    public static Vector2 At(int count) => new(100 - 100 * count, 0);

    /// <summary>
    /// A null sprite keeps both the present picture and its size, so a style whose pictures have
    /// not arrived leaves the old look standing.
    /// </summary>
    public static void Show(Image image, Sprite? sprite)
    {
        if (sprite is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}

/// <summary>The map's wave counter: the wave just cleared, the one coming next, and the number of waves, in either style.</summary>
public sealed class RouteHeader : Behaviour
{
    [SerializeField, Required] private RouteCounter _counter = null!;
    [SerializeField, Required] private Image _waveLabel = null!;
    [SerializeField, Required] private Image _border = null!;
    [SerializeField, Required] private Image _underLabel = null!;
    [SerializeField, Required] private Image _slash = null!;
    [SerializeField, Required] private Image[] _currentImage = [];
    [SerializeField, Required] private Image[] _nextImage = [];
    [SerializeField, Required] private Image[] _maximumImage = [];
    private Sprite? _normalWave, _secretWave, _normalBorder, _secretBorder, _normalUnder, _secretUnder, _normalSlash, _secretSlash;
    /// <summary>
    /// Indexed by the digit drawn; an entry stays null until its picture arrives.
    /// </summary>
    private readonly Sprite?[] _normalSmallNumbers = new Sprite?[10], _normalLargeNumbers = new Sprite?[10];
    private readonly Sprite?[] _secretSmallNumbers = new Sprite?[10], _secretLargeNumbers = new Sprite?[10];
    /// <summary>
    /// Index 0 holds the ones and index 1 the tens, the same order as in the image arrays.
    /// </summary>
    private readonly int[] _current = new int[2], _next = new int[2], _maximum = new int[2];
    private bool _isSecret;

    public RouteCounter Counter => _counter;
    public bool IsSecret => _isSecret;
    public IReadOnlyList<int> Current => _current;
    public IReadOnlyList<int> Next => _next;
    public IReadOnlyList<int> Maximum => _maximum;
    public Image Slash => _slash;
    public IReadOnlyList<Image> CurrentImages => _currentImage;
    public IReadOnlyList<Image> MaximumImages => _maximumImage;

    public void Init(WaveData wave)
    {
        var m = wave.MaxCount;
        Digits(_maximum, m);
        // A maximum of two digits takes more room, so the slash moves 22 units further left: 12
        // waves put it at -84, 9 waves at -62.
        _slash.RectTransform.AnchoredPosition = _maximum[1] != 0 ? new Vector2(-84, 34) : new Vector2(-62, 34);
        _isSecret = false;
        ShowNumbers();
        ApplyStyle();
    }

    public void Setup(WaveData wave)
    {
        // Catches a wave that is already secret when the map opens without ChangeRoute having
        // restyled this header.
        if (!_isSecret && wave.IsSecret) ChangeSecret();
        Digits(_current, wave.WaveCount);
        // The cursor still stands on the cleared wave, so the next one is a step ahead: after wave
        // 9 the digits become 0 and 1, drawn as 10.
        Digits(_next, wave.WaveCount + 1);
        ShowNumbers();
    }

    public void ChangeSecret()
    {
        _isSecret = true;
        ShowNumbers();
        ApplyStyle();
    }

    // Only two digits are drawn: from 100 up the last two show.
    private static void Digits(int[] into, int n)
    {
        // 12 gives 2 and 1. For 105 the tens digit is 0, which ShowDigits hides, so only the 5 is
        // seen.
        into[0] = n % 10;
        into[1] = n / 10 % 10;
    }

    private void ShowNumbers()
    {
        // The large digits serve the current and next wave, the small ones the maximum; the style
        // chooses the set.
        var large = _isSecret ? _secretLargeNumbers : _normalLargeNumbers;
        var small = _isSecret ? _secretSmallNumbers : _normalSmallNumbers;
        ShowDigits(_currentImage, _current, large);
        ShowDigits(_nextImage, _next, large);
        ShowDigits(_maximumImage, _maximum, small);
    }

    private static void ShowDigits(Image[] images, int[] digits, Sprite?[] sprites)
    {
        var ones = images[0];
        // The sprite goes in before the position is worked out, since Show sets the native size
        // that SizeDelta then reports.
        RouteParts.Show(ones, sprites[digits[0]]);
        var at = ones.RectTransform.AnchoredPosition;
        // Ones go half their width to the right and tens half theirs to the left, so digits 40
        // wide stand at 20 and -20. A lone digit keeps its place at 20 and is not centred.
        ones.RectTransform.AnchoredPosition = new Vector2(0.5f * ones.RectTransform.SizeDelta.X, at.Y);
        var tens = images[1];
        // The tens image is switched back on here too, as the count may go from 9 to 10 between
        // two calls.
        tens.Enabled = digits[1] > 0;
        if (!tens.Enabled) return;
        RouteParts.Show(tens, sprites[digits[1]]);
        tens.RectTransform.AnchoredPosition = new Vector2(-0.5f * tens.RectTransform.SizeDelta.X, tens.RectTransform.AnchoredPosition.Y);
    }

    private void ApplyStyle()
    {
        RouteParts.Show(_waveLabel, _isSecret ? _secretWave : _normalWave);
        RouteParts.Show(_border, _isSecret ? _secretBorder : _normalBorder);
        RouteParts.Show(_underLabel, _isSecret ? _secretUnder : _normalUnder);
        RouteParts.Show(_slash, _isSecret ? _secretSlash : _normalSlash);
    }

    internal void SetPicture(string file, Sprite sprite)
    {
        // Three pieces name a style picture and four a digit. "route_step" has only two and drops
        // out at the length test further down.
        var parts = file.Split('_');
        if (parts.Length == 3 && parts[0] == "route")
        {
            var secret = parts[2] == "secret";
            switch (parts[1])
            {
                case "wave": if (secret) _secretWave = sprite; else _normalWave = sprite; break;
                case "border": if (secret) _secretBorder = sprite; else _normalBorder = sprite; break;
                case "under": if (secret) _secretUnder = sprite; else _normalUnder = sprite; break;
                case "slash": if (secret) _secretSlash = sprite; else _normalSlash = sprite; break;
                default: return;
            }
            // Redraws the style in force, so a secret picture arriving after the turn shows at
            // once, while one arriving earlier is only stored.
            ApplyStyle();
            return;
        }
        // NumberStyles.None admits no sign, and anything above 9 is refused, so d is a valid index
        // into the ten-entry tables.
        if (parts.Length != 4 || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d > 9) return;
        var table = (parts[1], parts[2]) switch
        {
            ("normal", "small") => _normalSmallNumbers,
            ("normal", "large") => _normalLargeNumbers,
            ("secret", "small") => _secretSmallNumbers,
            ("secret", "large") => _secretLargeNumbers,
            _ => null,
        };
        if (table is null) return;
        table[d] = sprite;
        ShowNumbers();
    }
}

/// <summary>The road: steps and line pieces cloned per wave, with the party's marker, the boss and the attention node.</summary>
public sealed class RouteRoad : Behaviour
{
    [SerializeField, Required] private GameObject _linePrefab = null!;
    [SerializeField, Required] private GameObject _stepPrefab = null!;
    [SerializeField, Required] private RectTransform _lineRoot = null!;
    [SerializeField, Required] private RectTransform _stepRoot = null!;
    [SerializeField, Required] private RoutePlayer _routePlayer = null!;
    [SerializeField, Required] private RouteBoss _routeBoss = null!;
    [SerializeField, Required] private RouteAttention _routeAttention = null!;
    private readonly List<RouteLine> _lineParts = [];
    private readonly List<RouteStep> _stepParts = [];
    /// <summary>
    /// Kept for clones made after the pictures arrive; null until then.
    /// </summary>
    private Sprite? _stepSprite, _lineSprite;

    public RoutePlayer Player => _routePlayer;
    public RouteBoss Boss => _routeBoss;
    public RouteAttention Attention => _routeAttention;
    public IReadOnlyList<RouteLine> Lines => _lineParts;
    public IReadOnlyList<RouteStep> Steps => _stepParts;

    internal void Bind(BattleRoute route) => _routeAttention.Bind(route);

    public void Init(WaveData wave, Divergence divergence)
    {
        // Clearing first lets Init run again without leaving a second road on top of the old one.
        Clear();
        for (var k = 0; k < wave.MaxCount; k++)
        {
            var step = EngineObject.Instantiate(_stepPrefab, _stepRoot).GetComponent<RouteStep>()!;
            step.GameObject.Name = "Step" + k.ToString(CultureInfo.InvariantCulture);
            // The same places as RouteParts.At(k + 1): the third step, k = 2, stands at -200, as
            // At(3) does. Marker, boss and attention node line up with the steps only while both
            // formulas agree.
            step.RectTransform.AnchoredPosition = new Vector2(-100 * k, 0);
            step.SetPicture(_stepSprite);
            _stepParts.Add(step);
            // The first step has no line before it, so 5 waves make 5 steps and 4 lines.
            if (k < 1) continue;
            var line = EngineObject.Instantiate(_linePrefab, _lineRoot).GetComponent<RouteLine>()!;
            line.GameObject.Name = "Line" + (k - 1).ToString(CultureInfo.InvariantCulture);
            // A line takes the x of the step before it: the line made at k = 2 is Line1 and stands
            // at -100, like Step1.
            line.RectTransform.AnchoredPosition = new Vector2(-100 * k + 100, 0);
            line.SetPicture(_lineSprite);
            _lineParts.Add(line);
        }
        // The wave after which the route may turn, counted from 1; below 1 there is none and the
        // node is switched off.
        var s = divergence.Sequence;
        _routeAttention.SetActive(s >= 1);
        if (s >= 1) _routeAttention.SetPosition(s);
        _routeBoss.SetPosition(wave.MaxCount);
    }

    public void Setup(WaveData wave, Divergence divergence)
    {
        var n = wave.WaveCount;
        var l = _lineParts.Count;
        // The marker starts on the step of the cleared wave; its walk to the next is left to the
        // animation that PlayRoute starts.
        _routePlayer.SetPosition(n);
        ((RectTransform)Transform).AnchoredPosition = new Vector2(ScrollX(l, n), 80);
        for (var i = 1; i <= l; i++)
            if (i >= n) _lineParts[i - 1].LineActive(true);
        for (var i = 1; i <= _stepParts.Count; i++)
            if (i >= n) _stepParts[i - 1].StepActive(true, wave.IsSecret);
        var s = divergence.Sequence;
        // The node shows as long as the turn is not behind the party; s equal to n means that it
        // is decided after the wave just cleared.
        if (s > 0 && s >= n) _routeAttention.SetShow(true);
        if (wave.IsSecret) _routeBoss.ChangeSecret();
    }

    /// <summary>Where the road stands after wave <paramref name="n"/> of <paramref name="lines"/> + 1: centred when short, else following the party.</summary>
    public static float ScrollX(int lines, int n)
    {
        // Up to 6 steps are centred: 3 lines span 0 to -300, and a shift of 150 puts their middle
        // at 0.
        if (lines <= 5) return lines * 50;
        var x = 250f;
        // The road holds still for the first two waves, then follows by 100 a wave: with 9 lines,
        // n = 2 gives 250 and n = 5 gives 550.
        if (n >= 3) x += (n - 2) * 100;
        // Stops once the last step stands 250 left of the centre: with 9 lines the limit is 650,
        // so n = 7 gives 650 instead of 750.
        return Math.Min(x, lines * 100 - 250);
    }

    public void ChangeSecret()
    {
        foreach (var step in _stepParts) step.ChangeSecret();
        _routeBoss.ChangeSecret();
        // The turn has been taken, so its node leaves the road; later orders to it are dropped
        // because its animator is inactive.
        _routeAttention.SetActive(false);
    }

    public void Clear()
    {
        // DestroyImmediate shortens the child list at once, so counting down keeps the remaining
        // indices valid. Every child of the root goes, whether or not the lists know it.
        for (var i = _lineRoot.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(_lineRoot.GetChild(i).GameObject);
        for (var i = _stepRoot.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(_stepRoot.GetChild(i).GameObject);
        _lineParts.Clear();
        _stepParts.Clear();
    }

    internal void SetPicture(string file, Sprite sprite)
    {
        switch (file)
        {
            case "route_step":
                _stepSprite = sprite;
                foreach (var s in _stepParts) s.SetPicture(sprite);
                break;
            case "route_line":
                _lineSprite = sprite;
                foreach (var l in _lineParts) l.SetPicture(sprite);
                break;
            case "route_player": _routePlayer.SetPicture(sprite); break;
            case "route_boss": _routeBoss.SetPicture(sprite); break;
            case "route_attention": _routeAttention.SetPicture(sprite); break;
        }
    }
}

/// <summary>A part of the map that is one animator and one picture.</summary>
public abstract class RoutePart : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _image = null!;

    public Animator Animator => _animator;
    public Image Image => _image;
    public RectTransform RectTransform => (RectTransform)Transform;

    internal void SetPicture(Sprite? sprite)
    {
        // Null is allowed, since clones may be made before the picture arrives; they then keep the
        // prefab's own. The size is left as authored.
        if (sprite is not null) _image.Sprite = sprite;
    }

    protected void SetBool(string name, bool value)
    {
        // An order to an inactive part is dropped and not kept for later, so the map has to be
        // active before Setup if its bools are to take.
        if (_animator.IsActiveAndEnabled) _animator.SetBool(name, value);
    }
}

public sealed class RouteStep : RoutePart
{
    public void StepActive(bool value, bool secret)
    {
        SetBool("IsActive", value);
        SetBool("IsSecret", secret);
    }

    public void ChangeSecret() => SetBool("IsSecret", true);

    public void StepPass() => SetBool("IsPass", true);
}

public sealed class RouteLine : RoutePart
{
    public void LineActive(bool value) => SetBool("IsActive", value);

    public void LinePass() => SetBool("IsPass", true);
}

public sealed class RoutePlayer : RoutePart
{
    public void SetPosition(int count) => RectTransform.AnchoredPosition = RouteParts.At(count);

    public void StartMove() => SetBool("IsPass", true);

    /// <summary>
    /// Any state but "Pass" counts as still moving, which covers the frames between StartMove and
    /// the animator's entry into that state. Ask only after StartMove.
    /// </summary>
    public bool IsMove() => RouteParts.Running(Animator) && !RouteParts.Past(Animator, "Pass", 1, strictly: true);
}

public sealed class RouteBoss : RoutePart
{
    public void SetPosition(int count) => RectTransform.AnchoredPosition = RouteParts.At(count);

    public void ChangeSecret() => SetBool("IsSecret", true);

    public void PlayBattle() => SetBool("IsBattle", true);

    /// <summary>
    /// The battle state's name depends on the style, so it is chosen by the bool ChangeSecret set;
    /// waiting on the other name would not end.
    /// </summary>
    public bool IsPlaying() =>
        RouteParts.Running(Animator) && !RouteParts.Past(Animator, Animator.GetBool("IsSecret") ? "SecretBattle" : "NormalBattle", 1, strictly: true);
}

/// <summary>The node at the wave after which the route may turn: its success calls the secret route's cut-in.</summary>
public sealed class RouteAttention : RoutePart
{
    /// <summary>
    /// Gives the node its way to the cut-in and to the stage's effects; until Bind has run,
    /// CallCutin only plays the sound.
    /// </summary>
    private BattleRoute? _route;

    internal void Bind(BattleRoute route) => _route = route;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetPosition(int count) => RectTransform.AnchoredPosition = RouteParts.At(count);

    public void SetShow(bool value) => SetBool("IsShow", value);

    public void Play(bool isSuccess)
    {
        if (!RouteParts.Running(Animator)) return;
        // The two bools are always set as opposites, so IsPlaying finds one outcome to follow;
        // before the first Play neither is up and it answers false.
        Animator.SetBool("IsSuccess", isSuccess);
        Animator.SetBool("IsFailure", !isSuccess);
    }

    public bool IsPlaying()
    {
        if (!RouteParts.Running(Animator)) return false;
        // Success lasts until both the node's own state and the cut-in have finished, so the
        // curtain does not close over the banner.
        if (Animator.GetBool("IsSuccess"))
            return !RouteParts.Past(Animator, "Success", 1, strictly: false) || (_route?.Cutin.IsPlaying() ?? false);
        if (Animator.GetBool("IsFailure")) return !RouteParts.Past(Animator, "Failure", 1, strictly: false);
        return false;
    }

    /// <summary>Called by the success animation: the break sound, effect 21 over the node, the cut-in.</summary>
    public void CallCutin()
    {
        Vorel.SoundController.PlaySE(Vorel.Sound.SE.GuardBreak);
        if (_route?.Field?.Effects.Pool.Spawn(21) is { } effect)
        {
            effect.EnableAutoDespawn(true);
            effect.SetTarget(null, Vector3.Zero);
            // The world position puts the effect on the node whatever parent each has; the 60
            // units are then added in the space of the effect's own parent.
            effect.Transform.Position = Transform.Position;
            var local = effect.Transform.LocalPosition;
            effect.Transform.LocalPosition = local with { Y = local.Y + 60 };
        }
        _route?.Cutin.Play();
    }
}

/// <summary>The secret route's banner.</summary>
public sealed class RouteCutin : RoutePart
{
    public const string PlayLine = "Route: the secret route's banner shows";

    public void Play()
    {
        SetBool("IsShow", true);
        Log.Debug(PlayLine);
    }

    /// <summary>
    /// An active cut-in counts as playing until "Show" has reached its end, even before it starts,
    /// so this has meaning only once Play has been called.
    /// </summary>
    public bool IsPlaying() => RouteParts.Running(Animator) && !RouteParts.Past(Animator, "Show", 1, strictly: false);

    internal void SetPicture(string file, Sprite sprite)
    {
        // This overload filters by file name and fits the image to the sprite; the inherited one,
        // called below, only swaps the sprite.
        if (file != "route_cutin") return;
        SetPicture(sprite);
        Image.SetNativeSize();
    }
}

/// <summary>The header's count-up; its animation tells the HUD's header the new wave.</summary>
public sealed class RouteCounter : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    public Animator Animator => _animator;

    public void Countup()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool("IsNext", true);
    }

    /// <summary>Called by the count-up animation.</summary>
    public void UpdateHeader()
    {
        // Without a running battle and a started screen there is no HUD to tell, so a map shown on
        // its own can still play the count-up.
        if (!BattleManager.HasBattle || BattleScreen.Current is not { Started: true } screen) return;
        // Reads the battle's own cursor and not the one given to the map's Init. PlayRoute starts
        // the count-up after the cursor has advanced, so this is the new wave; with no troop
        // present the enemy count is 0.
        var data = BattleManager.Data;
        var header = screen.View.Root.Header;
        header.SetWaveCount(data.Wave.Data.WaveCount, data.Wave.Data.MaxCount);
        header.SetEnemyCount(data.Wave.StrikeTroop?.SurvivorCount ?? 0);
    }
}
