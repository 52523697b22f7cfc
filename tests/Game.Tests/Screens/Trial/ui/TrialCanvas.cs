/*
 * Holds one message and a latch that the close button sets: a caller puts up text with Show, then
 * polls Closed until the button is pressed.
 */
using Platform;
using Platform.UI;

namespace Trial.UI;

/// <summary>The trial screen's widgets, wired in its scene.</summary>
public sealed class TrialCanvas : Behaviour
{
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _close = null!;

    public bool Closed { get; private set; }
    public string Message => _message.Value;

    protected override void Awake() => _close.OnClick.AddListener(() => Closed = true);

    public void Show(string text)
    {
        _message.Value = text;
        // Cleared on each showing, so a press from an earlier message does not count for this one.
        Closed = false;
    }
}
