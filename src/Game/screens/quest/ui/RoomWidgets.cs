using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>The rooms found: a tap joins one, reload asks again, create starts the owner's road.</summary>
public sealed class RoomList : QuestPanel
{
    [SerializeField, Required] private RowList _rows = null!;
    [SerializeField, Required] private Text _empty = null!;

    private QuestFSM? _state;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _rows.Clear();
        _empty.GameObject.SetActive(data.SortRoomIds.Length == 0);
        foreach (var id in data.SortRoomIds)
        {
            if (data.FindRoomById(id) is not { } room) continue;
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{room.quest?.name}  難易度{room.difficulty}\nホスト {Escape(room.owner_user?.name)}  {room.member_count}/4人");
            _rows.Add(FormattableString.Invariant($"Room{id}"), text, () => state.SelectRoomId = id);
        }
    }

    // Names come from other players: shown as text, never as markup.
    internal static string Escape(string? text) => (text ?? "").Replace("<", "＜", StringComparison.Ordinal).Replace(">", "＞", StringComparison.Ordinal);

    public void BtnReload()
    {
        if (_state is not null) _state.SelectRoomId = -1;
    }

    public void BtnCreate()
    {
        if (_state is null) return;
        // The deck was chosen for the lobby: the room goes out with it.
        _state.RoomCreateDeck = _state.GuestDeckSequence;
        _state.GuestEntry = false;
        _state.RoomCreateMode = true;
        _state.SelectEntryType = EntryType.None;
    }
}

/// <summary>The room-number pad: six digits, clear and submit.</summary>
public sealed class RoomSearch : QuestPanel
{
    public const int Digits = 6;

    [SerializeField, Required] private Text _number = null!;

    private string _digits = "";
    private QuestFSM? _state;

    public string Value => _digits;

    public void Bind(QuestFSM state) => _state = state;

    public void AllClear() => Show("");

    public void InputMultiNumber(string text) => Show(new string([.. text.Where(char.IsAsciiDigit).Take(Digits)]));

    public void BtnDigit(string digit)
    {
        if (_digits.Length < Digits && digit is [var c] && char.IsAsciiDigit(c)) Show(_digits + c);
    }

    public void BtnBackspace() => Show(_digits.Length > 0 ? _digits[..^1] : "");

    public void BtnSubmit()
    {
        if (_state is null || _digits.Length != Digits) return;
        _state.RoomNumber = _digits;
    }

    private void Show(string digits)
    {
        _digits = digits;
        _number.Value = digits.PadRight(Digits, '_');
    }
}

/// <summary>The room: its number, members with their stamps, the stamp palette and the owner's start button.</summary>
public sealed class Room : QuestPanel
{
    [SerializeField, Required] private Text _info = null!;
    [SerializeField, Required] private RowList _members = null!;
    [SerializeField, Required] private RowList _stamps = null!;
    [SerializeField, Required] private GameObject _start = null!;

    private readonly Dictionary<int, int> _shownStamps = [];
    private QuestFSM? _state;

    public IReadOnlyDictionary<int, int> ShownStamps => _shownStamps;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _shownStamps.Clear();
        _stamps.Clear();
        foreach (var stamp in data.Stamps ?? [])
        {
            if (stamp is null) continue;
            var id = stamp.id;
            _stamps.Add(FormattableString.Invariant($"Stamp{id}"), FormattableString.Invariant($"スタンプ{stamp.texture_id}"), () => state.RoomStampId = id);
        }
        Refresh(state, data);
    }

    public void Refresh(QuestFSM state, QuestData data)
    {
        _state = state;
        if (data.Room is not { } room) return;
        _info.Value = string.Create(CultureInfo.InvariantCulture, $"作戦番号 {room.number}\n{room.quest?.name}  難易度{room.difficulty}");
        _members.Clear();
        foreach (var m in room.members ?? [])
        {
            if (m is null) continue;
            if (m.stamp_texture_id > 0) _shownStamps[m.id] = m.stamp_texture_id;
            var stamp = _shownStamps.TryGetValue(m.id, out var t) ? FormattableString.Invariant($"  「スタンプ{t}」") : "";
            var host = m.id == room.owner_user?.id ? "［ホスト］" : "";
            _members.Add(FormattableString.Invariant($"Member{m.id}"), host + RoomList.Escape(m.name) + stamp, null);
        }
        _start.SetActive(!state.GuestEntry && room.owner_user?.id == UserManager.UserId);
    }

    /// <summary>Shows a stamp on a member's panel at once, before the server has it.</summary>
    public void SetStamp(int userId, int textureId)
    {
        _shownStamps[userId] = textureId;
        var row = _members.Rows.FirstOrDefault(r => r.Name == FormattableString.Invariant($"Member{userId}"));
        if (row?.GetComponentInChildren<Text>(includeInactive: true) is { } label && !label.Value.Contains('「', StringComparison.Ordinal))
            label.Value += FormattableString.Invariant($"  「スタンプ{textureId}」");
    }

    public void BtnStart()
    {
        if (_state is null || _state.GuestEntry) return;
        _state.BattleEntry = true;
        SceneFront.TryShowLoading(true, true);
    }
}
