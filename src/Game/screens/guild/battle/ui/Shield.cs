using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private ShieldEffect _shieldEffect = null!;

    public ShieldEffect ShieldEffect => _shieldEffect;
}

/// <summary>The barrier's texts and gauge, shared by the lobby's and the battle header's displays.</summary>
public static class ShieldTexts
{
    public const string Header = "魔剣結界";
    public const string Invoke = "発動する";
    public const string Stopped = "魔剣結界停止中";
    public const string Ready = "魔剣結界発動可能";
    public const string Extended = "魔剣結界発動時間を延長しました";
    public const string Ok = "ＯＫ";

    public static string Condition(int stock) => stock < 1 ? Stopped : Ready;
}

/// <summary>
/// The lobby's barrier display: the stock, the time left while a barrier is up (else whether one can be raised), and
/// the gauge toward the next barrier (full with a full stock).
/// </summary>
public sealed class ShieldDisplayController : Behaviour
{
    [SerializeField, Required] private RectTransform _gauge = null!;
    [SerializeField, Required] private Text _condition = null!;
    [SerializeField, Required] private Text _time = null!;
    [SerializeField, Required] private Text _shieldCount = null!;

    private int _timeLeft = -1;
    private int _settingedShieldCount = -1;

    public string ConditionText => _condition.GameObject.ActiveSelf ? _condition.Value : "";
    public string TimeText => _time.GameObject.ActiveSelf ? _time.Value : "";
    public string CountText => _shieldCount.Value;
    public float Gauge => _gauge.LocalScale.X;

    public void Setup(MyGuild guild)
    {
        var changed = guild.barrier_stock != _settingedShieldCount;
        if (changed) _shieldCount.Value = guild.barrier_stock.ToString(CultureInfo.InvariantCulture);
        _time.GameObject.SetActive(guild.barrier_enabled);
        _condition.GameObject.SetActive(!guild.barrier_enabled);
        if (!guild.barrier_enabled)
        {
            var text = ShieldTexts.Condition(guild.barrier_stock);
            if (changed || _condition.Value != text) _condition.Value = text;
        }
        _gauge.LocalScale = new Vector3(GuildBattleRules.BarrierGauge(guild.barrier_gauge, guild.barrier_stock, guild.max_barrier_stock), 1, 1);
        _settingedShieldCount = guild.barrier_stock;
    }

    public void UpdateInfo(MyGuild guild, int leftSec)
    {
        Setup(guild);
        if (!guild.barrier_enabled) return;
        if (leftSec > 0 && leftSec != _timeLeft)
        {
            _timeLeft = leftSec;
            _time.Value = GuildBattleRules.Clock(leftSec);
        }
        else if (leftSec == 0) guild.barrier_enabled = false;
    }
}

/// <summary>
/// The battle header's barrier display: the time left while a barrier is up; else the next scheduled one (with a caution
/// mark when the schedule has an error), or whether one can be raised; the stock and the gauge either way.
/// </summary>
public sealed class ShieldDisplayTopController : Behaviour
{
    [SerializeField, Required] private GameObject _shieldTimeRoot = null!;
    [SerializeField, Required] private Text _shieldTime = null!;
    [SerializeField, Required] private GameObject _shieldConditionRoot = null!;
    [SerializeField, Required] private Text _shieldCondition = null!;
    [SerializeField, Required] private GameObject _shieldPreserveRoot = null!;
    [SerializeField, Required] private Image _preserveBtnImage = null!;
    [SerializeField, Required] private GameObject _preserveCaution = null!;
    [SerializeField, Required] private Text _preserveTime = null!;
    [SerializeField, Required] private RectTransform _gauge = null!;
    [SerializeField, Required] private Text _shieldCount = null!;

    // The plate's two looks: plain, and with the schedule's error.
    private static readonly Color PlainButton = new(0.24f, 0.3f, 0.5f, 1f);
    private static readonly Color CautionButton = new(0.72f, 0.3f, 0.16f, 1f);

    private string _nextBarrierScheduleError = "";
    private int _timeLeft = -1;
    private int _settingedShieldCount = -1;

    public enum Shown { None, Time, Condition, Preserve }

    public Shown Group => _shieldTimeRoot.ActiveSelf ? Shown.Time : _shieldConditionRoot.ActiveSelf ? Shown.Condition : _shieldPreserveRoot.ActiveSelf ? Shown.Preserve : Shown.None;
    public string TimeText => _shieldTime.Value;
    public string ConditionText => _shieldCondition.Value;
    public string PreserveTime => _preserveTime.Value;
    public bool CautionShown => _preserveCaution.ActiveSelf;
    public string CountText => _shieldCount.Value;
    public float Gauge => _gauge.LocalScale.X;

    public void Setup(GuildBattleStatus status)
    {
        _nextBarrierScheduleError = status.barrier_schedule_error_message ?? "";
        var changed = status.barrier_stock != _settingedShieldCount;
        if (changed) _shieldCount.Value = status.barrier_stock.ToString(CultureInfo.InvariantCulture);
        var up = status.barrier_enabled;
        var scheduled = !up && status.next_barrier_schedule_duration >= 1;
        _shieldTimeRoot.SetActive(up);
        _shieldConditionRoot.SetActive(!up && !scheduled);
        _shieldPreserveRoot.SetActive(scheduled);
        if (!up && !scheduled)
        {
            var text = ShieldTexts.Condition(status.barrier_stock);
            if (changed || _shieldCondition.Value != text) _shieldCondition.Value = text;
        }
        if (scheduled)
        {
            var caution = _nextBarrierScheduleError.Length > 0;
            _preserveCaution.SetActive(caution);
            _preserveBtnImage.Color = caution ? CautionButton : PlainButton;
            _preserveTime.Value = status.next_barrier_schedule_time ?? "";
        }
        _gauge.LocalScale = new Vector3(GuildBattleRules.BarrierGauge(status.barrier_gauge, status.barrier_stock, status.max_barrier_stock), 1, 1);
        _settingedShieldCount = status.barrier_stock;
    }

    /// <summary>Each frame; true the frame a raised barrier's time runs out.</summary>
    public bool UpdateInfo(GuildBattleStatus status, int leftSec)
    {
        Setup(status);
        if (!status.barrier_enabled) return false;
        if (leftSec > 0 && leftSec != _timeLeft)
        {
            _timeLeft = leftSec;
            _shieldTime.Value = GuildBattleRules.Clock(leftSec);
        }
        else if (leftSec == 0)
        {
            status.barrier_enabled = false;
            return true;
        }
        return false;
    }

    public void OnShieldPreserveCautionBtn()
    {
        if (_nextBarrierScheduleError.Length > 0) GuildManager.UIFront?.Popup.Show(_nextBarrierScheduleError, null, ShieldTexts.Ok);
    }

    public void BtnShield()
    {
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.ShieldConfirm;
    }
}

/// <summary>
/// A new barrier's cut-in: the face, the caption and its line. Its animation's "shield_bgm" starts the barrier's music
/// and lets the status poll run again.
/// </summary>
public sealed class ShieldEffect : Behaviour
{
    public const string PlayState = "Play";
    public const string MusicEvent = "shield_bgm";

    /// <summary>Logged as the cut-in starts and as its music does, for the walks.</summary>
    public const string ShownLine = "Guild barrier cut-in shown";
    public const string MusicLine = "Guild barrier music started";

    // The animator takes a play request up on one of its next updates; one that never does has nothing to play.
    private const int StartFrames = 10;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _face = null!;
    [SerializeField, Required] private Image _textLabel = null!;
    [SerializeField, Required] private Image _textBorder = null!;

    private int _shieldBgmId;
    private int _waited;

    public bool IsShown => GameObject.ActiveSelf;
    public bool MusicStarted { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void AnimatorActive(bool value) => _animator.GameObject.SetActive(value);

    public void Setup(ShieldAsset asset, int bgmId)
    {
        _shieldBgmId = bgmId;
        MusicStarted = false;
        _waited = 0;
        Set(_face, asset.Face);
        Set(_textLabel, asset.TextLabel);
        Set(_textBorder, asset.TextBorder);
        _animator.Speed = 1;
        if (_animator.HasController) _animator.Play(PlayState, 0, 0);
        Log.Debug(ShownLine);
    }

    private static void Set(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public bool IsPlaying
    {
        get
        {
            if (!_animator.HasController || !_animator.GameObject.ActiveInHierarchy || !_animator.Enabled) return false;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (!info.IsName(PlayState)) return ++_waited < StartFrames;
            return info.NormalizedTime < 1;
        }
    }

    public void AnimationEvent(string param)
    {
        if (param != MusicEvent) return;
        MusicStarted = true;
        Log.Debug(MusicLine);
        SoundController.PlayBGM(_shieldBgmId, -1);
        if (GuildManager.State is { } state) state.BattleRefreshLock = false;
    }
}

/// <summary>Hands the cut-in animation's events, raised on the animator's own object, to the effect.</summary>
public sealed class ShieldCutinEvents : Behaviour
{
    [SerializeField, Required] private ShieldEffect _effect = null!;

    public void AnimationEvent(string param) => _effect.AnimationEvent(param);
}
