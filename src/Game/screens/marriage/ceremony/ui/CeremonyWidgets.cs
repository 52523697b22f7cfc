/*
 * Draws and moves what the marriage ceremony puts on screen: the fade plate, the chapel with its
 * petals, the girl, her reaction mark and the ring. A movement method starts a tween, mostly with
 * figures from Anim.Def, and hands back an enumerator to yield on until it ends. Character, Ring
 * and ReactionMark keep their running sequence in _anim and kill it before the next, so two
 * movements don't fight over one position or alpha. Ring.PlayTapEffect and the Hide methods of
 * Ring and ReactionMark are iterators, so they do nothing until stepped. Videos run beside the
 * tweens.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Marriage.Data;

namespace Marriage.UI;

/// <summary>Tween helpers the ceremony's widgets share: a running sequence replaced by the next, waited on until it ends.</summary>
internal static class Anim
{
    /// <summary>
    /// Looked up at each use, so the manager's Asset has to be in place before a widget is moved.
    /// </summary>
    public static AnimationDefines Def => Manager.Asset!.AnimationDef;

    /// <summary>
    /// Takes the field by reference so that it is emptied together with the kill. A null field is
    /// accepted, which lets a movement call this without asking whether another ran before it.
    /// </summary>
    public static void Kill(ref Sequence? anim)
    {
        anim?.Kill();
        anim = null;
    }

    public static IEnumerator Until(Tween? tween)
    {
        // One frame passes before the tween is looked at, so a null or finished one still costs a
        // frame. The loop also ends once the tween stops being active, so a waiter is not held by
        // a sequence dropped before completion.
        yield return null;
        while (tween is { IsActive: true, IsComplete: false }) yield return null;
    }

    public static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };

    /// <summary>
    /// Depth stays at 1, as a flat picture is scaled across and upward alone.
    /// </summary>
    public static Tweener<Vector3> Scale(Transform t, float to, float time) => t.DOScale(new Vector3(to, to, 1f), time);

    /// <summary>One hop from where it stands back to the same place.</summary>
    public static Tween Jump(RectTransform rect, float height, float time)
    {
        // The start is read once, at the call, and each step is laid on top of it. The factor 4p(1
        // − p) is 0 at both ends and 1 in the middle: a height of 40 gives 30 at p = 0.25, 40 at
        // 0.5 and 0 again at 1.
        var from = rect.AnchoredPosition;
        return Tweens.Value(0f, 1f, time, p => rect.AnchoredPosition = from + new Vector2(0, height * 4 * p * (1 - p)));
    }

    /// <summary>A path through the given local points: straight segments, or a Catmull-Rom curve through them.</summary>
    public static Tween Path(Transform t, Vector3[] points, float time, bool curved) =>
        Tweens.Value(0f, 1f, time, p => t.LocalPosition = PointAt(points, p, curved));

    /// <summary>
    /// Each segment gets an equal share of p, whatever its length. Four points make three segments,
    /// so p = 0.5 becomes 1.5: segment 1, halfway along. The array needs at least one point.
    /// </summary>
    public static Vector3 PointAt(Vector3[] points, float p, bool curved)
    {
        if (points.Length == 1) return points[0];
        var segments = points.Length - 1;
        var at = Math.Clamp(p, 0f, 1f) * segments;
        // At p = 1 the whole part equals the number of segments, one past the last start point.
        // The cap keeps the last segment and lets u reach 1, which lands exactly on the last
        // point.
        var i = Math.Min((int)at, segments - 1);
        var u = at - i;
        if (!curved) return Vector3.Lerp(points[i], points[i + 1], u);
        // The curve needs a neighbour on either side of the segment. At the ends there is none, so
        // the end point itself is used twice.
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, segments)];
        return 0.5f * (2 * p1 + (-p0 + p2) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u * u + (-p0 + 3 * p1 - 3 * p2 + p3) * u * u * u);
    }
}

/// <summary>The black plate over the ceremony: it covers the screen at the start and the end.</summary>
public sealed class FadePlate : Behaviour
{
    [SerializeField, Required] private Image _img = null!;
    private Tween? _seq;

    /// <summary>Covering the screen, or fading in to: what tells the ceremony's rest that it has come to its end.</summary>
    public bool isShow { get; private set; }

    public float Alpha => _img.Color.A;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetAlpha(float alpha)
    {
        // Sets the alpha at once and brings isShow into line with it: 1 or more counts as
        // covering, 0.99 does not.
        Anim.SetAlpha(_img, alpha);
        isShow = alpha >= 1f;
    }

    public IEnumerator Show(float time)
    {
        GameObject.SetActive(true);
        // Raised as the fade begins, so a reader of isShow learns of the covering before the plate
        // is opaque.
        isShow = true;
        _seq?.Kill();
        _seq = _img.DOFade(1f, time);
        return Anim.Until(_seq);
    }

    public IEnumerator Hide(float time)
    {
        _seq?.Kill();
        // The flag drops when the fade has completed, so the plate counts as covering while it is
        // still clearing. The object itself stays active at alpha 0.
        _seq = _img.DOFade(0f, time).OnComplete(() => isShow = false);
        return Anim.Until(_seq);
    }
}

/// <summary>The chapel behind her, zoomed as she comes near, with a colour overlay over it.</summary>
public sealed class BGCanvas : Behaviour
{
    [SerializeField, Required] private Image _background = null!;
    [SerializeField, Required] private Image _overrideImage = null!;

    public Image Background => _background;
    public Image Override => _overrideImage;

    /// <summary>
    /// Switching either way also takes the overlay off and puts the zoom back to 1, so BGScaleUp
    /// starts from the natural size on the next use.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _overrideImage.GameObject.SetActive(false);
        _background.RectTransform.LocalScale = Vector3.One;
    }

    public IEnumerator BGScaleUp()
    {
        var d = Anim.Def.BGScaleUp;
        return Anim.Until(Anim.Scale(_background.RectTransform, d.Scale, d.Time));
    }

    public void ShowOverride(float time, Color color)
    {
        // The colour's own alpha is replaced by 0 and the fade runs to 1, so a half-transparent
        // colour passed in still ends opaque. The colour is set before the object is switched on,
        // which avoids a frame of the old one.
        _overrideImage.Color = color with { A = 0f };
        _overrideImage.GameObject.SetActive(true);
        _overrideImage.DOFade(1f, time);
    }

    public void HideOverride(float time)
    {
        _overrideImage.GameObject.SetActive(true);
        _overrideImage.DOFade(0f, time);
    }
}

/// <summary>Petals drifting over the chapel.</summary>
public sealed class Particles : Behaviour
{
    public enum Target
    {
        Non = 0,
        Backgroud = 1,
    }

    [SerializeField, Required] private ParticleSystem _background = null!;

    public ParticleSystem Background => _background;

    /// <summary>
    /// Even when the widget is switched on, the petals are emptied and left off; Play is what
    /// brings them up.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _background.Clear();
        _background.GameObject.SetActive(false);
    }

    public void Play(Target target)
    {
        // Non, like a value without a meaning here, leaves the petals as they are.
        if (target != Target.Backgroud) return;
        _background.Clear();
        _background.GameObject.SetActive(true);
        _background.Play();
    }
}

/// <summary>Her stand picture and every movement the ceremony gives her; the love gauge rises over her.</summary>
public sealed class Character : Behaviour
{
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RawImage _selfImage = null!;
    [SerializeField] private Color _defaultColor = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField, Required] private Image _white = null!;
    [SerializeField, Required] private RectTransform _videoEffectRect = null!;
    [SerializeField, Required] private RawImage _videoImage = null!;
    [SerializeField, Required] private Image _wave = null!;

    private Sequence? _anim;
    /// <summary>
    /// Size of the wave's rectangle as SetupLoveInjection measured it, zero until then.
    /// </summary>
    private Vector2 _defaultSizeDelta;
    private float _waveHeight;

    public RawImage BaseImage => _selfImage;
    private RectTransform Rect => _selfImage.RectTransform;
    /// <summary>
    /// Inside this class the name Common means these settings; the Common.WaitTime used by Ring and
    /// ReactionMark is something else.
    /// </summary>
    private static CharacterCommon Common => Anim.Def.CharacterCommon;

    /// <summary>
    /// Both ways the video, the wave and the white picture go off and the tint returns to its
    /// default. Position and scale are reset on switching off alone, because Show places her first
    /// and then calls this with true; a reset there would undo the offset she slides in from.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _videoEffectRect.GameObject.SetActive(false);
        _wave.GameObject.SetActive(false);
        _white.GameObject.SetActive(false);
        _selfImage.Color = _defaultColor;
        if (active) return;
        Rect.AnchoredPosition = Common.DefaultPos;
        Rect.LocalScale = new Vector3(Common.DefaultScale, Common.DefaultScale, 1f);
    }

    public void SetTexture(Texture? tex) => _selfImage.Texture = tex;

    public IEnumerator Show()
    {
        var d = Anim.Def.CharacterShow;
        Anim.Kill(ref _anim);
        _group.Alpha = 0f;
        Rect.LocalScale = new Vector3(Common.DefaultScale, Common.DefaultScale, 1f);
        // She starts at MoveFrom away from her usual place and is moved to it while the group
        // fades in. The two run together, so the wait lasts as long as the longer of FadeTime and
        // MoveTime.
        Rect.AnchoredPosition = Common.DefaultPos + d.MoveFrom;
        SetActive(true);
        _selfImage.Color = _defaultColor;
        _anim = Tweens.Sequence().Append(_group.DOFade(1f, d.FadeTime)).Join(Rect.DOAnchorPos(Common.DefaultPos, d.MoveTime));
        return Anim.Until(_anim);
    }

    public IEnumerator ToNear()
    {
        var d = Anim.Def.CharacterToNear;
        Anim.Kill(ref _anim);
        // The move is added to where she stands at the call, while the scale is an absolute
        // target. Calling it twice would carry her further but not make her larger.
        _anim = Tweens.Sequence().Append(Rect.DOAnchorPos(Rect.AnchoredPosition + d.Move, d.MoveTime)).Join(Anim.Scale(Rect, d.Scale, d.ScaleTime));
        return Anim.Until(_anim);
    }

    public IEnumerator Reaction()
    {
        var d = Anim.Def.CharacterSurprise;
        Anim.Kill(ref _anim);
        _anim = Tweens.Sequence().Append(Anim.Jump(Rect, d.Jump, d.Time));
        return Anim.Until(_anim);
    }

    public IEnumerator Focus()
    {
        var d = Anim.Def.CharacterFocus;
        Anim.Kill(ref _anim);
        // The path is built from her position at the call, so the middle and last points are
        // offsets from there. The start is listed twice, which gives the curve three segments, the
        // first beginning and ending at p. Within it she draws back slightly, by at most 2/27
        // (about 7%) of the middle offset, before setting off.
        var p = Rect.LocalPosition;
        _anim = Tweens.Sequence()
            .Append(Anim.Path(Rect, [p, p, p + d.FocusMoveMiddlePoint, p + d.FocusMoveLastPoint], d.MoveTime, true))
            .Join(Anim.Scale(Rect, d.FocusScale, d.FocusScaleTime));
        return Anim.Until(_anim);
    }

    public IEnumerator SlowlyScale()
    {
        var d = Anim.Def.CharacterSlowScale;
        Anim.Kill(ref _anim);
        _anim = Tweens.Sequence().Append(Anim.Scale(Rect, d.Scale, d.Time));
        return Anim.Until(_anim);
    }

    public IEnumerator UnFocus()
    {
        var d = Anim.Def.CharacterUnFocus;
        Anim.Kill(ref _anim);
        // Straight legs this time: the first half of the progress goes to the middle point and the
        // second half to the last one, both measured from where she stands now.
        var p = Rect.LocalPosition;
        _anim = Tweens.Sequence()
            .Append(Anim.Path(Rect, [p, p + d.MoveMiddlePoint, p + d.MoveLastPoint], d.MoveTime, false))
            .Join(Anim.Scale(Rect, d.Scale, d.ScaleTime));
        _videoEffectRect.GameObject.SetActive(true);
        // The clip runs in a coroutine of its own and reports to OnWipeEnd. The enumerator
        // returned below waits for her movement alone, so the clip may end before or after it.
        // Without a video manager the fallback fade starts immediately.
        if (Manager.Video is { } video) Vorel.Coroutine.Start(video.Play(VideoPlayers.Video.Venetian, _videoImage, OnWipeEnd));
        else OnWipeEnd(true);
        return Anim.Until(_anim);
    }

    /// <summary>
    /// Brings up the white picture once the clip is over. After a clip that played it appears at
    /// once, at its present alpha; after a failure it fades in, standing in for the wipe that was
    /// not seen.
    /// </summary>
    private void OnWipeEnd(bool error)
    {
        if (!error)
        {
            _white.GameObject.SetActive(true);
            return;
        }
        // The alpha is kept before it is zeroed, as it is the target of the fade: a picture set to
        // 0.8 goes from 0 to 0.8 in 0.3 seconds.
        var alpha = _white.Color.A;
        Anim.SetAlpha(_white, 0f);
        _white.GameObject.SetActive(true);
        _white.DOFade(alpha, 0.3f);
    }

    /// <summary>
    /// Measures the wave, then collapses it to an empty gauge. It has to run before
    /// UpdateLoveInjection, which relies on the height stored here.
    /// </summary>
    public void SetupLoveInjection()
    {
        var rect = _wave.RectTransform;
        // The size is read before the offsets below change it; afterwards the rectangle no longer
        // has its full height.
        var size = rect.Rect.Size;
        _defaultSizeDelta = size;
        _waveHeight = size.Y;
        var w = Common.WaveAdditionRect;
        rect.OffsetMin = new Vector2(w.Left, w.Bottom);
        // The top edge is pulled down by the full height, the same place GaugeTop gives for 0.
        rect.OffsetMax = new Vector2(rect.OffsetMax.X + w.Right, -_waveHeight);
        _wave.GameObject.SetActive(true);
    }

    /// <summary>The gauge's top at (H + top) × percent − H: empty at 0, <c>top</c> over her area at 1.</summary>
    public void UpdateLoveInjection(float percent)
    {
        var rect = _wave.RectTransform;
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, GaugeTop(_waveHeight, Common.WaveAdditionRect.Top, percent));
    }

    /// <summary>
    /// With a height of 400 and a top of 20, a percent of 0.5 gives 420 × 0.5 − 400 = −190. The
    /// value is a fraction, not 0 to 100, and is not clamped here.
    /// </summary>
    public static float GaugeTop(float height, int top, float percent) => (height + top) * percent - height;

    public Vector2 DefaultSizeDelta => _defaultSizeDelta;

    public void SetLastView()
    {
        var d = Anim.Def.CharacterLastView;
        SetActive(true);
        _white.GameObject.SetActive(false);
        // Her usual offset is multiplied by the same factor as her size, then shifted: a default
        // of (0, −100) at scale 1.5 gives (0, −150) plus AdditionPos.
        Rect.AnchoredPosition = Common.DefaultPos * d.Scale + d.AdditionPos;
        Rect.LocalScale = new Vector3(d.Scale, d.Scale, 1f);
    }

    public void KillAnimation() => Anim.Kill(ref _anim);
}

/// <summary>The ring in its box over a darkened screen: shown closed, glinting until the tap, opened, faded away.</summary>
public sealed class Ring : Behaviour
{
    [SerializeField, Required] private Image _black = null!;
    [SerializeField, Required] private Image _close = null!;
    [SerializeField, Required] private Image _open = null!;
    [SerializeField, Required] private Image _effect = null!;
    [SerializeField, Required] private GameObject _tapVideoObject = null!;
    [SerializeField, Required] private RawImage _tapVideoEffectImage = null!;
    [SerializeField, Required] private GameObject _flarVideoObject = null!;
    [SerializeField, Required] private RawImage _flarVideoEffectImage = null!;

    private Sequence? _anim;

    /// <summary>
    /// Set from outside when the player taps. PlayTapEffect polls it and puts it back to false on
    /// its way out, ready for another run.
    /// </summary>
    public bool TapEffectEndTrigger { get; set; }

    public enum State
    {
        Close = 0,
        Open = 1,
    }

    /// <summary>
    /// Both video objects go off either way; the pictures keep the alpha they had, and Show is what
    /// resets them.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _tapVideoObject.SetActive(false);
        _flarVideoObject.SetActive(false);
    }

    /// <summary>The box closed or open, without animation; nothing in the ceremony calls it.</summary>
    public void Setup(State state)
    {
        _close.GameObject.SetActive(state == State.Close);
        _open.GameObject.SetActive(state == State.Open);
    }

    public IEnumerator Show(Vector2 pos)
    {
        var common = Anim.Def.RingCommon;
        var d = Anim.Def.RingShow;
        SetActive(true);
        Anim.Kill(ref _anim);
        // The two box pictures share one spot so that Open can cross-fade them in place. The glint
        // and the clips sit at set offsets from it.
        _close.RectTransform.AnchoredPosition = pos;
        _open.RectTransform.AnchoredPosition = pos;
        _effect.RectTransform.AnchoredPosition = pos + common.EffectAddPosition;
        _tapVideoEffectImage.RectTransform.AnchoredPosition = pos + common.VideoEffectAddPosition;
        _flarVideoEffectImage.RectTransform.AnchoredPosition = pos + common.VideoEffectAddPosition;
        // The alphas are zeroed before the objects are switched on, so nothing flashes up ahead of
        // its fade. The glint comes first, then the dark screen and the closed box together.
        foreach (var g in new Graphic[] { _black, _close, _open, _effect }) Anim.SetAlpha(g, 0f);
        _black.Enabled = true;
        _close.GameObject.SetActive(true);
        _open.GameObject.SetActive(false);
        _effect.GameObject.SetActive(true);
        _anim = Tweens.Sequence()
            .Append(_effect.DOFade(1f, d.EffectFadeTime))
            .Append(_black.DOFade(d.BlackAlpha, d.BlackFadeTime))
            .Join(_close.DOFade(1f, d.RingFadeTime));
        return Anim.Until(_anim);
    }

    /// <summary>The tap prompt's glint, again and again until <see cref="TapEffectEndTrigger"/>, which it clears as it ends.</summary>
    public IEnumerator PlayTapEffect()
    {
        var video = Manager.Video;
        var player = video?.GetPlayer(VideoPlayers.Video.TapRing);
        while (player is not null && !video!.CheckErrorPlayer(player) && !player.IsPrepared && !TapEffectEndTrigger) yield return null;
        // The trigger is looked at between rounds, so a tap during the clip or the pause takes
        // effect when that round is over.
        while (!TapEffectEndTrigger)
        {
            if (video is null || video.CheckErrorPlayer(player)) break;
            _tapVideoObject.SetActive(true);
            yield return video.Play(VideoPlayers.Video.TapRing, _tapVideoEffectImage, null);
            _tapVideoObject.SetActive(false);
            yield return Common.WaitTime(Anim.Def.RingTapWait.EffectLoopWaitTime);
        }
        // With the prompt failed for good the loop still waits for the tap, so the trigger is cleared by this loop alone.
        while (!TapEffectEndTrigger) yield return null;
        TapEffectEndTrigger = false;
    }

    /// <summary>
    /// Cross-fades the closed box into the open one over a single FadeTime, then takes the glint
    /// and the dark screen away. The flare clip plays alongside and is not part of the returned
    /// wait.
    /// </summary>
    public IEnumerator Open()
    {
        var d = Anim.Def.RingOpen;
        Anim.Kill(ref _anim);
        _open.GameObject.SetActive(true);
        // The open picture was left inactive by Show; it must be transparent before its fade
        // starts from there.
        Anim.SetAlpha(_open, 0f);
        _flarVideoObject.SetActive(true);
        if (Manager.Video is { } video) Vorel.Coroutine.Start(video.Play(VideoPlayers.Video.LensFlare, _flarVideoEffectImage, null));
        _anim = Tweens.Sequence()
            .Append(_open.DOFade(1f, d.FadeTime))
            .Join(_close.DOFade(0f, d.FadeTime))
            .Append(_effect.DOFade(0f, d.EffectFadeTime))
            .Join(_black.DOFade(0f, d.BlackFadeTime));
        return Anim.Until(_anim);
    }

    public IEnumerator Hide()
    {
        var d = Anim.Def.RingHide;
        // The delay comes before the kill, so a sequence still running when Hide is stepped has
        // that long to finish. After it the open box is the one picture left to fade, as Open has
        // already cleared the others.
        yield return Common.WaitTime(d.Delay);
        Anim.Kill(ref _anim);
        _anim = Tweens.Sequence().Append(_open.DOFade(0f, d.FadeTime));
        yield return Anim.Until(_anim);
        SetActive(false);
    }
}

/// <summary>Her reaction over her head: a question when she has spoken, an exclamation when the ring opens.</summary>
public sealed class ReactionMark : Behaviour
{
    public enum Mark
    {
        Non = 0,
        Question = 1,
        Exclamation = 2,
    }

    /// <summary>One mark's look: its picture and how it leans.</summary>
    [Serializable]
    public sealed class MarkValue
    {
        public Mark mark;
        public Sprite? sprite;
        public Vector3 rotation;
    }

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Image _self = null!;
    /// <summary>
    /// Filled in the scene. If a mark has two entries, Change takes the first.
    /// </summary>
    [SerializeField] private MarkValue[] _marks = [];

    private Sequence? _anim;

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>The mark's picture at its own size and lean; a mark without an entry shows nothing, upright.</summary>
    public void Change(Mark mark)
    {
        var entry = _marks.FirstOrDefault(m => m.mark == mark) ?? new MarkValue();
        _self.Sprite = entry.sprite;
        // A missing picture has no size of its own, so the rectangle is left as it was.
        if (entry.sprite is not null) _self.SetNativeSize();
        _self.RectTransform.LocalEulerAngles = entry.rotation;
    }

    public IEnumerator Show(Mark mark)
    {
        SetActive(true);
        // The picture is exchanged before the group's alpha drops to 0, all within one call, so
        // the new mark is first seen as it fades in.
        Change(mark);
        Anim.Kill(ref _anim);
        _group.Alpha = 0f;
        _anim = Tweens.Sequence().Append(_group.DOFade(1f, Anim.Def.ReactionMarkShow.FadeTime));
        return Anim.Until(_anim);
    }

    /// <summary>
    /// Waits out its delay, then fades. The object is left active at alpha 0, and SetActive(false)
    /// is up to the caller.
    /// </summary>
    public IEnumerator Hide()
    {
        var d = Anim.Def.ReactionMarkHide;
        yield return Common.WaitTime(d.Delay);
        Anim.Kill(ref _anim);
        _anim = Tweens.Sequence().Append(_group.DOFade(0f, d.FadeTime));
        yield return Anim.Until(_anim);
    }
}

/// <summary>Holds her, her reaction mark and the ring.</summary>
public sealed class CharacterCanvas : Behaviour
{
    [SerializeField, Required] private Character _character = null!;
    [SerializeField, Required] private ReactionMark _reactionMark = null!;
    [SerializeField, Required] private Ring _ring = null!;

    public Character Character => _character;
    public ReactionMark ReactionMark => _reactionMark;
    public Ring Ring => _ring;

    /// <summary>
    /// The three parts go off even when the canvas comes on. That puts her back at her default
    /// place, and each part then appears through its own Show.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _character.SetActive(false);
        _reactionMark.SetActive(false);
        _ring.SetActive(false);
    }
}
