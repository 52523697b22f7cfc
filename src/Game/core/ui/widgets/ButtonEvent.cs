using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Platform.Widgets;

namespace Global.UI;

public enum ButtonSound
{
    None = 0,
    TapBack = 1,
    TapNext = 2,
    TapKeyOpen = 3,
}

public enum ButtonEffect
{
    Default = 0,
    Press = 1,
    Bounce = 2,
    Shake = 3,
    Press2 = 4,
    None = 9999,
}

/// <summary>
/// The game's button: a toolkit button with a sound kind and a click effect. A tap plays its kind's effect sound
/// (a forbidden one <see cref="TabooSound"/>), fires the click (or taboo) event, tells the code listeners and plays
/// the effect. With <see cref="IsWait"/> a tap while the last effect still plays is ignored, so the first tap
/// always lands and a hurried second one does not act twice.
/// </summary>
public class ButtonEvent : Button
{
    public const float PressSeconds = 0.33f;
    public const float BounceSeconds = 0.5f;
    public const float ShakeSeconds = 0.2f;
    public const float Press2Seconds = 0.12f;

    private Tween? _tween;

    /// <summary>Silent unless the scene data (or the code that makes the button) names a sound.</summary>
    public ButtonSound Sound { get; set; } = ButtonSound.None;
    public ButtonEffect Effect { get; set; } = ButtonEffect.Default;
    public Vorel.Sound.SE TabooSound { get; set; } = Vorel.Sound.SE.KeyOpen;

    /// <summary>Ignore taps while the last effect plays.</summary>
    public bool IsWait { get; set; } = true;

    /// <summary>Act on press down instead of on the click.</summary>
    public bool IsPress { get; set; }

    /// <summary>How far a Press2 button shrinks while held.</summary>
    public float Press2Scale { get; set; } = 0.96f;

    /// <summary>What the effect moves; the button's own transform when unset.</summary>
    public Transform? ClickTransform { get; set; }

    /// <summary>Code listeners, told of every tap (forbidden ones too; they read <see cref="Button.Taboo"/>).</summary>
    public event Action<ButtonEvent>? Click;

    /// <summary>The back key taps this button while it shows and nothing covers it.</summary>
    public bool EnableAndroidBackKey { get; set; }

    public bool IsTaboo => Taboo;

    private Graphic? _btnImage;
    private RawImage? _uiRawImage;
    private Image? _uiImage;

    // The button's picture, looked up once: its target graphic, else any graphic on its object.
    private Graphic? BtnImage => _btnImage is { IsDestroyed: false } ? _btnImage : _btnImage = TargetGraphic ?? GetComponent<Graphic>();
    private RawImage? UiRawImage => _uiRawImage is { IsDestroyed: false } ? _uiRawImage : _uiRawImage = GetComponent<RawImage>();
    private Image? UiImage => _uiImage is { IsDestroyed: false } ? _uiImage : _uiImage = GetComponent<Image>();

    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetColor(Color color)
    {
        if (BtnImage is { } g) g.Color = color;
    }

    /// <summary>Null gives the graphic its default look back.</summary>
    public void SetMaterial(Platform.Rendering.Material? material)
    {
        if (BtnImage is { } g) g.Material = material;
    }

    public void SetImage(Platform.Rendering.Texture? texture, bool nativeSize)
    {
        if (UiRawImage is not { } raw) return;
        raw.Texture = texture;
        if (nativeSize) raw.SetNativeSize();
    }

    public void SetImage(Platform.Rendering.Sprite? sprite, bool nativeSize)
    {
        if (UiImage is not { } image) return;
        image.Sprite = sprite;
        if (nativeSize) image.SetNativeSize();
    }

    private readonly List<Platform.EventSystems.RaycastResult> _backKeyHits = [];

    /// <summary>True while a click effect plays.</summary>
    public bool EffectPlaying => _tween is { IsActive: true, IsPlaying: true, IsComplete: false };

    /// <summary>A tap while the last one's effect plays is ignored (<see cref="IsWait"/>).</summary>
    public override bool TakesTapNow => !(IsWait && EffectPlaying);

    protected override void Awake()
    {
        base.Awake();
        if (Effect == ButtonEffect.Default) Effect = ButtonEffect.Bounce;
        ClickTransform ??= Transform;
    }

    // A destroyed button holds on to no wired call or graphic: a late tap or picture call reaches nothing.
    protected override void OnDestroy()
    {
        _tween?.Kill(complete: false);
        _tween = null;
        (OnClick, OnTaboo) = (new(), new());
        (_btnImage, _uiRawImage, _uiImage) = (null, null, null);
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // An effect cut short by a hide leaves no shrunken button.
        if (ClickTransform is not null) ClickTransform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        base.Update();
        if (EnableAndroidBackKey && GameObject.ActiveInHierarchy && Input.GetKeyDown(KeyCode.Escape)
            && !Vorel.UI.ButtonHookForBackKey.IsCovered(GameObject, _backKeyHits)) TapAction();
    }

    public void SetEnableBackKey(bool enable) => EnableAndroidBackKey = enable;

    public override void OnPointerClick(Platform.EventSystems.PointerEventData eventData)
    {
        if (!IsPress) TapAction();
    }

    public override void OnPointerDown(Platform.EventSystems.PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsPress) TapAction();
        if (Effect == ButtonEffect.Press2 && !Taboo) ScaleTo(Press2Scale);
    }

    public override void OnPointerUp(Platform.EventSystems.PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (Effect == ButtonEffect.Press2 && !Taboo) ScaleTo(1f);
    }

    /// <summary>What a tap does; screens call it to tap the button from code.</summary>
    public void TapAction()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsWait && EffectPlaying) return;
        var se = Taboo ? TabooSound : SoundOf(Sound);
        if (se != Vorel.Sound.SE.None) Vorel.SoundController.PlaySE(se);
        if (Taboo) OnTaboo.Invoke();
        else OnClick.Invoke();
        Click?.Invoke(this);
        if (!Taboo) PlayEffect();
    }

    public void SetClickEffect(ButtonEffect effect) => Effect = effect;

    public void ClearClickCallback() => Click = null;

    /// <summary>Stops the running effect, leaving the button where the effect ends.</summary>
    public void KillTween()
    {
        _tween?.Kill(complete: true);
        _tween = null;
    }

    private void PlayEffect()
    {
        var t = ClickTransform ?? Transform;
        KillTween();
        var s = t.LocalScale;
        Vector3 By(float k) => new(s.X * k, s.Y * k, s.Z);
        _tween = Effect switch
        {
            ButtonEffect.Press => Tweens.Sequence()
                .Append(t.DOScale(By(0.9f), 0.12f))
                .Append(t.DOScale(s, 0.21f)),
            ButtonEffect.Bounce => Tweens.Sequence()
                .Append(t.DOScale(By(1.1f), 0.05f))
                .Append(t.DOScale(By(0.9f), 0.12f))
                .Append(t.DOScale(s, 0.33f)),
            ButtonEffect.Shake => t.DOShakePosition(ShakeSeconds, 8f, 30, 90f, fadeOut: true),
            _ => null,
        };
    }

    private void ScaleTo(float k)
    {
        var t = ClickTransform ?? Transform;
        _tween?.Kill(complete: false);
        _tween = null;
        // Press2 never blocks taps, so its scale is not the waited-on effect.
        t.DOScale(new Vector3(k, k, 1), Press2Seconds);
    }

    public static Vorel.Sound.SE SoundOf(ButtonSound sound) => sound switch
    {
        ButtonSound.TapBack => Vorel.Sound.SE.TapBack,
        ButtonSound.TapNext => Vorel.Sound.SE.TapNext,
        ButtonSound.TapKeyOpen => Vorel.Sound.SE.KeyOpen,
        _ => Vorel.Sound.SE.None,
    };

    /// <summary>Whether taps reach the button at all.</summary>
    public bool HitEnabled => TargetGraphic is null ? Interactable : TargetGraphic.RaycastTarget;

    public void SetHitEnable(bool enable)
    {
        // Without a picture to take hits the button itself stops answering.
        if (TargetGraphic is not null) TargetGraphic.RaycastTarget = enable;
        else Interactable = enable;
    }

    public void SetTaboo(bool taboo) => Taboo = taboo;

    /// <summary>Objects shown over the button together (a forbidden button's shade).</summary>
    public GameObject?[] Masks { get; set; } = [];

    public bool MaskShown => Masks.Any(m => m is { ActiveSelf: true });

    public void MaskActive(bool value)
    {
        foreach (var mask in Masks)
            if (mask is { IsDestroyed: false }) mask.SetActive(value);
    }

    /// <summary>
    /// Fits a widget size and a box collider on the button to <paramref name="rect"/> (its own when null), after a
    /// layout has resized it; with <paramref name="delay"/> once two frames have ended, so the layout has run. A
    /// stretched axis takes the rectangle's size, any other its size delta. A button without them is hit by its
    /// rectangle, read at each tap, so it needs nothing more.
    /// </summary>
    public void RefreshWidgetAndColliderSize(bool delay = false, RectTransform? rect = null)
    {
        if (!delay)
        {
            Fit(rect);
            return;
        }
        Vorel.Coroutine.Start(FitLater(rect));
    }

    private System.Collections.IEnumerator FitLater(RectTransform? rect)
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        if (!IsDestroyed) Fit(rect);
    }

    private void Fit(RectTransform? rect)
    {
        if ((rect ?? GameObject.RectTransform) is not { } rt) return;
        var (width, height) = FitSize(rt);
        if (GetComponent<UIWidget>() is { } widget) widget.SetDimensions((int)MathF.Floor(width), (int)MathF.Floor(height));
        if (GetComponent<BoxCollider>() is { } box)
        {
            var r = rt.Rect;
            box.Size = new Vector3(width, height, 1);
            // Centred on the rectangle, wherever its pivot puts the object's origin.
            box.Center = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, box.Center.Z);
        }
    }

    public static (float Width, float Height) FitSize(RectTransform rt)
    {
        var r = rt.Rect;
        var width = rt.AnchorMin.X <= 0 && rt.AnchorMax.X >= 1 ? r.Width : rt.SizeDelta.X;
        var height = rt.AnchorMin.Y <= 0 && rt.AnchorMax.Y >= 1 ? r.Height : rt.SizeDelta.Y;
        return (width, height);
    }
}
