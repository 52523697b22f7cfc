/*
 * Copies a comment's text to the clipboard, shows it in an animated panel and can pass the comment
 * on to be reported. Show fills and opens the panel, the button handlers set animator flags, and
 * Update switches the object off once the hide animation has ended. OnAlert hands commentId to the
 * room's graph state, where ActionAlert picks it up.
 */
using Platform;
using Platform.UI;
using Vorel;

namespace WeaponRoomEngine;

/// <summary>A tapped comment: its text copied to the clipboard and shown, with the offer to report it.</summary>
public sealed class ClipConfirm : Behaviour
{
    public const string CloseFlag = "IsClose";
    public const string AlertFlag = "IsAlert";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollView = null!;
    [SerializeField, Required] private CanvasGroup _scrollAlpha = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private GameObject _alertToggle = null!;
    [SerializeField, Required] private GameObject _clipAlert = null!;

    /// <summary>
    /// Raised by Show and consumed in Update, so the scroll position returns to the top once per
    /// showing.
    /// </summary>
    private bool _reset;

    public int commentId { get; private set; }
    public string Shown => _messageText.Value;
    public bool AlertOffered => _alertToggle.ActiveSelf;
    public Scrollbar? Bar => _scrollView.VerticalScrollbar;
    public float AreaAlpha => _scrollAlpha.Alpha;

    /// <summary>
    /// Markup typed into a comment is displayed literally.
    /// </summary>
    protected override void Awake() => _messageText.SupportRichText = false;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(string message, int id)
    {
        GameObject.SetActive(true);
        _animator.SetBool(CloseFlag, false);
        _animator.SetBool(AlertFlag, false);
        // Null or empty text leaves the clipboard and the shown text as they were.
        if (!string.IsNullOrEmpty(message))
        {
            ClipBoard.Copy(message);
            _messageText.Value = message;
        }
        commentId = id;
        _alertToggle.SetActive(true);
        _clipAlert.SetActive(true);
        _reset = true;
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // NormalizedTime reaches 1 when the state has played through once; at 0.5 the panel is
        // still half-way out and stays active.
        if (info.IsName(HideState) && info.NormalizedTime >= 1)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_reset)
        {
            _scrollView.StopMovement();
            if (_scrollView.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
            _reset = false;
        }
        // The area's alpha follows the scrollbar's; differences up to 0.0001 are not written.
        if (_scrollView.VerticalScrollbar?.GetComponent<CanvasGroup>() is { } bar && MathF.Abs(bar.Alpha - _scrollAlpha.Alpha) > 1e-4f)
            _scrollAlpha.Alpha = bar.Alpha;
    }

    public void OnButton()
    {
        if (!_animator.GetBool(CloseFlag)) _animator.SetBool(CloseFlag, true);
        WeaponRoomManager.Front?.Receiver.SetActive(false);
    }

    public void OpenAlert()
    {
        if (!_animator.GetBool(AlertFlag)) _animator.SetBool(AlertFlag, true);
        _alertToggle.SetActive(false);
    }

    public void OnAlert()
    {
        // Once CloseFlag is set the panel is already closing, so another tap requests no second
        // report.
        if (WeaponRoomManager.State is { } state && !_animator.GetBool(CloseFlag))
        {
            state.AlertCommentId = commentId;
            state.RoomState = RoomState.Alert;
        }
        OnButton();
    }
}
