/*
 * Plays the hospital's two effects, Rura's welcome and the high-speed repair, as coroutines that
 * lead an animator through named states with AnimatorWaits. Taps and the skip button steer them
 * through flags that the coroutine reads in each frame. ActionBed waits on WelcomeEffect.Show
 * itself, while RepairEffect.Show returns at once and ActionRepair waits for its onFinish. In the
 * repair, events in the clips call back to play voices, change the girl's picture and pause the
 * animator for her affection growth. The game's touch effects are off while the repair clip plays
 * and must come back on afterwards.
 */
using System.Collections;
using System.Numerics;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using WeaponVoice = Vorel.WeaponVoice;

namespace Hospital.UI;

/// <summary>Rura's welcome after the load: she comes in, speaks a menu line (a tap cuts it), and goes.</summary>
public sealed class WelcomeEffect : HospitalWidget
{
    public const float VoiceFade = 0.5f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _character = null!;

    private bool _skip;

    /// <summary>The menu voice that plays: "full_repair" only when no bed is free and none is locked.</summary>
    public static string VoiceType(bool dockFull) => dockFull ? MenuVoice.FULL_REPAIR : MenuVoice.MENU_REPAIR;

    /// <summary>
    /// True once a tap has changed her picture in this showing; Show clears it.
    /// </summary>
    public bool Bashful { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public IEnumerator Show(bool dockFull)
    {
        GameObject.SetActive(true);
        Bashful = false;
        _skip = false;
        _animator.Rebind();
        SetCharacter(Asset?.WelcomeRura);
        yield return AnimatorWaits.Until(_animator, "Show");
        var voice = MenuVoice.Play(VoiceType(dockFull));
        // Cleared a second time, so a tap during her entrance does not cut the line that has only
        // now begun.
        _skip = false;
        // Skipped altogether when no voice could be played; she then leaves right after coming in.
        while (voice is { IsActive: true })
        {
            if (_skip)
            {
                // The voice fades out under the closing animation, which starts without waiting
                // for it.
                voice.Stop(VoiceFade);
                break;
            }
            yield return null;
        }
        _animator.Play("Hide");
        yield return AnimatorWaits.Until(_animator, "Hide");
    }

    public void OnSkip() => _skip = true;

    public void OnBashful()
    {
        // Only a tap that comes before any other skip changes her picture; later ones leave it as
        // it is.
        if (!_skip)
        {
            SetCharacter(Asset?.BashfulRura);
            Bashful = true;
        }
        _skip = true;
    }

    private void SetCharacter(Texture2D? texture)
    {
        _character.Texture = texture;
        _character.Enabled = texture is not null;
        if (texture is not null) _character.SetNativeSize();
    }
}

/// <summary>
/// After a high-speed repair: Rura and the navigator beside the damaged girl while the repair plays (a tap speeds it and
/// pops a heart with her voice, the skip button jumps to its end), her repaired picture, her line and, unless she was
/// lost, her affection growth.
/// </summary>
public sealed class RepairEffect : HospitalWidget
{
    /// <summary>
    /// A share of the whole clip: a tap at 0.30 moves it to 0.45, so seven taps are enough to cross
    /// it from the start even with no time passing.
    /// </summary>
    public const float TapStep = 0.15f;
    public const float HeartScale = 3f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _davuImage = null!;
    [SerializeField, Required] private RawImage _ruraImage = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RectTransform _effectRoot = null!;
    [SerializeField, Required] private HomeEngine.UI.ScreenMemoryEffect _screenMemoryEffect = null!;
    [SerializeField, Required] private GameObject _screenMemoryBase = null!;
    [SerializeField, Required] private Image _heartTemplate = null!;

    private int _voiceId;
    private int _audioId;
    private bool _tapSkip;
    private bool _allSkip;
    private bool _isLost;
    private AffectionGrowth? _affectionGrowth;
    /// <summary>
    /// True from Show until the clip's event has paused the animator; it both ends the wait in Run
    /// and makes the event count only once.
    /// </summary>
    private bool _isAffectionUpWaiting;
    private float _prevAnimSpeed = 1;
    private Action? _onFinish;

    public Animator Animator => _animator;
    public RectTransform EffectRoot => _effectRoot;
    public int AudioId => _audioId;
    public bool MemoryShown => _screenMemoryBase.ActiveSelf;
    public bool MemoryPlayed { get; private set; }
    public Texture? GirlShown => _girlImage.Texture;

    /// <summary>
    /// The template is only a source for copies, so it stays hidden and OnSkip activates each copy.
    /// </summary>
    protected override void Awake() => _heartTemplate.GameObject.SetActive(false);

    public void SetActive(bool value)
    {
        if (!value) ClearHearts();
        GameObject.SetActive(value);
    }

    public void Show(RepairResult result, UserWeapon uWeapon, bool lost, Action? onFinish)
    {
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.Speed = 1;
        MemoryPlayed = false;
        _isAffectionUpWaiting = true;
        _voiceId = uWeapon.weapon_voice_id;
        // A girl who was lost speaks the Get line, as if newly gained; any other speaks the
        // SpeedRepair line.
        _audioId = (int)(lost ? Vorel.Sound.Voice.WeaponGirl.Get : Vorel.Sound.Voice.WeaponGirl.SpeedRepair);
        var asset = Asset;
        Stand(_davuImage, asset?.StandDavu, result.davu_character?.reverse ?? false);
        Stand(_ruraImage, asset?.StandRura, result.rura_character?.reverse ?? false);
        // She starts with her damaged picture; SetStandWeapon changes it later.
        Girl(_girlImage, asset?.DamageWeapon?.texture);
        _screenMemoryEffect.GameObject.SetActive(false);
        _isLost = lost;
        _affectionGrowth = result.affection_growth;
        _onFinish = onFinish;
        // Started last: the object must be active for a coroutine to run, and Run relies on the
        // fields set above.
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return null;
        yield return AnimatorWaits.Until(_animator, "In");
        // Marks the tapping phase as well: OnSkip makes hearts only while the touch effects are
        // off.
        TapEffect.SetEnable(false);
        _animator.Play("Repair", 0, 0);
        // Taps made during the entrance are dropped here, so the repair starts from its beginning.
        _tapSkip = false;
        _allSkip = false;
        var entered = false;
        while (!AnimatorWaits.Ended(_animator, "Repair", ref entered))
        {
            var time = _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            if (_allSkip)
            {
                // Starting at 1 puts the clip at its end, so a following check finds it ended and
                // leaves the loop.
                _animator.Play("Repair", 0, 1);
                _allSkip = false;
            }
            else if (_tapSkip)
            {
                // Capped at the end: from 0.95 a tap leads to 1, not to 1.1.
                _animator.Play("Repair", 0, Math.Min(1, time + TapStep));
                _tapSkip = false;
            }
            yield return null;
        }
        TapEffect.SetEnable(true);
        // A skip past the clip's event still shows her repaired.
        SetStandWeapon();
        _screenMemoryBase.SetActive(false);
        // A girl who was lost goes straight to "Out", without the affection part.
        if (!_isLost)
        {
            _screenMemoryBase.SetActive(true);
            _animator.Play("ShowMemory", 0, 0);
            // The clip's event pauses it; a clip that ends without one does not hold the effect.
            var shown = false;
            while (_isAffectionUpWaiting && !AnimatorWaits.Ended(_animator, "ShowMemory", ref shown)) yield return null;
            // Plays while the event holds the animator at speed 0, which keeps the memory picture
            // in place until the growth has been shown.
            _screenMemoryEffect.Play(_affectionGrowth);
            MemoryPlayed = true;
            while (_screenMemoryEffect.IsPlaying) yield return null;
            // Must come before "HideMemory" is waited for: at speed 0 that state would not reach
            // its end.
            _animator.Speed = _prevAnimSpeed;
            _animator.Play("HideMemory", 0, 0);
            yield return null;
            yield return AnimatorWaits.Until(_animator, "HideMemory");
            _screenMemoryBase.SetActive(false);
        }
        _animator.Play("Out", 0, 0);
        yield return AnimatorWaits.Until(_animator, "Out");
        var finish = _onFinish;
        // Cleared before the call, so each showing reports its end once.
        _onFinish = null;
        finish?.Invoke();
    }

    // Animation events of the repair clips.
    public void PlayRecoveryVoice() => WeaponVoice.PlayVoice(_voiceId, _audioId);

    public void PlayRepairVoice() => MenuVoice.Play(MenuVoice.FAST_REPAIR);

    /// <summary>
    /// Called by the clip's event and again by Run after the clip; the second call only sets the
    /// same picture again.
    /// </summary>
    public void SetStandWeapon() => Girl(_girlImage, Asset?.StandWeapon?.texture);

    public void OnPlayAffectionUpEffect()
    {
        // A repeated event must not get past this: it would save the paused speed 0 as the one to
        // restore, and the animator would stay still.
        if (_isLost || !_isAffectionUpWaiting) return;
        _isAffectionUpWaiting = false;
        _prevAnimSpeed = _animator.Speed;
        _animator.Speed = 0;
    }

    public void AllSkip() => _allSkip = true;

    public void OnSkip()
    {
        _tapSkip = true;
        // The tap has already counted as a speed-up; the heart is left out when the touch effects
        // are on or its controller is not loaded.
        if (TapEffect.effectEnabled || Asset?.HeartEffect is not { } controller) return;
        // The heart's picture is the scene's; the bundle's controller animates it.
        var heart = Instantiate(_heartTemplate.GameObject);
        heart.Name = "Heart";
        heart.Transform.SetParent(_effectRoot, worldPositionStays: false);
        heart.SetActive(true);
        heart.Transform.LocalScale = Vector3.One * HeartScale;
        // Turns the pointer's screen position into one inside the effect root; if that fails, the
        // heart stays where the template put it.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_effectRoot, Input.MousePosition, null, out var local))
            heart.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
        var animator = heart.GetComponent<Animator>() ?? heart.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        StartCoroutine(Heart(animator));
    }

    /// <summary>The girl's damage line for a heart: low or high, each as likely.</summary>
    public static Vorel.Sound.Voice.WeaponGirl HeartVoice(int roll) =>
        roll == 0 ? Vorel.Sound.Voice.WeaponGirl.DamageLow : Vorel.Sound.Voice.WeaponGirl.DamageHigh;

    private IEnumerator Heart(Animator heart)
    {
        WeaponVoice.PlayVoice(_voiceId, (int)HeartVoice(RandomSource.Shared.Range(0, 2)));
        // Gives the new controller a frame to start before its time is read.
        yield return null;
        while (EngineObject.IsAlive(heart) && heart.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
        // ClearHearts may have destroyed the heart during the wait, and a destroyed object must
        // not be touched.
        if (!EngineObject.IsAlive(heart)) yield break;
        // Hidden first, because Destroy takes effect only at the end of the frame.
        heart.GameObject.SetActive(false);
        Destroy(heart.GameObject);
    }

    /// <summary>
    /// Hiding the object stops Run wherever it stands, so its own step that turns the touch effects
    /// back on may not be reached.
    /// </summary>
    protected override void OnDisable()
    {
        ClearHearts();
        // Hidden mid-repair (the screen left): the game's touch effects come back.
        TapEffect.SetEnable(true);
    }

    private void ClearHearts()
    {
        // Goes through a copy of the children, as removing them changes the collection being read.
        foreach (var child in _effectRoot.Children.ToList())
        {
            // The template may lie under the same root and has to survive for the next heart.
            if (child.GameObject == _heartTemplate.GameObject) continue;
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }

    private static void Stand(RawImage image, Texture2D? texture, bool reverse)
    {
        Picture(image, texture);
        // Half a turn about the vertical axis shows the picture mirrored.
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, reverse ? MathF.PI : 0);
    }

    // The girl's large stand is shrunk, its shape kept, into the frame the scene gives her.
    private static void Girl(RawImage image, Texture? texture)
    {
        Picture(image, texture);
        // Picture has just given the image its native size, which is what gets fitted here;
        // without a frame in the scene that size stays.
        if (texture is not null && image.SceneFrame is { } frame)
            image.RectTransform.SizeDelta = BeastDetail.UI.Detail.FitInto(image.RectTransform.SizeDelta, new Vector2(frame.Width, frame.Height));
    }

    private static void Picture(RawImage image, Texture? texture)
    {
        image.Texture = texture;
        // An image without a texture would draw as a plain rectangle, so it is switched off.
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }
}
