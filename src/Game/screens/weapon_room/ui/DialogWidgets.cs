/*
 * Takes a comment from typing to the player's yes or no, and shows a notice dialog. The input
 * stores the text in the shared Data and raises ShowConfirm in State without opening the dialog
 * itself; the dialog answers by setting RoomState and posts nothing. Both dialogs close in two
 * steps: a button sets the animator's close flag, and Update turns the object off once the Hide
 * state has played out.
 */
using Platform;
using Platform.UI;
using Vorel;

namespace WeaponRoomEngine.UI;

/// <summary>The owner's field under the list; a submitted text that is not blank goes to the send dialog.</summary>
public sealed class InputComment : Behaviour
{
    /// <summary>
    /// A suffix only: Setup puts the weapon's base_name in front of it.
    /// </summary>
    public const string notStillSend = "のコメントを送る";

    [SerializeField, Required] private InputField _uiInput = null!;
    [SerializeField, Required] private Text _myCommentText = null!;

    public InputField Field => _uiInput;
    public string Label => _myCommentText.Value;

    protected override void Awake()
    {
        _uiInput.OnValueChanged.AddListener(_ => InputChange());
        _uiInput.OnSubmit.AddListener(_ => InputSubmit());
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        // Cleared without the change event, so InputChange does not run and the label goes
        // straight to the prompt.
        _uiInput.SetTextWithoutNotify("");
        _myCommentText.Value = (WeaponRoomManager.Data?.Weapon?.base_name ?? "") + notStillSend;
    }

    public void InputChange() => _myCommentText.Value = _uiInput.Text;

    public void InputSubmit()
    {
        var text = _uiInput.Text;
        // Refused text is dropped and the prompt comes back. The exits further down leave the
        // typed text in the field, so it can be submitted again.
        if (RoomRules.IsRefused(text))
        {
            Setup();
            return;
        }
        if (WeaponRoomManager.Data is not { } data || WeaponRoomManager.State is not { } state) return;
        // One comment waits for the dialog at a time.
        if (state.ShowConfirm || state.RoomState != RoomState.Wait) return;
        // The text is stored before ShowConfirm is raised, so it is there for whoever reads the
        // flag. The receiver goes on at once, ahead of the dialog.
        data.SetMessage(text);
        WeaponRoomManager.Front?.Receiver.SetActive(true);
        state.ShowConfirm = true;
    }
}

/// <summary>Asks before a comment is posted; its first answer is the one kept.</summary>
public sealed class SendConfirm : Behaviour
{
    public const string CloseFlag = "IsClose";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _messageText = null!;

    public bool check { get; set; }
    public string Shown => _messageText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(int serialId, string text)
    {
        GameObject.SetActive(true);
        // Clearing the flag also makes OnButton accept an answer again.
        _animator.SetBool(CloseFlag, false);
        _messageText.Value = text;
    }

    public void OnButton(bool submit)
    {
        // The close flag doubles as a lock: a second tap during the closing animation ends here
        // and cannot replace the RoomState already chosen.
        if (_animator.GetBool(CloseFlag)) return;
        if (WeaponRoomManager.State is { } state) state.RoomState = submit ? RoomState.SendComment : RoomState.CancelComment;
        _animator.SetBool(CloseFlag, true);
        WeaponRoomManager.Front?.Receiver.SetActive(false);
    }

    public void OnSend() => OnButton(true);
    public void OnCancel() => OnButton(false);

    protected override void Update()
    {
        if (Dialogs.Closed(_animator, HideState)) GameObject.SetActive(false);
    }
}

/// <summary>The notice after a report; its text is authored.</summary>
public sealed class AlertConfirm : Behaviour
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show()
    {
        GameObject.SetActive(true);
        _animator.SetBool(SendConfirm.CloseFlag, false);
    }

    public void OnButton()
    {
        if (!_animator.GetBool(SendConfirm.CloseFlag)) _animator.SetBool(SendConfirm.CloseFlag, true);
    }

    protected override void Update()
    {
        if (!Dialogs.Closed(_animator, SendConfirm.HideState)) return;
        GameObject.SetActive(false);
        // The receiver stays up until the animation is over, while SendConfirm lowers it at the
        // tap.
        WeaponRoomManager.Front?.Receiver.SetActive(false);
    }
}

internal static class Dialogs
{
    /// <summary>True once the dialog's animator has played its closing state to the end.</summary>
    public static bool Closed(Platform.Animation.Animator animator, string state)
    {
        // NormalizedTime reaches 1 after one full play, in any state, so the name is tested too:
        // Hide at 0.6 is false, Hide at 1.0 is true, another state at 1.5 is false.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1;
    }
}
