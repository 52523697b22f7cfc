/*
 * Runs a panel that opens two external pages and reports its closing to whoever opened it. SetLink
 * stores the two addresses, which the button handlers pass to the URL opener. Setup registers the
 * close callback and plays the show animation, but activating the object is left to SetActive.
 * OnClose starts the hide animation and calls back at once, while Update deactivates the object
 * only after that animation ends.
 */
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>The streaming panel: two buttons leading to the streaming service's pages that the last link gave.</summary>
public sealed class Mirrativ : Behaviour
{
    public const string DefaultDescription = "アプリの外部に移動します。\nよろしいですか？";
    public const string HideState = "Hide";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Button _watchButton = null!;
    [SerializeField, Required] private Button _broadcastButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;
    [SerializeField] private string _description = DefaultDescription;

    private readonly object _gate = new();
    private Action? _closeEvent;

    public string? WatchUrl { get; private set; }
    public string? BroadcastUrl { get; private set; }

    public event Action CloseEvent
    {
        add { lock (_gate) _closeEvent += value; }
        remove { lock (_gate) _closeEvent -= value; }
    }

    protected override void Awake()
    {
        _watchButton.OnClick.AddListener(OnWatchButton);
        _broadcastButton.OnClick.AddListener(OnBroadcastButton);
        _closeButton.OnClick.AddListener(OnClose);
    }

    /// <summary>"Mirrativ,watch,broadcast": a link with fewer fields keeps the addresses given before.</summary>
    public void SetLink(string link)
    {
        // "Mirrativ,a,b" gives a to watch and b to broadcast; the first field is not checked and
        // any after the third are ignored.
        var fields = link.Split(',');
        if (fields.Length < 3) return;
        WatchUrl = fields[1];
        BroadcastUrl = fields[2];
    }

    public void Setup(Action close)
    {
        // Drops handlers left from an earlier opening, so anything else subscribing to CloseEvent
        // must do so after Setup.
        ClearEvent();
        CloseEvent += close;
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ClearEvent()
    {
        lock (_gate) _closeEvent = null;
    }

    // Before any streaming link there is no address; the opener refuses and logs the empty one.
    public void OnWatchButton() => VorelUtil.OpenURL(WatchUrl, _description);

    public void OnBroadcastButton() => VorelUtil.OpenURL(BroadcastUrl, _description);

    public void OnClose()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
        Action? close;
        // Taking and clearing the handlers together makes a second tap call nothing. Invoking
        // after the clear lets a handler call Setup again without losing its new callback.
        lock (_gate)
        {
            close = _closeEvent;
            _closeEvent = null;
        }
        close?.Invoke();
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalized time of 1 is one full play of the state; without a close request the panel
        // stays active even in that state.
        if (_animator.GetBool("IsHide") && info.IsName(HideState) && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}
