/*
 * Lets an officer edit the guild's barrier plan and other members read it, in a dialog the front
 * canvas exposes. Setup fills the rows from the guild's schedules and picks the buttons by
 * authority; each row holds indexes into lists taken from the master data. An officer's OK starts
 * a coroutine that reads the rows back as parallel arrays, sends them and closes the dialog once
 * the server accepts. Closing is animated: Update waits for the end, hides the object and tells
 * the callback whether a plan was saved. Setup must run for each opening, because it resets the
 * flags and the callback these steps share.
 */
using System.Collections;
using System.Globalization;
using Api;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private PreserveShieldConfirm _preserveShieldConfirm = null!;

    public PreserveShieldConfirm PreserveShieldConfirm => _preserveShieldConfirm;
}

/// <summary>
/// The guild's barrier plan: a fixed number of rows, each a start time the master data offers, a number of barriers
/// and a switch. Officers edit and save it (the dialog stays open when the server refuses the plan); other members see it.
/// </summary>
public sealed class PreserveShieldConfirm : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    /// <summary>
    /// The array's length fixes the number of rows: schedules past it are not shown. Its order is
    /// also the order of the arrays Save sends.
    /// </summary>
    [SerializeField] private PreserveTimeElement[] _timeElementList = [];
    [SerializeField, Required] private GameObject _btnCancelForMaster = null!;
    [SerializeField, Required] private GameObject _btnOkForMaster = null!;
    [SerializeField, Required] private GameObject _btnOkForMember = null!;

    private Action<bool>? _closeCallback;
    private int _currentGuildId;
    private bool _hasAuthorityUser;
    /// <summary>
    /// The callback's answer. It turns true only once the server has taken the plan, so cancelling
    /// or closing as a member reports false.
    /// </summary>
    private bool _executePreserve;
    /// <summary>
    /// Blocks both buttons while a request runs, so that a plan is not sent twice and the dialog
    /// does not close under it.
    /// </summary>
    private bool _saving;
    private DialogClose? _close;

    public bool IsOpen => GameObject.ActiveSelf;
    public IReadOnlyList<PreserveTimeElement> Rows => _timeElementList;
    public bool MasterButtonsShown => _btnOkForMaster.ActiveSelf && _btnCancelForMaster.ActiveSelf;
    public bool MemberButtonShown => _btnOkForMember.ActiveSelf;

    /// <summary>
    /// Built on first use, because a field initialiser cannot read the animator field.
    /// </summary>
    private DialogClose Close_ => _close ??= new DialogClose(_animator);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int guildId, bool hasAuthority, GuildBattleBarrierSchedule?[]? scheduleList, Action<bool> callback)
    {
        Close_.Open();
        _executePreserve = false;
        _saving = false;
        _currentGuildId = guildId;
        _hasAuthorityUser = hasAuthority;
        _closeCallback = callback;
        var list = scheduleList ?? [];
        for (var i = 0; i < _timeElementList.Length; i++)
        {
            // A null entry counts as no schedule: with three rows and a list of [a, null], row 0
            // shows a, and rows 1 and 2 start blank and switched off.
            if (i < list.Length && list[i] is { } schedule) _timeElementList[i].Setup(schedule, hasAuthority);
            else _timeElementList[i].Setup(hasAuthority);
        }
        _btnCancelForMaster.SetActive(hasAuthority);
        _btnOkForMaster.SetActive(hasAuthority);
        _btnOkForMember.SetActive(!hasAuthority);
    }

    public void OnPreserveButton()
    {
        if (Close_.Closing || _saving) return;
        if (_hasAuthorityUser) StartCoroutine(Save());
        else Close();
    }

    public void OnCloseButton()
    {
        if (!_saving) Close();
    }

    private void Close() => Close_.Close();

    /// <summary>
    /// Ends in one of three ways: no reply and a refusal both leave the dialog open with the edits
    /// intact, while acceptance closes it with a true result.
    /// </summary>
    private IEnumerator Save()
    {
        _saving = true;
        try
        {
            SceneFront.TryShowLoading(true, true);
            // Index i means the same row in all three arrays. A row set to time id 3 and the
            // second count, switched on, sends 3, 2 and true; a pair the master data lacks sends
            // -1 and false.
            var ids = _timeElementList.Select(e => e.ScheduleTimeId).ToArray();
            var counts = _timeElementList.Select(e => e.InvokeCount).ToArray();
            var enables = _timeElementList.Select(e => e.RowEnabled).ToArray();
            var wait = Replies.Wait<GuildBattleBarrierScheduleList>(cb => ApiCall.UpdateGuildBattleBarrierSchedules(_currentGuildId, ids, counts, enables, cb));
            yield return wait;
            // Without a reply the plan stays as the member left it, to send again.
            if (!wait.Arrived)
            {
                SceneFront.TryShowLoading(false, true);
                yield break;
            }
            // A refusal arrives as a normal reply that carries a message, so it has to be checked
            // apart from a missing reply.
            if (!string.IsNullOrEmpty(wait.Value!.barrier_schedule_error_message))
            {
                SceneFront.TryShowLoading(false, true);
                GuildManager.UIFront?.Popup.Show(wait.Value.barrier_schedule_error_message, null, ShieldTexts.Ok);
                yield break;
            }
            var data = GuildManager.Data;
            // During an open battle the status is fetched again before closing, so the callback
            // runs after the new one is stored.
            if (data?.MyGuild?.guild_battle_open == true)
            {
                var held = data.GuildBattleStatus;
                var status = held is null
                    ? Replies.Wait<GuildBattleStatus>(ApiCall.GetGuildBattleStatus)
                    : Replies.Wait<GuildBattleStatus>(cb => ApiCall.GetGuildBattleStatus(held.time, cb));
                yield return status;
                // The plan is already saved here, so a missing status reply only keeps the old
                // status and the dialog still closes as a success.
                if (status.Arrived) data.SetGuildBattleStatus(status.Value!);
            }
            // Must be set before the closing animation ends, when Update passes it on.
            _executePreserve = true;
            SceneFront.TryShowLoading(false, true);
            Close();
        }
        finally
        {
            // Runs on the early exits too, which makes the buttons work again after a refusal.
            _saving = false;
        }
    }

    protected override void Update()
    {
        if (!Close_.Ended()) return;
        GameObject.SetActive(false);
        // Taken out and cleared before the call, so a callback that opens the dialog again does
        // not have its new callback wiped.
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke(_executePreserve);
    }
}

/// <summary>One row of the barrier plan: hour, minute and count, each stepped round its list, and the row's switch.</summary>
public sealed class PreserveTimeElement : Behaviour
{
    private static readonly Color ActiveTimeColor = Color.White;
    private static readonly Color DisableTimeColor = new(0x84 / 255f, 0x83 / 255f, 0x83 / 255f, 1f);
    // The switch's two looks: on, off.
    private static readonly Color[] ToggleLooks = [new(0.35f, 0.28f, 0.69f, 1f), new(0.35f, 0.35f, 0.4f, 1f)];

    [SerializeField, Required] private Text _textStartTimeH = null!;
    [SerializeField, Required] private Text _textStartTimeM = null!;
    [SerializeField, Required] private Text _textInvokeTime = null!;
    [SerializeField, Required] private GameObject _operationObj1 = null!;
    [SerializeField, Required] private GameObject _operationObj2 = null!;
    [SerializeField, Required] private GameObject _operationObj3 = null!;
    [SerializeField, Required] private GameObject _enableBtnObj = null!;
    [SerializeField, Required] private Image _btnEnable = null!;
    [SerializeField, Required] private Text _enableLabel = null!;

    private bool _enabled;
    private bool _enableUserOperation;
    /// <summary>
    /// A position in the hour list, not an hour: with hours 12, 18 and 20, index 1 means 18.
    /// </summary>
    private int _startTimeHIndex;
    private int _startTimeMIndex;
    private int _invokeCountIndex;
    private int[] _enableSetHourList = [];
    private int[] _enableSetMinuteList = [];

    private static IReadOnlyList<GuildBattleBarrierScheduleTime> Times => MasterData.GuildBarrierScheduleTimes ?? [];
    private static IReadOnlyList<int> Labels => MasterData.GuildBattleBarrierInvokeCountLabels ?? [];

    public (string Hour, string Minute, string Count) Texts => (_textStartTimeH.Value, _textStartTimeM.Value, _textInvokeTime.Value);
    /// <summary>
    /// The hour stands for the whole row, since the three texts are always coloured together.
    /// </summary>
    public bool Greyed => _textStartTimeH.Color == DisableTimeColor;
    public bool Switch => _enabled;
    public bool OperationShown => _operationObj1.ActiveSelf && _enableBtnObj.ActiveSelf;

    private int Hour => _enableSetHourList.Length == 0 ? 0 : _enableSetHourList[_startTimeHIndex];
    private int Minute => _enableSetMinuteList.Length == 0 ? 0 : _enableSetMinuteList[_startTimeMIndex];

    /// <summary>The master time of the chosen hour and minute; −1 when the master data has no such time.</summary>
    public int ScheduleTimeId => Times.FirstOrDefault(t => t.hour == Hour && t.minute == Minute)?.id ?? -1;

    /// <summary>
    /// The server gets the position plus one, not the label: with labels 10, 20 and 30, index 1
    /// shows 20 and sends 2.
    /// </summary>
    public int InvokeCount => _invokeCountIndex + 1;

    /// <summary>The row is sent switched on: its switch is on and its time is one the master data has.</summary>
    public bool RowEnabled => ScheduleTimeId >= 1 && _enabled;

    public void Setup(GuildBattleBarrierSchedule barrierSchedule, bool enableOperation)
    {
        SetupCommon(enableOperation);
        // An id the master data no longer lists falls back to the first time, or to null when
        // there are no times.
        var time = Times.FirstOrDefault(t => t.id == barrierSchedule.guild_battle_barrier_schedule_time_id) ?? (Times.Count > 0 ? Times[0] : null);
        _enabled = barrierSchedule.enabled;
        // With five labels, a stored count of 0 gives -1 and becomes index 0, and 9 gives 8 and
        // becomes 4. The inner Max keeps the upper bound at 0 without labels, as Clamp throws when
        // it lies below the lower one.
        _invokeCountIndex = Math.Clamp(barrierSchedule.barrier_invoke_count - 1, 0, Math.Max(0, Labels.Count - 1));
        // IndexOf gives -1 for a value not found, which Max turns into the first entry. The lists
        // must already be rebuilt by SetupCommon.
        _startTimeHIndex = Math.Max(0, Array.IndexOf(_enableSetHourList, time?.hour ?? 0));
        _startTimeMIndex = Math.Max(0, Array.IndexOf(_enableSetMinuteList, time?.minute ?? 0));
        Show();
    }

    public void Setup(bool enableOperation)
    {
        SetupCommon(enableOperation);
        _enabled = false;
        _startTimeHIndex = _startTimeMIndex = _invokeCountIndex = 0;
        Show();
    }

    private void SetupCommon(bool enableOperation)
    {
        _enableUserOperation = enableOperation;
        // Hours and minutes are split into separate lists: times 12:00, 12:30 and 18:00 give hours
        // 12 and 18 and minutes 0 and 30. The user can thus reach 18:30, which has no master time.
        _enableSetHourList = [.. Times.Select(t => t.hour).Distinct()];
        _enableSetMinuteList = [.. Times.Select(t => t.minute).Distinct()];
        _enableBtnObj.SetActive(enableOperation);
        _operationObj1.SetActive(enableOperation);
        _operationObj2.SetActive(enableOperation);
        _operationObj3.SetActive(enableOperation);
    }

    private void Show()
    {
        // A member sees a switched-off row as 00, while an officer still sees its values in order
        // to edit them.
        if (!_enableUserOperation && !_enabled)
        {
            _textStartTimeH.Value = _textStartTimeM.Value = _textInvokeTime.Value = GetDisplayTimeFormat(0);
        }
        else
        {
            _textInvokeTime.Value = GetDisplayTimeFormat(Labels.Count > 0 ? Labels[_invokeCountIndex] : InvokeCount);
            _textStartTimeH.Value = GetDisplayTimeFormat(Hour);
            _textStartTimeM.Value = GetDisplayTimeFormat(Minute);
        }
        UpdateEnabledButton(_enabled);
        UpdateEnableSettingTimeUI(_enabled);
    }

    /// <summary>
    /// Pads to two digits and caps at 99: 7 gives "07" and 120 gives "99".
    /// </summary>
    public static string GetDisplayTimeFormat(int value) => Math.Min(value, 99).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Wraps at both ends. With three entries, 2 up gives 3 % 3 = 0; 0 down gives -1 % 3 = -1,
    /// which the added count turns into 2. An empty list returns 0 before the division.
    /// </summary>
    private static int Step(int index, int count, bool up) => count == 0 ? 0 : ((index + (up ? 1 : -1)) % count + count) % count;

    public void OnStartTimeHourBtn(bool up)
    {
        _startTimeHIndex = Step(_startTimeHIndex, _enableSetHourList.Length, up);
        _textStartTimeH.Value = GetDisplayTimeFormat(Hour);
        AfterEdit();
    }

    public void OnStartTimeMinuteBtn(bool up)
    {
        _startTimeMIndex = Step(_startTimeMIndex, _enableSetMinuteList.Length, up);
        _textStartTimeM.Value = GetDisplayTimeFormat(Minute);
        AfterEdit();
    }

    public void OnInvokeTimeBtn(bool up)
    {
        _invokeCountIndex = Step(_invokeCountIndex, Labels.Count, up);
        _textInvokeTime.Value = GetDisplayTimeFormat(Labels.Count > 0 ? Labels[_invokeCountIndex] : InvokeCount);
        AfterEdit();
    }

    public void OnEnableToggleBtn()
    {
        _enabled = !_enabled;
        UpdateEnabledButton(_enabled);
        AfterEdit();
    }

    // The scene's buttons call these; each names its value and direction.
    public void BtnHourUp() => OnStartTimeHourBtn(true);
    public void BtnHourDown() => OnStartTimeHourBtn(false);
    public void BtnMinuteUp() => OnStartTimeMinuteBtn(true);
    public void BtnMinuteDown() => OnStartTimeMinuteBtn(false);
    public void BtnCountUp() => OnInvokeTimeBtn(true);
    public void BtnCountDown() => OnInvokeTimeBtn(false);

    /// <summary>
    /// Greys the row when its time is not in the master data, even if the switch is on, matching
    /// what RowEnabled will send.
    /// </summary>
    private void AfterEdit() => UpdateEnableSettingTimeUI(ScheduleTimeId >= 1 && _enabled);

    private void UpdateEnabledButton(bool enable)
    {
        _btnEnable.Color = ToggleLooks[enable ? 0 : 1];
        _enableLabel.Value = enable ? "ON" : "OFF";
    }

    private void UpdateEnableSettingTimeUI(bool enable)
    {
        var c = enable ? ActiveTimeColor : DisableTimeColor;
        _textStartTimeH.Color = _textStartTimeM.Color = _textInvokeTime.Color = c;
    }
}
