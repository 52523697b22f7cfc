using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// A choice among a few authored options: a tap opens the list (the template's buttons, one per option in order), a pick
/// closes it, shows the option's name in the caption and tells <see cref="OnValueChanged"/>. A value outside the options
/// is refused (logged) and changes nothing.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private readonly List<Button> _choices = [];
    private bool _madeAtRunTime;

    public Text? CaptionText { get; set; }

    /// <summary>The open list; its buttons are the options, in order.</summary>
    public GameObject? Template { get; set; }

    public List<string> Options { get; set; } = [];

    public IntEvent OnValueChanged { get; set; } = new();

    public bool IsExpanded => Template is { ActiveSelf: true };

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        if (value == 0 && Options.Count == 0) return;
        if (value < 0 || value >= Options.Count)
        {
            Log.Warning($"Dropdown {GameObject.Name}: no option {value} of {Options.Count}");
            return;
        }
        var changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (notify && changed) OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null && _value >= 0 && _value < Options.Count) CaptionText.Value = Options[_value];
    }

    protected override void Awake()
    {
        base.Awake();
        if (Template is null) return;
        _choices.AddRange(Template.GetComponentsInChildren<Button>(true));
        for (var i = 0; i < _choices.Count; i++)
        {
            var index = i;
            _choices[i].OnClick.AddListener(() => Pick(index));
        }
        Template.SetActive(false);
        if (_madeAtRunTime) SetOptions(Options);
        RefreshShownValue();
    }

    /// <summary>
    /// Options made at run time: the template's first button is the row copied once per option (its text names the
    /// option). The choice stays when it is still an option, else the first is chosen, without telling anyone.
    /// </summary>
    public void SetOptions(IReadOnlyList<string> options)
    {
        // Before the first activation the rows are not known yet: they are made then.
        _madeAtRunTime = true;
        Options = [.. options];
        if (_choices.Count > 0)
        {
            var row = _choices[0];
            for (var i = _choices.Count - 1; i >= 1; i--) Destroy(_choices[i].GameObject);
            _choices.RemoveRange(1, _choices.Count - 1);
            row.GameObject.SetActive(options.Count > 0);
            for (var i = 0; i < options.Count; i++)
            {
                var choice = i == 0 ? row : Instantiate(row, row.Transform.Parent);
                var index = i;
                choice.OnClick.RemoveAllListeners();
                choice.OnClick.AddListener(() => Pick(index));
                if (choice.GetComponentInChildren<Text>(true) is { } label) label.Value = options[i];
                if (i > 0) _choices.Add(choice);
            }
        }
        if (_value >= Options.Count) _value = 0;
        RefreshShownValue();
    }

    public void Show() => Template?.SetActive(true);

    public void Hide() => Template?.SetActive(false);

    private void Pick(int index)
    {
        Hide();
        Value = index;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }
}
