namespace Vorel.Sort.UI;

/// <summary>An extra state button of a content block.</summary>
public interface ISortFilterUniqueParts
{
    int GetStatus();

    void SetStatus(int status);
}

/// <summary>A button that flips between on and off.</summary>
public class OnOffStateButton : ISortFilterUniqueParts, Vorel.Interfaces.IObjectSetActive
{
    public enum Step
    {
        Undefined = -1,
        OFF = 0,
        ON = 1,
    }

    protected Step nowStep;

    public OnOffStateButton(Step initial = Step.OFF) => nowStep = initial;

    public event Action<Step>? OnChange;

    public Step NowStep => nowStep;

    public bool Active { get; private set; } = true;

    public virtual int GetStatus() => (int)nowStep;

    /// <summary>Sets the state without raising <see cref="OnChange"/>.</summary>
    public virtual void SetStatus(int status) => nowStep = status == 1 ? Step.ON : Step.OFF;

    public virtual void SetActive(bool active) => Active = active;

    /// <summary>The click: ON and OFF swap; Undefined stays but still reports.</summary>
    public void OnSelectThis()
    {
        nowStep = nowStep switch
        {
            Step.ON => Step.OFF,
            Step.OFF => Step.ON,
            _ => nowStep,
        };
        OnChange?.Invoke(nowStep);
    }

    public void ClearCallback() => OnChange = null;
}

/// <summary>A button that steps OFF → ON → Non → OFF.</summary>
public class ThreeStepStateButton : ISortFilterUniqueParts, Vorel.Interfaces.IObjectSetActive
{
    public enum Step
    {
        Undefined = -1,
        OFF = 0,
        ON = 1,
        Non = 2,
    }

    protected Step nowStep;

    public ThreeStepStateButton(Step initial = Step.OFF) => nowStep = initial;

    public event Action<Step>? OnChange;

    public Step CurrentStep => nowStep;

    public bool Active { get; private set; } = true;

    public virtual int GetStatus() => (int)nowStep;

    public virtual void SetStatus(int status) => nowStep = status switch
    {
        1 => Step.ON,
        2 => Step.Non,
        _ => Step.OFF,
    };

    public virtual void SetActive(bool active) => Active = active;

    public void OnNextStep()
    {
        nowStep = nowStep switch
        {
            Step.OFF => Step.ON,
            Step.ON => Step.Non,
            Step.Non => Step.OFF,
            _ => nowStep,
        };
        OnChange?.Invoke(nowStep);
    }

    public void ClearCallback() => OnChange = null;
}
