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
/// The game's button: a toolkit button with a sound kind and a press effect. Until the app shell plays sounds and
/// effects, those two are carried for the scene's wiring only.
/// </summary>
public class ButtonEvent : Button
{
    public ButtonSound Sound { get; set; } = ButtonSound.TapNext;
    public ButtonEffect Effect { get; set; } = ButtonEffect.Press;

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
