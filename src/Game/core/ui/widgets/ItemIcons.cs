/*
 * Fills small reward and label widgets, skipping whichever parts a scene has not wired up.
 * ItemIcon is set up with a sprite and an amount, either visible at once or transparent, and can
 * then hand out a pop-in sequence that brings it to full alpha. TagAndLabel sets a tag, its colour
 * and a value, then lays itself out again.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Common.UIParts;

/// <summary>An item or reward icon with its quantity and a pop-in.</summary>
public class ItemIcon : Behaviour
{
    public Image? Icon { get; set; }
    public Text? Label { get; set; }
    public CanvasGroup? Group { get; set; }

    public RectTransform RectTransform => GameObject.AddComponent<RectTransform>();
    public CanvasGroup? CanvasGroup => Group;

    public void Setup(Sprite? sprite, int amount, bool showed, bool alwaysShowAmount)
    {
        // No sprite hides the icon object, whereas SetIconSprite(null) clears the picture but
        // leaves the object active.
        if (sprite is not null) SetIconSprite(sprite);
        else Icon?.GameObject.SetActive(false);
        // An amount of 1 or less is hidden unless the caller insists: 5 shows "x5", and 1 shows
        // "x1" only with alwaysShowAmount.
        var showAmount = alwaysShowAmount || amount > 1;
        if (Label is not null)
        {
            Label.GameObject.SetActive(showAmount);
            if (showAmount) Label.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
        }
        if (Group is not null) Group.Alpha = showed ? 1f : 0f;
    }

    public void SetIconSprite(Sprite? sprite)
    {
        if (Icon is null) return;
        Icon.Sprite = sprite;
        if (sprite is not null) Icon.SetNativeSize();
        Icon.GameObject.SetActive(true);
    }

    /// <summary>The pop-in: from twice the size and invisible down past its size and back, fading in, with a chime as it lands; the caller plays it.</summary>
    public Sequence GetShowAnimationTween(Action? finish)
    {
        // The start look is applied right here, not when the sequence plays, so the icon does not
        // flash at full size beforehand.
        if (Group is not null) Group.Alpha = 0f;
        var rect = RectTransform;
        rect.LocalScale = new Vector3(2, 2, 0);
        // Scale goes from 2 to 0.6 in 0.25 s, then to 1 in 0.15 s, 0.4 s in all.
        var sequence = Tweens.Sequence()
            .Append(rect.DOScale(new Vector3(0.6f, 0.6f, 0), 0.25f))
            .Append(rect.DOScale(new Vector3(1, 1, 0), 0.15f));
        // Inserted at 0 to run beside the first shrink, so the icon is opaque when it is smallest.
        if (Group is not null)
            sequence.Insert(0, Tweens.To(() => Group.Alpha, a => Group.Alpha = a, 1f, 0.25f));
        sequence.OnComplete(() =>
        {
            Vorel.SoundController.PlaySE(Vorel.Sound.SE.FallinLove);
            finish?.Invoke();
        });
        return sequence;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>A value label with a coloured tag.</summary>
public class TagAndLabel : Behaviour
{
    public CanvasGroup? Group { get; set; }
    public Image? TagBackground { get; set; }
    public Text? TagLabel { get; set; }
    public Text? Label { get; set; }

    public void Setup(string tag, Color tagBgColor, string value)
    {
        SetTagBgColor(tagBgColor);
        SetTagLabel(tag);
        SetValueLabel(value);
        // The new texts can change the widths, so the layout is rebuilt at once; the single
        // setters below do not do this.
        if (GameObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public void SetTagLabel(string tag)
    {
        if (TagLabel is not null) TagLabel.Value = tag;
    }

    public void SetTagBgColor(Color color)
    {
        if (TagBackground is not null) TagBackground.Color = color;
    }

    public void SetValueLabel(string value)
    {
        if (Label is not null) Label.Value = value;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
