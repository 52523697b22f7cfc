using System.Collections;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>The canvas of the guild's dialogs: the popup, the search and creation forms, the pickers and the editors.</summary>
public sealed partial class FrontCanvas : Behaviour
{
    [SerializeField, Required] private PopupMessage _popup = null!;
    [SerializeField, Required] private GuildSearch _search = null!;
    [SerializeField, Required] private GuildCreateInput _createInput = null!;
    [SerializeField, Required] private GuildCreateConfirm _createConfirm = null!;
    [SerializeField, Required] private ChoicePicker _picker = null!;
    [SerializeField, Required] private InviteBoardSelect _inviteBoard = null!;
    [SerializeField, Required] private Quest.UI.TermsConfirm _termsConfirm = null!;

    public PopupMessage Popup => _popup;
    public GuildSearch Search => _search;
    public GuildCreateInput CreateInput => _createInput;
    public GuildCreateConfirm CreateConfirm => _createConfirm;
    public ChoicePicker Picker => _picker;
    public InviteBoardSelect InviteBoard => _inviteBoard;
    /// <summary>The guild battle's entry conditions.</summary>
    public Quest.UI.TermsConfirm TermsConfirm => _termsConfirm;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        _popup.SetActive(false);
        _search.SetActive(false);
        _createInput.SetActive(false);
        _createConfirm.SetActive(false);
        _picker.SetActive(false);
        _inviteBoard.SetActive(false);
        _termsConfirm.SetActive(false);
        _sortGuildMenu.SetActive(false);
        _sortMemberMenu.SetActive(false);
        _guildPointRecovery.SetActive(false);
        _sortRoleMenu.SetActive(false);
        _prayInfo.SetActive(false);
        _skillList.SetActive(false);
        HideEditors();
        HidePickers();
    }
}

/// <summary>
/// One list of choices over the screen that opened it (the member list's roles): one pick answers at once; several are
/// ticked and answered by OK. It answers once per opening. It slides in and out as the guild's editors do.
/// </summary>
public sealed class ChoicePicker : Behaviour
{
    private const float RowPitch = 66;

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Button _rowTemplate = null!;
    [SerializeField, Required] private GameObject _okButton = null!;
    [SerializeField, Required] private RectTransform _window = null!;

    private readonly GuildSlide _slide = new();
    private readonly List<Button> _rows = [];
    private readonly HashSet<int> _ticked = [];
    private List<(int Id, string Name)> _choices = [];
    private bool _multiple;
    private Action<List<int>>? _onAnswer;

    /// <summary>Up and answering: not while it slides away after its answer.</summary>
    public bool IsOpen => GameObject.ActiveSelf && !_slide.IsLeaving;
    public bool IsSliding => _slide.IsMoving;
    public RectTransform Window => _window;
    /// <summary>What the rows show, in order.</summary>
    public IReadOnlyList<string> Names =>
        _rows.Take(_choices.Count).Select(r => r.GameObject.GetComponentInChildren<Text>(true)?.Value ?? "").ToList();
    public IReadOnlyCollection<int> Ticked => _ticked;

    public void Show(string title, List<(int Id, string Name)> choices, bool multiple, IEnumerable<int> ticked, Action<List<int>> onAnswer)
    {
        _title.Value = title;
        _choices = choices;
        _multiple = multiple;
        _onAnswer = onAnswer;
        _ticked.Clear();
        foreach (var t in ticked) _ticked.Add(t);
        _rowTemplate.GameObject.SetActive(false);
        for (var i = 0; i < choices.Count; i++)
        {
            if (_rows.Count <= i)
            {
                var copy = Instantiate(_rowTemplate.GameObject);
                copy.Transform.SetParent(_rowTemplate.Transform.Parent, false);
                copy.Name = "Choice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var index = i;
                var button = copy.GetComponent<Button>()!;
                button.OnClick.AddListener(() => Pick(index));
                _rows.Add(button);
            }
            var row = _rows[i];
            row.GameObject.SetActive(true);
            if (row.GameObject.RectTransform is { } rect && _rowTemplate.GameObject.RectTransform is { } template)
                rect.AnchoredPosition = template.AnchoredPosition - new Vector2(0, RowPitch * i);
            if (row.GameObject.GetComponentInChildren<Text>(true) is { } label) label.Value = choices[i].Name;
        }
        for (var i = choices.Count; i < _rows.Count; i++) _rows[i].GameObject.SetActive(false);
        // One pick answers by its row; the button then closes without a choice.
        if (_okButton.GetComponentInChildren<Text>(true) is { } okLabel) okLabel.Value = multiple ? "OK" : CloseLabel;
        Tint();
        GameObject.SetActive(true);
        _slide.In(_window);
    }

    /// <summary>A tap on row <paramref name="index"/>: one pick answers, several tick or untick.</summary>
    public void Pick(int index)
    {
        if (!IsOpen || index < 0 || index >= _choices.Count) return;
        var id = _choices[index].Id;
        if (!_multiple)
        {
            Answer([id]);
            return;
        }
        // The "none" box clears the others; a time clears "none".
        if (id < 0) _ticked.Clear();
        else _ticked.Remove(-1);
        if (!_ticked.Add(id)) _ticked.Remove(id);
        Tint();
    }

    public const string CloseLabel = "閉じる";

    /// <summary>Several: the ticked ones. One: closes with no choice (an empty answer).</summary>
    public void BtnOk() => Answer(_multiple ? [.. _ticked] : []);

    private void Answer(List<int> ids)
    {
        if (!IsOpen) return;
        var answer = _onAnswer;
        _onAnswer = null;
        _slide.Out(_window, () => GameObject.SetActive(false));
        answer?.Invoke(ids);
    }

    private void Tint()
    {
        for (var i = 0; i < _choices.Count && i < _rows.Count; i++)
            if (_rows[i].GetComponent<Image>() is { } plate)
                plate.Color = _multiple && _ticked.Contains(_choices[i].Id) ? Chosen : Color.White;
    }

    private static readonly Color Chosen = Color.FromBytes(0xF2, 0xB8, 0x4B);

    public void SetActive(bool value)
    {
        if (!value) _slide.Stop();
        GameObject.SetActive(value);
        if (!value) _onAnswer = null;
    }
}

/// <summary>The parts the search and creation forms share: a name field and the three setting buttons.</summary>
public abstract class GuildForm : AnimatedBox
{
    [SerializeField] protected InputField? _nameInput;
    [SerializeField, Required] private Text _planText = null!;
    [SerializeField, Required] private Text _joinText = null!;
    [SerializeField, Required] private Text _activeText = null!;

    public bool IsOpen => GameObject.ActiveSelf;
    public string PlanShown => _planText.Value;
    public string JoinShown => _joinText.Value;
    public string ActiveShown => _activeText.Value;
    public InputField? NameField => _nameInput;

    protected static GuildFSM? State => GuildManager.State;
    protected static FrontCanvas? Front => GuildManager.UIFront;

    /// <summary>Whether the plan and join-type pickers offer "none" (the search, the invite board) or not (the founding form).</summary>
    protected abstract bool WithNone { get; }

    /// <summary>Whether the active-time picker offers its "none" box; without it an empty answer is not taken.</summary>
    protected virtual bool ActiveNone => WithNone;

    protected override void Awake() => _nameInput?.OnValueChanged.AddListener(_ => InputName());

    protected void ShowSettings()
    {
        if (State is not { } state) return;
        _planText.Value = Model.Guild.GetPlanTypeName(state.GuildPlanType) ?? "";
        _joinText.Value = Model.Guild.GetJoinTypeName(state.GuildJoinType) ?? "";
        _activeText.Value = Model.Guild.GetActiveTimeNames([.. state.GuildActiveTimes]);
    }

    public void InputName()
    {
        if (State is { } state && _nameInput is not null) state.GuildName = _nameInput.Text;
    }

    public void BtnPlanType()
    {
        if (StepAside() is not { } state) return;
        Front!.SelectPlanType.Setup(WithNone, id =>
        {
            state.GuildPlanType = id;
            Reshow();
        });
    }

    public void BtnJoinType()
    {
        if (StepAside() is not { } state) return;
        Front!.SelectJoinType.Setup(WithNone, id =>
        {
            state.GuildJoinType = id;
            Reshow();
        });
    }

    public void BtnActiveTime()
    {
        if (StepAside() is not { } state) return;
        Front!.SelectActiveTime.Setup(ActiveNone, [.. state.GuildActiveTimes], ids =>
        {
            // Only a form that offers "none" takes an empty answer as none.
            if (ids.Count > 0 || ActiveNone) state.GuildActiveTimes = ids;
            Reshow();
        });
    }

    /// <summary>The form steps aside while a picker or editor is up and comes back with the answer.</summary>
    protected GuildFSM? StepAside()
    {
        if (State is not { } state || Front is null || IsClosing || !IsOpen) return null;
        GameObject.SetActive(false);
        return state;
    }

    protected abstract void Reshow();

    /// <summary>A button's answer: the form closes once and the graph moves on the key.</summary>
    protected void CloseWith(GuildFSM.ConditionKey key)
    {
        if (IsClosing || !IsOpen || State is not { } state) return;
        Close();
        state.Condition = key;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The guild search form: a name, plan, join type and active times; it searches or asks for the recommended guilds.</summary>
public sealed class GuildSearch : GuildForm
{
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;

    protected override bool WithNone => true;

    public void Setup()
    {
        _headerText.Value = Vorel.Message.Confirm("guild_search_header");
        _messageText.Value = Vorel.Message.Confirm("guild_search_message");
        _nameInput?.SetTextWithoutNotify(State?.GuildName ?? "");
        ShowSettings();
        Open(null);
    }

    protected override void Reshow() => Setup();

    public void BtnSearch() => CloseWith(GuildFSM.ConditionKey.SearchCondition);
    public void BtnRecommend() => CloseWith(GuildFSM.ConditionKey.SearchRecommend);
    public void BtnClose() => CloseWith(GuildFSM.ConditionKey.Back);
}

/// <summary>
/// The founding form: name (up to 12 characters), plan, join type and active times, the pickers without "none". An
/// empty name shows the grey placeholder, greys OK and its tap warns. OK hands the values on to the confirmation.
/// </summary>
public sealed class GuildCreateInput : GuildForm
{
    public const string NamePlaceholder = "ギルド名入力(12文字以内)";
    public static readonly Color PlaceholderColor = Color.FromBytes(127, 127, 127, 255);
    public static readonly Color NameColor = Color.FromBytes(104, 50, 17, 255);

    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Button _okButton = null!;
    [SerializeField, Required] private GameObject _okMask = null!;

    protected override bool WithNone => false;

    public bool OkTaboo => _okButton.Taboo;
    public bool OkMaskShown => _okMask.ActiveSelf;
    public string NameShown => _nameText.Value;
    public Color NameShownColor => _nameText.Color;

    protected override void Awake()
    {
        base.Awake();
        _nameInput?.OnValueChanged.AddListener(_ => SetName(State?.GuildName));
        _okButton.OnTaboo.AddListener(() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_create_no_name")));
    }

    /// <summary>Opens the form on the values the graph holds (the defaults, or what a refusal left to mend).</summary>
    public void Setup()
    {
        if (State is not { } state) return;
        _headerText.Value = Vorel.Message.Confirm("guild_create_header");
        _messageText.Value = Vorel.Message.Confirm("guild_create_condition");
        _nameInput?.SetTextWithoutNotify(state.GuildName ?? "");
        ShowSettings();
        SetName(state.GuildName);
        Open(null);
    }

    /// <summary>The name as typed, or the grey placeholder; OK is forbidden under its mask while there is none.</summary>
    public void SetName(string? name)
    {
        var empty = string.IsNullOrEmpty(name);
        _nameText.Value = empty ? NamePlaceholder : name!;
        _nameText.Color = empty ? PlaceholderColor : NameColor;
        GuildColors.SetTaboo(_okButton, empty);
        _okMask.SetActive(empty);
    }

    protected override void Reshow() => Setup();

    public void BtnOk() => CloseWith(GuildFSM.ConditionKey.CreateConfirm);
    public void BtnCancel() => CloseWith(GuildFSM.ConditionKey.Back);
}

/// <summary>The founding's confirmation: the name, plan, join type and active times the form holds; OK founds the guild.</summary>
public sealed class GuildCreateConfirm : AnimatedBox
{
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _planText = null!;
    [SerializeField, Required] private Text _joinText = null!;
    [SerializeField, Required] private Text _activeText = null!;

    private static GuildFSM? State => GuildManager.State;

    public bool IsOpen => GameObject.ActiveSelf;
    public string NameShown => _nameText.Value;
    public string PlanShown => _planText.Value;
    public string JoinShown => _joinText.Value;
    public string ActiveShown => _activeText.Value;

    public void Setup()
    {
        if (State is not { } state) return;
        _headerText.Value = Vorel.Message.Confirm("guild_create_header");
        _messageText.Value = Vorel.Message.Confirm("guild_create_confirm");
        _nameText.Value = state.GuildName ?? "";
        _planText.Value = Model.Guild.GetPlanTypeName(state.GuildPlanType) ?? "";
        _joinText.Value = Model.Guild.GetJoinTypeName(state.GuildJoinType) ?? "";
        _activeText.Value = Model.Guild.GetActiveTimeNames([.. state.GuildActiveTimes]);
        Open(null);
    }

    public void BtnSubmit() => CloseWith(GuildFSM.ConditionKey.CreateExecute);
    public void BtnCancel() => CloseWith(GuildFSM.ConditionKey.Back);

    private void CloseWith(GuildFSM.ConditionKey key)
    {
        if (IsClosing || !IsOpen || State is not { } state) return;
        Close();
        state.Condition = key;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The invite board's wishes: plan and join type (with "none") and active times (without it), the last posting's time
/// when there is one. Submit asks to confirm; cancel goes back to the portal.
/// </summary>
public sealed class InviteBoardSelect : GuildForm, IShows<GuildData>
{
    private GuildData? _data;

    public void Bind(GuildData value) => _data = value;

    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _cautionText = null!;
    [SerializeField, Required] private Text _timeText = null!;

    protected override bool WithNone => true;
    protected override bool ActiveNone => false;

    public string TimeShown => _timeText.GameObject.ActiveSelf ? _timeText.Value : "";

    public void Setup()
    {
        _headerText.Value = Vorel.Message.Confirm("guild_invite_board_header");
        _messageText.Value = Vorel.Message.Confirm("guild_invite_board");
        _cautionText.Value = Vorel.Message.Confirm("guild_invite_board_caution");
        var posted = _data?.MyGuild?.guild_invite_waiting_user;
        _timeText.GameObject.SetActive(posted is not null);
        if (posted is not null) _timeText.Value = Vorel.Message.Confirm("guild_invite_board_time", LocalTime(posted.updated_time));
        ShowSettings();
        Open(null);
    }

    /// <summary>Seconds since 1970 as the player's local date and time (the device's zone, as every time on screen).</summary>
    public static string LocalTime(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToLocalTime().ToString("yyyy/MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    protected override void Reshow() => Setup();

    public void BtnSubmit() => CloseWith(GuildFSM.ConditionKey.InviteBoardConfirm);
    public void BtnCancel() => CloseWith(GuildFSM.ConditionKey.Back);
}
