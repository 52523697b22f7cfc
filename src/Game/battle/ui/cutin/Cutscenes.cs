using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// A battle cut-in: a scene object whose animator holds the whole show. Showing the object starts its authored
/// animation from the top (the animator starts afresh when enabled); the animation's events call the voice and sound
/// handlers by name. Every cut-in animates on unscaled time, so the time-up plays while the battle stands still.
/// </summary>
public abstract class BattleCutin : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    protected Animator? Animator => _animator;

    public bool IsActive => GameObject.ActiveSelf;

    public virtual void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Layer 0's current state, or none when the animator has no layer.</summary>
    protected AnimatorStateInfo? Current => _animator is { LayerCount: > 0 } a ? a.GetCurrentAnimatorStateInfo(0) : null;

    /// <summary>Whether layer 0 is in the named state and has not played it through yet; false without a layer.</summary>
    protected bool InState(string state) => Current is { } info && info.IsName(state) && info.NormalizedTime < 1;

    /// <summary>False until layer 0 has played the named state through; an animator without a layer never holds a routine up.</summary>
    protected bool StatePlayedThrough(string state) => Current is not { } info || info.IsName(state) && info.NormalizedTime >= 1;

    protected void SetBool(string name, bool value)
    {
        if (_animator is { HasController: true } a) a.SetBool(name, value);
    }

    protected bool GetBool(string name) => _animator is { HasController: true } a && a.GetBool(name);

    /// <summary>A narration line of the battle, played without raising and without callbacks.</summary>
    protected static void Narrate(int line) => SoundController.PlaySystemVoice((int)Vorel.Sound.Voice.Asset.Narration, line);
}

/// <summary>A cut-in that plays once: it plays while shown and its current state has not reached its end.</summary>
public abstract class CutscenePlain : BattleCutin
{
    /// <summary>Run after the cut-in's voice; the battle sets none.</summary>
    public Action? PlayVoiceCall { get; set; }

    public bool IsPlaying() => GameObject.ActiveSelf && Current is { NormalizedTime: < 1 };

    protected void NarrateThenCall(int line)
    {
        Narrate(line);
        PlayVoiceCall?.Invoke();
    }
}

/// <summary>The battle's opening title.</summary>
public sealed class CutsceneValtor : CutscenePlain
{
    public const int VoiceLine = 1;

    public void PlayValtorVoice() => NarrateThenCall(VoiceLine);
}

/// <summary>The wave's number (0 is the last wave), shown by its label picture.</summary>
public sealed class CutsceneWave : CutscenePlain
{
    public const int FinalWaveLine = 15;

    [SerializeField, Required] private Image _waveImage = null!;
    [SerializeField, Required] private Text _fallback = null!;
    [SerializeField] private int _round;

    public int Round => _round;

    /// <summary>The narration line of a wave number: the last wave's for 0, else the number plus one.</summary>
    public static int VoiceLine(int round) => round == 0 ? FinalWaveLine : round + 1;

    /// <summary>The words the label stands for, shown as text while its picture is missing.</summary>
    public static string LabelText(int round) => round < 1 ? "FINAL WAVE" : "WAVE " + round.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetWaveCount(int count)
    {
        _round = count;
        var label = BattleManager.HasBattle ? BattleManager.Asset.LoadWaveLabel(count) : null;
        if (_waveImage is not null)
        {
            _waveImage.Sprite = label;
            _waveImage.Enabled = label is not null;
            if (label is not null) _waveImage.SetNativeSize();
        }
        if (_fallback is not null)
        {
            _fallback.Value = LabelText(count);
            _fallback.GameObject.SetActive(label is null);
        }
    }

    public void PlayWaveVoice() => NarrateThenCall(VoiceLine(_round));
}

public sealed class CutsceneReady : CutscenePlain
{
    public const int VoiceLine = 17;

    public void PlayReadyVoice() => NarrateThenCall(VoiceLine);
}

/// <summary>The last call of the opening: the fight begins.</summary>
public sealed class CutscenePyrel : CutscenePlain
{
    public const int VoiceLine = 18;

    public void PlayPyrelVoice() => Narrate(VoiceLine);
}

/// <summary>The finishing blow of a wave.</summary>
public sealed class CutsceneFinish : CutscenePlain
{
    public const int VoiceLine = 22;

    public void PlayVoice() => Narrate(VoiceLine);
}

/// <summary>A wave finished by a drive; a player-versus-player battle cheers.</summary>
public sealed class CutscenePyrelingFinish : CutscenePlain
{
    public const int VoiceLine = 23;

    public void PlayVoice()
    {
        Narrate(VoiceLine);
        if (BattleManager.HasBattle && BattleManager.Data.Scene is { IsPvP: true }) SoundController.PlaySE(Vorel.Sound.SE.Cheer);
    }
}

/// <summary>The guild battle's time-up: one pass of its "Cutin" state.</summary>
public sealed class CutsceneGuildTimeup : BattleCutin
{
    public const string CutinState = "Cutin";

    public bool IsCutinPlaying => InState(CutinState);

    public void PlayCutin()
    {
        if (Animator is { HasController: true } a) a.Play(CutinState, 0, 0);
    }

    public void CallTimeupSE() => SoundController.PlaySE(Vorel.Sound.SE.GachaOpen);
}

/// <summary>
/// The looping alarm: from its first step until told to stop, the alert sound plays back to back (a new one as soon as
/// the last has finished). Stepped by its cut-in every frame.
/// </summary>
public sealed class AlertLoop
{
    private readonly Func<bool> _stop;
    private readonly Func<Action<ISoundPlayer>, ISoundPlayer?> _play;
    private ISoundPlayer? _sound;
    private bool _started;

    /// <param name="stop">Read each step: true ends the loop and stops the sound playing.</param>
    /// <param name="play">Plays one alert and calls its argument when that alert has finished (possibly at once).</param>
    public AlertLoop(Func<bool> stop, Func<Action<ISoundPlayer>, ISoundPlayer?>? play = null)
    {
        _stop = stop;
        _play = play ?? (finish => SoundController.PlaySE(Vorel.Sound.SE.Alert, null, finish));
    }

    /// <summary>The alert sounding now, if any.</summary>
    public ISoundPlayer? Sound => _sound;

    public bool IsOver { get; private set; }

    /// <summary>One frame of the alarm; false once it has ended.</summary>
    public bool Step()
    {
        if (IsOver) return false;
        if (!_started)
        {
            // The first step only arms the loop; the owner has cleared its stop flag.
            _started = true;
            return true;
        }
        if (_stop())
        {
            Stop();
            return false;
        }
        if (_sound is null)
        {
            var finished = false;
            ISoundPlayer? playing = null;
            playing = _play(s =>
            {
                finished = true;
                if (ReferenceEquals(_sound, s) || ReferenceEquals(_sound, playing)) _sound = null;
            });
            // A muted channel finishes inside the call: nothing is held then, and the next step plays again.
            if (!finished) _sound = playing;
        }
        return true;
    }

    /// <summary>Ends the loop at once, silencing the alert that sounds.</summary>
    public void Stop()
    {
        IsOver = true;
        var sound = _sound;
        _sound = null;
        sound?.Stop();
    }
}

/// <summary>What the damage cut-ins share: the member's large picture, her voice kept while it plays, hidden silently.</summary>
public abstract class CutsceneDamage : BattleCutin
{
    public const string ShowParameter = "IsShow";
    public const string ShowState = "Show";

    [SerializeField, Required] private RawImage _girl = null!;
    [SerializeField] private int _voiceId;
    private ISoundPlayer? _sound;

    public int VoiceId => _voiceId;

    /// <summary>The voice playing now; cleared when it finishes.</summary>
    public ISoundPlayer? Sound => _sound;

    public RawImage? Girl => _girl;

    protected abstract int VoiceLine { get; }

    protected void SetupGirl(int textureId, int voiceId, bool isBreak)
    {
        _voiceId = voiceId;
        if (_girl is null) return;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var texture = (isBreak ? asset?.WeaponDamageLL(textureId) : asset?.WeaponStandLL(textureId))?.texture;
        _girl.Texture = texture;
        _girl.Enabled = texture is not null;
        if (texture is not null) _girl.SetNativeSize();
    }

    /// <summary>The animation's voice event: the member's line, held until it finishes.</summary>
    public void CallVoice()
    {
        StopVoice();
        var finished = false;
        ISoundPlayer? playing = null;
        playing = WeaponVoice.PlayOverlap(_voiceId, VoiceLine, false, null, s =>
        {
            finished = true;
            if (ReferenceEquals(_sound, s) || ReferenceEquals(_sound, playing)) _sound = null;
        });
        if (!finished) _sound = playing;
    }

    public override void SetActive(bool value)
    {
        GameObject.SetActive(value);
        StopVoice();
    }

    private void StopVoice()
    {
        var sound = _sound;
        _sound = null;
        sound?.Stop();
    }

    /// <summary>Shows the "Show" state once through, then waits for the voice.</summary>
    protected IEnumerator ShowAndWaitVoice()
    {
        SetBool(ShowParameter, true);
        while (!StatePlayedThrough(ShowState)) yield return null;
        SetBool(ShowParameter, false);
        while (_sound is not null) yield return null;
    }
}

/// <summary>The kinds of the bombed cut-in's status mark.</summary>
public enum BombedType
{
    None = 0,
    DamageSmall = 1,
    DamageLarge = 2,
    HpEmpty = 3,
}

/// <summary>A member's weapon first falls to the warning or danger grade: her damaged picture, a status mark and her voice.</summary>
public sealed class CutsceneBombed : CutsceneDamage
{
    [SerializeField, Required] private Image _statusIcon = null!;
    [SerializeField] private Sprite? _damageSmall;
    [SerializeField] private Sprite? _damageLarge;
    [SerializeField, Required] private Text _statusText = null!;

    protected override int VoiceLine => (int)Vorel.Sound.Voice.WeaponGirl.Break;

    public Sprite? StatusShown => _statusIcon?.Sprite;

    /// <summary>The two status pictures, once the cut-in pictures are loaded.</summary>
    public void SetStatusPictures(Sprite? small, Sprite? large)
    {
        _damageSmall = small;
        _damageLarge = large;
    }

    public void Setup(int textureId, int voiceId, bool isBreak, BombedType type)
    {
        SetupGirl(textureId, voiceId, isBreak);
        if (_statusText is not null && type is BombedType.DamageSmall or BombedType.DamageLarge)
            _statusText.Value = type == BombedType.DamageSmall ? "小破" : "大破";
        if (_statusIcon is null) return;
        var sprite = type switch
        {
            BombedType.DamageSmall => _damageSmall,
            BombedType.DamageLarge => _damageLarge,
            _ => _statusIcon.Sprite,
        };
        _statusIcon.Sprite = sprite;
        _statusIcon.Enabled = sprite is not null;
        if (sprite is not null) _statusIcon.SetNativeSize();
        // The words stand in while the status pictures are missing.
        _statusText?.GameObject.SetActive(sprite is null);
    }

    public void Setup(int textureId, int voiceId, bool isBreak, int type) => Setup(textureId, voiceId, isBreak, (BombedType)type);

    public IEnumerator ShowBombed() => ShowAndWaitVoice();
}

/// <summary>A member's weapon runs out of HP: her picture, her voice and the alarm until the show is over.</summary>
public class CutsceneBurnup : CutsceneDamage
{
    private bool _stopLoopAlert;
    private AlertLoop? _loopAlert;

    protected override int VoiceLine => (int)Vorel.Sound.Voice.WeaponGirl.Down;

    public AlertLoop? LoopAlert => _loopAlert;

    public void Setup(int textureId, int voiceId, bool isBreak) => SetupGirl(textureId, voiceId, isBreak);

    /// <summary>The animation's alarm event.</summary>
    public void CallAlert()
    {
        _loopAlert?.Stop();
        _stopLoopAlert = false;
        _loopAlert = new AlertLoop(() => _stopLoopAlert);
    }

    public IEnumerator ShowBurnup()
    {
        var show = ShowAndWaitVoice();
        yield return show;
        _stopLoopAlert = true;
        while (_loopAlert is not null) yield return null;
    }

    public override void SetActive(bool value)
    {
        base.SetActive(value);
        // Hidden, the alarm is no longer stepped: it must not be left sounding or holding a routine.
        if (!value) DropAlert();
    }

    private void DropAlert()
    {
        _loopAlert?.Stop();
        _loopAlert = null;
    }

    protected override void Update()
    {
        if (_loopAlert is { } loop && !loop.Step()) _loopAlert = null;
    }
}

/// <summary>The instant-death form of the burn-up cut-in: the same show with its own look.</summary>
public sealed class CutsceneDeath : CutsceneBurnup;

/// <summary>
/// The wave's time limit: shown at five seconds left, the alert with its alarm from four, then the time-up. The
/// animator's bools "IsAlert" and "IsTimeup" lead into the alert and into the "Cutin" state.
/// </summary>
public sealed class CutsceneTimeup : BattleCutin
{
    public const string AlertParameter = "IsAlert";
    public const string TimeupParameter = "IsTimeup";
    public const string CutinState = "Cutin";

    private bool _stopLoopAlert;
    private AlertLoop? _loopAlert;

    public AlertLoop? LoopAlert => _loopAlert;

    public void Reset()
    {
        SetBool(AlertParameter, false);
        SetBool(TimeupParameter, false);
    }

    /// <summary>The alert form; called every frame of the last seconds, it starts the alarm once.</summary>
    public void SetAlert()
    {
        if (GetBool(AlertParameter)) return;
        SetBool(AlertParameter, true);
        _loopAlert?.Stop();
        _stopLoopAlert = false;
        _loopAlert = new AlertLoop(() => _stopLoopAlert);
    }

    /// <summary>Time has run out while the alert shows: only the ending.</summary>
    public IEnumerator ShowTimeup()
    {
        _stopLoopAlert = true;
        SetBool(AlertParameter, false);
        SetBool(TimeupParameter, true);
        return WaitTimeup();
    }

    /// <summary>Time has run out without the alert: the whole time-up.</summary>
    public IEnumerator PlayTimeup()
    {
        _stopLoopAlert = true;
        if (Animator is { HasController: true } a) a.Play(CutinState, 0, 0);
        return WaitTimeup();
    }

    private IEnumerator WaitTimeup()
    {
        // The request to the animator takes effect at its next step, so the first look is a frame later.
        yield return null;
        while (!StatePlayedThrough(CutinState)) yield return null;
        while (_loopAlert is not null) yield return null;
    }

    public void CallTimeupSE() => SoundController.PlaySE(Vorel.Sound.SE.GachaOpen);

    public override void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) return;
        _loopAlert?.Stop();
        _loopAlert = null;
    }

    protected override void Update()
    {
        if (_loopAlert is { } loop && !loop.Step()) _loopAlert = null;
    }
}
