using Platform.UI;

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
/// The game's button: a toolkit button with a sound kind and a press effect. A tap plays its kind's effect sound,
/// a forbidden one <see cref="TabooSound"/>.
/// </summary>
public class ButtonEvent : Button
{
    public ButtonSound Sound { get; set; } = ButtonSound.TapNext;
    public ButtonEffect Effect { get; set; } = ButtonEffect.Press;
    public Vorel.Sound.SE TabooSound { get; set; } = Vorel.Sound.SE.KeyOpen;

    public override void OnPointerClick(Platform.EventSystems.PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var se = Taboo ? TabooSound : SoundOf(Sound);
        if (se != Vorel.Sound.SE.None) Vorel.SoundController.PlaySE(se);
        base.OnPointerClick(eventData);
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
}
