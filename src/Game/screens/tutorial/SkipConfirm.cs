using Platform;
using Platform.UI;

namespace Tutorial;

/// <summary>The question at the first scenario: skip the tutorial or play it. The answer is reported once.</summary>
public sealed class SkipConfirm : Behaviour
{
    [SerializeField, Required] private Button _skipButton = null!;
    [SerializeField, Required] private Button _playButton = null!;

    private Action<bool>? _onClose;
    private bool _select;

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _skipButton.OnClick.AddListener(() => OnSelect(true));
        _playButton.OnClick.AddListener(() => OnSelect(false));
    }

    public void Show(Action<bool> action)
    {
        _onClose = action;
        SetActive(true);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnSelect(bool value)
    {
        if (_onClose is not { } close) return;
        _select = value;
        _onClose = null;
        SetActive(false);
        close(_select);
    }
}
