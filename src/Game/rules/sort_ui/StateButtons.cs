/*
 * Implements the extra buttons of a sort or filter block as small state machines whose step is
 * exchanged as an integer. A click advances the step, redraws, then raises OnChange; SetStatus
 * redraws without raising it, so restoring a state does not look like a click. Redraw picks the
 * sprite, text and label setting for the current step. ApplyMessages, which SortFilterMenu calls
 * while applying its authored values, refreshes the stored texts from their keys and redraws.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Data.LabelSetting;
using Vorel.UI;

namespace Vorel.Sort.UI;

/// <summary>An extra state button of a content block.</summary>
public interface ISortFilterUniqueParts
{
    /// <summary>
    /// Both buttons return the numeric value of their Step, so -1 comes back from one that is in
    /// Undefined.
    /// </summary>
    int GetStatus();

    void SetStatus(int status);
}

/// <summary>A button that flips between on and off, each state with its own sprite, text, look and alignment.</summary>
public class OnOffStateButton : Behaviour, ISortFilterUniqueParts, Vorel.Interfaces.IObjectSetActive
{
    public enum Step
    {
        /// <summary>
        /// Neither SetStatus nor a click leads here from another step; the value has to be put into
        /// nowStep directly.
        /// </summary>
        Undefined = -1,
        OFF = 0,
        ON = 1,
    }

    public Image? image;
    [DistanceField] public Text? label;
    /// <summary>
    /// Starts as OFF, the zero value, unless set from outside. Writing the field directly does not
    /// redraw, so follow it with Redraw.
    /// </summary>
    public Step nowStep;
    public Sprite? stepOffSprite;
    public string stepOffLabelTextMessageKey = "";
    public string stepOffLabelText = "";
    public SdfLabelSettingData? stepOffLabelSetting;
    public TextAnchor stepOffAlignment = TextAnchor.MiddleCenter;
    public Sprite? stepOnSprite;
    public string stepOnLabelTextMessageKey = "";
    public string stepOnLabelText = "";
    public SdfLabelSettingData? stepOnLabelSetting;
    public TextAnchor stepOnAlignment = TextAnchor.MiddleCenter;

    public event Action<Step>? OnChange;

    public Step NowStep => nowStep;

    public virtual int GetStatus() => (int)nowStep;

    /// <summary>Sets the state without raising <see cref="OnChange"/>.</summary>
    public virtual void SetStatus(int status)
    {
        // Only 1 turns the button on. 0, 2 and -1 all give OFF, so an Undefined status that is
        // read and written back becomes OFF.
        nowStep = status == 1 ? Step.ON : Step.OFF;
        Redraw();
    }

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>The click: ON and OFF swap; Undefined stays but still reports.</summary>
    public void OnSelectThis()
    {
        nowStep = nowStep switch
        {
            Step.ON => Step.OFF,
            Step.OFF => Step.ON,
            _ => nowStep,
        };
        // Drawn before the event, so listeners find the button already showing its new step.
        Redraw();
        OnChange?.Invoke(nowStep);
    }

    public void ClearCallback() => OnChange = null;

    /// <summary>Resolves the keyed texts once the text tables are in, then draws the current state.</summary>
    public void ApplyMessages()
    {
        // An empty key leaves the authored text in place.
        if (stepOffLabelTextMessageKey.Length > 0) stepOffLabelText = Message.LabelText(stepOffLabelTextMessageKey);
        if (stepOnLabelTextMessageKey.Length > 0) stepOnLabelText = Message.LabelText(stepOnLabelTextMessageKey);
        Redraw();
    }

    /// <summary>The text the button shows in <paramref name="step"/>: Undefined shows as OFF.</summary>
    public string TextOf(Step step)
    {
        // A keyed text is looked up anew on each call; the stored text counts only when the key is
        // empty.
        var (key, text) = step == Step.ON ? (stepOnLabelTextMessageKey, stepOnLabelText) : (stepOffLabelTextMessageKey, stepOffLabelText);
        return key.Length > 0 ? Message.LabelText(key) : text;
    }

    public void Redraw()
    {
        var on = nowStep == Step.ON;
        // The sprite is assigned even when it is null, while an empty text or a missing setting
        // leaves that part of the label as it was.
        if (image is not null) image.Sprite = on ? stepOnSprite : stepOffSprite;
        if (label is null) return;
        var text = TextOf(nowStep);
        if (text.Length > 0) label.Value = text;
        if ((on ? stepOnLabelSetting : stepOffLabelSetting) is { } setting) label.SettingFromData(setting);
        // Assigned after the setting data, so the step's own alignment is the one that remains.
        label.Alignment = on ? stepOnAlignment : stepOffAlignment;
    }
}

/// <summary>A button that steps OFF → ON → Non → OFF, each state with its own sprite, text and look.</summary>
public class ThreeStepStateButton : Behaviour, ISortFilterUniqueParts, Vorel.Interfaces.IObjectSetActive
{
    public enum Step
    {
        /// <summary>
        /// Unlike in the two-state button, this step has its own text, sprite and label setting.
        /// </summary>
        Undefined = -1,
        OFF = 0,
        ON = 1,
        Non = 2,
    }

    public Image? image;
    [DistanceField] public Text? label;
    public Step nowStep;
    public string stepUndefinedMessageKey = "";
    public string stepUndeifnedLabelText = "";
    public Sprite? stepUndefinedSprite;
    public SdfLabelSettingData? stepUndefinedLabelSetting;
    public string stepOffMessageKey = "";
    public string stepOffLabelText = "";
    public Sprite? stepOffSprite;
    public SdfLabelSettingData? stepOffLabelSetting;
    public string stepOnMessageKey = "";
    public string stepOnLabelText = "";
    public Sprite? stepOnSprite;
    public SdfLabelSettingData? stepOnLabelSetting;
    public string stepNonMessageKey = "";
    public string stepNonLabelText = "";
    public Sprite? stepNonSprite;
    public SdfLabelSettingData? stepNonLabelSetting;

    public event Action<Step>? OnChange;

    public Step CurrentStep => nowStep;

    public virtual int GetStatus() => (int)nowStep;

    public virtual void SetStatus(int status)
    {
        // Any other number, such as 3 or -1, falls to OFF, so Undefined cannot be entered here.
        // OnChange is not raised.
        nowStep = status switch
        {
            1 => Step.ON,
            2 => Step.Non,
            _ => Step.OFF,
        };
        Redraw();
    }

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    public void OnNextStep()
    {
        // Starting from OFF, three clicks report ON, Non and OFF. Undefined has no successor, so
        // it stays, yet it is still redrawn and reported.
        nowStep = nowStep switch
        {
            Step.OFF => Step.ON,
            Step.ON => Step.Non,
            Step.Non => Step.OFF,
            _ => nowStep,
        };
        Redraw();
        OnChange?.Invoke(nowStep);
    }

    public void ClearCallback() => OnChange = null;

    /// <summary>Resolves the keyed texts once the text tables are in, then draws the current state.</summary>
    public void ApplyMessages()
    {
        if (stepUndefinedMessageKey.Length > 0) stepUndeifnedLabelText = Message.LabelText(stepUndefinedMessageKey);
        if (stepOffMessageKey.Length > 0) stepOffLabelText = Message.LabelText(stepOffMessageKey);
        if (stepOnMessageKey.Length > 0) stepOnLabelText = Message.LabelText(stepOnMessageKey);
        if (stepNonMessageKey.Length > 0) stepNonLabelText = Message.LabelText(stepNonMessageKey);
        Redraw();
    }

    /// <summary>
    /// Both TextOf and Redraw choose through this table, so a new step needs an arm here as well as
    /// in SetStatus and OnNextStep. A value without an arm takes the Undefined set.
    /// </summary>
    private (string Key, string Text, Sprite? Sprite, SdfLabelSettingData? Setting) Values(Step step) => step switch
    {
        Step.Non => (stepNonMessageKey, stepNonLabelText, stepNonSprite, stepNonLabelSetting),
        Step.ON => (stepOnMessageKey, stepOnLabelText, stepOnSprite, stepOnLabelSetting),
        Step.OFF => (stepOffMessageKey, stepOffLabelText, stepOffSprite, stepOffLabelSetting),
        _ => (stepUndefinedMessageKey, stepUndeifnedLabelText, stepUndefinedSprite, stepUndefinedLabelSetting),
    };

    /// <summary>The text the button shows in <paramref name="step"/>.</summary>
    public string TextOf(Step step)
    {
        // The key takes precedence; the stored text is used only when the key is empty.
        var (key, text, _, _) = Values(step);
        return key.Length > 0 ? Message.LabelText(key) : text;
    }

    public void Redraw()
    {
        var (_, _, sprite, setting) = Values(nowStep);
        if (image is not null) image.Sprite = sprite;
        if (label is null) return;
        var text = TextOf(nowStep);
        // An empty text leaves the label's previous words.
        if (text.Length > 0) label.Value = text;
        // A step without a setting keeps the look of the step drawn before it, so its appearance
        // then depends on how it was reached.
        if (setting is not null) label.SettingFromData(setting);
    }
}
