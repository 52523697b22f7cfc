/*
 * Draws and animates the ceremony's front layer: the message frame, the tapped heart, the
 * please-tap prompt, the white-out and the finish words. UICanvas owns these parts, except the
 * balloon, and the ceremony's tasks drive them by yielding on their coroutines. Most methods put a
 * part into its start state, run a tween sequence and wait for it through Anim.Until. Sequences
 * that can be cut short sit in fields and are killed before the next one takes the slot. Several
 * hiding animations end at zero alpha with the object still active, so UICanvas.SetActive is what
 * returns everything to a clean start.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Marriage.UI;

/// <summary>Her name and the line the typing writes in; a turning tap icon at each wait, a sliding next icon at the end.</summary>
public sealed class MessageFrame : Behaviour, ITypingFrame
{
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _rect = null!;
    [SerializeField, Required] private RectTransform _bg = null!;
    /// <summary>
    /// The resting place: ShowAnimation puts the frame here, and HideAniamtion starts its slide
    /// from here.
    /// </summary>
    [SerializeField] private Vector2 _defaultAnchorePos = Vector2.Zero;
    [SerializeField, Required] private Text _girlName = null!;
    /// <summary>
    /// This group and the line's group start at zero alpha, so the panel opens empty and its texts
    /// come in afterwards.
    /// </summary>
    [SerializeField, Required] private CanvasGroup _nameMaskGroup = null!;
    [SerializeField, Required] private CanvasGroup _lineMaskGroup = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Image _tapIcon = null!;
    [SerializeField, Required] private Image _nextIcon = null!;

    /// <summary>
    /// Showing and hiding share this slot, so starting either one stops the other.
    /// </summary>
    private Sequence? _running;
    /// <summary>
    /// One slot for both icons: showing either one stops the animation of the one shown before.
    /// </summary>
    private Sequence? _iconAnim;
    /// <summary>
    /// The next icon's own position, read once in ShowNext before the first slide moves it.
    /// </summary>
    private Vector2 _nextHome;
    private bool _nextHomeKnown;

    public Text Message => _message;
    public bool TapIconShown => _tapIcon.GameObject.ActiveSelf;
    public bool NextIconShown => _nextIcon.GameObject.ActiveSelf;

    /// <summary>
    /// Both icons go off whichever value is passed; ShowTapIcon or ShowNext must be called
    /// afterwards to bring one back.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        HideTapAndNextIcon();
    }

    /// <summary>
    /// Call it before ShowAnimation: the name set here stays, but ShowAnimation blanks the line
    /// again so that the typing can write it in bit by bit.
    /// </summary>
    public void Setup(string girlName, string message)
    {
        Anim.Kill(ref _running);
        _girlName.Value = girlName;
        _message.Value = message;
    }

    /// <summary>
    /// Not an iterator, so the reset and the tween start at the call itself; the returned routine
    /// only waits for the end.
    /// </summary>
    public IEnumerator ShowAnimation()
    {
        var d = Anim.Def.MessageFrameShow;
        SetActive(true);
        _nameMaskGroup.Alpha = 0f;
        _lineMaskGroup.Alpha = 0f;
        _message.Value = string.Empty;
        Anim.Kill(ref _running);
        _group.Alpha = 0f;
        // HideAniamtion leaves the frame moved and scaled, so place and scale are both put back
        // before it is shown again.
        _rect.AnchoredPosition = _defaultAnchorePos;
        _rect.LocalScale = Vector3.One;
        _bg.LocalScale = new Vector3(d.ShowCanvasScaleFrom.X, d.ShowCanvasScaleFrom.Y, 1f);
        // The panel fades and scales together, and name and line follow when the longer of the two
        // is done. With 0.2 s for the fade, 0.3 s for the scale and 0.2 s for the names, the whole
        // takes 0.5 s.
        _running = Tweens.Sequence()
            .Append(_group.DOFade(1f, d.ShowCanvasGroupFadeTime))
            .Join(_bg.DOScale(Vector3.One, d.ShowCanvasScaleTime))
            .Append(_nameMaskGroup.DOFade(1f, d.ShowNameAnimTime))
            .Join(_lineMaskGroup.DOFade(1f, d.ShowNameAnimTime));
        return Anim.Until(_running);
    }

    /// <summary>
    /// An iterator, unlike ShowAnimation: nothing moves until the caller starts stepping it.
    /// </summary>
    public IEnumerator HideAniamtion()
    {
        var d = Anim.Def.MessageFrameHide;
        Anim.Kill(ref _running);
        // A show that was cut short jumps to full alpha and the resting place first, so the exit
        // starts from a known state.
        _group.Alpha = 1f;
        _rect.AnchoredPosition = _defaultAnchorePos;
        // Fade, scale and slide run together; the slide covers the frame's own height, so a frame
        // 200 high resting at y 0 ends at y -200.
        _running = Tweens.Sequence()
            .Append(_group.DOFade(0f, d.FadeTime))
            .Join(_rect.DOScale(new Vector3(d.Scale, d.Scale, 1f), d.ScaleTime))
            .Join(_rect.DOAnchorPos(_defaultAnchorePos - new Vector2(0, _rect.Rect.Height), d.ScaleTime));
        yield return Anim.Until(_running);
        // The object stays active at zero alpha; this call takes the icons away.
        SetActive(true);
    }

    public void SetText(string shown) => _message.Value = shown;

    public void SetMessage(string message) => _message.Value = message;

    public void KillTween() => Anim.Kill(ref _running);

    protected override void OnDestroy() => Anim.Kill(ref _running);

    /// <summary>
    /// Squeezing the width to nothing and back, twice, looks like turning. The delay belongs to the
    /// loop and so comes before every pair of turns: with a delay of 1 s and 0.1 s per step, one
    /// loop lasts 1.4 s.
    /// </summary>
    public void ShowTapIcon()
    {
        var d = Anim.Def.MessageFrameIcons;
        _tapIcon.GameObject.SetActive(true);
        _nextIcon.GameObject.SetActive(false);
        Anim.Kill(ref _iconAnim);
        var t = _tapIcon.RectTransform;
        _iconAnim = Tweens.Sequence().AppendInterval(d.DelayTapIconSec)
            .Append(t.DOScaleX(0f, d.TapIconRoundSec)).Append(t.DOScaleX(1f, d.TapIconRoundSec))
            .Append(t.DOScaleX(0f, d.TapIconRoundSec)).Append(t.DOScaleX(1f, d.TapIconRoundSec))
            .SetLoops(-1);
    }

    public void ShowNext()
    {
        var d = Anim.Def.MessageFrameIcons;
        var rect = _nextIcon.RectTransform;
        // Read on the first call only: later the icon may have been stopped partway through its
        // slide, and reading it then would shift its home a little each time.
        if (!_nextHomeKnown)
        {
            _nextHome = rect.AnchoredPosition;
            _nextHomeKnown = true;
        }
        rect.AnchoredPosition = _nextHome + d.NextFromPos;
        Anim.SetAlpha(_nextIcon, 0f);
        _tapIcon.GameObject.SetActive(false);
        _nextIcon.GameObject.SetActive(true);
        Anim.Kill(ref _iconAnim);
        _iconAnim = Tweens.Sequence().Append(_nextIcon.DOFade(1f, d.NextIconSec)).Join(rect.DOAnchorPos(_nextHome, d.NextIconSec));
    }

    public void HideTapAndNextIcon()
    {
        _tapIcon.GameObject.SetActive(false);
        _nextIcon.GameObject.SetActive(false);
    }
}

/// <summary>The heart the player fills with taps: it grows in, beats, and bursts away in the white-out.</summary>
public sealed class Heart : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    /// <summary>
    /// Growing in and leaving share this slot; beats have their own, so a new beat does not stop
    /// either of them.
    /// </summary>
    private Sequence? _anim;
    private Sequence? _beat;

    private RectTransform Rect => _image.RectTransform;

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>
    /// Starts at the call and ends at the common resting scale, the same one StartBeat beats from.
    /// </summary>
    public IEnumerator Show()
    {
        var d = Anim.Def.HeartShow;
        var rest = Anim.Def.HeartCommon.DefaultScale;
        SetActive(true);
        Anim.Kill(ref _anim);
        Anim.SetAlpha(_image, 0f);
        Rect.LocalScale = new Vector3(d.ScaleFrom, d.ScaleFrom, 1f);
        _anim = Tweens.Sequence().Append(Anim.Scale(Rect, rest, d.ScaleTime)).Join(_image.DOFade(1f, d.FadeTime));
        return Anim.Until(_anim);
    }

    /// <summary>One beat, waited for.</summary>
    public IEnumerator PlayAndBeatWait()
    {
        StartBeat();
        // Waits on the sequence StartBeat has just put into the field, so beats yielded one after
        // another do not overlap.
        return Anim.Until(_beat);
    }

    /// <summary>One beat from the resting scale to its peak and back; a new beat cuts the last one off.</summary>
    public void StartBeat()
    {
        var d = Anim.Def.HeartBeat;
        var rest = Anim.Def.HeartCommon.DefaultScale;
        Anim.Kill(ref _beat);
        // A beat cut off midway leaves the heart at some in-between scale; without this snap,
        // quick taps would start each beat from a different size.
        Rect.LocalScale = new Vector3(rest, rest, 1f);
        _beat = Tweens.Sequence().Append(Anim.Scale(Rect, d.Scale, d.ScaleTime)).Append(Anim.Scale(Rect, rest, d.ScaleBackTime));
    }

    /// <summary>
    /// Two stages: the heart goes to the first scale still opaque, then to the second while it
    /// fades.
    /// </summary>
    public IEnumerator Hide()
    {
        var d = Anim.Def.HeartHide;
        Anim.Kill(ref _anim);
        // It stays, transparent, until the canvas is reset.
        _anim = Tweens.Sequence()
            .Append(Anim.Scale(Rect, d.MinScaleTo, d.MinScaleTime))
            .Append(Anim.Scale(Rect, d.HideScaleTo, d.HideScaleTime))
            .Join(_image.DOFade(0f, d.FadeTime));
        yield return Anim.Until(_anim);
    }
}

/// <summary>The finish words popping in one by one, then the power-up notice.</summary>
public sealed class FinishWards : Behaviour
{
    [SerializeField, Required] private RectTransform _rect = null!;
    /// <summary>
    /// Array order is the order in which the words pop in.
    /// </summary>
    [SerializeField] private Graphic[] _wards = [];
    [SerializeField, Required] private CanvasGroup _powerUpGroup = null!;
    [SerializeField, Required] private RectTransform _powerUpRect = null!;

    /// <summary>
    /// Being active is not enough, since Show activates the notice at zero alpha long before it
    /// fades in.
    /// </summary>
    public bool PowerUpShown => _powerUpRect.GameObject.ActiveSelf && _powerUpGroup.Alpha >= 1f;
    public IReadOnlyList<Graphic> Words => _wards;

    /// <summary>
    /// The words and the notice go off even when the value is true, so Show has to activate each of
    /// them again.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        foreach (var w in _wards) w.GameObject.SetActive(false);
        _powerUpRect.GameObject.SetActive(false);
    }

    /// <summary>
    /// The first callback runs once the last word is in, before the pause; the second after the
    /// pause, just as the notice starts to fade in. EndWait uses the first to clear the white
    /// circle away behind the words.
    /// </summary>
    public IEnumerator Show(Vector2 pos, Action? startPowerUpWait, Action? startPowerUpShow)
    {
        var d = Anim.Def.FinishWardsShow;
        yield return Common.WaitTime(d.Delay);
        _rect.AnchoredPosition = pos;
        SetActive(true);
        // All words are made ready and transparent before the first one moves, so none is seen at
        // full size ahead of its turn.
        foreach (var w in _wards)
        {
            w.RectTransform.LocalScale = new Vector3(d.OneWordScaleFrom, d.OneWordScaleFrom, 1f);
            Anim.SetAlpha(w, 0f);
            w.GameObject.SetActive(true);
        }
        _powerUpGroup.Alpha = 0f;
        _powerUpRect.GameObject.SetActive(true);
        // Each word is waited for before the next starts, so the time adds up: five words of 0.2 s
        // take at least 1 s.
        foreach (var w in _wards)
        {
            var word = Tweens.Sequence().Append(Anim.Scale(w.RectTransform, d.OneWordScaleTo, d.OneWardScaleTime)).Join(w.DOFade(1f, d.OnWardFadeTime));
            yield return Anim.Until(word);
        }
        startPowerUpWait?.Invoke();
        yield return Common.WaitTime(d.PowerUpShowWait);
        startPowerUpShow?.Invoke();
        yield return Anim.Until(_powerUpGroup.DOFade(1f, d.PowerUpFadeTime));
    }

    /// <summary>Every word fades and shrinks away at once; ends when the last has gone.</summary>
    public IEnumerator WordHide()
    {
        var d = Anim.Def.FinishWardHideWard;
        // The list matters: Select is lazy, and without ToList each check in the loop below would
        // start a new set of tweens.
        var hides = _wards.Select(w => (Tween)Tweens.Sequence().Append(w.DOFade(0f, d.FadeTime)).Join(Anim.Scale(w.RectTransform, d.ScaleTo, d.FadeTime))).ToList();
        // A sequence that is no longer active counts as gone, so one killed midway cannot hold the
        // wait; with no words at all, this single frame is the whole wait.
        yield return null;
        while (hides.Any(t => t is { IsActive: true, IsComplete: false })) yield return null;
    }
}

/// <summary>A small "!" or "?" bubble that grows in, then wobbles ("?") or pulses ("!") until it is hidden.</summary>
public sealed class MessageBalloon : Behaviour
{
    public enum Type
    {
        Question = 0,
        Exclamation = 1,
    }

    /// <summary>
    /// The label swings from upright to +20 degrees, to -20 and back, each leg taking
    /// label_Q_AnimationTime: 0.45 s of wobble after a 3 s pause.
    /// </summary>
    public const float label_Q_AnimationRange = 20f;
    public const float label_Q_AnimationTime = 0.15f;
    public const float label_E_AnimationSize = 1.3f;
    public const float label_E_AnimationTime = 0.3f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Text _label = null!;

    /// <summary>
    /// Holds the grow-in first and then the endless loop, so killing this one field stops whichever
    /// is running.
    /// </summary>
    private Sequence? _tween;

    public Text Label => _label;

    public void Show(Type type, float time)
    {
        // Also straightens the label, so a "?" caught in mid-wobble does not leave the next mark
        // tilted.
        KillTween();
        _label.Value = type == Type.Exclamation ? "!" : "?";
        _group.Alpha = 0f;
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        // The loop starts from the callback, when the bubble has reached full size, and takes over
        // the field from the finished grow-in.
        _tween = Tweens.Sequence().Append(Transform.DOScale(Vector3.One, time)).Join(_group.DOFade(1f, time))
            .AppendCallback(() => _tween = LabelLoop(type));
    }

    // Each loop starts again from its pause.
    private Sequence LabelLoop(Type type)
    {
        var t = _label.RectTransform;
        if (type == Type.Exclamation)
        {
            // After a 1 s pause the mark swells to 1.3 times its size while fading out over 0.3 s;
            // the callback makes it visible again for the next pause, which gives a 1.3 s cycle.
            return Tweens.Sequence().AppendInterval(1f)
                .Append(t.DOScale(new Vector3(label_E_AnimationSize, label_E_AnimationSize, 1f), label_E_AnimationTime))
                .Join(_label.DOFade(0f, label_E_AnimationTime))
                .AppendCallback(() => Anim.SetAlpha(_label, 1f))
                .SetLoops(-1);
        }
        return Tweens.Sequence().AppendInterval(3f)
            .Append(t.DOLocalRotate(new Vector3(0, 0, label_Q_AnimationRange), label_Q_AnimationTime))
            .Append(t.DOLocalRotate(new Vector3(0, 0, -label_Q_AnimationRange), label_Q_AnimationTime))
            .Append(t.DOLocalRotate(Vector3.Zero, label_Q_AnimationTime))
            .SetLoops(-1);
    }

    /// <summary>
    /// The tween is stopped before the label is reset, or it could write over the reset values.
    /// Either loop can be caught with the label turned, enlarged or faded, hence all three.
    /// </summary>
    public void KillTween()
    {
        Anim.Kill(ref _tween);
        _label.RectTransform.LocalRotation = Quaternion.Identity;
        _label.RectTransform.LocalScale = Vector3.One;
        Anim.SetAlpha(_label, 1f);
    }

    public void Hide()
    {
        KillTween();
        GameObject.SetActive(false);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>
    /// The loops never end by themselves, so they have to be stopped along with the object.
    /// </summary>
    protected override void OnDestroy() => Anim.Kill(ref _tween);
}

/// <summary>
/// The ceremony's front canvas: the fade plate, the message frame, the heart and its open-heart picture, the
/// please-tap prompt, the white-out circle with the heart movie, and the finish words.
/// </summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private FadePlate _fade = null!;
    [SerializeField, Required] private MessageFrame _message = null!;
    [SerializeField, Required] private Heart _heart = null!;
    [SerializeField, Required] private FinishWards _finishWards = null!;
    [SerializeField, Required] private Image _openHeart = null!;
    [SerializeField, Required] private CanvasGroup _pleaseTap = null!;
    [SerializeField, Required] private Image _pleaseTapEffect = null!;
    [SerializeField, Required] private CanvasGroup _flavor = null!;
    [SerializeField, Required] private Image _circle = null!;
    [SerializeField, Required] private RawImage _heartEffect = null!;

    /// <summary>
    /// Holds the prompt's fade-in and then its glow loop, so HidePleaseTap stops whichever is
    /// running.
    /// </summary>
    private Sequence? _tapAnim;
    private Sequence? _flavorAnim;

    public FadePlate Fade => _fade;
    public MessageFrame Message => _message;
    public Heart Heart => _heart;
    public FinishWards FinishWards => _finishWards;
    /// <summary>
    /// Alpha is tested as well because HidePleaseTap leaves the object active and transparent.
    /// </summary>
    public bool PleaseTapShown => _pleaseTap.GameObject.ActiveSelf && _pleaseTap.Alpha > 0f;
    public float PleaseTapGlow => _pleaseTapEffect.Color.A;

    /// <summary>Shown or hidden, every part reset, the plate too: a caller that wants the screen covered shows the plate after.</summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        // The heart, the open heart, the prompt and the circle all stay active after fading out,
        // and this is where they are really switched off. Anything to be seen after this call must
        // be shown again.
        _fade.SetActive(false);
        _message.SetActive(false);
        _heart.SetActive(false);
        _finishWards.SetActive(false);
        _openHeart.GameObject.SetActive(false);
        _pleaseTap.GameObject.SetActive(false);
        _flavor.GameObject.SetActive(false);
        _circle.GameObject.SetActive(false);
        _heartEffect.GameObject.SetActive(false);
    }

    /// <summary>
    /// The picture is prepared while still inactive and switched on only after the delay. Focus
    /// passes the ring's position, so the heart opens where the ring was.
    /// </summary>
    public IEnumerator ShowOpenHeart(Vector2 pos)
    {
        var d = Anim.Def.OpenHeartShow;
        var start = Anim.Def.UICanvas.OpenHeartDefaultScale;
        var rect = _openHeart.RectTransform;
        rect.AnchoredPosition = pos;
        rect.LocalScale = new Vector3(start, start, 1f);
        Anim.SetAlpha(_openHeart, 0f);
        yield return Common.WaitTime(d.Delay);
        _openHeart.GameObject.SetActive(true);
        yield return Anim.Until(Tweens.Sequence().Append(_openHeart.DOFade(1f, d.FadeTime)).Join(Anim.Scale(rect, d.Scale, d.ScaleTime)));
    }

    public IEnumerator HideOpenHeart()
    {
        var d = Anim.Def.OpenHertHide;
        // It stays, transparent, until the canvas is reset.
        yield return Anim.Until(Tweens.Sequence().Append(Anim.Scale(_openHeart.RectTransform, d.Scale, d.ScaleTime)).Join(_openHeart.DOFade(0f, d.FadeTime)));
    }

    /// <summary>
    /// Injection passes true for the first prompt only; on later ones the flavour text is active
    /// but stays at zero alpha.
    /// </summary>
    public void ShowPleaseTap(bool flavor)
    {
        var d = Anim.Def.PleaseTap;
        _pleaseTap.Alpha = 0f;
        _flavor.Alpha = 0f;
        _pleaseTapEffect.Color = new Color(1f, 1f, 1f, 0f);
        _pleaseTap.GameObject.SetActive(true);
        _pleaseTapEffect.GameObject.SetActive(true);
        _flavor.GameObject.SetActive(true);
        // Insert counts from the start of the sequence, not from the end of the fade-in: with a
        // show time of 0.5 s and a delay of 3 s, the text begins to leave at 3 s, not 3.5 s.
        if (flavor)
            _flavorAnim = Tweens.Sequence().Append(_flavor.DOFade(1f, d.ShowTimeFlavor)).Insert(d.DelayTimeFlavor, _flavor.DOFade(0f, d.HideTimeFlavor));
        // In the glow loop below, Yoyo plays the 0.5 s pause backwards too, so the glow rests for
        // 1 s between pulses.
        Anim.Kill(ref _tapAnim);
        // Faded in, then its glow pulses back and forth until the next tap.
        _tapAnim = Tweens.Sequence().Append(_pleaseTap.DOFade(1f, d.ShowTimeTap)).AppendCallback(() =>
            _tapAnim = Tweens.Sequence().AppendInterval(0.5f).Append(_pleaseTapEffect.DOFade(0.3f, d.TapAnimTime)).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>The prompt fades out and stays, transparent; the flavour text keeps its own schedule.</summary>
    public void HidePleaseTap()
    {
        // Stopped first, or a fade-in still running would pull against the fade-out.
        Anim.Kill(ref _tapAnim);
        _pleaseTap.DOFade(0f, Anim.Def.PleaseTap.HideTimeTap);
    }

    /// <summary>The heart movie, then the white circle growing over everything; <paramref name="startWhiteOut"/> as it begins.</summary>
    public IEnumerator ShowFinishInjectEffect(Action? startWhiteOut)
    {
        var d = Anim.Def.FinishInjectEffect;
        _heartEffect.GameObject.SetActive(true);
        // With no movies at all this starts out true, so the wait below is skipped.
        var error = Manager.Video is null;
        // The movie runs beside this routine. Play reports true when it cannot play, which ends
        // the wait; the false it reports at its end changes nothing, so a short movie does not
        // bring the white-out forward.
        if (Manager.Video is { } video) Vorel.Coroutine.Start(video.Play(VideoPlayers.Video.HeartEffect, _heartEffect, e => error = e));
        var start = Time.TimeSinceStart;
        // The white-out waits for the movie a while, or begins as soon as the movie cannot play.
        while (!error && Time.TimeSinceStart - start < d.WatWhiteOut) yield return null;
        _circle.RectTransform.LocalScale = Vector3.One;
        Anim.SetAlpha(_circle, 0f);
        _circle.GameObject.SetActive(true);
        // Injection hides the heart here, so it bursts away while the circle grows.
        startWhiteOut?.Invoke();
        yield return Anim.Until(Tweens.Sequence()
            .Append(_circle.DOFade(1f, d.WhiteOutCircleFadeTime))
            .Join(Anim.Scale(_circle.RectTransform, d.WhiteOutCircleScaleTo, d.WhiteOutCircleScaleTime)));
        // Switched off only when the circle has become opaque, so the movie's picture does not
        // vanish in plain view. The circle itself stays up until HideCirclePlate.
        _heartEffect.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fades the circle left by ShowFinishInjectEffect; it stays active and transparent until the
    /// next SetActive.
    /// </summary>
    public IEnumerator HideCirclePlate()
    {
        yield return Anim.Until(_circle.DOFade(0f, Anim.Def.CirclePlateHide.FadeTime));
    }
}
