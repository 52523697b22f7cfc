using System.Numerics;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private RecruitInput _recruitInput = null!;
    [SerializeField, Required] private RecruitConfirm _recruitConfirm = null!;
    [SerializeField, Required] private InviteBoardConfirm _inviteBoardConfirm = null!;
    [SerializeField, Required] private InputGuildName _inputGuildName = null!;
    [SerializeField, Required] private InputComment _inputComment = null!;

    public RecruitInput RecruitInput => _recruitInput;
    public RecruitConfirm RecruitConfirm => _recruitConfirm;
    public InviteBoardConfirm InviteBoardConfirm => _inviteBoardConfirm;
    public InputGuildName InputGuildName => _inputGuildName;
    public InputComment InputComment => _inputComment;

    private void HideEditors()
    {
        _recruitInput.SetActive(false);
        _recruitConfirm.SetActive(false);
        _inviteBoardConfirm.SetActive(false);
        _inputGuildName.SetActive(false);
        _inputComment.SetActive(false);
    }
}

/// <summary>
/// How the guild's editors come and go: in from the right (x 720 → 6 in 0.2 s), then up to full size (0.96 → 1 in
/// 0.2 s); out by shrinking back (0.1 s) and leaving to the right (0.2 s), after which the window is put away.
/// </summary>
public sealed class GuildSlide
{
    public const float MoveTweenScale = 0.96f;
    public const float MoveTweenPosition = 720;
    public const float ShownPosition = 6;
    public const float MoveSeconds = 0.2f;
    public const float GrowSeconds = 0.2f;
    public const float ShrinkSeconds = 0.1f;

    private Sequence? _moveTween;

    /// <summary>From the tap that sends it away until it is gone.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The slide in or out is still under way.</summary>
    public bool IsMoving => _moveTween is { IsActive: true, IsComplete: false };

    public void In(RectTransform window)
    {
        Stop();
        window.AnchoredPosition = new Vector2(MoveTweenPosition, 0);
        window.LocalScale = new Vector3(MoveTweenScale, MoveTweenScale, 1);
        _moveTween = Tweens.Sequence()
            .Append(window.DOAnchorPosX(ShownPosition, MoveSeconds))
            .Append(window.DOScale(Vector3.One, GrowSeconds));
    }

    public void Out(RectTransform window, Action gone)
    {
        Stop();
        IsLeaving = true;
        _moveTween = Tweens.Sequence()
            .Append(window.DOScale(new Vector3(MoveTweenScale, MoveTweenScale, 1), ShrinkSeconds))
            .Append(window.DOAnchorPosX(MoveTweenPosition, MoveSeconds))
            .AppendCallback(() =>
            {
                IsLeaving = false;
                _moveTween = null;
                gone();
            });
    }

    public void Stop()
    {
        _moveTween?.Kill();
        _moveTween = null;
        IsLeaving = false;
    }
}

/// <summary>
/// A sliding editor of one text: the grey hint while empty, the text in brown otherwise; submit is forbidden (greyed,
/// its mask over it) while the text is empty and its tap warns. Submit hands the text back once, cancel hands back
/// nothing; either slides the window out. An answer is given as the window starts to leave.
/// </summary>
public abstract class SlidingTextInput : Behaviour
{
    public static readonly Color HintColor = Color.FromBytes(127, 127, 127);
    public static readonly Color TextColor = Color.FromBytes(104, 50, 17);

    [SerializeField, Required] private RectTransform _window = null!;
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private InputField _input = null!;
    [SerializeField, Required] private Text _placeholder = null!;
    [SerializeField, Required] private Text _shownText = null!;
    [SerializeField, Required] private Button _submitButton = null!;
    [SerializeField, Required] private GameObject _submitMask = null!;
    [SerializeField, Required] private Button _cancelButton = null!;

    private readonly GuildSlide _slide = new();
    private Action<string?>? _onAnswer;

    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsClosing => _slide.IsLeaving;
    public bool IsSliding => _slide.IsMoving;
    public InputField Field => _input;
    public string Placeholder => _placeholder.Value;
    public bool PlaceholderShown => _placeholder.GameObject.ActiveInHierarchy && _placeholder.Enabled && _input.Text.Length == 0;
    public bool SubmitTaboo => _submitButton.Taboo;
    public RectTransform Window => _window;

    /// <summary>The grey hint of an empty field.</summary>
    protected abstract string Hint { get; }

    /// <summary>The warning of a tap on the forbidden submit.</summary>
    protected abstract string EmptyWarning { get; }

    protected override void Awake()
    {
        _input.OnValueChanged.AddListener(_ => InputEvent());
        _submitButton.OnClick.AddListener(BtnSubmit);
        _submitButton.OnTaboo.AddListener(TabooSubmit);
        _cancelButton.OnClick.AddListener(BtnCancel);
    }

    /// <summary>Opens on <paramref name="text"/> and slides in; <paramref name="onAnswer"/> hears the text, or none on cancel.</summary>
    protected void Open(string? header, string message, string? text, int limit, Action<string?> onAnswer)
    {
        _headerText.Value = header ?? "";
        _messageText.Value = message;
        _placeholder.Value = Hint;
        _input.CharacterLimit = limit;
        _input.SetTextWithoutNotify(text ?? "");
        _onAnswer = onAnswer;
        GameObject.SetActive(true);
        SetText(_input.Text);
        _slide.In(_window);
    }

    /// <summary>Shows the field's state: hint or text, and submit allowed only with a text.</summary>
    public void SetText(string text)
    {
        var empty = string.IsNullOrWhiteSpace(text);
        _placeholder.Color = HintColor;
        _shownText.Color = TextColor;
        GuildColors.SetTaboo(_submitButton, empty);
        _submitMask.SetActive(empty);
    }

    public void InputEvent() => SetText(_input.Text);

    public void BtnSubmit()
    {
        if (!IsOpen || IsClosing || string.IsNullOrWhiteSpace(_input.Text)) return;
        Leave(_input.Text);
    }

    public void TabooSubmit()
    {
        if (!IsOpen || IsClosing) return;
        SceneFront.TryShowWarn(EmptyWarning);
    }

    public void BtnCancel()
    {
        if (!IsOpen || IsClosing) return;
        Leave(null);
    }

    private void Leave(string? answer)
    {
        var take = _onAnswer;
        _onAnswer = null;
        _slide.Out(_window, () => GameObject.SetActive(false));
        take?.Invoke(answer);
    }

    public void SetActive(bool value)
    {
        if (!value)
        {
            _slide.Stop();
            _onAnswer = null;
        }
        GameObject.SetActive(value);
    }
}

/// <summary>The guild's recruiting text (officers).</summary>
public sealed class RecruitInput : SlidingTextInput
{
    public const int Limit = 100;
    public const string HintText = "勧誘コメントを入力";

    protected override string Hint => HintText;
    protected override string EmptyWarning => Vorel.Message.Confirm("guild_recruit_input_no_text");

    public void Setup(string? text, Action<string?> onAnswer) =>
        Open(Vorel.Message.Confirm("guild_recruit_input_header"), Vorel.Message.Confirm("guild_recruit_input_message"), text, Limit, onAnswer);
}

/// <summary>The guild's name (officers): at most twelve characters, as its hint promises and the server bounds it.</summary>
public sealed class InputGuildName : SlidingTextInput
{
    public const int Limit = 12;
    public const string HintText = "ギルド名入力(12文字以内)";

    protected override string Hint => HintText;
    protected override string EmptyWarning => Vorel.Message.FloatingError("guild_create_no_name");

    public void Setup(string? name, Action<string?> onAnswer) =>
        Open(Vorel.Message.Confirm("guild_name_change_header"), Vorel.Message.Confirm("guild_name_change_message"), name, Limit, onAnswer);
}

/// <summary>The guild's comment, its description (officers).</summary>
public sealed class InputComment : SlidingTextInput
{
    public const int Limit = 100;
    public const string HintText = "ギルドコメントを入力";

    protected override string Hint => HintText;
    protected override string EmptyWarning => Vorel.Message.FloatingError("guild_edit_no_comment");

    public void Setup(string? description, Action<string?> onAnswer) =>
        Open(Vorel.Message.Confirm("guild_comment_change_header"), Vorel.Message.Confirm("guild_comment_change_message"), description, Limit, onAnswer);
}

/// <summary>A guild confirmation that pops in and out; its buttons close it once and move the graph on.</summary>
public abstract class GuildConfirmBox : AnimatedBox
{
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Closes the box and sets <paramref name="key"/>; a second tap while it closes does nothing.</summary>
    protected void CloseWith(GuildFSM.ConditionKey key)
    {
        if (IsClosing || !IsOpen || GuildManager.State is not { } state) return;
        Close();
        state.Condition = key;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The invite board's wishes before they are posted: plan, join type and active times under their captions.</summary>
public sealed class InviteBoardConfirm : GuildConfirmBox
{
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _planText = null!;
    [SerializeField, Required] private Text _joinText = null!;
    [SerializeField, Required] private Text _activeText = null!;
    [SerializeField, Required] private Text _messageText = null!;

    public string Header => _headerText.Value;
    public string Message => _messageText.Value;
    public (string Plan, string Join, string Active) Conditions => (_planText.Value, _joinText.Value, _activeText.Value);

    public void Setup(int planType, int joinType, IReadOnlyList<int> activeTimes)
    {
        _headerText.Value = Vorel.Message.Confirm("guild_invite_board_header");
        _messageText.Value = Vorel.Message.Confirm("guild_invite_board_write_confirm");
        _planText.Value = Model.Guild.GetPlanTypeName(planType) ?? "";
        _joinText.Value = Model.Guild.GetJoinTypeName(joinType) ?? "";
        _activeText.Value = Model.Guild.GetActiveTimeNames([.. activeTimes]) ?? "";
        Open(null);
    }

    public void BtnSubmit() => CloseWith(GuildFSM.ConditionKey.InviteBoardWrite);

    public void BtnCancel() => CloseWith(GuildFSM.ConditionKey.Back);
}

/// <summary>
/// The recruiting text before it is posted: the prompt, the text, the guild's plan, join type and active times, the
/// caution and (once the guild has posted) the last post's time. Submit posts it; cancel goes back to the editor with
/// the text kept. A second tap while it closes does nothing.
/// </summary>
public sealed class RecruitConfirm : GuildConfirmBox
{
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _planText = null!;
    [SerializeField, Required] private Text _joinText = null!;
    [SerializeField, Required] private Text _activeText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _commentText = null!;
    [SerializeField, Required] private Text _cautionText = null!;
    [SerializeField, Required] private Text _writeTimeText = null!;

    public string Comment => _commentText.Value;
    public string Caution => _cautionText.Value;
    public (string Plan, string Join, string Active) Conditions => (_planText.Value, _joinText.Value, _activeText.Value);
    public string WriteTime => _writeTimeText.GameObject.ActiveSelf ? _writeTimeText.Value : "";

    public void Setup(string? comment, MyGuild? myGuild)
    {
        var guild = myGuild?.guild_detail?.guild;
        _headerText.Value = Vorel.Message.Confirm("guild_recruit_confirm_header");
        _messageText.Value = Vorel.Message.Confirm("guild_recruit_confirm_message");
        _cautionText.Value = Vorel.Message.Confirm("guild_recruit_confirm_caution");
        // The player's own words, shown as typed.
        _commentText.SupportRichText = false;
        _commentText.Value = comment ?? "";
        _planText.Value = guild?.PlanTypeName ?? "";
        _joinText.Value = guild?.JoinTypeName ?? "";
        _activeText.Value = guild?.ActiveTimeNames ?? "";
        var posted = myGuild?.last_recruiting_time ?? 0;
        _writeTimeText.GameObject.SetActive(posted >= 1);
        if (posted >= 1) _writeTimeText.Value = Vorel.Message.Confirm("guild_recruit_last_time", InviteBoardSelect.LocalTime(posted));
        Open(null);
    }

    public void BtnSubmit() => CloseWith(GuildFSM.ConditionKey.RecruitWrite);

    public void BtnCancel() => CloseWith(GuildFSM.ConditionKey.Back);
}
