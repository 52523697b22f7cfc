using System.Collections;
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace MissionEngine.UI
{

/// <summary>The effect layer: the departure and homecoming animations and the receiver over them.</summary>
public sealed class MissionEffect : Behaviour
{
    [SerializeField, Required] private StartMission _startMission = null!;
    [SerializeField, Required] private ReturnHome _returnHome = null!;
    [SerializeField, Required] private MissionEngine.UIReceiver _uiReceiver = null!;

    public StartMission StartMission => _startMission;
    public ReturnHome ReturnHome => _returnHome;
    public MissionEngine.UIReceiver Receiver => _uiReceiver;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A played-once animation: shown, it runs its length unless the receiver's skip cut it short.</summary>
public abstract class EffectAnimation : Behaviour
{
    public const float ShowSeconds = 1.6f;

    [SerializeField, Required] private Text _girls = null!;
    [SerializeField, Required] private Brilliantly _brilliantly = null!;

    public string Girls => _girls.Value;
    public Brilliantly Sparkles => _brilliantly;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected virtual bool WithPartners => false;

    public void Setup(Model.UserDeck? deck)
    {
        var lines = new List<string>();
        var weapons = deck?.user_weapons ?? [];
        var jobs = deck?.user_jobs ?? [];
        for (var i = 0; i < weapons.Length && i < Model.UserDeck.PairMaximum; i++)
        {
            if (weapons[i] is not { } w) continue;
            var line = (w.TryGetWeapon()?.name ?? "魔剣") + (w.IsBreak() ? "（破損）" : "");
            if (WithPartners && i < jobs.Length && jobs[i] is { } j) line += " ＆ " + (j.job?.name ?? "ソウル" + j.job_id.ToString(CultureInfo.InvariantCulture));
            lines.Add(line);
        }
        _girls.Value = string.Join("\n", lines);
        _brilliantly.Setup();
    }

    public IEnumerator ShowEffect()
    {
        var start = Platform.Time.RealtimeSinceStartup;
        _brilliantly.ShowEffect(0);
        _brilliantly.ShowEffect(1);
        while (Platform.Time.RealtimeSinceStartup - start < ShowSeconds)
        {
            if (MissionScene.State?.EffectSkip == true) break;
            yield return null;
        }
        _brilliantly.Clear();
    }
}

public sealed class StartMission : EffectAnimation
{
    protected override bool WithPartners => true;
}

public sealed class ReturnHome : EffectAnimation;

/// <summary>Sparkles at authored positions that blink on and off while shown, until cleared.</summary>
public sealed class Brilliantly : Behaviour
{
    public const int EffectId = 28;
    public const float BlinkSeconds = 0.25f;

    [SerializeField, Required] private GameObject[] _positions = [];

    private readonly List<GameObject> _effects = [];
    private readonly HashSet<int> _shown = [];
    private float _clock;

    public int Count => _effects.Count;

    public void Setup()
    {
        Clear();
        foreach (var p in _positions)
        {
            p.SetActive(false);
            _effects.Add(p);
        }
    }

    public void ShowEffect(int num)
    {
        if (num < _effects.Count) _shown.Add(num);
    }

    public void Clear()
    {
        _shown.Clear();
        foreach (var e in _effects) e.SetActive(false);
        _effects.Clear();
    }

    protected override void Update()
    {
        if (_shown.Count == 0) return;
        _clock += Platform.Time.DeltaTime;
        if (_clock < BlinkSeconds) return;
        _clock = 0;
        foreach (var i in _shown)
            if (i < _effects.Count) _effects[i].SetActive(!_effects[i].ActiveSelf);
    }
}
}

namespace MissionEngine
{
    /// <summary>The black mask over the screen between views, with its skip button.</summary>
    public sealed class UIReceiver : Behaviour
    {
        [SerializeField, Required] private Image _blackMask = null!;
        [SerializeField, Required] private Button _receiverButtonEvent = null!;

        private IEnumerator? _tween;
        private Action? _onComplete;

        public bool IsActive => GameObject.ActiveSelf;
        public float Alpha => _blackMask.Color.A;

        public void SetActive(bool value, bool enableSkip)
        {
            GameObject.SetActive(value);
            _receiverButtonEvent.Interactable = enableSkip;
        }

        public void OnSkip()
        {
            if (MissionScene.State is { } s) s.EffectSkip = true;
        }

        public void TweenAlpha(float value, float time, Action? onComplete)
        {
            _tween = null;
            _onComplete = null;
            if (Math.Abs(_blackMask.Color.A - value) < 0.0001f)
            {
                onComplete?.Invoke();
                return;
            }
            if (time > 0)
            {
                _onComplete = onComplete;
                _tween = Fade(_blackMask.Color.A, value, time);
                return;
            }
            Set(value);
            onComplete?.Invoke();
        }

        private void Set(float a)
        {
            var c = _blackMask.Color;
            _blackMask.Color = new Color(c.R, c.G, c.B, a);
        }

        private IEnumerator Fade(float from, float to, float time)
        {
            var t = 0f;
            while (t < time)
            {
                t += Platform.Time.DeltaTime;
                Set(from + (to - from) * Math.Min(1f, t / time));
                yield return null;
            }
        }

        protected override void Update()
        {
            if (_tween is null) return;
            if (_tween.MoveNext()) return;
            _tween = null;
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
        }
    }
}
